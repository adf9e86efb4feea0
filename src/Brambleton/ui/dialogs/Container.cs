using System.Collections;

namespace Tolmar.Core.UI;

/// <summary>An ordered set of items that tells when it changes.</summary>
public abstract class Container<T> : IEnumerable<T>
    where T : class
{
    protected readonly List<T> items;

    protected Container()
    {
        items = new List<T>();
    }

    /// <summary>Raised after an item was added or removed.</summary>
    public event ContainerEvent<T>? OnChanged;

    public int Count => items.Count;

    public void Add(T item)
    {
        if (item is null || items.Contains(item))
        {
            return;
        }

        items.Add(item);
        OnChanged?.Invoke(this);
    }

    public void Remove(T item)
    {
        if (item is not null && items.Remove(item))
        {
            OnChanged?.Invoke(this);
        }
    }

    public bool Contains(T item) => item is not null && items.Contains(item);

    /// <summary>An item of a given class.</summary>
    public abstract T1? Get<T1>()
        where T1 : class, T;

    public IEnumerator<T> GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

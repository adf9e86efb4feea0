/*
 * Keeps listeners in the order they were added and calls them one after another, in one variant
 * without an argument and one that passes a value. An exception from a listener is logged and the
 * remaining ones still run, so the caller of Invoke does not see it.
 */
namespace Brambleton.Engine;

/// <summary>A list of click listeners.</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    /// <summary>
    /// Removes one matching entry, so a listener added twice still runs once per Invoke afterwards.
    /// </summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // The copy lets listeners add or remove entries during the call; such changes count from
        // the next Invoke.
        foreach (var l in _listeners.ToArray())
        {
            try
            {
                l();
            }
            catch (Exception ex)
            {
                Log.Error($"Exception in a UI listener: {ex}");
            }
        }
    }
}

/// <summary>A list of value listeners.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try
            {
                l(value);
            }
            catch (Exception ex)
            {
                Log.Error($"Exception in a UI listener: {ex}");
            }
        }
    }
}

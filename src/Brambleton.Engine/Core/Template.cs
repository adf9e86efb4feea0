namespace Brambleton.Engine;

/// <summary>A template is a factory that builds a fresh object tree; "a copy of the template" calls it.</summary>
public class Template
{
    private readonly Func<GameObject> _factory;

    public Template(string name, Func<GameObject> factory)
    {
        Name = name;
        _factory = factory;
    }

    public string Name { get; }

    /// <summary>Builds a copy under <paramref name="parent"/>; its Awake and OnEnable run once the whole copy exists.</summary>
    public GameObject Instantiate(RectTransform? parent = null)
    {
        GameObject go;
        using (GameLoop.DeferAwake())
        {
            go = _factory();
            if (parent is not null)
            {
                go.Transform.SetParent(parent, false);
            }
        }

        return go;
    }

    public override string ToString() => $"Template({Name})";
}

/// <summary>A template whose root carries a component of type T.</summary>
public sealed class Template<T> : Template
    where T : Component
{
    public Template(string name, Func<GameObject> factory)
        : base(name, factory)
    {
    }

    public new T Instantiate(RectTransform? parent = null)
    {
        var go = base.Instantiate(parent);
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name} on its root");
    }
}

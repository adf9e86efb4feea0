namespace Brambleton.Engine;

/// <summary>Base of everything that lives in a scene: game objects and their components.</summary>
public abstract class EngineObject
{
    private string _name = string.Empty;

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>True once the object has been destroyed at the end of a frame (or immediately).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call to Destroy until the end of the frame takes it away.</summary>
    public bool IsPendingDestroy { get; internal set; }

    /// <summary>Destroys the object at the end of the frame (after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        if (delay > 0f)
        {
            GameLoop.DestroyLater(obj, delay);
            return;
        }

        GameLoop.QueueDestroy(obj);
    }

    /// <summary>Destroys the object now; for tools and tests.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        GameLoop.DestroyNow(obj);
    }

    /// <summary>Creates a copy of a template, optionally under a parent.</summary>
    public static GameObject Instantiate(Template template, RectTransform? parent = null) => template.Instantiate(parent);

    public static T Instantiate<T>(Template<T> template, RectTransform? parent = null)
        where T : Component => template.Instantiate(parent);

    /// <summary>First active component of type T in the loaded scenes (T may be an interface).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => SceneManager.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class => SceneManager.FindObjectsOfType<T>(includeInactive);

    /// <summary>Keeps a root object alive across scene changes.</summary>
    public static void DontDestroyOnLoad(EngineObject obj) => SceneManager.DontDestroyOnLoad(obj);

    public override string ToString() => $"{GetType().Name}({Name})";
}

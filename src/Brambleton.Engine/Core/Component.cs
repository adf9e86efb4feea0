namespace Brambleton.Engine;

/// <summary>A part of a game object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>What the raycast needs to know of this component, read without a type test: raycasts walk the
    /// whole tree, many times a frame under a bot.</summary>
    internal RaycastRole RaycastRole;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached");

    public RectTransform Transform => GameObject.Transform;

    public RectTransform RectTransform => GameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? base.Name;
        set
        {
            if (_gameObject is not null)
            {
                _gameObject.Name = value;
            }
            else
            {
                base.Name = value;
            }
        }
    }

    internal void AttachTo(GameObject go) => _gameObject = go;

    /// <summary>Called right after the component was added, before any lifecycle callback.</summary>
    internal virtual void OnAttached()
    {
    }

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInParent<T>(includeInactive);
}

/*
 * Holds the components of one node and works out whether the node is active, telling GameLoop
 * whenever that changes for its behaviours. SetActive changes only the object's own flag;
 * RefreshActive combines it with the parent's state and passes the result down the tree. Adding a
 * component attaches it, lists it and then registers it if it is a behaviour, which may run its
 * Awake before the call returns. The GetComponent family searches the component list, the children
 * or the ancestors, and leaves out destroyed components.
 */
namespace Brambleton.Engine;

/// <summary>A node of the scene tree: a name, an active flag, a rectangle and components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// In the order they were added, with the RectTransform first. GameLoop walks this list
    /// directly when it destroys the object.
    /// </summary>
    internal readonly List<Component> _components = new(4);
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject", GameObject? parent = null)
        : this(name, parent, SceneManager.SceneForNewObjects())
    {
    }

    private GameObject(string name, GameObject? parent, Scene scene)
    {
        Name = name;
        InstanceId = GameLoop.NextInstanceId();
        Transform = new RectTransform();
        Transform.AttachTo(this);
        _components.Add(Transform);
        if (parent is not null)
        {
            Scene = parent.Scene;
            Transform.SetParentInternal(parent.Transform, -1);
            // Taken straight from the parent: the object is new, has its own flag on and holds no
            // behaviours yet, so nobody needs telling.
            ActiveInHierarchy = parent.ActiveInHierarchy;
        }
        else
        {
            Scene = scene;
            scene.AddRoot(this);
            ActiveInHierarchy = true;
        }
    }

    public int InstanceId { get; }

    public RectTransform Transform { get; }

    public RectTransform RectTransform => Transform;

    /// <summary>The scene whose tree holds this object.</summary>
    public Scene Scene { get; internal set; }

    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; internal set; }

    public GameObject? Parent => Transform.Parent?.GameObject;

    /// <summary>
    /// A live view of the list and not a copy, so it changes as components are added or removed.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The components one by one without an interface call each: for walks of a tree every frame.</summary>
    public int ComponentCount => _components.Count;

    public Component ComponentAt(int index) => _components[index];

    /// <summary>
    /// Under an inactive parent only the flag changes, and RefreshActive finds nothing to do. The
    /// flag still counts later: a child switched off there stays off when its parent comes back.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        Transform.MarkDrawDirty();
        RefreshActive();
    }

    internal void RefreshActive()
    {
        // A root has no parent and counts as having an active one.
        bool parentActive = Parent?.ActiveInHierarchy ?? true;
        bool now = _activeSelf && parentActive && !IsDestroyed;
        // Also ends the walk down the tree: if this object's state is unchanged, its descendants
        // have nothing new to inherit from it.
        if (now == ActiveInHierarchy)
        {
            return;
        }

        // Stored before the behaviours are told, because OnBecameActive checks it and returns for
        // an inactive object.
        ActiveInHierarchy = now;
        if (now)
        {
            // The count is read at each step, as an Awake may add components. Those were already
            // handled by Register, and the second OnBecameActive finds their flags set.
            for (int i = 0; i < _components.Count; i++)
            {
                if (_components[i] is Behaviour b)
                {
                    GameLoop.OnBecameActive(b);
                }
            }
        }
        else
        {
            for (int i = 0; i < _components.Count; i++)
            {
                if (_components[i] is Behaviour b)
                {
                    GameLoop.OnBecameInactive(b);
                }
            }
        }

        var t = Transform;
        // Children follow after this object's own behaviours. Each one reads the parent's state
        // afresh, so a handler that switched this object back is taken into account.
        for (int i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).GameObject.RefreshActive();
        }
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        // Checked here so that a wrong or abstract type fails with a clear message before
        // Activator is reached.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        }

        // Each object keeps the one rectangle made in its constructor, so asking for another
        // returns that one.
        if (type == typeof(RectTransform))
        {
            return Transform;
        }

        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponentInstance(Component component)
    {
        if (component is RectTransform)
        {
            return Transform;
        }

        // The order matters: Register may run Awake at once, and Awake must find its GameObject
        // set and itself in the list. Fields the caller sets after AddComponent returns are
        // therefore too late for Awake, unless a GameLoop.DeferAwake scope is open.
        component.AttachTo(this);
        _components.Add(component);
        component.OnAttached();
        if (component is Behaviour b)
        {
            GameLoop.Register(b);
        }

        return component;
    }

    /// <summary>First component assignable to T (T may be an interface).</summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            // Destroyed components can still be in the list while their object is being torn down,
            // so the flag is tested too.
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed)
            {
                return _components[i];
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // On false the out value is null, although its type does not say so.
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Appends to the list without clearing it, which lets GetComponentsInChildren gather a whole
    /// tree into one list. A caller that reuses a list clears it first.
    /// </summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Depth-first search of this object and its descendants (active ones unless told otherwise).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // Nothing below an inactive object can be active, so the whole branch is skipped.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        // A match deep under the first child wins over one directly on the second child.
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>This object's component or the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        GameObject? go = this;
        while (go is not null)
        {
            // An inactive level is passed over but the climb goes on, so a search from an inactive
            // child can still find a component on an active ancestor.
            if (includeInactive || go.ActiveInHierarchy)
            {
                var c = go.GetComponent<T>();
                if (c is not null)
                {
                    return c;
                }
            }

            go = go.Parent;
        }

        return null;
    }

    /// <summary>First active object with this name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => SceneManager.FindGameObject(name, false);

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void DetachForDestroy() => Transform.DetachForDestroy();

    /// <summary>
    /// Makes a root in the given scene, where the public constructor takes the one SceneManager
    /// chooses.
    /// </summary>
    internal static GameObject CreateInScene(string name, Scene scene) => new(name, null, scene);
}

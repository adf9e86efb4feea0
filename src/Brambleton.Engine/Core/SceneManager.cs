/*
 * Maps names to builder callbacks and tracks the scenes they fill. LoadScene unloads and builds at
 * once, while the async calls queue a SceneOperation that ProcessPending carries out on a later
 * frame. Two scenes live outside the Loaded list: the loose one, for objects made when no scene is
 * building or active, and the persistent one, which LoadScene leaves alone. While a builder runs,
 * _building decides where new objects go. Changes to the set of live objects bump
 * Canvas.TreeVersion.
 */
namespace Brambleton.Engine;

/// <summary>Scenes registered by name and built by code; loaded in place or additively, unloaded.</summary>
public static class SceneManager
{
    private const string PersistentSceneName = "DontDestroyOnLoad";
    private static readonly Dictionary<string, Action<Scene>> Builders = new();
    private static readonly List<Scene> Loaded = new();
    private static readonly List<SceneOperation> Pending = new();
    private static Scene? _building;
    private static Scene? _active;
    private static Scene? _persistent;
    private static Scene? _loose;

    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    public static event Action<Scene>? SceneUnloaded;

    public static int SceneCount => Loaded.Count;

    public static Scene GetSceneAt(int index) => Loaded[index];

    /// <summary>
    /// Additive loads can put the same name in the list twice; the one loaded first is found, and
    /// so is also the one UnloadSceneAsync removes.
    /// </summary>
    public static Scene? GetSceneByName(string name) => Loaded.Find(s => s.Name == name);

    public static Scene? ActiveScene => _active;

    public static Scene GetActiveScene() => _active ?? LooseScene();

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    /// <summary>Registers the code that builds a scene's objects.</summary>
    public static void Register(string name, Action<Scene> builder) => Builders[name] = builder;

    public static void SetActiveScene(Scene scene) => _active = scene;

    /// <summary>Replaces all loaded scenes by this one (built at once).</summary>
    public static Scene LoadScene(string name)
    {
        // Walks a copy because UnloadNow removes each scene from Loaded.
        foreach (var s in Loaded.ToArray())
        {
            UnloadNow(s);
        }

        // The loose scene is not in Loaded, so the loop above misses it; clearing the field lets
        // LooseScene make a new one later.
        if (_loose is not null)
        {
            UnloadNow(_loose);
            _loose = null;
        }

        var scene = Build(name);
        // Set before the event, so handlers already see the new scene as active.
        _active = scene;
        SceneLoaded?.Invoke(scene, LoadSceneMode.Single);
        return scene;
    }

    /// <summary>Loads a scene in the background; it is built on a later frame.</summary>
    public static SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        // Requested on frame 10, it is due on 11, so a request made by a handler inside
        // ProcessPending waits for a later frame.
        var op = new SceneOperation(name, false, mode) { DueFrame = Time.FrameCount + 1 };
        Pending.Add(op);
        return op;
    }

    public static SceneOperation UnloadSceneAsync(string name)
    {
        // ProcessPending tests Unload before Mode, so the mode passed here does not affect the
        // unload.
        var op = new SceneOperation(name, true, LoadSceneMode.Additive) { DueFrame = Time.FrameCount + 1 };
        Pending.Add(op);
        return op;
    }

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null)
        {
            return;
        }

        // Only roots are listed in a scene, so the call climbs to the topmost ancestor and moves
        // that whole tree.
        while (go.Parent is not null)
        {
            go = go.Parent;
        }

        _persistent ??= new Scene(PersistentSceneName) { IsLoaded = true };
        if (go.Scene == _persistent)
        {
            return;
        }

        // Must come before SetScene, which overwrites the go.Scene that tells which list to remove
        // from.
        go.Scene.RemoveRoot(go);
        SetScene(go, _persistent);
        _persistent.AddRoot(go);
        Canvas.TreeVersion++;
    }

    /// <summary>All scenes whose objects are alive, in load order, the persistent one last.</summary>
    public static IEnumerable<Scene> AllLiveScenes()
    {
        // Iterates Loaded itself, lazily: loading or unloading a scene during the walk makes the
        // next step throw, so Reset takes an array first.
        foreach (var s in Loaded)
        {
            yield return s;
        }

        if (_loose is not null)
        {
            yield return _loose;
        }

        if (_persistent is not null)
        {
            yield return _persistent;
        }
    }

    internal static void ForEachRoot(Action<GameObject> action)
    {
        foreach (var s in AllLiveScenes())
        {
            // Indexes the live list and rereads RootCount, so a root the action appends to this
            // scene is visited too, where a foreach would throw.
            for (int i = 0; i < s.RootCount; i++)
            {
                action(s.RootObjects[i]);
            }
        }
    }

    public static T? FindObjectOfType<T>(bool includeInactive)
        where T : class
    {
        foreach (var s in AllLiveScenes())
        {
            foreach (var root in s.RootObjects.ToArray())
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive)
        where T : class
    {
        var list = new List<T>();
        foreach (var s in AllLiveScenes())
        {
            foreach (var root in s.RootObjects.ToArray())
            {
                root.GetComponentsInChildren(list, includeInactive);
            }
        }

        return list;
    }

    public static GameObject? FindGameObject(string name, bool includeInactive)
    {
        foreach (var s in AllLiveScenes())
        {
            foreach (var root in s.RootObjects)
            {
                var found = FindIn(root, name, includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// The scene under construction wins over the active one, so a builder's objects land in its
    /// own scene even during an additive load.
    /// </summary>
    internal static Scene SceneForNewObjects() => _building ?? _active ?? LooseScene();

    internal static void ProcessPending()
    {
        if (Pending.Count == 0)
        {
            return;
        }

        // FindAll returns a separate list, so operations can be removed from Pending, and handlers
        // can queue new ones, during the loop.
        var due = Pending.FindAll(p => p.DueFrame <= Time.FrameCount);
        foreach (var op in due)
        {
            Pending.Remove(op);
            if (op.Unload)
            {
                var scene = GetSceneByName(op.SceneName);
                if (scene is not null)
                {
                    UnloadNow(scene);
                }
                else
                {
                    Log.Warning($"Scene '{op.SceneName}' cannot be unloaded: it is not loaded");
                }
            }
            else if (op.Mode == LoadSceneMode.Single)
            {
                LoadScene(op.SceneName);
            }
            else
            {
                var scene = Build(op.SceneName);
                // An additive load becomes active only when nothing else is.
                _active ??= scene;
                SceneLoaded?.Invoke(scene, LoadSceneMode.Additive);
            }

            // Reached also when the scene to unload was not loaded, so IsDone turns true and
            // Completed is raised there too.
            op.Complete();
        }
    }

    internal static void Reset()
    {
        // Destroys roots directly instead of through UnloadNow, so SceneUnloaded is not raised.
        // Builders are kept; ClearRegistrations drops those.
        foreach (var s in AllLiveScenes().ToArray())
        {
            foreach (var root in s.RootObjects.ToArray())
            {
                GameLoop.DestroyNow(root);
            }
        }

        Loaded.Clear();
        Pending.Clear();
        _building = null;
        _active = null;
        _persistent = null;
        _loose = null;
        SceneLoaded = null;
        SceneUnloaded = null;
    }

    /// <summary>Forgets the registered builders (tests that register their own scenes).</summary>
    public static void ClearRegistrations() => Builders.Clear();

    private static Scene Build(string name)
    {
        // Checked before anything is added, so an unknown name leaves no half-made scene in
        // Loaded.
        if (!Builders.TryGetValue(name, out var builder))
        {
            throw new InvalidOperationException($"Scene '{name}' is not registered");
        }

        var scene = new Scene(name);
        Loaded.Add(scene);
        // Put back in the finally block, so a nested build returns to the outer scene and a
        // throwing builder stops receiving new objects.
        var previous = _building;
        _building = scene;
        try
        {
            // Holds Awake back until the builder has finished; the scope closes while _building
            // still points to this scene.
            using (GameLoop.DeferAwake())
            {
                builder(scene);
            }
        }
        finally
        {
            _building = previous;
        }

        scene.IsLoaded = true;
        Canvas.TreeVersion++;
        return scene;
    }

    private static void UnloadNow(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray())
        {
            GameLoop.DestroyNow(root);
        }

        scene.IsLoaded = false;
        Loaded.Remove(scene);
        if (_active == scene)
        {
            // The earliest loaded scene left takes over: with A and B loaded and A active,
            // unloading A activates B.
            _active = Loaded.Count > 0 ? Loaded[0] : null;
        }

        Canvas.TreeVersion++;
        // Raised last, when the scene is already out of Loaded and the active scene is settled.
        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>
    /// Created on first need and kept out of Loaded, so SceneCount and GetSceneByName do not see
    /// it.
    /// </summary>
    private static Scene LooseScene() => _loose ??= new Scene("Untitled") { IsLoaded = true };

    private static void SetScene(GameObject go, Scene scene)
    {
        // Each object stores its own scene, so the whole subtree has to be updated, not just the
        // root.
        go.Scene = scene;
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            SetScene(go.Transform.GetChild(i).GameObject, scene);
        }
    }

    private static GameObject? FindIn(GameObject go, string name, bool includeInactive)
    {
        // An inactive object ends the search of its whole branch, since its descendants are
        // inactive in the hierarchy too.
        if (!includeInactive && !go.ActiveInHierarchy)
        {
            return null;
        }

        if (go.Name == name)
        {
            return go;
        }

        // Depth first: a match deep under the first child is returned before the second child
        // itself.
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            var found = FindIn(go.Transform.GetChild(i).GameObject, name, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}

using Brambleton.Engine;

namespace Tolmar.Modules.Core;

/// <summary>
/// The process-wide registry of modules. A module is found only under the type it was registered with,
/// so callers ask for the interface (or class) they registered, never for the module's own class.
/// </summary>
public static class ModuleManager
{
    /// <summary>Name of the root object that hosts modules which are scene components.</summary>
    public const string HostObjectName = "MODULES";

    /// <summary>Registered modules by type key, in registration order.</summary>
    public static OrderedDictionary<Type, IModule> Modules { get; private set; } = new();

    /// <summary>Stores <paramref name="module"/> under <typeparamref name="T"/> and calls its <c>OnRegister</c>.</summary>
    public static T RegisterModule<T>(T module)
        where T : class, IModule
    {
        try
        {
            // An absent module is refused rather than left as an empty entry that would block the key
            // and break the walk of UnregisterAllModules.
            ArgumentNullException.ThrowIfNull(module);
            Modules.Add(typeof(T), module);
            module.OnRegister();
        }
        catch (Exception e)
        {
            Log.Warning("Module cannot be registered! " + e);
        }

        return module;
    }

    /// <summary>Returns the module registered under <typeparamref name="T"/>, creating and registering it when missing.</summary>
    public static T RegisterModule<T>()
        where T : class, IModule, new()
    {
        if (Modules.TryGetValue(typeof(T), out IModule? existing))
        {
            Log.Warning("[Modules] - Module " + typeof(T).Name + " already registered!");
            return (T)existing;
        }

        T module = CreateModule<T>();
        Modules.Add(typeof(T), module);
        module.OnRegister();
        return module;
    }

    /// <summary>The module stored under <typeparamref name="T"/>, or null when none is.</summary>
    public static T? GetModule<T>()
        where T : class
    {
        return Modules.TryGetValue(typeof(T), out IModule? module) ? module as T : null;
    }

    public static void UnregisterModule<T>()
        where T : class
    {
        if (!Modules.TryGetValue(typeof(T), out IModule? module))
        {
            return;
        }

        DisposeQuietly(module);
        Modules.Remove(typeof(T));
    }

    /// <summary>Disposes every module from the last registered to the first and empties the registry.</summary>
    public static void UnregisterAllModules()
    {
        Type[] keys = Modules.Keys.ToArray();
        for (int i = keys.Length - 1; i >= 0; i--)
        {
            if (Modules.TryGetValue(keys[i], out IModule? module))
            {
                DisposeQuietly(module);
                Modules.Remove(keys[i]);
            }
        }

        Modules.Clear();
    }

    /// <summary>Calls <c>OnGameInitialized</c> of every module in registration order.</summary>
    public static void OnFinishLoading()
    {
        foreach (IModule module in Modules.Values.ToArray())
        {
            module.OnGameInitialized();
        }
    }

    /// <summary>Forgets every registration without disposing anything; a fresh engine run starts here.</summary>
    public static void Reset() => Modules = new OrderedDictionary<Type, IModule>();

    private static T CreateModule<T>()
        where T : class, IModule, new()
    {
        if (!typeof(Component).IsAssignableFrom(typeof(T)))
        {
            return new T();
        }

        // A scene component: reuse one that exists, else add it to the "MODULES" host.
        T? existing = SceneManager.FindObjectOfType<T>(false);
        if (existing is Component found)
        {
            return found.GameObject.GetComponent<T>()!;
        }

        GameObject host = FindHost() ?? new GameObject(HostObjectName);
        return (T)(object)host.AddComponent(typeof(T));
    }

    private static GameObject? FindHost()
    {
        Scene? active = SceneManager.ActiveScene;
        if (active is not null && active.IsLoaded)
        {
            foreach (GameObject root in active.RootObjects)
            {
                if (root.Name == HostObjectName && !root.IsDestroyed)
                {
                    return root;
                }
            }

            return null;
        }

        return GameObject.Find(HostObjectName);
    }

    // One failing Dispose must not keep the other modules registered.
    private static void DisposeQuietly(IModule module)
    {
        try
        {
            module.Dispose();
        }
        catch (Exception e)
        {
            Log.Warning("[Modules] - Module " + module.GetType().Name + " failed to dispose: " + e);
        }
    }
}

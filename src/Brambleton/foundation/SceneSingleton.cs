using Brambleton.Engine;

namespace Tolmar.Core;

/// <summary>Base of scene components of which one instance exists per type, reached through <see cref="Instance"/>.
/// The instance is the first one created; it is found in the loaded scenes when asked before creation.</summary>
public abstract class SceneSingleton<T> : Behaviour
    where T : SceneSingleton<T>
{
    private static T? _instance;

    static SceneSingleton() => SceneSingletons.Add(ResetInstance);

    public static T? Instance
    {
        get
        {
            if (_instance is null || _instance.IsDestroyed)
            {
                _instance = EngineObject.FindObjectOfType<T>(true);
            }

            return _instance;
        }
    }

    /// <summary>True while an instance exists.</summary>
    public static bool HasInstance => Instance is not null;

    protected override void Awake()
    {
        if (_instance is null || _instance.IsDestroyed)
        {
            _instance = (T)this;
        }
        else if (_instance != this)
        {
            Log.Warning($"A second {typeof(T).Name} was created on '{Name}'; the first one stays the instance");
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>Forgets the instance; tests start clean.</summary>
    public static void ResetInstance() => _instance = null;
}

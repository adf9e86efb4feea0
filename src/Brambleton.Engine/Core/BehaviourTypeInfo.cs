/*
 * Uses reflection to find which per-frame, pause and quit callbacks a behaviour type overrides.
 * For is the way in: it looks the type up in a shared static cache and builds an entry on a miss,
 * so the reflection runs once per type. The constructor asks Overrides about each callback, and
 * the results do not change afterwards.
 */
using System.Reflection;

namespace Brambleton.Engine;

/// <summary>Which lifecycle methods a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourTypeInfo
{
    [KeptOnReset("worked out from the behaviour types alone")]
    private static readonly Dictionary<Type, BehaviourTypeInfo> Cache = new();

    private BehaviourTypeInfo(Type type)
    {
        HasUpdate = Overrides(type, nameof(Behaviour.Update), Type.EmptyTypes);
        HasLateUpdate = Overrides(type, nameof(Behaviour.LateUpdate), Type.EmptyTypes);
        HasPause = Overrides(type, nameof(Behaviour.OnApplicationPause), new[] { typeof(bool) });
        HasQuit = Overrides(type, nameof(Behaviour.OnApplicationQuit), Type.EmptyTypes);
    }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasPause { get; }

    public bool HasQuit { get; }

    public static BehaviourTypeInfo For(Type type)
    {
        if (!Cache.TryGetValue(type, out var info))
        {
            info = new BehaviourTypeInfo(type);
            Cache[type] = info;
        }

        return info;
    }

    private static bool Overrides(Type type, string name, Type[] args)
    {
        // NonPublic is needed because the callbacks are protected internal. An override inherited
        // from a class between Behaviour and this type counts too, as its declaring type is not
        // Behaviour.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}

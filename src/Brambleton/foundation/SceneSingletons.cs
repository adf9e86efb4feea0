using Brambleton.Engine;

namespace Tolmar.Core;

/// <summary>The instances of every scene singleton type, forgotten together: each type signs up when it is first
/// used, so a type never used has nothing to forget.</summary>
public static class SceneSingletons
{
    [KeptOnReset("one entry per singleton type, made when the type is first used")]
    private static readonly List<Action> Resets = new();

    public static void ResetAll()
    {
        foreach (var reset in Resets.ToArray())
        {
            reset();
        }
    }

    internal static void Add(Action reset)
    {
        lock (Resets)
        {
            Resets.Add(reset);
        }
    }
}

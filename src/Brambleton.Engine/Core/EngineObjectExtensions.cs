namespace Brambleton.Engine;

public static class EngineObjectExtensions
{
    /// <summary>True when the object exists and has not been destroyed; the engine's form of "not null".</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}

namespace Brambleton.Engine;

/// <summary>Marks a static that the reset of the engine and the game leaves alone on purpose (a constant table, a
/// cache worked out from the types alone, the host's own wiring), with the reason. Every other mutable static is
/// put back by <c>GameStatics.ResetAll</c>; a test holds both assemblies to that.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Event)]
public sealed class KeptOnResetAttribute(string reason) : Attribute
{
    public string Reason { get; } = reason;
}

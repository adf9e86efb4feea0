namespace Brambleton.Engine;

/// <summary>Yield to resume on the first frame on which the condition fails.</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}

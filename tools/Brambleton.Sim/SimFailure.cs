namespace Brambleton.Sim;

/// <summary>One broken invariant.</summary>
public sealed record SimFailure(string Kind, string Message, FailurePoint At)
{
    /// <summary>What the player did just before, oldest first.</summary>
    public List<string> After { get; init; } = new();

    public override string ToString() =>
        $"seed {At.Seed}, day {At.Day}, session {At.Session}, frame {At.Frame} (frame {At.SessionFrame} of the session): {Kind}: {Message}";
}

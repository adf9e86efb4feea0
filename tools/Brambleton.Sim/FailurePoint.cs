namespace Brambleton.Sim;

/// <summary>Where a check failed: enough to replay it with the same seed.</summary>
public sealed record FailurePoint(int Seed, int Day, int Session, long Frame, long SessionFrame);

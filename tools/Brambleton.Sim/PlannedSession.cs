namespace Brambleton.Sim;

/// <summary>One session of the plan: its day and number in the day, when it begins after the first start of the
/// game, and how long it plays.</summary>
public sealed record PlannedSession(int Day, int Session, TimeSpan Start, TimeSpan Length);

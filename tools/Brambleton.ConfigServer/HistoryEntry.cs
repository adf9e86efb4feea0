namespace Brambleton.ConfigServer;

/// <summary>One recorded publish, activation, draft or text change: when, what, and what changed.</summary>
public sealed record HistoryEntry(long Sequence, DateTime AtUtc, string Action, string? Version, string Detail);

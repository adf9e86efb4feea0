namespace Brambleton.Sim;

/// <summary>One minute of the first session: gold earned and spent in it, the gold at its end.</summary>
public sealed record SessionMinute(int Minute, long Earned, long Spent, long Gold);

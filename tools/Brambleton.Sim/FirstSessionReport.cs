namespace Brambleton.Sim;

/// <summary>The first session of a run, minute by minute: what a new player earns, unlocks and waits for.</summary>
public sealed class FirstSessionReport
{
    public double Minutes { get; set; }

    /// <summary>Gold earned over the whole session per minute of it (spending not subtracted).</summary>
    public double GoldPerMinute { get; set; }

    public List<SessionMinute> ByMinute { get; set; } = new();

    /// <summary>Unlocks and the session minute each came in.</summary>
    public List<MinuteUnlock> Unlocks { get; set; } = new();

    /// <summary>The longest stretch with no useful action, in seconds, and the session minute it began.</summary>
    public double LongestIdleSeconds { get; set; }

    public double LongestIdleFromMinute { get; set; }

    /// <summary>How many stretches with no useful action lasted longer than a minute.</summary>
    public int IdleStretchesOverAMinute { get; set; }
}

/*
 * Collects what a run measured and turns it into JSON or a short text. Simulation copies the
 * options in at the start, adds days and unlocks as they happen, and sets the frame count and wall
 * time at the end, so ToJson and Summary belong after Run. The verdict rests on FailureCounts
 * alone. Summary shortens the long lists, while the JSON holds them as collected.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brambleton.Sim;

/// <summary>The whole run, as written to report.json.</summary>
public sealed class SimReport
{
    public string Mode { get; set; } = "bot";

    public int Seed { get; set; }

    public int Days { get; set; }

    public int SessionsPerDay { get; set; }

    public double SessionMinutes { get; set; }

    public int FrameMilliseconds { get; set; }

    /// <summary>
    /// Real time the run took, not simulated time.
    /// </summary>
    public double WallSeconds { get; set; }

    public long Frames { get; set; }

    /// <summary>Enclosures in the sheet, the first included.</summary>
    public int EnclosureCount { get; set; }

    /// <summary>
    /// In day order, each added when its day closes. A run that stops early has fewer entries than
    /// Days.
    /// </summary>
    public List<DayReport> DayReports { get; set; } = new();

    /// <summary>
    /// Simulation records only enclosures with an id above 0, so one with id 0 counts as unlocked
    /// without appearing here.
    /// </summary>
    public List<UnlockEvent> Unlocks { get; set; } = new();

    /// <summary>The run's first session (a new game) minute by minute.</summary>
    public FirstSessionReport? FirstSession { get; set; }

    public List<SimFailure> Failures { get; set; } = new();

    /// <summary>Failures per kind, counting those past the cap that were not kept.</summary>
    public Dictionary<string, int> FailureCounts { get; set; } = new();

    /// <summary>What the player tried that the game had no target for yet (scene parts not built).</summary>
    public Dictionary<string, int> SkippedActions { get; set; } = new();

    /// <summary>What the monkey did, by kind.</summary>
    public Dictionary<string, int> MonkeyActions { get; set; } = new();

    /// <summary>Odd things seen on the way that break no invariant (a window that never answers, ...).</summary>
    public SortedSet<string> Findings { get; set; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Judged by the counts, since Failures is capped. It has no setter: it is written to the JSON,
    /// but after reading it is worked out again from the counts.
    /// </summary>
    public bool Passed => FailureCounts.Count == 0;

    /// <summary>
    /// Shared by writing and reading so that the property names match. The naming policy leaves
    /// dictionary keys as they are, and null properties are written too.
    /// </summary>
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    /// <summary>
    /// Null only when the text is the JSON literal null; malformed JSON throws a JsonException.
    /// </summary>
    public static SimReport? FromJson(string json) => JsonSerializer.Deserialize<SimReport>(json, JsonOptions);

    /// <summary>A few lines for standard output.</summary>
    public IEnumerable<string> Summary()
    {
        yield return $"Brambleton.Sim {Mode}: {Days} days, seed {Seed}, {SessionsPerDay} sessions of {SessionMinutes:0.#} min a day; {Frames} frames in {WallSeconds:0.0} s";
        // The end line shows the state of the last closed day, the line after it sums over all
        // days; with no day closed both are left out.
        var last = DayReports.LastOrDefault();
        if (last is not null)
        {
            yield return $"  end: gold {last.Gold}, stock worth {last.StockValue}, {last.EnclosuresUnlocked}/{EnclosureCount} enclosures unlocked";
            yield return $"  customers served {DayReports.Sum(d => d.CustomersServed)}, sent away {DayReports.Sum(d => d.CustomersSentAway)}, video {DayReports.Sum(d => d.VideoCustomers)}, super {DayReports.Sum(d => d.SuperCustomersServed)}, gifts {DayReports.Sum(d => d.GiftsTaken)}";
        }

        if (Unlocks.Count > 0)
        {
            // Day and session count from 0, so d0s0 is the first session of the run.
            yield return "  unlocks: " + string.Join(", ", Unlocks.Select(u => $"{u.Name} d{u.Day}s{u.Session} ({FormatHours(u.HoursSinceStart)})"));
        }

        if (FirstSession is { } first)
        {
            yield return $"  first session ({first.Minutes:0.#} min): {first.GoldPerMinute:0.0} gold a minute; unlocks "
                + (first.Unlocks.Count == 0 ? "none" : string.Join(", ", first.Unlocks.Select(u => $"{u.Name} at {u.Minute:0.0} min")))
                + $"; longest stretch with nothing useful to do {first.LongestIdleSeconds:0} s (from minute {first.LongestIdleFromMinute:0.0}), {first.IdleStretchesOverAMinute} over a minute";
            yield return "    gold earned per minute: " + string.Join(" ", first.ByMinute.Select(m => m.Earned));
        }

        if (MonkeyActions.Count > 0)
        {
            yield return "  monkey: " + string.Join(", ", MonkeyActions.OrderByDescending(k => k.Value).Select(k => $"{k.Key} x{k.Value}"));
        }

        if (SkippedActions.Count > 0)
        {
            yield return "  skipped, no target on screen: " + string.Join(", ", SkippedActions.OrderBy(k => k.Key).Select(k => $"{k.Key} x{k.Value}"));
        }

        // The first five in ordinal text order, not in the order they were seen.
        foreach (string f in Findings.Take(5))
        {
            yield return "  seen: " + f;
        }

        if (Passed)
        {
            yield return "  invariants: all held";
        }
        else
        {
            // The total includes failures past the cap, so it can exceed what is listed below.
            yield return $"  invariants: {FailureCounts.Values.Sum()} failures (" + string.Join(", ", FailureCounts.Select(k => $"{k.Key} x{k.Value}")) + ")";
            foreach (var f in Failures.Take(10))
            {
                yield return "    " + f;
            }

            // Shows the player's last actions before the first kept failure of each kind; a kind
            // with no kept failure appears only in the counts.
            foreach (var f in Failures.GroupBy(f => f.Kind).Select(g => g.First()))
            {
                yield return $"    before the first {f.Kind}: " + string.Join("; ", f.After);
            }
        }
    }

    /// <summary>
    /// Minutes below 1 hour, hours below 48, then days: 0.5 gives "30 min", 5 gives "5.0 h", 48
    /// gives "2.0 d".
    /// </summary>
    private static string FormatHours(double h) => h < 1 ? $"{h * 60:0} min" : h < 48 ? $"{h:0.0} h" : $"{h / 24:0.0} d";
}

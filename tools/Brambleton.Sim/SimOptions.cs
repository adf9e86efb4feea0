using Brambleton.Engine.Hosting;

namespace Brambleton.Sim;

/// <summary>What one run of the simulator does; read from the command line.</summary>
public sealed class SimOptions
{
    /// <summary>The simulator's options, one call each; --help lists them in this order.</summary>
    private static readonly CommandLineSpec<SimOptions> Spec = new CommandLineSpec<SimOptions>(
            header: "Brambleton.Sim: plays the real game headless over simulated days.\n\n",
            footer: "Exit code: 0 when every invariant held, 1 when one failed, 2 on a bad command line.",
            columnGap: 2)
        .Number("--days", "N", "simulated days (default 30)", 1, 3650, (o, n) => o.Days = n)
        .Number("--seed", "N", "random seed of the game and the player (default 1)", int.MinValue, int.MaxValue, (o, n) => o.Seed = n)
        .Text("--report", "DIR", "write report.json and chart.png to DIR", (o, v) => o.ReportDir = v)
        .Number("--sessions", "N", "sessions a day (default 3)", 1, 24, (o, n) => o.SessionsPerDay = n)
        .Number("--session-minutes", "M", "minutes of play per session (default 5); a session longer than the gap to the\nnext plays through it: --sessions 1 --session-minutes 10080 is a week unbroken", 1, 30 * 24 * 60, (o, n) => o.SessionMinutes = n)
        .Number("--frame-ms", "N", "length of one headless frame in milliseconds (default 100)", 5, 1000, (o, n) => o.FrameMilliseconds = n)
        .Flag("--monkey", "random taps, swipes, buttons, pauses, restarts and clock jumps instead of the bot", o => o.Monkey = true)
        .Number("--monkey-sense", "P", "percent of the monkey's turns played sensibly, to get past the tutorial (default 30)", 0, 100, (o, n) => o.MonkeySense = n)
        .Flag("--no-videos", "the bot never watches a rewarded video", o => o.Videos = false)
        .Flag("--first-session", "one day of one 30-minute session (the report's first session tells the rest)", o => (o.Days, o.SessionsPerDay, o.SessionMinutes) = (1, 1, 30))
        .Flag("--stop-at-last-unlock", "end the run with the day the last enclosure is unlocked", o => o.StopAtLastUnlock = true)
        .Text("--sheets", "DIR", "play with the sheets in DIR (one Name.json each) instead of the shipped ones", (o, v) => o.SheetsDir = v)
        .Flag("--progress", "print \"progress day N of M\" after each simulated day", o => o.Progress = true)
        .Text("--data-dir", "DIR", "keep the stored settings there (default: a temporary folder, removed afterwards)", (o, v) => o.DataDir = v)
        .Flag("--trace", "print every gesture of the player (long)", o => o.Trace = true)
        .Flag("--quiet", "no summary on standard output", o => o.Quiet = true);

    public static string Usage => Spec.Usage;

    public int Days { get; set; } = 30;

    public int Seed { get; set; } = 1;

    public string? ReportDir { get; set; }

    public int SessionsPerDay { get; set; } = 3;

    public double SessionMinutes { get; set; } = 5;

    public int FrameMilliseconds { get; set; } = 100;

    public bool Monkey { get; set; }

    /// <summary>The run ends with the day the last enclosure is unlocked: all a pacing run needs.</summary>
    public bool StopAtLastUnlock { get; set; }

    public int MonkeySense { get; set; } = 30;

    public bool Videos { get; set; } = true;

    public string? DataDir { get; set; }

    public string? SheetsDir { get; set; }

    public bool Progress { get; set; }

    public bool Quiet { get; set; }

    public bool Trace { get; set; }

    /// <summary>Stop after this many invariant failures; the rest of the run would only repeat them.</summary>
    public int MaxFailures { get; set; } = 200;

    public float FrameSeconds => FrameMilliseconds / 1000f;

    /// <summary>Reads the command line; null with <paramref name="error"/> set when it cannot be read,
    /// null with an empty error for --help.</summary>
    public static SimOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var result = Spec.Parse(args);
        error = result.Error ?? string.Empty;
        return result.HelpAsked ? null : result.Options;
    }
}

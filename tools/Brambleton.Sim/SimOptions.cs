using System.Globalization;

namespace Brambleton.Sim;

/// <summary>What one run of the simulator does; read from the command line.</summary>
public sealed class SimOptions
{
    public const string Usage = """
        Brambleton.Sim: plays the real game headless over simulated days.

          --days N             simulated days (default 30)
          --seed N             random seed of the game and the player (default 1)
          --report DIR         write report.json and chart.png to DIR
          --sessions N         sessions a day (default 3)
          --session-minutes M  minutes of play per session (default 5); a session longer than the gap to the
                               next plays through it: --sessions 1 --session-minutes 10080 is a week unbroken
          --frame-ms N         length of one headless frame in milliseconds (default 100)
          --monkey             random taps, swipes, buttons, pauses, restarts and clock jumps instead of the bot
          --monkey-sense P     percent of the monkey's turns played sensibly, to get past the tutorial (default 30)
          --no-videos          the bot never watches a rewarded video
          --data-dir DIR       keep the stored settings there (default: a temporary folder, removed afterwards)
          --trace              print every gesture of the player (long)
          --quiet              no summary on standard output
          --help
        Exit code: 0 when every invariant held, 1 when one failed, 2 on a bad command line.
        """;

    public int Days { get; set; } = 30;

    public int Seed { get; set; } = 1;

    public string? ReportDir { get; set; }

    public int SessionsPerDay { get; set; } = 3;

    public double SessionMinutes { get; set; } = 5;

    public int FrameMilliseconds { get; set; } = 100;

    public bool Monkey { get; set; }

    public int MonkeySense { get; set; } = 30;

    public bool Videos { get; set; } = true;

    public string? DataDir { get; set; }

    public bool Quiet { get; set; }

    public bool Trace { get; set; }

    /// <summary>Stop after this many invariant failures; the rest of the run would only repeat them.</summary>
    public int MaxFailures { get; set; } = 200;

    public float FrameSeconds => FrameMilliseconds / 1000f;

    /// <summary>Reads the command line; null with <paramref name="error"/> set when it cannot be read,
    /// null with an empty error for --help.</summary>
    public static SimOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new SimOptions();
        error = string.Empty;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Count)
                {
                    throw new FormatException(a + " needs a value");
                }

                return args[++i];
            }

            int NextInt(int min, int max)
            {
                string v = Next();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
                {
                    throw new FormatException($"{a} takes a whole number from {min} to {max}, not '{v}'");
                }

                return n;
            }

            try
            {
                switch (a)
                {
                    case "--days": o.Days = NextInt(1, 3650); break;
                    case "--seed": o.Seed = NextInt(int.MinValue, int.MaxValue); break;
                    case "--report": o.ReportDir = Next(); break;
                    case "--sessions": o.SessionsPerDay = NextInt(1, 24); break;
                    case "--session-minutes": o.SessionMinutes = NextInt(1, 30 * 24 * 60); break;
                    case "--frame-ms": o.FrameMilliseconds = NextInt(5, 1000); break;
                    case "--monkey": o.Monkey = true; break;
                    case "--monkey-sense": o.MonkeySense = NextInt(0, 100); break;
                    case "--no-videos": o.Videos = false; break;
                    case "--data-dir": o.DataDir = Next(); break;
                    case "--quiet": o.Quiet = true; break;
                    case "--trace": o.Trace = true; break;
                    case "--help" or "-h": return null;
                    default: throw new FormatException("unknown option " + a);
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }

        return o;
    }
}

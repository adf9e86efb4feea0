using System.Diagnostics;

namespace Brambleton.Engine;

/// <summary>Monotonic readings for measuring spans (boot phases, ids), not for timers: timers use the engine's
/// clocks. The game reaches the stopwatch only through here.</summary>
public static class ElapsedTime
{
    [KeptOnReset("measures from the process's own start")]
    private static readonly Stopwatch SinceLoad = Stopwatch.StartNew();

    /// <summary>A monotonic count of 100-nanosecond ticks from an arbitrary origin.</summary>
    public static long Ticks => (long)(Stopwatch.GetTimestamp() * (10_000_000.0 / Stopwatch.Frequency));

    /// <summary>Milliseconds since the process started; since the engine was loaded where the process start time
    /// cannot be read.</summary>
    public static long MillisecondsSinceProcessStart
    {
        get
        {
            try
            {
                return (long)(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
            {
                return SinceLoad.ElapsedMilliseconds;
            }
        }
    }
}

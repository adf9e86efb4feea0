using System.Diagnostics;

namespace Brambleton.Engine;

/// <summary>The machine's clocks: the system time and a <see cref="Stopwatch"/> timestamp.</summary>
public sealed class SystemClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public DateTime UtcNow => DateTime.UtcNow;

    public TimeSpan Elapsed => Stopwatch.GetElapsedTime(_start);
}

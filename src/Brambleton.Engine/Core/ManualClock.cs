namespace Brambleton.Engine;

/// <summary>A clock that only moves when told to; tests and the simulator own it. <see cref="Advance"/> is time
/// passing (both readings move); the wall clock alone moves when the machine sleeps or the player sets the time.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime start) => UtcNow = DateTime.SpecifyKind(start, DateTimeKind.Utc);

    /// <summary>The wall clock. Setting it moves only the wall clock, as setting the system time does.</summary>
    public DateTime UtcNow { get; set; }

    public TimeSpan Elapsed { get; private set; }

    /// <summary>Time passes, as it does for a running machine (frames, a stall, a closed game).</summary>
    public void Advance(TimeSpan span)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(span, TimeSpan.Zero);
        UtcNow += span;
        Elapsed += span;
    }

    public void AdvanceSeconds(double seconds) => Advance(TimeSpan.FromSeconds(seconds));

    /// <summary>The machine sleeps: the wall clock moves on, a monotonic source that stops in a suspend does not.</summary>
    public void Sleep(TimeSpan span)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(span, TimeSpan.Zero);
        UtcNow += span;
    }

    /// <summary>The player sets the system time forward or back; the monotonic reading stays.</summary>
    public void MoveWallClock(TimeSpan by) => UtcNow += by;
}

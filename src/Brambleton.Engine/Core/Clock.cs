namespace Brambleton.Engine;

/// <summary>A source of the current UTC time.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that only moves when told to; tests and the simulator own it.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime start) => UtcNow = DateTime.SpecifyKind(start, DateTimeKind.Utc);

    public DateTime UtcNow { get; set; }

    public void Advance(TimeSpan span) => UtcNow = UtcNow + span;

    public void AdvanceSeconds(double seconds) => UtcNow = UtcNow.AddSeconds(seconds);
}

/// <summary>UTC "now" for the whole game, from an injectable source.</summary>
public static class Clock
{
    public static IClock Source { get; set; } = new SystemClock();

    public static DateTime UtcNow => Source.UtcNow;
}

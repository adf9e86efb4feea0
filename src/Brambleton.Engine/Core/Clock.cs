namespace Brambleton.Engine;

/// <summary>UTC "now" for the whole game, from an injectable source.</summary>
public static class Clock
{
    public static IClock Source { get; set; } = new SystemClock();

    public static DateTime UtcNow => Source.UtcNow;
}

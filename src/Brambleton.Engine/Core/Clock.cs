namespace Brambleton.Engine;

/// <summary>UTC "now" for the whole game, from an injectable source.</summary>
public static class Clock
{
    [KeptOnReset("the host's or a test's clock, set around a reset; a test world puts the machine's back as it ends")]
    public static IClock Source { get; set; } = new SystemClock();

    public static DateTime UtcNow => Source.UtcNow;
}

namespace Brambleton.Engine;

/// <summary>Game time from the engine's frame clock. The host (or a test) advances it with each frame. The sums are
/// doubles: a float stops moving by a sixtieth of a second after about six days. Timers of the game do not use
/// it; they follow <see cref="RealTime"/>.</summary>
public static class Time
{
    /// <summary>Scaled seconds since the engine started: the sum of the frames' lengths as the host gave them (the
    /// window caps a frame at 0.1 s, so a stall is not a jump in an animation).</summary>
    public static double GameTime { get; internal set; }

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime { get; internal set; }

    public static double UnscaledTime { get; internal set; }

    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Real seconds since start, stalls included (<see cref="RealTime"/>).</summary>
    public static double RealtimeSinceStartup => RealTime.Seconds;

    public static float TimeScale { get; set; } = 1f;

    public static int FrameCount { get; internal set; }

    internal static void Reset()
    {
        GameTime = 0;
        DeltaTime = 0;
        UnscaledTime = 0;
        UnscaledDeltaTime = 0;
        TimeScale = 1f;
        FrameCount = 0;
    }

    internal static void Advance(float dt)
    {
        UnscaledDeltaTime = dt;
        UnscaledTime += dt;
        DeltaTime = dt * TimeScale;
        GameTime += DeltaTime;
        FrameCount++;
    }
}

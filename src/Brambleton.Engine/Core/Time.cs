namespace Brambleton.Engine;

/// <summary>Game time from the engine's frame clock. The host (or a test) advances it with each frame.</summary>
public static class Time
{
    /// <summary>Scaled seconds since the engine started.</summary>
    public static float GameTime { get; internal set; }

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime { get; internal set; }

    public static float UnscaledTime { get; internal set; }

    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Seconds since start, not scaled; the same as <see cref="UnscaledTime"/> in this engine.</summary>
    public static float RealtimeSinceStartup => UnscaledTime;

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

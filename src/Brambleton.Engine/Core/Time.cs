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

/// <summary>Uniform random numbers from one seedable source.</summary>
public static class EngineRandom
{
    private static System.Random _random = new();

    public static void InitState(int seed) => _random = new System.Random(seed);

    /// <summary>A float from 0 to 1, both included.</summary>
    public static float Value => (float)(_random.Next(0, 16777217) / 16777216.0);

    /// <summary>An integer from min (included) to max (excluded); min when max is not above min.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float from min to max, both included.</summary>
    public static float Range(float min, float max) => min + ((max - min) * Value);

    public static System.Numerics.Vector2 InsideUnitCircle
    {
        get
        {
            double a = _random.NextDouble() * Math.PI * 2;
            double r = Math.Sqrt(_random.NextDouble());
            return new System.Numerics.Vector2((float)(Math.Cos(a) * r), (float)(Math.Sin(a) * r));
        }
    }
}

/// <summary>The game's drawing area in pixels (the letterboxed viewport of the window).</summary>
public static class Screen
{
    private static int _width = 720;
    private static int _height = 1280;

    public static event Action? Resized;

    public static int Width => _width;

    public static int Height => _height;

    public static float Aspect => _width == 0 ? 0 : (float)_height / _width;

    public static void SetSize(int width, int height)
    {
        if (width == _width && height == _height)
        {
            return;
        }

        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        Resized?.Invoke();
    }

    internal static void Reset()
    {
        _width = 720;
        _height = 1280;
        Resized = null;
    }
}

namespace Brambleton.Engine;

/// <summary>
/// Real time for timers: the clock source's monotonic reading since the engine started, taken once at the start of
/// every frame (and again when the app comes back), so everything in a frame sees the same instant. It counts a
/// stall of the process in full and never drifts from the frames' lengths, because it adds nothing up.
/// Each frame it is also held against the wall clock. When the two have parted by <see cref="Tolerance"/> or more
/// since they were last aligned (the machine slept and the monotonic source did not count it, the player set the
/// system time, the two clocks slowly drifted apart), <see cref="WallClockMoved"/> says by how much, before any
/// update of the frame runs, and they are aligned again. A resume aligns them without an event: the app coming
/// back already tells the game to count the time away.
/// </summary>
public static class RealTime
{
    /// <summary>How far the wall clock may part from the monotonic reading before it counts as moved.</summary>
    public static readonly TimeSpan Tolerance = TimeSpan.FromSeconds(1);

    private static IClock? _source;
    private static TimeSpan _origin;
    private static TimeSpan _elapsed;
    private static DateTime _alignedWall;
    private static TimeSpan _alignedElapsed;

    /// <summary>Raised at the start of a frame with how far the wall clock moved against the monotonic reading
    /// (positive: forward).</summary>
    public static event Action<TimeSpan>? WallClockMoved;

    /// <summary>Monotonic time since the engine's first frame, as read at the start of this frame.</summary>
    public static TimeSpan Elapsed => _elapsed;

    /// <summary><see cref="Elapsed"/> in seconds.</summary>
    public static double Seconds => _elapsed.TotalSeconds;

    /// <summary>Starts from zero, with no listeners; the first reading takes up the clock source of that moment.</summary>
    internal static void Reset()
    {
        WallClockMoved = null;
        _source = null;
        _origin = TimeSpan.Zero;
        _elapsed = TimeSpan.Zero;
        _alignedWall = default;
        _alignedElapsed = TimeSpan.Zero;
    }

    /// <summary>The frame's reading, then the comparison with the wall clock.</summary>
    internal static void BeginFrame()
    {
        if (!Read())
        {
            return;
        }

        TimeSpan moved = Clock.UtcNow - (_alignedWall + (_elapsed - _alignedElapsed));
        if (moved.Duration() < Tolerance)
        {
            return;
        }

        Align();
        WallClockMoved?.Invoke(moved);
    }

    /// <summary>The app came back: a fresh reading, aligned with the wall clock.</summary>
    internal static void Resume()
    {
        Read();
        Align();
    }

    /// <summary>Takes a reading; false when the clock source is new (the first reading, a test world's clock),
    /// which counts as a fresh start from the last reading rather than as a move.</summary>
    private static bool Read()
    {
        var source = Clock.Source;
        if (!ReferenceEquals(source, _source))
        {
            _source = source;
            _origin = source.Elapsed - _elapsed;
            Align();
            return false;
        }

        TimeSpan now = source.Elapsed - _origin;
        if (now > _elapsed)
        {
            _elapsed = now;
        }

        return true;
    }

    private static void Align()
    {
        _alignedWall = Clock.UtcNow;
        _alignedElapsed = _elapsed;
    }
}

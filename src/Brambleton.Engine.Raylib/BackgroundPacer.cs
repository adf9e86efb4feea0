namespace Brambleton.Engine.RaylibBackend;

/// <summary>
/// How a window in the background runs: the game still updates 20 times a second, so its timers, routines and
/// the music go on (each update is told the real time since the last, well under the frame-time cap), but it
/// draws only 4 pictures a second while it can be seen behind other windows, and none while minimised.
/// </summary>
public sealed class BackgroundPacer
{
    /// <summary>Seconds between two updates in the background.</summary>
    public const double UpdateSeconds = 1.0 / 20;

    /// <summary>Seconds between two pictures of a window that is behind others but not minimised.</summary>
    public const double DrawSeconds = 1.0 / 4;

    private double _lastDraw = double.NegativeInfinity;

    /// <summary>Whether the update that starts at <paramref name="now"/> (seconds) also draws.</summary>
    public bool ShouldDraw(double now, bool minimised)
    {
        // Half an update early still counts: updates come a little late or early, not on the dot.
        if (minimised || now - _lastDraw < DrawSeconds - (UpdateSeconds / 2))
        {
            return false;
        }

        _lastDraw = now;
        return true;
    }

    /// <summary>Seconds to sleep after an update that started at <paramref name="started"/>, at <paramref name="now"/>.</summary>
    public static double SleepSeconds(double started, double now) => Math.Max(0, UpdateSeconds - (now - started));

    /// <summary>Back in front: the next time in the background draws at once.</summary>
    public void Reset() => _lastDraw = double.NegativeInfinity;
}

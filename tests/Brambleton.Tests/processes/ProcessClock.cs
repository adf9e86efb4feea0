using Brambleton.Engine;
using Tolmar.Modules.Processes;

namespace Brambleton.Tests.Processes;

/// <summary>
/// Owns the process clock for one test: the engine's real time and the UTC time move only when the test says so,
/// through the engine's frames as in the game. Everything it touches is put back on dispose.
/// </summary>
internal sealed class ProcessClock : IDisposable
{
    public static readonly DateTime T0 = new(2026, 3, 4, 10, 0, 0, DateTimeKind.Utc);

    public ProcessClock()
    {
        Process.Ids.Clear();
        ProcessModule.ResetClock();
        Utc = new ManualClock(T0);
        Clock.Source = Utc;
        GameLoop.Reset();
        // The first frame takes the engine's first reading of the clock.
        GameLoop.Tick(0f);
        Module.SetTime(T0);
    }

    public ManualClock Utc { get; }

    public ProcessModule Module { get; } = new();

    public static DateTime Now => ProcessModule.GetNow();

    /// <summary>The game runs for <paramref name="seconds"/>: both clocks move, and a frame reads them.</summary>
    public void Advance(double seconds)
    {
        Utc.AdvanceSeconds(seconds);
        GameLoop.Tick((float)seconds);
    }

    /// <summary>The app starts again: the engine's time from zero, the clock anchored to the wall clock.</summary>
    public void RestartApp()
    {
        GameLoop.Reset();
        GameLoop.Tick(0f);
        Module.SetTime(Utc.UtcNow);
    }

    /// <summary>The app comes back from the background: the clock is anchored again.</summary>
    public void ResumeApp() => Module.SetTime(Utc.UtcNow);

    /// <summary>Time passes while the game is not running: only the wall clock moves.</summary>
    public void AdvanceWallClock(double seconds) => Utc.MoveWallClock(TimeSpan.FromSeconds(seconds));

    public void Dispose()
    {
        Process.Ids.Clear();
        ProcessModule.ResetClock();
        Clock.Source = new SystemClock();
        GameLoop.Reset();
    }
}

/// <summary>Writes down every event a process raises, in order.</summary>
internal sealed class EventRecorder
{
    public EventRecorder(Process p)
    {
        p.EventStarted += _ => Events.Add("Started");
        p.EventRefreshed += _ => Events.Add("Refreshed");
        p.EventAborted += _ => Events.Add("Aborted");
        p.EventEnded += _ => Events.Add("Ended");
        p.EventTimeReduced += (_, t) => Events.Add("TimeReduced(" + t + ")");
    }

    public List<string> Events { get; } = new();

    public string Joined => string.Join(",", Events);

    /// <summary>Returns what was recorded so far and starts afresh.</summary>
    public string Take()
    {
        string s = Joined;
        Events.Clear();
        return s;
    }
}

using Brambleton.Engine;

namespace Tolmar.Modules.Processes;

/// <summary>
/// Owns the process clock every process measures against: the UTC time given at the last <see cref="SetTime"/>
/// plus the engine's real time that has passed since (a monotonic reading, taken once a frame). It adds up no
/// frame times, so it does not drift over days, and a stall of the process counts in full on the next frame.
/// The game anchors it to the wall clock at start, on resume and whenever the engine sees the wall clock move
/// against the monotonic reading, so time away, a machine's sleep and a changed system time count as time away.
/// </summary>
public class ProcessModule : IProcessModule
{
    /// <summary>The engine's real time at the last <see cref="SetTime"/>; kept in ticks so nothing is lost to
    /// rounding.</summary>
    private static TimeSpan _initialSeconds;

    private List<IProcessable>? _processes;

    /// <summary>The wall-clock UTC time given at the last <see cref="SetTime"/>.</summary>
    protected static DateTime InitialTime { get; set; }

    public List<IProcessable> Processes
    {
        get => _processes ??= new List<IProcessable>();
        set => _processes = value;
    }

    /// <summary>The process clock.</summary>
    internal static DateTime GetNow() => InitialTime + (RealTime.Elapsed - _initialSeconds);

    /// <summary>Back to the state of a fresh start: clock at zero.</summary>
    internal static void ResetClock()
    {
        InitialTime = default;
        _initialSeconds = TimeSpan.Zero;
    }

    public void SetTime(DateTime time)
    {
        InitialTime = time;
        _initialSeconds = RealTime.Elapsed;
    }

    public void AddProcess(IProcessable process) => Processes.Add(process);

    public void RemoveProcess(IProcessable process) => Processes.Remove(process);

    /// <summary>Registered processes are not ticked here; owners tick their processors.</summary>
    public void UpdateProcesses()
    {
    }

    public void OnRegister()
    {
    }

    public void OnGameInitialized()
    {
    }

    public void Dispose()
    {
    }
}

using Brambleton.Engine;

namespace Tolmar.Modules.Processes;

/// <summary>
/// Owns the process clock every process measures against: the UTC time given at the last <see cref="SetTime"/>
/// plus the game time that has passed since. Between two anchors the clock follows the game time, so a wrong
/// wall clock during play cannot move timers; re-anchoring on resume counts the time spent away.
/// </summary>
public class ProcessModule : IProcessModule
{
    private static float _initialSeconds;

    private static Func<float> _gameTimeSource = DefaultGameTime;

    private List<IProcessable>? _processes;

    /// <summary>The wall-clock UTC time given at the last <see cref="SetTime"/>.</summary>
    protected static DateTime InitialTime { get; set; }

    /// <summary>
    /// The engine's game time in seconds since the app started, read once per frame by the engine.
    /// Replaceable so tests and benchmarks can move it without running frames.
    /// </summary>
    public static Func<float> GameTimeSource
    {
        get => _gameTimeSource;
        set => _gameTimeSource = value ?? DefaultGameTime;
    }

    public List<IProcessable> Processes
    {
        get => _processes ??= new List<IProcessable>();
        set => _processes = value;
    }

    /// <summary>The process clock.</summary>
    internal static DateTime GetNow() => InitialTime + TimeSpan.FromSeconds(_gameTimeSource() - _initialSeconds);

    /// <summary>Back to the state of a fresh start: clock at zero, default game-time source.</summary>
    internal static void ResetClock()
    {
        InitialTime = default;
        _initialSeconds = 0f;
        _gameTimeSource = DefaultGameTime;
    }

    public void SetTime(DateTime time)
    {
        InitialTime = time;
        _initialSeconds = _gameTimeSource();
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

    private static float DefaultGameTime() => Time.GameTime;
}

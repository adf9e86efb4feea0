namespace Brambleton.Engine;

/// <summary>The engine log. Every line goes to the listeners (tests capture them) and to the sinks.</summary>
public static class Log
{
    [KeptOnReset("listeners of the host, the simulator and tests: they subscribe around a start and leave themselves")]
    public static event Action<LogSeverity, string>? MessageLogged;

    /// <summary>Where lines are written besides the listeners; the app sets console and file sinks.</summary>
    [KeptOnReset("the host's log file, set up before the engine and taken away when the run ends")]
    public static Action<LogSeverity, string>? Sink { get; set; }

    public static void Info(string message) => Write(LogSeverity.Info, message);

    public static void Warning(string message) => Write(LogSeverity.Warning, message);

    public static void Error(string message) => Write(LogSeverity.Error, message);

    public static void Write(LogSeverity severity, string message)
    {
        Sink?.Invoke(severity, message);
        MessageLogged?.Invoke(severity, message);
    }

    /// <summary>Removes every listener; used when a test starts from a clean engine.</summary>
    public static void ResetListeners() => MessageLogged = null;
}

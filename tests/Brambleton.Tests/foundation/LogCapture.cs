/*
 * Subscribes to Log.MessageLogged on construction and appends each line to Lines in order of
 * arrival; Dispose must run, or the event goes on feeding this instance in later tests.
 */
using Brambleton.Engine;

namespace Brambleton.Tests.Foundation;

/// <summary>Records the engine log lines written while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    public LogCapture() => Log.MessageLogged += OnLine;

    public List<(LogSeverity Severity, string Message)> Lines { get; } = new();

    public IEnumerable<string> Messages(LogSeverity severity) =>
        Lines.Where(l => l.Severity == severity).Select(l => l.Message);

    public void Dispose() => Log.MessageLogged -= OnLine;

    private void OnLine(LogSeverity severity, string message) => Lines.Add((severity, message));
}

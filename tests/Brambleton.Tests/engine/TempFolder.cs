/*
 * Gives engine tests two disposable helpers: a uniquely named folder that exists from construction
 * until dispose, and a recorder that subscribes to the engine's static log and resets its
 * listeners at both ends of its life.
 */
namespace Brambleton.Tests.Engine;

/// <summary>A fresh folder under the system temp folder, removed again on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "brambleton-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A file still held open makes the delete throw IOException; the folder then stays behind
        // instead of failing a test that has already passed.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Collects engine log lines for the life of a test.</summary>
public sealed class LogCapture : IDisposable
{
    public LogCapture()
    {
        Brambleton.Engine.Log.ResetListeners();
        Brambleton.Engine.Log.MessageLogged += OnMessage;
    }

    public List<(Brambleton.Engine.LogSeverity Severity, string Message)> Lines { get; } = new();

    public IEnumerable<string> Errors => Lines.Where(l => l.Severity == Brambleton.Engine.LogSeverity.Error).Select(l => l.Message);

    public void Dispose() => Brambleton.Engine.Log.ResetListeners();

    private void OnMessage(Brambleton.Engine.LogSeverity severity, string message)
    {
        // Messages may be logged from several threads at once, and List does not support
        // concurrent adds.
        lock (Lines)
        {
            Lines.Add((severity, message));
        }
    }
}

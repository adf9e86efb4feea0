/*
 * Swaps two static settings for a new folder and a hand-set clock, so a test must dispose it
 * before another code path relies on the old values.
 */
using Brambleton.Engine;

namespace Brambleton.Tests.Foundation;

/// <summary>Points the persistent data folder and the clock at test-owned ones, and puts them back.</summary>
internal sealed class TempDataFolder : IDisposable
{
    private readonly string _previousPath;
    private readonly IClock _previousClock;

    public TempDataFolder(DateTime utcNow)
    {
        _previousPath = Application.PersistentDataPath;
        _previousClock = Clock.Source;
        // The GUID gives each instance a folder of its own.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "brambleton-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Application.PersistentDataPath = Path;
        Time = new ManualClock(utcNow);
        Clock.Source = Time;
    }

    public string Path { get; }

    public ManualClock Time { get; }

    public void Dispose()
    {
        Application.PersistentDataPath = _previousPath;
        Clock.Source = _previousClock;
        // Both settings are already restored here, so an IOException leaves the folder behind
        // without failing the test.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

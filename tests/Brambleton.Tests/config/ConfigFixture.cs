using Brambleton.Engine;
using Brambleton.Tests.Foundation;
using Tolmar.Modules.ConfigModule;
using Tolmar.Modules.Core;

namespace Brambleton.Tests.Config;

/// <summary>A registered config module on a clean engine and a temporary data folder, with its events and log recorded.</summary>
internal sealed class ConfigFixture : IDisposable
{
    public static readonly DateTime Now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly LogCapture _log;

    public ConfigFixture()
    {
        HeadlessRunner.ResetEngine();
        SceneManager.ClearRegistrations();
        ModuleManager.Reset();
        ModuleLogger.LogLevel = ModuleLogger.DefaultLogLevel;
        Folder = new TempDataFolder(Now);
        _log = new LogCapture();
        var module = new GameObject("ConfigModule").AddComponent<ConfigModule>();
        Module = (ConfigModule)ModuleManager.RegisterModule<IConfigModule>(module);
        Module.ConfigLoadingHandler += (_, args) => LoadingFailures.Add(args.Reasons);
        Module.ConfigWritingHandler += (_, args) => WritingFailures.Add(args.Reasons);
    }

    public TempDataFolder Folder { get; }

    public ConfigModule Module { get; }

    public List<LoadingConfigFailReasons> LoadingFailures { get; } = new();

    public List<WritingConfigFailReasons> WritingFailures { get; } = new();

    public List<(LogSeverity Severity, string Message)> Lines => _log.Lines;

    /// <summary>The messages of the module's own log lines of one severity, without their tags.</summary>
    public List<string> ModuleMessages(LogSeverity severity) =>
        _log.Messages(severity)
            .Where(l => l.Contains("[ConfigModule]", StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf("<i>\"", StringComparison.Ordinal) + 4)..^5])
            .ToList();

    public List<string> EngineMessages(LogSeverity severity) =>
        _log.Messages(severity).Where(l => !l.Contains("[ConfigModule]", StringComparison.Ordinal)).ToList();

    /// <summary>Writes a file into the local sheet folder and returns its path.</summary>
    public string WriteLocal(string fileName, string text)
    {
        string path = Path.Combine(Module.LocalFilePath, fileName);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose()
    {
        _log.Dispose();
        ModuleManager.Reset();
        HeadlessRunner.ResetEngine();
        SceneManager.ClearRegistrations();
        Folder.Dispose();
    }
}

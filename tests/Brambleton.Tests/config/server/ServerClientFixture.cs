/*
 * Prepares the engine's static state for tests of the game's config client, and puts it back
 * afterwards. The constructor resets the engine, starts log capture and, if asked, a server, then
 * points the build settings at it. Tests create a module with NewConfigModule, whose events fill
 * Downloads and Uploads, and advance time with Pump or DownloadAll, since the client's work moves
 * on with the runner's frames. Because this state is static, two fixtures must not be alive at
 * once.
 */
using System.Diagnostics;
using Brambleton.Engine;
using Brambleton.Engine.Networking;
using Brambleton.Tests.Foundation;
using Tolmar.Languages;
using Tolmar.Modules.ConfigModule;
using Tolmar.Modules.ConfigModule.Server;
using Tolmar.Modules.Core;
using Tolmar.Modules.Translation;

namespace Brambleton.Tests.Config.Server;

/// <summary>
/// A clean engine on a temporary data folder with the server settings pointing at <see cref="Server"/>; records the
/// config module's events and every log line, and fails the test if any line shows the API token.
/// </summary>
internal sealed class ServerClientFixture : IDisposable
{
    public static readonly DateTime Now = new(2026, 3, 13, 9, 40, 0, DateTimeKind.Utc);

    private readonly LogCapture _log;
    private readonly string _assetsPath;

    public ServerClientFixture(double timeoutSeconds = 5, bool startServer = true)
    {
        // These resets clear what an earlier test may have left in static fields; they come before
        // anything below is built on that state.
        HeadlessRunner.ResetEngine();
        SceneManager.ClearRegistrations();
        ModuleManager.Reset();
        ModuleLogger.LogLevel = ModuleLogger.DefaultLogLevel;
        TranslationModule.ResetShared();
        WebRequest.Reset();
        DeviceInfo.Reset();
        DeviceInfo.SystemLanguage = SystemLanguage.English;
        LanguageHelper.ResetCulture();
        // Remembered so that Dispose can restore it, in case a test points the assets elsewhere.
        _assetsPath = Application.AssetsPath;
        Folder = new TempDataFolder(Now);
        // Capture begins before the server and the settings exist, so lines that they cause are
        // searched for the token too.
        _log = new LogCapture();
        if (startServer)
        {
            Server = new LiveServer(Path.Combine(Folder.Path, "server-data"));
        }

        // Without a server the address is loopback port 9, where the fixture starts nothing, so
        // tests can exercise the failure path.
        UseSettings(Server?.BaseUrl ?? "http://127.0.0.1:9", timeoutSeconds);
        Runner = new HeadlessRunner();
    }

    public TempDataFolder Folder { get; }

    /// <summary>
    /// Null when the fixture was created with startServer false.
    /// </summary>
    public LiveServer? Server { get; }

    public HeadlessRunner Runner { get; }

    public List<ConfigServerHandlerArgs> Downloads { get; } = new();

    public List<ConfigServerHandlerArgs> Uploads { get; } = new();

    public List<(LogSeverity Severity, string Message)> Lines => _log.Lines;

    /// <summary>
    /// Replaces the current settings as a whole, with one address for both configuration and
    /// translations. A test can call it again to move to another address or timeout.
    /// </summary>
    public static void UseSettings(string url, double timeoutSeconds) =>
        BuildSettings.Current = BuildSettings.Empty(
            new Dictionary<string, string>
            {
                [ServerSettings.ApiTokenKey] = LiveServer.Token,
                [ServerSettings.RequestTimeoutKey] = timeoutSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                [ServerSettings.ConfigServerUrlKey] = url,
                [ServerSettings.TranslationServerUrlKey] = url,
            },
            _ => null);

    /// <summary>A config module as the loading scene sets it up, registered on a new object (a fresh start).</summary>
    public ConfigModule NewConfigModule(string name = "ConfigModule")
    {
        // Drops the registrations of an earlier module, so that a second call acts like a restart
        // of the game on the same data folder.
        ModuleManager.Reset();
        var module = new GameObject(name).AddComponent<ConfigModule>();
        ModuleManager.RegisterModule<IConfigModule>(module);
        module.SetSerializer(new Tolmar.Modules.ConfigModule.FullJsonSerializer());
        module.ApiToken = ServerSettings.ApiToken;
        module.GameConfigVersion = "0.1";
        module.ShowDebugLogs = true;
        // DownloadAll below waits on this list growing, so the handler must be attached before a
        // download starts.
        module.ConfigDownloadHandler += (_, args) => Downloads.Add(args);
        module.ConfigUploadHandler += (_, args) => Uploads.Add(args);
        return module;
    }

    /// <summary>Runs frames until the condition holds, letting the server's threads work; false after the limit.</summary>
    public bool Pump(Func<bool> done, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested before the first frame and before the time limit, so one that
        // already holds returns true without running a frame.
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }

            Runner.Frame();
            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>Starts a download and runs frames until its event came.</summary>
    public ConfigServerHandlerArgs DownloadAll(ConfigModule module, bool useCache = true)
    {
        // Counting first keeps earlier events from being taken for this one: with two recorded,
        // the wait ends at the third.
        int before = Downloads.Count;
        module.DownloadAll(useCache, null);
        Assert.True(Pump(() => Downloads.Count > before), "no download event");
        return Downloads[^1];
    }

    /// <summary>The module's own messages of one severity, without their tags.</summary>
    public List<string> ModuleMessages(LogSeverity severity, string module = "ConfigModule") =>
        _log.Messages(severity)
            .Where(l => l.Contains("[" + module + "]", StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf("<i>\"", StringComparison.Ordinal) + 4)..^5])
            .ToList();

    public void Dispose()
    {
        // Leaks are gathered while the log and the server still exist, but asserted only at the
        // end, so that a failure cannot skip the clean-up and disturb later tests.
        var leaked = Lines.Where(l => l.Message.Contains(LiveServer.Token, StringComparison.OrdinalIgnoreCase)).ToList();
        var journalLeaks = Server?.Journal.Lines.Where(l => l.Contains(LiveServer.Token, StringComparison.OrdinalIgnoreCase)).ToList() ?? [];
        _log.Dispose();
        Server?.Dispose();
        ModuleManager.Reset();
        TranslationModule.ResetShared();
        WebRequest.Reset();
        DeviceInfo.Reset();
        BuildSettings.Current = BuildSettings.Empty();
        HeadlessRunner.ResetEngine();
        SceneManager.ClearRegistrations();
        // Restored after the engine reset, so that the saved path is the value that remains.
        Application.AssetsPath = _assetsPath;
        Folder.Dispose();
        Assert.Empty(leaked);
        Assert.Empty(journalLeaks);
    }
}

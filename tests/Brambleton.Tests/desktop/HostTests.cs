/*
 * Runs the whole game host inside the test process, without a window, and judges it by its exit
 * code, by the scenes left loaded and by the settings and log written into a temporary data
 * folder. HostTests.Run fills in the options that the tests share, and HostProbe, placed in a
 * scene registered for the run, records the callbacks it receives. Engine, scene and probe state
 * is static, so it is cleared before and after each test. AppLogTests needs no host: it checks the
 * level filter and what a log line looks like once written.
 */
using System.Text.Json;
using Brambleton.App;
using Brambleton.Engine;
using Brambleton.Tests.Engine;
using Tolmar.Brambleton.Scenes;

namespace Brambleton.Tests.Desktop;

/// <summary>Records what the host tells the game.</summary>
public sealed class HostProbe : Behaviour
{
    /// <summary>
    /// Static because the probe is created in the middle of a run and read after the host has
    /// returned; the constructor of HostTests empties it.
    /// </summary>
    public static readonly List<string> Calls = new();

    public static int Updates;

    /// <summary>
    /// The value is looked for in settings.json after the run, which shows that the host wrote the
    /// settings out on its way to the exit.
    /// </summary>
    protected override void Start() => StoredSettings.SetString("Probe", "started");

    protected override void Update() => Updates++;

    protected override void OnApplicationPause(bool paused) => Calls.Add($"pause:{paused}");

    protected override void OnApplicationQuit() => Calls.Add("quit");
}

public sealed class HostTests : IDisposable
{
    private readonly TempFolder _data = new();

    public HostTests()
    {
        // xUnit makes a new HostTests for each test, so this runs before every one of them and no
        // count from an earlier run is left.
        HeadlessRunner.ResetEngine();
        HostProbe.Calls.Clear();
        HostProbe.Updates = 0;
    }

    public void Dispose()
    {
        // Scene registrations and BootEvents are static too: without this, a scene or a handler
        // added by one test would still be there in the next.
        HeadlessRunner.ResetEngine();
        SceneManager.ClearRegistrations();
        BootEvents.Reset();
        _data.Dispose();
    }

    /// <summary>The settings file the app ships, next to the built app.</summary>
    private static string ShippedSettings =>
        Path.Combine(Path.GetDirectoryName(WindowSmokeTests.AppPath)!, GameHost.SettingsFileName);

    private int Run(AppOptions options, Action? scenes = null)
    {
        // Fills in the caller's own options object; a data folder that is already set is kept.
        options.DataDir ??= _data.Path;
        options.Headless = true;
        return new GameHost(options) { RegisterMoreScenes = scenes, SettingsPath = ShippedSettings }.Run();
    }

    [Fact]
    public void FramesEndTheRunAsTheCloseButtonDoes_PauseThenQuit_SettingsWritten()
    {
        // Seven frames must give exactly seven updates, and the pause must be reported before the
        // quit.
        int code = Run(new AppOptions { Frames = 7, Scene = "Probe" }, () => SceneManager.Register("Probe", _ => new GameObject("Probe").AddComponent<HostProbe>()));

        Assert.Equal(0, code);
        Assert.Equal(7, HostProbe.Updates);
        Assert.Equal(new[] { "pause:True", "quit" }, HostProbe.Calls);
        using var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data.Path, "settings.json")));
        Assert.Equal("started", stored.RootElement.GetProperty("Probe").GetString());
    }

    [Fact]
    public void AutoplayPressesPlayOnceItShows_LeavingTheGameScene()
    {
        var phases = new List<string>();
        BootEvents.PhaseDone += (name, _) => phases.Add(name);
        // The test without autoplay uses the same 1500 frames and stays on the loading screen, so
        // it is the press, not the time, that leads to the game scene.
        Assert.Equal(0, Run(new AppOptions { Frames = 1500, Autoplay = true }));

        Assert.NotNull(SceneManager.GetSceneByName(BootScenes.GameSceneName));
        Assert.Null(SceneManager.GetSceneByName(BootScenes.LoadingSceneName));
        string log = File.ReadAllText(Path.Combine(_data.Path, "logs", AppLog.FileName));
        Assert.Contains("Autoplay: pressing Play", log);
        Assert.Contains("Ran 1500 frames", log);
        // The token of the settings file never reaches the log.
        Assert.Contains("servers.apiToken = ***", log);
        // BuildSettings.Current still holds the settings after the run, so the token can be
        // compared without being written here.
        Assert.DoesNotContain(BuildSettings.Current.GetString(GameHost.ApiTokenKey), log);
    }

    [Fact]
    public void WithoutAutoplayTheLoadingScreenWaitsAtPlay_AndAnUnknownSceneIsRefused()
    {
        Assert.Equal(0, Run(new AppOptions { Frames = 1500 }));
        var play = SceneManager.FindGameObject("BtnPlay", false);
        Assert.NotNull(play);
        Assert.NotNull(SceneManager.GetSceneByName(BootScenes.LoadingSceneName));

        // An unknown scene has its own exit code, 2, apart from the 0 of a finished run.
        Assert.Equal(2, Run(new AppOptions { Frames = 1, Scene = "Nowhere" }));
    }

    [Fact]
    public void CommandLineServersOverrideTheSettingsFile()
    {
        Assert.Equal(0, Run(new AppOptions { Frames = 1, ConfigServer = "http://127.0.0.2:9000", TranslationServer = "http://127.0.0.3:9001" }));
        Assert.Equal("http://127.0.0.2:9000", BuildSettings.Current.Get(GameHost.ConfigServerKey));
        Assert.Equal("http://127.0.0.3:9001", BuildSettings.Current.Get(GameHost.TranslationServerKey));
        Assert.Equal("0.1", BuildSettings.Current.Get("config.version"));
        Assert.Matches("^[0-9a-f]{64}$", BuildSettings.Current.Get(GameHost.ApiTokenKey));
        // The default of 0 is what a missing key would give, so 10 proves that the file was read
        // beside the two overrides.
        Assert.Equal(10, BuildSettings.Current.GetDouble(GameHost.RequestTimeoutKey, 0));
    }
}

public class AppLogTests
{
    /// <summary>
    /// The rows test both sides of each step: a warning is refused at level 1 and written at level
    /// 2, and level 0 drops even errors.
    /// </summary>
    [Theory]
    [InlineData(0, LogSeverity.Error, false)]
    [InlineData(1, LogSeverity.Error, true)]
    [InlineData(1, LogSeverity.Warning, false)]
    [InlineData(2, LogSeverity.Warning, true)]
    [InlineData(2, LogSeverity.Info, false)]
    [InlineData(3, LogSeverity.Info, true)]
    public void TheLevelFiltersAsTheModuleLoggerDoes(int level, LogSeverity severity, bool written)
    {
        Assert.Equal(written, AppLog.Allowed(level, severity));
    }

    [Fact]
    public void LinesGoToConsoleAndFile_WithoutRichTextTagsOrTheSecret()
    {
        using var folder = new TempFolder();
        var console = new StringWriter();
        using (var log = AppLog.Open(Path.Combine(folder.Path, "logs"), 2, console))
        {
            // The secret is registered before the first line is written. It is matched in any
            // case: both 0123ABCD and 0123abcd come out as ***.
            log.Mask("0123abcd");
            log.Write(LogSeverity.Warning, "<color=#ffa500><b> [ConfigModule] </b></color> - <i>\"GET /0123ABCD/x?t=0123abcd failed\"</i>");
            log.Write(LogSeverity.Info, "dropped at level 2");
        }

        // Read only after the block above has disposed the log. The two spaces after
        // [ConfigModule] in the expected line stood on either side of the removed closing tags.
        string file = File.ReadAllText(Path.Combine(folder.Path, "logs", AppLog.FileName));
        Assert.Equal(console.ToString(), file);
        Assert.Contains("WARN  [ConfigModule]  - \"GET /***/x?t=*** failed\"", file);
        Assert.DoesNotContain("dropped", file);
        Assert.DoesNotContain("<", file);
    }
}

/*
 * Tests the services that connect the game to its surroundings: hashing, device facts, opening
 * links, rewarded videos, attribution events and build settings. Several of them sit in static
 * slots that outlive a test, so the test classes put them back in their constructor, in Dispose or
 * in both. Scripted and recording services stand in for the real ones and show what was asked of
 * them. Video results arrive through callbacks on a later frame, so those tests step a
 * HeadlessRunner, while the tests that need files work in a temporary folder.
 */
using System.Text.Json;
using Brambleton.Engine;

namespace Brambleton.Tests.Engine;

public sealed class PlatformServicesTests : IDisposable
{
    private readonly LogCapture _log = new();

    /// <summary>
    /// Reset here as well as in Dispose: once against what earlier tests left in the static state,
    /// and once for those that follow.
    /// </summary>
    public PlatformServicesTests()
    {
        HeadlessRunner.ResetEngine();
        DeviceInfo.Reset();
        Browser.Reset();
    }

    public void Dispose()
    {
        HeadlessRunner.ResetEngine();
        DeviceInfo.Reset();
        Browser.Reset();
        _log.Dispose();
    }

    [Fact]
    public void HashesAndBase64MatchThePublishedValues()
    {
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Crypto.Sha256Hex("abc"));
        Assert.Equal("e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855", Crypto.Sha256Hex(Array.Empty<byte>()));
        Assert.Equal(32, Crypto.Sha256("abc").Length);
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Crypto.Md5Hex("abc"));
        Assert.Equal(Crypto.Md5Hex("Mähä"u8.ToArray()), Crypto.Md5Hex("Mähä")); // texts hash as UTF-8
        Assert.Equal("dXNlcjo=", Crypto.ToBase64("user:"));
        Assert.Equal("user:"u8.ToArray(), Crypto.FromBase64("dXNlcjo="));
        // Four characters carry 24 bits, which gives the three bytes 0, 1 and 2.
        Assert.True(Crypto.TryFromBase64("AAEC", out byte[] bytes));
        Assert.Equal(new byte[] { 0, 1, 2 }, bytes);
        Assert.False(Crypto.TryFromBase64("not base64!", out _));
    }

    /// <summary>
    /// Chinese needs more than its language code: a region or script picks simplified or
    /// traditional, and a bare "zh" stays general. The name may also be in the POSIX form, with an
    /// underscore and an encoding suffix. An empty name or a language without an entry gives
    /// Unknown.
    /// </summary>
    [Theory]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("de-DE", SystemLanguage.German)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("sr-Latn-RS", SystemLanguage.SerboCroatian)]
    [InlineData("ar-SA", SystemLanguage.Arabic)]
    [InlineData("he-IL", SystemLanguage.Hebrew)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("vi-VN", SystemLanguage.Vietnamese)]
    [InlineData("", SystemLanguage.Unknown)]
    [InlineData("sw-KE", SystemLanguage.Unknown)]
    public void TheSystemLanguageComesFromTheCulture(string culture, SystemLanguage expected)
    {
        DeviceInfo.CultureName = culture;
        Assert.Equal(expected, DeviceInfo.SystemLanguage);
    }

    [Fact]
    public void DeviceFactsCanBeSetAndReset()
    {
        // Pins the number itself, so a renumbering of the enum shows up here.
        Assert.Equal(42, (int)SystemLanguage.Unknown);
        Assert.Equal("Desktop", DeviceInfo.Model);
        Assert.Equal(Application.Version, DeviceInfo.AppVersion);
        Assert.Contains(DeviceInfo.Platform, new[] { "Linux", "Windows", "macOS", "Unknown" });

        DeviceInfo.CultureName = "fr-FR";
        // A language set directly wins over the one the culture name would give, so French is not
        // reported below.
        DeviceInfo.SystemLanguage = SystemLanguage.Greek;
        DeviceInfo.ScreenWidth = 1080;
        // ScreenWidth passes its value on to the engine's Screen and keeps none of its own, which
        // is why Reset leaves it at 1080.
        Assert.Equal(1080, Screen.Width);
        DeviceInfo.AppVersion = "9.8.7";
        Assert.Equal(SystemLanguage.Greek, DeviceInfo.SystemLanguage);
        Assert.Equal("9.8.7", DeviceInfo.AppVersion);

        DeviceInfo.Reset();
        // The expected language is taken from the machine's own culture, so the test holds
        // wherever it runs.
        Assert.Equal(DeviceInfo.LanguageFromCultureName(System.Globalization.CultureInfo.CurrentUICulture.Name), DeviceInfo.SystemLanguage);
        Assert.Equal((1080, Screen.Height), (DeviceInfo.ScreenWidth, DeviceInfo.ScreenHeight)); // the screen is the engine's
    }

    [Fact]
    public void OnlyWebAddressesAreOpened()
    {
        // Records the addresses instead of starting a browser.
        var opener = new RecordingUrlOpener();
        Browser.Opener = opener;

        Assert.True(Browser.OpenUrl("https://example.com/mprivacy"));
        Assert.True(Browser.OpenUrl("http://example.com/imprint?x=1 2"));
        foreach (string refused in new[] { "file:///etc/passwd", "javascript:alert(1)", "ftp://example.com", "/terms", "", "https://exa\nmple.com", "mailto:a@b.c" })
        {
            Assert.False(Browser.OpenUrl(refused));
        }

        // The opener gets the escaped address: the space in the query has become %20. None of the
        // refused ones reached it.
        Assert.Equal(["https://example.com/mprivacy", "http://example.com/imprint?x=1%202"], opener.OpenedUrls);
        // One error for each refused address in the loop above.
        Assert.Equal(7, _log.Errors.Count());
        // One of the refused addresses contains a line break; the message must not repeat it raw,
        // or a single entry would spread over two lines.
        Assert.DoesNotContain(_log.Errors, e => e.Contains('\n'));
    }
}

public sealed class RewardedVideoTests : IDisposable
{
    private readonly HeadlessRunner _runner = new();

    public RewardedVideoTests()
    {
        HeadlessRunner.ResetEngine();
        RewardedVideos.Reset();
        // RewardedVideos.Update hands out the results, so it is hooked into the game loop here and
        // each frame the runner steps can deliver them.
        GameLoop.AfterUpdate += RewardedVideos.Update;
    }

    public void Dispose()
    {
        HeadlessRunner.ResetEngine();
        RewardedVideos.Reset();
    }

    [Fact]
    public void TheScriptedServiceReportsOnALaterFrame()
    {
        var service = new ScriptedRewardedVideoService { DelayFrames = 2 };
        RewardedVideos.Service = service;
        // Queued outcomes are used up first. Only one is queued, so the second Show falls back to
        // the service's standard outcome, which is Finished.
        service.NextOutcomes.Enqueue(VideoResult.Skipped);
        var results = new List<VideoResult>();

        Assert.True(RewardedVideos.Service.IsReady(RewardedVideos.Placement));
        RewardedVideos.Service.Show(RewardedVideos.Placement, results.Add);
        RewardedVideos.Service.Show(RewardedVideos.Placement, results.Add);
        // An extra call within the same frame must not bring the result nearer, since the delay is
        // counted in frames and not in calls.
        RewardedVideos.Update();
        Assert.Empty(results); // never inside Show, nor in the frame that asked

        _runner.Frame();
        Assert.Empty(results);
        _runner.Frame();
        Assert.Equal([VideoResult.Skipped, VideoResult.Finished], results);
        Assert.Equal(["rewardedVideo", "rewardedVideo"], service.Shown);
        Assert.Equal(0, service.PendingCount);
    }

    [Fact]
    public void AVideoAskedForDuringAFrameIsReportedInTheNextOne()
    {
        var results = new List<(int Frame, VideoResult Result)>();
        var asker = new GameObject("Asker").AddComponent<AskOnce>();
        asker.Results = results;

        _runner.Frames(3);

        // The request is made in Update and results are handed out after Update in the same frame,
        // so a result due at once would carry AskedIn itself.
        Assert.Equal([(asker.AskedIn + 1, VideoResult.Finished)], results);
    }

    [Fact]
    public void AVideoShownWhileNotReadyFailsAndAFaultyHandlerDoesNotStopTheOthers()
    {
        using var log = new LogCapture();
        var service = new ScriptedRewardedVideoService { Ready = false };
        RewardedVideos.Service = service;
        var results = new List<VideoResult>();
        // Asked for first, so its exception is thrown before the second handler has had its
        // result.
        service.Show("rewardedVideo", _ => throw new InvalidOperationException("boom"));
        service.Show("rewardedVideo", results.Add);

        _runner.Frame();

        Assert.Equal([VideoResult.Failed], results);
        Assert.Contains("boom", Assert.Single(log.Errors));
    }

    /// <summary>
    /// The mode is recognised whatever its case, and with a space, a hyphen or nothing between its
    /// words. An empty or unknown setting leaves the inner service in charge.
    /// </summary>
    [Theory]
    [InlineData("never ready", false, VideoResult.Failed)]
    [InlineData("NeverReady", false, VideoResult.Failed)]
    [InlineData("always-fail", true, VideoResult.Failed)]
    [InlineData("", true, VideoResult.Skipped)]
    [InlineData("nonsense", true, VideoResult.Skipped)]
    public void TheModeSettingMakesVideosNeverReadyOrAlwaysFail(string setting, bool ready, VideoResult expected)
    {
        // Skipped marks a result as coming from the inner service, because the two modes can only
        // give Failed.
        var inner = new ScriptedRewardedVideoService { Outcome = VideoResult.Skipped };
        RewardedVideos.Service = RewardedVideoModeService.Apply(inner, setting);
        Assert.Equal(ready, RewardedVideos.Service.IsReady("rewardedVideo"));

        var results = new List<VideoResult>();
        RewardedVideos.Service.Show("rewardedVideo", results.Add);
        Assert.Empty(results);
        _runner.Frame();
        Assert.Equal(expected, Assert.Single(results));
        // In both failing modes the request never gets as far as the inner service.
        Assert.Equal(expected == VideoResult.Failed ? 0 : 1, inner.Shown.Count);
    }

    private sealed class AskOnce : Behaviour
    {
        public List<(int Frame, VideoResult Result)> Results = new();
        public int AskedIn = -1;

        protected override void Update()
        {
            // AskedIn starts at -1 and holds the frame number once the request is made, so it also
            // keeps later frames from asking again.
            if (AskedIn < 0)
            {
                AskedIn = Time.FrameCount;
                // Time.FrameCount is read when the callback runs, so the tuple holds the frame of
                // delivery, not the one of the request.
                RewardedVideos.Service.Show(RewardedVideos.Placement, r => Results.Add((Time.FrameCount, r)));
            }
        }
    }
}

public sealed class AttributionTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public AttributionTests()
    {
        Attribution.Reset();
        // A clock that stands still lets the tests compare whole lines, time stamps included.
        Clock.Source = new ManualClock(new DateTime(2026, 5, 17, 8, 30, 15, DateTimeKind.Utc));
    }

    public void Dispose()
    {
        Attribution.Reset();
        Clock.Source = new SystemClock();
        _folder.Dispose();
    }

    [Fact]
    public void TheDesktopServiceWritesJsonLinesWithoutTheIds()
    {
        const string advertiserId = "4711";
        const string conversionKey = "0123456789abcdef0123456789abcdef";
        var service = new DesktopAttributionService(_folder.Path);
        Attribution.Service = service;

        Attribution.Service.Start(advertiserId, conversionKey);
        // The user id appears in the session and event lines written after this call, but not in
        // the package name line.
        Attribution.Service.SetUserId("1234567890123456");
        Attribution.Service.SetPackageName("com.tolmar.brambleton");
        Attribution.Service.TrackSession();
        Attribution.Service.TrackEvent("install");
        Attribution.Service.TrackEvent("level_achieved", 3);
        // The quotes and the line break have to be escaped, as the file holds one event to a line.
        Attribution.Service.TrackEvent("odd \"name\"\nwith a break");

        string[] lines = File.ReadAllLines(_folder.File("events.jsonl"));
        string fingerprint = DesktopAttributionService.IdsFingerprint(advertiserId, conversionKey);
        // The start line carries only a fingerprint of the two ids. A level is written only where
        // the call gave one.
        Assert.Equal(
        [
            $$"""{"time":"2026-05-17T08:30:15Z","kind":"start","ids":"{{fingerprint}}"}""",
            """{"time":"2026-05-17T08:30:15Z","kind":"user_id","userId":"1234567890123456"}""",
            """{"time":"2026-05-17T08:30:15Z","kind":"package_name","packageName":"com.tolmar.brambleton"}""",
            """{"time":"2026-05-17T08:30:15Z","kind":"session","userId":"1234567890123456"}""",
            """{"time":"2026-05-17T08:30:15Z","kind":"event","name":"install","userId":"1234567890123456"}""",
            """{"time":"2026-05-17T08:30:15Z","kind":"event","name":"level_achieved","level":3,"userId":"1234567890123456"}""",
            """{"time":"2026-05-17T08:30:15Z","kind":"event","name":"odd \"name\"\nwith a break","userId":"1234567890123456"}""",
        ],
            lines);
        string all = File.ReadAllText(_folder.File("events.jsonl"));
        Assert.DoesNotContain(conversionKey, all);
        Assert.DoesNotContain(advertiserId, all);
        Assert.Equal("7a1b1878", fingerprint); // FNV-1a 32 of "4711\n" and the key: stable across versions and machines
        // Each line must parse as a document by itself; parsing throws on a line that does not.
        Assert.All(lines, l => JsonDocument.Parse(l).Dispose());
    }

    [Fact]
    public void AnUnwritableEventFileIsLoggedOnceAndTheGameGoesOn()
    {
        using var log = new LogCapture();
        // A directory with the name of the event file makes every write to it fail.
        Directory.CreateDirectory(_folder.File("events.jsonl"));
        var service = new DesktopAttributionService(_folder.Path);
        service.TrackSession();
        service.TrackEvent("open");
        // Two events failed, but only the first failure is logged, so a lasting fault does not
        // flood the log.
        Assert.Single(log.Errors);
    }

    [Fact]
    public void TheRecordingServiceKeepsEveryCallAndCanFail()
    {
        var service = new RecordingAttributionService();
        service.Start("1", "k");
        service.SetUserId("42");
        service.TrackSession();
        service.TrackEvent("level_achieved", 3);
        Assert.Equal(["start", "user_id 42", "session", "event level_achieved 3"], service.Calls);
        Assert.Equal([("level_achieved", (int?)3)], service.Events);

        // Once set, event calls throw this exception, which lets a test play an attribution
        // service that fails.
        service.FailEventsWith = new IOException("offline");
        Assert.Throws<IOException>(() => service.TrackEvent("open"));
    }
}

public sealed class BuildSettingsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        // Current is static, so a test's settings would otherwise remain for those that follow.
        BuildSettings.Current = BuildSettings.Empty();
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Mixes nested objects with keys that already contain dots; both are looked up by the same
    /// dotted names. The constant hides System.IO.File within this class, so file calls here need
    /// the full name.
    /// </summary>
    private const string File = """
        {
          "config": { "serverUrl": "https://config.example", "apiToken": "abc123", "version": "0.1" },
          "legal.privacyUrl": "https://example.com",
          "attribution": { "advertiserId": "4711", "conversionKey": "00ff" },
          "request.timeoutSeconds": 7.5,
          "showLogs": true,
          "client_secret": ""
        }
        """;

    private BuildSettings Load(Dictionary<string, string>? env = null, Dictionary<string, string>? overrides = null)
    {
        string path = _folder.File("brambleton.settings.json");
        System.IO.File.WriteAllText(path, File);
        // The environment is passed in as a lookup function that gives null for an unset name, so
        // the tests neither read nor change the variables of the process.
        return BuildSettings.Load(path, overrides, name => env is not null && env.TryGetValue(name, out string? v) ? v : null);
    }

    [Fact]
    public void OverridesBeatTheEnvironmentWhichBeatsTheFile()
    {
        // config.serverUrl is given in all three places and legal.privacyUrl in two, so each step
        // of the ranking is tested once.
        var settings = Load(
            env: new() { ["BRAMBLETON_CONFIG_SERVERURL"] = "http://env", ["BRAMBLETON_LEGAL_PRIVACYURL"] = "http://env-legal" },
            overrides: new() { ["config.serverUrl"] = "http://cli" });

        Assert.Equal("http://cli", settings.Get("config.serverUrl"));
        // Keys are found whatever their case.
        Assert.Equal("http://env-legal", settings.Get("LEGAL.PRIVACYURL"));
        Assert.Equal("abc123", settings.GetString("config.apiToken"));
        Assert.Equal(7.5, settings.GetDouble("request.timeoutSeconds", 10));
        Assert.True(settings.GetBool("showLogs", false));
        Assert.Equal("fallback", settings.GetString("missing", "fallback"));
        Assert.Null(settings.Get("missing"));
        // The variable name is the key in upper case behind the prefix, with dots and hyphens
        // turned into underscores.
        Assert.Equal("BRAMBLETON_CONFIG_API_TOKEN", BuildSettings.EnvironmentName("config.api-token"));
    }

    [Fact]
    public void TheDumpMasksTokensKeysAndSecrets()
    {
        var settings = Load(env: new() { ["BRAMBLETON_CONFIG_APITOKEN"] = "from-env-token" });
        string dump = settings.ToString();

        // The value is masked, but its source is still named, so a dump shows which place won.
        Assert.Contains("config.apiToken = *** (environment)", dump);
        Assert.Contains("attribution.conversionKey = ***", dump);
        Assert.Contains("attribution.advertiserId = 4711", dump);
        Assert.Contains("config.serverUrl = https://config.example", dump);
        // An empty secret is shown as empty instead of masked, so a setting that was not filled in
        // can be recognised. The added line break makes the check work even if this is the last
        // line.
        Assert.Contains("client_secret = \n", dump + "\n");
        Assert.DoesNotContain("abc123", dump);
        Assert.DoesNotContain("from-env-token", dump);
        Assert.DoesNotContain("00ff", dump);
    }

    [Fact]
    public void ABadValueFallsBackWithAWarningThatHidesSecrets()
    {
        var settings = Load(overrides: new() { ["request.timeoutSeconds"] = "soon", ["config.apiToken"] = "x" });
        Assert.Equal(10, settings.GetDouble("request.timeoutSeconds", 10));
        // "x" is not a number, so the fallback is returned. The warning about it must not quote
        // the value, because the key names a token.
        Assert.Equal(3, settings.GetInt("config.apiToken", 3));
        Assert.DoesNotContain(_log.Lines, l => l.Message.Contains("= \"x\""));
        // One warning for each of the two failed reads.
        Assert.Equal(2, _log.Lines.Count(l => l.Severity == LogSeverity.Warning));
    }

    /// <summary>
    /// Null stands for a file that does not exist, the second case is not JSON, and the third is
    /// valid JSON but not an object.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void AMissingOrBrokenFileGivesDefaultsAndStillReadsOverrides(string? content)
    {
        string path = _folder.File("brambleton.settings.json");
        if (content is not null)
        {
            System.IO.File.WriteAllText(path, content);
        }

        var settings = BuildSettings.Load(path, new Dictionary<string, string> { ["a"] = "b" }, _ => null);
        Assert.Equal("b", settings.Get("a"));
        Assert.Equal(["a"], settings.Keys);
        // The fault is reported exactly once, and the override is still the only key that results.
        Assert.Single(_log.Lines, l => l.Severity != LogSeverity.Info);
        Assert.Contains(path, _log.Lines[0].Message);
    }
}

public sealed class EngineServicesTests
{
    [Fact]
    public void ResetAllPutsEverySlotBack()
    {
        // Every slot first gets a value other than its default, so the checks after ResetAll
        // cannot pass by accident.
        RewardedVideos.Service = new RewardedVideoModeService(new ScriptedRewardedVideoService(), RewardedVideoMode.AlwaysFail);
        Attribution.Service = new RecordingAttributionService();
        Browser.Opener = new DesktopUrlOpener();
        DeviceInfo.Model = "Phone";
        Brambleton.Engine.Networking.WebRequest.DefaultTimeoutSeconds = 1;
        StoredSettings.UseInMemory().SetString("Sound", "Off");

        EngineServices.ResetAll();

        Assert.IsType<ScriptedRewardedVideoService>(RewardedVideos.Service);
        Assert.IsType<NullAttributionService>(Attribution.Service);
        Assert.IsType<RecordingUrlOpener>(Browser.Opener);
        Assert.Equal("Desktop", DeviceInfo.Model);
        Assert.Equal(10, Brambleton.Engine.Networking.WebRequest.DefaultTimeoutSeconds);
        // Asks for the in-memory store again, as the one filled above must not come back with its
        // "Sound" entry.
        StoredSettings.UseInMemory();
        Assert.False(StoredSettings.HasKey("Sound"));
        // Leaves the static slots at their defaults for the tests that follow, including the store
        // that was just switched.
        EngineServices.ResetAll();
    }
}

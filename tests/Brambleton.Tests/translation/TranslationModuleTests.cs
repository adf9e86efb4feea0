/*
 * Tests which texts the translation module answers with, from a saved file, the shipped texts or a
 * download, and when it raises its events. Each test first sets up the saved file, the device's
 * language and the server's answer, because Register makes the module read its local texts and
 * begin its requests. Frames run only through Pump or Runner.Frames, so whatever holds straight
 * after Register was done without waiting for the server. Several tests wait for a second raise of
 * OnLanguageLoaded, which marks the end of the download, before they look at texts or files.
 */
using Brambleton.Engine;
using Brambleton.Engine.Networking;
using Brambleton.Tests.Config.Server;
using Tolmar.Modules.Core;
using Tolmar.Modules.Translation;

namespace Brambleton.Tests.Translation;

public sealed class TranslationModuleTests : IDisposable
{
    private readonly ServerClientFixture _world = new();
    /// <summary>
    /// Counts the raises heard by the handler that Register adds. xUnit makes a new instance for
    /// each case, so it starts at zero.
    /// </summary>
    private int _raised;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ASavedFile_AnswersAtOnce_ThenTheDownloadReplacesItAndIsSaved()
    {
        // Has to exist before Register, which is when local texts are read. The words Saved and
        // Downloaded tell which source answered.
        File.WriteAllText(TranslationModule.SavedFilePath, "{\"content\":{\"en\":{\"greeting\":\"Saved\"}}}");
        _world.Server!.WriteTranslations("{\"content\":{\"en\":{\"greeting\":\"Downloaded\"},\"de\":{\"greeting\":\"Geladen\"}},\"used_branches\":\"main\"}");

        TranslationModule module = Register();

        // No frame has run yet, so the saved texts were announced inside Register.
        Assert.Equal(1, _raised);
        Assert.Equal("Saved", module.GetTranslation("greeting"));
        int late = 0;
        // Added after the first raise, so it hears only the one that follows the download. That
        // raise does not reach Register's handler again: _raised is still 1 below, and a boot step
        // hung on the event runs once.
        TranslationModule.OnLanguageLoaded += () => late++;
        Assert.True(_world.Pump(() => late > 0));
        Assert.Equal("Downloaded", module.GetTranslation("greeting"));
        // Extra frames, in which a repeated raise would show.
        _world.Runner.Frames(5);
        Assert.Equal(1, late);
        Assert.Equal(1, _raised);

        string saved = File.ReadAllText(TranslationModule.SavedFilePath);
        // The current language is English, so finding the German text shows that the whole
        // download is saved. The file is not the raw answer: lastLanguageCode is added and
        // used_branches dropped.
        Assert.Contains("Geladen", saved, StringComparison.Ordinal);
        Assert.Contains("\"lastLanguageCode\":\"en\"", saved, StringComparison.Ordinal);
        Assert.DoesNotContain("used_branches", saved, StringComparison.Ordinal);
    }

    /// <summary>
    /// Japanese and Unknown have no shipped texts and so end at English, in the language code as
    /// well as in the text.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "en", "Settings")]
    [InlineData(SystemLanguage.German, "de", "Einstellungen")]
    [InlineData(SystemLanguage.French, "fr", "Réglages")]
    [InlineData(SystemLanguage.Japanese, "en", "Settings")]
    [InlineData(SystemLanguage.Unknown, "en", "Settings")]
    public void WithoutASavedFile_TheShippedTextsAnswer_InTheDevicesLanguageOrEnglish(SystemLanguage device, string code, string text)
    {
        DeviceInfo.SystemLanguage = device;
        WebRequest.Responder = _ => WebResult.Failure("Cannot connect to destination host");

        TranslationModule module = Register();

        Assert.Equal(1, _raised);
        Assert.Equal(code, module.languageCode);
        Assert.Equal(text, module.GetTranslation(TranslationKeys.SettingsTitle));
        // Gives the failing requests time to end. They must neither change the text nor leave a
        // saved file behind.
        _world.Runner.Frames(3);
        Assert.Equal(text, module.GetTranslation(TranslationKeys.SettingsTitle));
        Assert.False(File.Exists(TranslationModule.SavedFilePath));
    }

    [Fact]
    public void WithNeitherFileNorResource_TheHandlerRunsOnlyAfterTheDownload()
    {
        // Points the assets at a folder without texts, so the shipped ones cannot answer and the
        // download is the only source.
        Application.AssetsPath = Path.Combine(_world.Folder.Path, "no-assets");
        _world.Server!.WriteTranslations("{\"content\":{\"en\":{\"greeting\":\"Downloaded\"}}}");

        TranslationModule module = Register();

        // With nothing local to show, Register must stay silent; the first raise comes with the
        // download.
        Assert.Equal(0, _raised);
        Assert.True(_world.Pump(() => _raised > 0));
        Assert.Equal(1, _raised);
        Assert.Equal("Downloaded", module.GetTranslation("greeting"));
    }

    [Fact]
    public void WithNoTextsAnywhere_AndNoServer_TheBootStillHearsTheEventOnce()
    {
        Application.AssetsPath = Path.Combine(_world.Folder.Path, "no-assets");
        WebRequest.Responder = _ => WebResult.Timeout();

        TranslationModule module = Register();

        // A boot that waits for the event would hang if a timeout without any texts raised
        // nothing.
        Assert.True(_world.Pump(() => _raised > 0));
        _world.Runner.Frames(3);
        Assert.Equal(1, _raised);
        Assert.False(module.IsTranslationLoaded());
        // The message carries the key as it was looked up, in lower case, not as it was passed.
        Assert.Equal("translation not found for greeting", module.GetTranslation("Greeting"));
    }

    [Theory]
    [InlineData("  Stock_Upgrade_Current_Level ", "Level {0}")]
    [InlineData("STOCK_UPGRADE_CURRENT_LEVEL", "Level {0}")]
    [InlineData("mixed_key", "from capitals")]
    [InlineData(" Missing_Key ", "translation not found for missing_key")]
    public void Lookups_TrimAndLowerCaseTheKey(string key, string text)
    {
        // The language code EN and the key Mixed_Key are in capitals here too, so lower-casing the
        // asked key is not enough: "mixed_key" is found only if the stored names are lower-cased
        // as well.
        File.WriteAllText(TranslationModule.SavedFilePath, "{\"content\":{\"EN\":{\"stock_upgrade_current_level\":\"Level {0}\",\"Mixed_Key\":\"from capitals\"}}}");
        WebRequest.Responder = _ => WebResult.Failure("Cannot connect to destination host");

        Assert.Equal(text, Register().GetTranslation(key));
    }

    /// <summary>
    /// The first body is valid JSON without any texts, the second is no JSON at all; both must end
    /// the same way.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("<html>maintenance</html>")]
    public void AnEmptyOrUnreadableDownload_KeepsTheTextsAndTheSavedFile(string body)
    {
        const string saved = "{\"content\":{\"en\":{\"greeting\":\"Saved\"}}}";
        File.WriteAllText(TranslationModule.SavedFilePath, saved);
        // Only the download address, the one with /all/, gets the body under test; the version
        // check gets an empty list.
        WebRequest.Responder = request => WebResult.Ok(request.Url.Contains("/all/", StringComparison.Ordinal) ? body : "[]");
        TranslationModule module = Register();
        int late = 0;
        TranslationModule.OnLanguageLoaded += () => late++;

        // The event comes even when the download is of no use, and waiting for it makes sure the
        // answer was handled before the checks.
        Assert.True(_world.Pump(() => late > 0));

        Assert.Equal("Saved", module.GetTranslation("greeting"));
        Assert.Equal(saved, File.ReadAllText(TranslationModule.SavedFilePath));
    }

    [Fact]
    public void TheVersionCheck_PutsTheModificationTimeIntoTheDownloadAddress_AndTheTokenIsNeverLogged()
    {
        var urls = new List<string>();
        // Keeps the addresses in the order they are asked for: the version check first, then the
        // download, which is urls[1] below. The second entry, 0.1.5, has a later date, so taking
        // the newest entry or matching only the start of the version would give the wrong number.
        WebRequest.Responder = request =>
        {
            urls.Add(request.Url);
            return request.Url.EndsWith("/versions", StringComparison.Ordinal)
                ? WebResult.Ok("[{\"version\":\"0.1\",\"active\":true,\"last_translation_modification\":{\"date\":\"2026-03-01 10:00:00\",\"timezone_type\":3,\"timezone\":\"UTC\"}},"
                    + "{\"version\":\"0.1.5\",\"active\":true,\"last_translation_modification\":{\"date\":\"2030-01-01 10:00:00\"}}]")
                : WebResult.Failure("Cannot connect to " + request.Url);
        };

        Register();
        Assert.True(_world.Pump(() => _world.Lines.Any(l => l.Message.Contains("Translation download", StringComparison.Ordinal))));

        // The date is read as local time, so the number depends on the machine's time zone, and
        // the address must be built by the same reading.
        long expected = new DateTimeOffset(DateTime.SpecifyKind(new DateTime(2026, 3, 1, 10, 0, 0), DateTimeKind.Local)).ToUnixTimeSeconds();
        Assert.Equal(_world.Server!.BaseUrl + "/api/project/all/" + LiveServer.Token + "/0.1$" + expected, urls[1]);
        // The failure message repeats the whole address, token included, so the logged line must
        // show *** in the token's place.
        Assert.Contains(_world.Lines, l => l.Message.Contains("Cannot connect to", StringComparison.Ordinal) && l.Message.Contains("/all/***/", StringComparison.Ordinal));
    }

    /// <summary>A server answer with one language and one key used to replace every text and be saved, so labels
    /// read "translation not found for ..." even at later offline starts. It is laid over the shipped texts.</summary>
    [Fact]
    public void ADownloadThatLacksTexts_TakesNoneAway_NowOrAtTheNextOfflineStart()
    {
        DeviceInfo.SystemLanguage = SystemLanguage.German;
        _world.Server!.WriteTranslations("{\"content\":{\"de\":{\"shop_title\":\"Hofladen\"}}}");
        TranslationModule module = Register();
        int late = 0;
        TranslationModule.OnLanguageLoaded += () => late++;
        // Waits for the file as well as the event, since the second start below reads it.
        Assert.True(_world.Pump(() => late > 0 && File.Exists(TranslationModule.SavedFilePath)));

        Assert.Equal("Hofladen", module.GetTranslation(TranslationKeys.ShopTitle));
        Assert.Equal("Einstellungen", module.GetTranslation(TranslationKeys.SettingsTitle));
        // The download has no English at all, yet the shipped English texts must still be there.
        Assert.Equal("Settings", TranslationModule.allData.content["en"][TranslationKeys.SettingsTitle]);
        Assert.Contains(_world.Lines, l => l.Message.Contains("lack", StringComparison.Ordinal));

        // The next start, offline: the saved answer over the shipped texts, nothing lost.
        TranslationModule.ResetShared();
        // Together with ResetShared this clears what outlives a module, so the second Register has
        // to read the saved file and cannot answer from memory.
        ModuleManager.Reset();
        WebRequest.Responder = _ => WebResult.Failure("Cannot connect to destination host");
        TranslationModule again = Register();
        Assert.Equal("Hofladen", again.GetTranslation(TranslationKeys.ShopTitle));
        Assert.Equal("Einstellungen", again.GetTranslation(TranslationKeys.SettingsTitle));
    }

    /// <summary>A key the current language lacks shows that key's shipped text in the language, then English.</summary>
    [Fact]
    public void AMissingKey_FallsBackToTheShippedTextInTheLanguage_ThenToEnglish()
    {
        DeviceInfo.SystemLanguage = SystemLanguage.German;
        // Each key stops at a different step: greeting is in the saved German, the stock key only
        // in the shipped German, farewell only in English, and nowhere in none of them.
        File.WriteAllText(TranslationModule.SavedFilePath, "{\"content\":{\"de\":{\"greeting\":\"Hallo\"},\"en\":{\"greeting\":\"Hello\",\"farewell\":\"Bye\"}}}");
        WebRequest.Responder = _ => WebResult.Failure("Cannot connect to destination host");
        TranslationModule module = Register();

        Assert.Equal("Hallo", module.GetTranslation("greeting"));
        Assert.Equal("Lager", module.GetTranslation(TranslationKeys.HudStock));
        Assert.Equal("Bye", module.GetTranslation("farewell"));
        Assert.Equal("translation not found for nowhere", module.GetTranslation("nowhere"));
    }

    /// <summary>The player's choice is stored, wins over the device's language, and works at once.</summary>
    [Fact]
    public void TheChosenLanguage_WinsOverTheDevice_AtOnceAndAtTheNextStart()
    {
        DeviceInfo.SystemLanguage = SystemLanguage.French;
        WebRequest.Responder = _ => WebResult.Failure("Cannot connect to destination host");
        TranslationModule module = Register();
        var label = new GameObject("Label").AddComponent<Text>().Keyed(TranslationKeys.SettingsTitle);
        Assert.Equal("Réglages", label.Value);
        int changed = 0;
        TranslationModule.LanguageChanged += () => changed++;

        // Capitals are accepted, and the code is stored in lower case. The label changes with no
        // frame run, so SetLanguage itself refreshes it.
        Assert.True(module.SetLanguage("EL"));
        Assert.Equal("Ρυθμίσεις", label.Value);
        Assert.Equal(1, changed);
        Assert.Equal("el", StoredSettings.GetString(TranslationModule.LanguageSettingKey, string.Empty));
        // A code without texts is refused and leaves the current language as it was.
        Assert.False(module.SetLanguage("tlh"));
        Assert.Equal("el", module.languageCode);
        // English and the fifteen other shipped languages; adding one changes this number.
        Assert.Equal(16, module.LanguageChoices().Count);
        Assert.Contains(("bg", "Български"), module.LanguageChoices());

        TranslationModule.ResetShared();
        ModuleManager.Reset();
        // The device is still French, so Greek can only come from the stored choice.
        Assert.Equal("Ρυθμίσεις", Register().GetTranslation(TranslationKeys.SettingsTitle));
    }

    /// <summary>
    /// Registers a module as the boot does and returns before any frame runs. Token and version are
    /// set first because the request addresses contain them, and the handler is added before
    /// RegisterModule because local texts are announced before that call returns.
    /// </summary>
    private TranslationModule Register()
    {
        var module = new GameObject("TranslationModule").AddComponent<TranslationModule>();
        module.SetTranslationModule(LiveServer.Token, "0.1");
        TranslationModule.OnLanguageLoaded += () => _raised++;
        ModuleManager.RegisterModule(module);
        return module;
    }
}

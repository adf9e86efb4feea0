using System.Collections;
using System.Globalization;
using Brambleton.Engine;
using Brambleton.Engine.Networking;
using Tolmar.Languages;
using Tolmar.Modules.ConfigModule.Server;
using FullJson = Brambleton.Engine.Json.FullJsonSerializer;

namespace Tolmar.Modules.Translation;

/// <summary>
/// Every text the player reads, by key. The texts shipped with the app are the base; the copy saved on the
/// device and each download are laid over them key by key, so a server answer that lacks texts never takes
/// them away: a key missing in the current language shows its shipped text in that language, then English.
/// The language is the player's choice (the stored setting "Language"), else the device's, else English.
/// Registered under its own class; reached with <c>ModuleManager.GetModule&lt;TranslationModule&gt;()</c>.
/// </summary>
public class TranslationModule : Behaviour, ITranslationModule
{
    public const string SavedFileName = "translationData.txt";
    public const string ResourcePath = "LanguageData/translationData";
    public const string FallbackLanguageCode = "en";
    public const string NotLoadedText = "translation not loaded yet";
    public const string NotFoundText = "translation not found for ";

    /// <summary>When set, every key looked up is added to it: what the game asks for, for checks of the texts.</summary>
    public static HashSet<string>? KeysAsked { get; set; }

    /// <summary>The stored setting that holds the language the player chose ("de"); absent: the device's.</summary>
    public const string LanguageSettingKey = "Language";

    /// <summary>The key whose text, in each language, is that language's own name ("Deutsch").</summary>
    public const string LanguageNameKey = "language_name";

    /// <summary>All translations in force: the shipped texts with the saved and downloaded ones over them.
    /// Shared by every instance for the whole process.</summary>
    public static AllLanguageData allData = new();

    /// <summary>The texts shipped with the app, as read.</summary>
    private static AllLanguageData _shipped = new();

    /// <summary>What the server gave (the saved copy and every download since, merged): what is saved.</summary>
    private static AllLanguageData _server = new();

    public string apiKey = string.Empty;

    public string version = ServerSettings.Version;

    public string url = ServerSettings.TranslationServerUrl;

    /// <summary>The texts of the current language, keys in lower case; null until a language is loaded.</summary>
    public Dictionary<string, string>? currentLanguage;

    /// <summary>The current language code, lower case.</summary>
    public string languageCode = FallbackLanguageCode;

    /// <summary>Set when the download delivered the first language load.</summary>
    public bool Done;

    internal string translationDataString = string.Empty;
    internal TextAsset? translationDataAsset;
    internal bool loadingData;
    internal bool dataLoaded;
    internal DateTime serverLastModified;
    internal int serverLastModifiedUnixTime;

    private static languageLoaded? _onLanguageLoaded;

    /// <summary>Raised after the current language changed while the game runs (the player's choice, or a
    /// download with new texts); unlike <see cref="OnLanguageLoaded"/> it keeps its subscribers.</summary>
    public static event Action? LanguageChanged;

    /// <summary>Raised when a language has been loaded. Every raise drops all subscriptions: a subscription
    /// is good for one raise.</summary>
    public static event languageLoaded? OnLanguageLoaded
    {
        add => _onLanguageLoaded += value;
        remove => _onLanguageLoaded -= value;
    }

    /// <summary>The saved copy: the persistent data folder + "/translationData.txt".</summary>
    public static string SavedFilePath => Application.PersistentDataPath + "/" + SavedFileName;

    /// <summary>Whether anyone waits for <see cref="OnLanguageLoaded"/>.</summary>
    public static bool HasLanguageLoadedSubscribers => _onLanguageLoaded is not null;

    /// <summary>Forgets the shared data and the subscriptions; a fresh engine run starts here.</summary>
    public static void ResetShared()
    {
        allData = new AllLanguageData();
        _shipped = new AllLanguageData();
        _server = new AllLanguageData();
        _english = null;
        KeysAsked = null;
        _onLanguageLoaded = null;
        LanguageChanged = null;
        TextFormat.Reset();
    }

    public void SetTranslationModule(string apiKey, string version)
    {
        this.apiKey = apiKey ?? string.Empty;
        this.version = version ?? string.Empty;
        url = ServerSettings.TranslationServerUrl;
    }

    /// <summary>
    /// Serves the saved or shipped texts at once, then checks the server's versions and downloads. The local
    /// texts do not wait for the version check, so a server that does not answer cannot hold up the boot.
    /// </summary>
    public void OnRegister()
    {
        LoadLocalLanguageData();
        if (!IsActiveAndEnabled)
        {
            Log.Warning("Translation module is inactive; translations are not downloaded");
            RaiseIfStillAwaited();
            return;
        }

        StartCoroutine(VersionCheck());
    }

    public void OnGameInitialized()
    {
    }

    public void Dispose()
    {
    }

    public string GetTranslation(string key)
    {
        string lookup = (key ?? string.Empty).Trim().ToLowerInvariant();
        KeysAsked?.Add(lookup);
        if (allData is not null && currentLanguage is not null)
        {
            if (!dataLoaded && currentLanguage.Count == 0)
            {
                return NotLoadedText;
            }

            if (currentLanguage.TryGetValue(lookup, out string? text))
            {
                return text;
            }

            // The current language's map already holds its shipped texts; English stands in for the rest.
            if (_english is not null && _english.TryGetValue(lookup, out text))
            {
                return text;
            }
        }

        return NotFoundText + lookup;
    }

    /// <summary>
    /// The shipped English text of a key, for a text shown where no translation module runs (a part of the game
    /// set up alone); the marker text when even that is missing.
    /// </summary>
    public static string ShippedText(string key) => ShippedText(key, FallbackLanguageCode);

    /// <summary>The shipped text of a key in a language, else in English, else the marker text: for a text shown
    /// before any translation module runs (the window of a second copy of the game).</summary>
    public static string ShippedText(string key, string languageCode)
    {
        string lookup = (key ?? string.Empty).Trim().ToLowerInvariant();
        KeysAsked?.Add(lookup);
        if (_shipped.content.Count == 0 && Resources.Load<TextAsset>(ResourcePath) is { } asset && Parse(asset.Text, ResourcePath) is { } shipped)
        {
            _shipped = shipped;
        }

        string code = (languageCode ?? string.Empty).Trim().ToLowerInvariant();
        foreach (string language in new[] { code, FallbackLanguageCode })
        {
            if (_shipped.content.TryGetValue(language, out var texts) && texts.TryGetValue(lookup, out string? text))
            {
                return text;
            }
        }

        return NotFoundText + lookup;
    }

    /// <summary>Whether the language has texts, so that it can be chosen.</summary>
    public bool HasLanguage(string code) => allData?.content?.ContainsKey((code ?? string.Empty).ToLowerInvariant()) == true;

    /// <summary>The languages that can be chosen, in the order of the shipped texts (downloaded ones after them),
    /// each with its own name as its texts give it.</summary>
    public IReadOnlyList<(string Code, string Name)> LanguageChoices()
    {
        var choices = new List<(string, string)>();
        foreach (var (code, texts) in allData?.content ?? new Dictionary<string, Dictionary<string, string>>())
        {
            if (texts.TryGetValue(LanguageNameKey, out string? name) && !string.IsNullOrWhiteSpace(name))
            {
                choices.Add((code, name));
            }
        }

        return choices;
    }

    /// <summary>
    /// The player's choice of language: stored, so the next start uses it over the device's language, and in
    /// force at once (every translated text on screen changes). An unknown code changes nothing.
    /// </summary>
    public bool SetLanguage(string code)
    {
        code = (code ?? string.Empty).Trim().ToLowerInvariant();
        if (!HasLanguage(code))
        {
            Log.Warning($"There are no texts in the language '{code}'; the language stays '{languageCode}'");
            return false;
        }

        StoredSettings.SetString(LanguageSettingKey, code);
        StoredSettings.Save();
        if (code == languageCode && currentLanguage is not null)
        {
            return true;
        }

        languageCode = code;
        LoadCurrentLanguage();
        Log.Info($"Language changed to '{code}'");
        RaiseLanguageChanged();
        return true;
    }

    public bool IsTranslationLoaded() => currentLanguage is { Count: > 0 };

    public void ChangeLanguage(string languageCode)
    {
        if (languageCode is not null && allData?.content is not null && allData.content.TryGetValue(languageCode, out Dictionary<string, string>? language))
        {
            currentLanguage = language;
        }
    }

    public void CheckProjectLanguages()
    {
        if (allData?.content is null || !allData.content.ContainsKey(languageCode))
        {
            languageCode = FallbackLanguageCode;
        }
    }

    /// <summary>Reads the saved data, else the shipped data, and loads the current language; without either, downloads.</summary>
    public void LoadLanguageData()
    {
        if (!LoadLocalLanguageData())
        {
            StartDownload();
        }
    }

    /// <summary>The device's language code in lower case.</summary>
    public static string DeviceLanguageCode() => LanguageHelper.GetLanguageCode(DeviceInfo.SystemLanguage).ToLowerInvariant();

    /// <summary>The language to show: the stored choice, else the device's. Whether texts exist for it is
    /// checked once the data is read.</summary>
    public static string PreferredLanguageCode()
    {
        string chosen = StoredSettings.GetString(LanguageSettingKey, string.Empty).Trim().ToLowerInvariant();
        return chosen.Length > 0 ? chosen : DeviceLanguageCode();
    }

    // ---- reading -------------------------------------------------------------------------------------------

    /// <summary>False when neither a readable saved file nor the shipped resource exists.</summary>
    private bool LoadLocalLanguageData()
    {
        languageCode = PreferredLanguageCode();
        AllLanguageData? shipped = null;
        if (Resources.Exists<TextAsset>(ResourcePath))
        {
            translationDataAsset = Resources.Load<TextAsset>(ResourcePath);
            shipped = translationDataAsset is null ? null : Parse(translationDataAsset.Text, ResourcePath);
        }

        AllLanguageData? saved = null;
        string savedPath = SavedFilePath;
        if (File.Exists(savedPath))
        {
            Log.Info("Loading local language data");
            try
            {
                FileKinds.RefuseSpecial(savedPath);
                translationDataString = File.ReadAllText(savedPath);
                saved = Parse(translationDataString, SavedFileName);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Saved translations cannot be read: " + e.Message);
            }
        }

        if (saved is null && shipped is not null)
        {
            Log.Info("Loading resource language data");
        }

        if (shipped is null && saved is null)
        {
            return false;
        }

        _shipped = shipped ?? new AllLanguageData();
        _server = saved ?? new AllLanguageData();
        allData = Merged(_shipped, _server);
        CheckProjectLanguages();
        LoadCurrentLanguage();
        return true;
    }

    /// <summary>
    /// <paramref name="over"/> laid over <paramref name="under"/>, key by key in each language: a text of the
    /// upper set wins, every other text of the lower one stays. The dates and the last language are the upper set's.
    /// </summary>
    public static AllLanguageData Merged(AllLanguageData under, AllLanguageData over)
    {
        var content = new Dictionary<string, Dictionary<string, string>>();
        foreach (var source in new[] { under, over })
        {
            foreach (var (code, texts) in source.content ?? new Dictionary<string, Dictionary<string, string>>())
            {
                if (!content.TryGetValue(code, out var into))
                {
                    content[code] = into = new Dictionary<string, string>(texts.Count);
                }

                foreach (var (key, text) in texts)
                {
                    into[key] = text;
                }
            }
        }

        bool overHasData = over.content is { Count: > 0 };
        return new AllLanguageData
        {
            content = content,
            last_modified = overHasData ? over.last_modified : under.last_modified,
            lastLanguageCode = overHasData ? over.lastLanguageCode : under.lastLanguageCode,
        };
    }

    /// <summary>Parses translation data; null (and a log line) for a broken text or one with no language.</summary>
    private static AllLanguageData? Parse(string text, string source)
    {
        AllLanguageData? parsed;
        try
        {
            parsed = FullJson.FromJson<AllLanguageData>(text);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Warning("Translations from " + source + " are not readable: " + e.Message);
            return null;
        }

        if (parsed is null)
        {
            Log.Warning("Translations from " + source + " are empty");
            return null;
        }

        var data = Normalised(parsed);
        if (data.content!.Count == 0)
        {
            Log.Warning("Translations from " + source + " hold no language; the texts stay as they were");
            return null;
        }

        return data;
    }

    /// <summary>How many texts of the shipped set a set from the server does not have, over all languages.</summary>
    private static int Lacking(AllLanguageData shipped, AllLanguageData server)
    {
        int lacking = 0;
        foreach (var (code, texts) in shipped.content)
        {
            server.content.TryGetValue(code, out var theirs);
            lacking += texts.Keys.Count(k => theirs is null || !theirs.ContainsKey(k));
        }

        return lacking;
    }

    /// <summary>Language codes in lower case, no absent maps or texts.</summary>
    private static AllLanguageData Normalised(AllLanguageData data)
    {
        var content = new Dictionary<string, Dictionary<string, string>>();
        foreach (var (code, texts) in data.content ?? new Dictionary<string, Dictionary<string, string>>())
        {
            if (code is null || texts is null)
            {
                continue;
            }

            var clean = new Dictionary<string, string>(texts.Count);
            foreach (var (key, text) in texts)
            {
                if (key is not null)
                {
                    clean[key.Trim().ToLowerInvariant()] = text ?? string.Empty;
                }
            }

            content[code.ToLowerInvariant()] = clean;
        }

        data.content = content;
        data.last_modified ??= new LastMod();
        data.lastLanguageCode ??= string.Empty;
        return data;
    }

    /// <summary>The English texts in force, for keys the current language lacks.</summary>
    private static Dictionary<string, string>? _english;

    private void LoadCurrentLanguage()
    {
        if (allData is null)
        {
            return;
        }

        if (allData.content is not null && allData.content.TryGetValue(languageCode, out Dictionary<string, string>? texts))
        {
            var language = new Dictionary<string, string>(texts.Count);
            foreach (var (key, text) in texts)
            {
                language[key.ToLowerInvariant()] = text;
            }

            currentLanguage = language;
        }

        _english = allData.content is not null && allData.content.TryGetValue(FallbackLanguageCode, out var english) ? english : null;
        TextFormat.UseLanguage(languageCode);
        allData.lastLanguageCode = languageCode;
        if (_onLanguageLoaded is not null && currentLanguage is not null)
        {
            Log.Info("Language Loaded");
            RaiseLanguageLoaded();
        }

        dataLoaded = true;
    }

    private static void RaiseLanguageChanged()
    {
        foreach (var handler in LanguageChanged?.GetInvocationList().Cast<Action>() ?? [])
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                Log.Error("A language-changed handler failed: " + e);
            }
        }
    }

    /// <summary>Raises and drops the subscriptions first, so that a handler may subscribe again for the next raise.</summary>
    private static void RaiseLanguageLoaded()
    {
        languageLoaded? handlers = _onLanguageLoaded;
        _onLanguageLoaded = null;
        if (handlers is null)
        {
            return;
        }

        foreach (languageLoaded handler in handlers.GetInvocationList().Cast<languageLoaded>())
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                Log.Error("A language-loaded handler failed: " + e);
            }
        }
    }

    /// <summary>
    /// After a download, whoever still waits hears the event even without a language (no saved, shipped or
    /// downloaded texts): lookups then answer with the marker texts, but the boot goes on.
    /// </summary>
    private void RaiseIfStillAwaited()
    {
        if (_onLanguageLoaded is null)
        {
            return;
        }

        if (currentLanguage is null)
        {
            Log.Warning("No translations available; texts show their keys");
        }

        Done = true;
        RaiseLanguageLoaded();
        dataLoaded = true;
    }

    // ---- server --------------------------------------------------------------------------------------------

    private IEnumerator VersionCheck()
    {
        var request = WebRequest.Get(BaseUrl() + "/api/project/" + Uri.EscapeDataString(apiKey) + "/versions");
        request.TimeoutSeconds = ServerSettings.RequestTimeoutSeconds;
        try
        {
            request.Send();
            // At least one frame passes, as with any request, so subscribers added right after registering are served.
            do
            {
                yield return null;
            }
            while (!request.IsDone);

            if (!string.IsNullOrEmpty(request.Error))
            {
                Log.Warning(Mask("Translation versions: " + request.Error));
            }
            else
            {
                ReadVersions(request.Text);
            }
        }
        finally
        {
            request.Dispose();
        }

        StartDownload();
    }

    /// <summary>The modification time of the last active entry of this version; it makes the download's address change.</summary>
    private void ReadVersions(string body)
    {
        List<TranslationVersion?>? versions;
        try
        {
            versions = FullJson.FromJson<List<TranslationVersion?>>(body);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning("Translation versions are not readable: " + e.Message);
            return;
        }

        foreach (TranslationVersion? entry in versions ?? [])
        {
            if (entry is null || entry.version != version || !entry.active)
            {
                continue;
            }

            string? date = entry.last_translation_modification?.date;
            if (!DateTime.TryParse(date, CultureInfo.CurrentCulture, DateTimeStyles.AllowWhiteSpaces, out DateTime local)
                && !DateTime.TryParse(date, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out local))
            {
                local = DateTime.MinValue;
            }

            serverLastModified = local;
            serverLastModifiedUnixTime = UnixSeconds(local);
        }
    }

    private void StartDownload()
    {
        if (!IsActiveAndEnabled)
        {
            RaiseIfStillAwaited();
            return;
        }

        StartCoroutine(GetAllTranslationData());
    }

    private IEnumerator GetAllTranslationData()
    {
        languageCode = PreferredLanguageCode();
        while (loadingData)
        {
            yield return new WaitForSeconds(1f);
        }

        loadingData = true;
        string address = BaseUrl() + "/api/project/all/" + Uri.EscapeDataString(apiKey) + "/" + Uri.EscapeDataString(version)
            + "$" + serverLastModifiedUnixTime.ToString(CultureInfo.InvariantCulture);
        var request = WebRequest.Get(address);
        request.TimeoutSeconds = ServerSettings.RequestTimeoutSeconds;
        try
        {
            request.Send();
            // At least one frame passes, as with any request, so subscribers added right after registering are served.
            do
            {
                yield return null;
            }
            while (!request.IsDone);

            FinishDownload(request.Error, request.Text);
        }
        finally
        {
            loadingData = false;
            request.Dispose();
        }
    }

    private void FinishDownload(string? error, string body)
    {
        bool fresh = false;
        try
        {
            if (!string.IsNullOrEmpty(error))
            {
                Log.Warning(Mask("Translation download: " + error));
            }
            else if (body != "[]" && Parse(body, "the translation server") is { } downloaded)
            {
                // Laid over what the server gave before and over the shipped texts: an answer that lacks texts
                // (one language with one key, say) takes none away, now or at a later offline start.
                int lacking = Lacking(_shipped, downloaded);
                if (lacking > 0)
                {
                    Log.Info($"The downloaded translations lack {lacking} of the shipped texts; those stay as shipped");
                }

                _server = Merged(_server, downloaded);
                allData = Merged(_shipped, _server);
                fresh = true;
            }

            CheckProjectLanguages();
            LoadCurrentLanguage();
        }
        finally
        {
            loadingData = false;
        }

        if (fresh)
        {
            StartCoroutine(SaveAfterLoadingAndChecking());
            RaiseLanguageChanged();
        }

        RaiseIfStillAwaited();
    }

    private IEnumerator SaveAfterLoadingAndChecking()
    {
        while (loadingData)
        {
            yield return new WaitForSeconds(1f);
        }

        try
        {
            _server.lastLanguageCode = languageCode;
            translationDataString = FullJson.ToJson(_server);
            AtomicFile.WriteAllText(SavedFilePath, translationDataString);
        }
        catch (Exception e) when (IoFailure.Is(e))
        {
            Log.Error("Translations cannot be saved: " + e.Message);
        }
    }

    private string BaseUrl() => ServerSettings.BaseUrl(url);

    private string Mask(string text) => ServerSettings.Mask(text, apiKey);

    private static int UnixSeconds(DateTime local)
    {
        if (local == DateTime.MinValue)
        {
            return 0;
        }

        DateTime utc = local.Kind == DateTimeKind.Utc ? local : DateTime.SpecifyKind(local, DateTimeKind.Local).ToUniversalTime();
        double seconds = Math.Floor((utc - DateTime.UnixEpoch).TotalSeconds);
        return seconds is > int.MaxValue or < int.MinValue ? 0 : (int)seconds;
    }
}

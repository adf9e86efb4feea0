using System.Collections;
using System.Globalization;
using Brambleton.Engine;
using Brambleton.Engine.Networking;
using Tolmar.Languages;
using Tolmar.Modules.ConfigModule.Server;
using FullJson = Brambleton.Engine.Json.FullJsonSerializer;

namespace Tolmar.Modules.Translation;

/// <summary>
/// Every text the player reads, by key. At start it answers from the copy saved on the device or the one
/// shipped with the app, and meanwhile downloads the project's translations, saves them and switches to them.
/// Registered under its own class; reached with <c>ModuleManager.GetModule&lt;TranslationModule&gt;()</c>.
/// </summary>
public class TranslationModule : Behaviour, ITranslationModule
{
    public const string SavedFileName = "translationData.txt";
    public const string ResourcePath = "LanguageData/translationData";
    public const string FallbackLanguageCode = "en";
    public const string NotLoadedText = "translation not loaded yet";
    public const string NotFoundText = "translation not found for ";

    /// <summary>All translations, shared by every instance for the whole process.</summary>
    public static AllLanguageData allData = new();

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
        _onLanguageLoaded = null;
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
        }

        return NotFoundText + lookup;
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

    // ---- reading -------------------------------------------------------------------------------------------

    /// <summary>False when neither a readable saved file nor the shipped resource exists.</summary>
    private bool LoadLocalLanguageData()
    {
        languageCode = DeviceLanguageCode();
        bool read = false;
        string saved = SavedFilePath;
        if (File.Exists(saved))
        {
            Log.Info("Loading local language data");
            try
            {
                translationDataString = File.ReadAllText(saved);
                read = TryUse(translationDataString, SavedFileName);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Saved translations cannot be read: " + e.Message);
            }
        }

        if (!read && Resources.Exists<TextAsset>(ResourcePath))
        {
            Log.Info("Loading resource language data");
            translationDataAsset = Resources.Load<TextAsset>(ResourcePath);
            read = translationDataAsset is not null && TryUse(translationDataAsset.Text, ResourcePath);
        }

        if (!read)
        {
            return false;
        }

        CheckProjectLanguages();
        LoadCurrentLanguage();
        return true;
    }

    /// <summary>Parses translation data into <see cref="allData"/>; a broken text keeps the data as it was.</summary>
    private static bool TryUse(string text, string source)
    {
        AllLanguageData? parsed;
        try
        {
            parsed = FullJson.FromJson<AllLanguageData>(text);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Warning("Translations from " + source + " are not readable: " + e.Message);
            return false;
        }

        if (parsed is null)
        {
            Log.Warning("Translations from " + source + " are empty");
            return false;
        }

        var data = Normalised(parsed);
        if (data.content!.Count == 0)
        {
            // Taking it would replace good texts with none, and the save would carry that into the next start.
            Log.Warning("Translations from " + source + " hold no language; the texts stay as they were");
            return false;
        }

        allData = data;
        return true;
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
                    clean[key] = text ?? string.Empty;
                }
            }

            content[code.ToLowerInvariant()] = clean;
        }

        data.content = content;
        data.last_modified ??= new LastMod();
        data.lastLanguageCode ??= string.Empty;
        return data;
    }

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

        allData.lastLanguageCode = languageCode;
        if (_onLanguageLoaded is not null && currentLanguage is not null)
        {
            Log.Info("Language Loaded");
            RaiseLanguageLoaded();
        }

        dataLoaded = true;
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
        languageCode = DeviceLanguageCode();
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
            else if (body != "[]")
            {
                fresh = TryUse(body, "the translation server");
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
            translationDataString = FullJson.ToJson(allData);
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

/*
 * Talks to the configuration server for the module: it picks a version, fetches its sheets into
 * local files, sends sheets up and exports them at build time. A request that runs as a routine
 * builds an iterator and a Step and hands both to StartServerRoutine, where Guarded drives the
 * iterator and the routines nested in it. Send does the waiting and reports request failures
 * itself, so a routine that finds its Holder empty just stops. Exceptions climb to Guarded, which
 * reports them under the Step's current file kind. DownloadAllToResources stays outside all this:
 * it blocks its caller.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Brambleton.Engine;
using Brambleton.Engine.Networking;
using Tolmar.Modules.ConfigModule.Server;
using Tolmar.Modules.Core;
using EngineJson = Brambleton.Engine.Json.EngineJsonSerializer;
using EngineLog = Brambleton.Engine.Log;

namespace Tolmar.Modules.ConfigModule;

/// <summary>
/// The configuration server client: version list, version choice, the version cache, the sheets download,
/// uploads and the build-time export. Downloads run as routines on the module's object, one step per frame.
/// Every routine ends with the download event, also when it fails, so a caller waiting for it always goes on.
/// </summary>
public partial class ConfigModule
{
    /// <summary>The develop server's base URL; only used to warn that it is in use.</summary>
    public string DevelopServerUrl = ServerSettings.ConfigDevelopServerUrl;

    /// <summary>
    /// The newest version that fits this build: the greatest weight at most the ceiling, active unless
    /// <see cref="DevelopMode"/>; the first of equal weights wins. Throws <see cref="ConfigException"/> when none fits.
    /// </summary>
    public VersionMeta GetLatestVersion(IEnumerable<VersionMeta?> metas)
    {
        // The ceiling is worked out before any candidate is judged, so an unreadable
        // GameConfigVersion throws even when the list is empty.
        long ceiling = ConfigServerProtocol.VersionCeiling(GameConfigVersion)
            ?? throw new ConfigException("Game config version \"" + GameConfigVersion + "\" is not a version number");
        VersionMeta? best = null;
        // Starting at 0 with a strict comparison means a version of weight 0 is not chosen. With a
        // ceiling of 50 and weights 20, 60, 40, 40 the result is the first 40: 60 exceeds the
        // ceiling and the second 40 is not greater.
        long bestWeight = 0;
        foreach (VersionMeta? meta in metas)
        {
            // Null entries and inactive versions drop out without a log line, unlike the
            // unreadable version numbers below.
            if (meta is null || (!meta.active && !DevelopMode))
            {
                continue;
            }

            long? weight = ConfigServerProtocol.VersionWeight(meta.version);
            if (weight is null)
            {
                LogWarning("Skipping version \"" + meta.version + "\": not a version number");
                continue;
            }

            if (weight > bestWeight && weight <= ceiling)
            {
                best = meta;
                bestWeight = weight.Value;
            }
        }

        return best ?? throw new ConfigException("Impossible null ref exception!");
    }

    public void DownloadAll(bool useCache, Action? onFinished)
    {
        // The routine and Guarded share this one Step object, so when DownloadAllRoutine changes
        // its File, later exceptions are reported under the new kind.
        var step = new Step(DownloadType.VersionMeta);
        StartServerRoutine(DownloadAllRoutine(useCache, onFinished, step), step);
    }

    /// <summary>
    /// A success reaches the caller only through onFinished, while a failure arrives as a download
    /// event of kind VersionMeta.
    /// </summary>
    public void DownloadLatestMeta(Action<VersionMeta>? onFinished, string version) =>
        StartServerRoutine(DownloadLatestMetaRoutine(onFinished), new Step(DownloadType.VersionMeta));

    /// <summary>Downloads one sheet of a version into its local file and reports it like a sheets download.</summary>
    public void DownloadConfig(string sheetName, string versionNumber)
    {
        if (ShowLogs)
        {
            LogInfo("Downloading sheet with name " + sheetName);
        }

        StartServerRoutine(DownloadConfigRoutine(sheetName, versionNumber), new Step(DownloadType.ConfigFile));
    }

    /// <summary>
    /// Success is announced through ConfigUploadHandler but failure through ConfigDownloadHandler
    /// with File set to ConfigFile, so an uploading caller has to listen to both.
    /// </summary>
    public void Upload(string configSheetName, string serializedConfigSheetData)
    {
        if (ShowLogs)
        {
            LogInfo("Uploading config sheet \"" + configSheetName + "\"");
        }

        // Null arguments become empty strings, so the form carries all three fields in any case.
        var form = new Dictionary<string, string>
        {
            ["configName"] = configSheetName ?? string.Empty,
            // The server takes ASCII; other characters go as "?".
            ["data"] = Encoding.ASCII.GetString(Encoding.ASCII.GetBytes(serializedConfigSheetData ?? string.Empty)),
            ["versionNumber"] = GameConfigVersion ?? string.Empty,
        };
        // The token travels in a header here, whereas the download requests put it in the address.
        var headers = new Dictionary<string, string> { ["apikey"] = ApiToken ?? string.Empty };
        WebRequest request = WebRequest.PostForm(BaseUrl() + "/api/project/config/import/json", form, headers);
        StartServerRoutine(UploadRoutine(request), new Step(DownloadType.ConfigFile));
    }

    /// <summary>
    /// Serialises the loaded sheet with the module's current Serializer and passes it to the other
    /// overload under the sheet's Name. The choice of serializer decides what the server receives:
    /// EngineJsonSerializer, for one, leaves out a row's Id and Name.
    /// </summary>
    public void Upload(int configTableId)
    {
        if (!Table().TryGetValue(configTableId, out ConfigSheet? sheet) || string.IsNullOrEmpty(sheet.Name))
        {
            Fail("Config " + configTableId + " is not loaded or has no name; nothing uploaded", DownloadType.ConfigFile);
            return;
        }

        string data;
        // This runs directly in the caller, before Guarded is involved, so a serializer exception
        // has to be caught here to become an event.
        try
        {
            data = Serializer.Serialize(sheet);
        }
        catch (Exception e)
        {
            Fail("Config " + configTableId + " cannot be serialised: " + e.Message, DownloadType.ConfigFile);
            return;
        }

        Upload(sheet.Name, data);
    }

    /// <summary>
    /// Build-time: writes the sheets of the newest version (by its last number) into the shipped resource
    /// folder <paramref name="path"/> under <see cref="Application.AssetsPath"/>, one "Name.json" per sheet,
    /// unmasked. Blocks; throws <see cref="ConfigException"/> when the server gives nothing usable.
    /// </summary>
    public void DownloadAllToResources(string path)
    {
        // Escaped once for both addresses below, since a character such as "/" in the token would
        // otherwise split the path.
        string token = Uri.EscapeDataString(ApiToken ?? string.Empty);
        // Asks for the versions under GameConfigVersion. Neither the active flag nor a ceiling is
        // applied to the answer, so the number comparison below decides alone.
        WebRequest metas = WebRequest.GetBlocking(BaseUrl() + "/api/project/" + token + "/versions/" + Uri.EscapeDataString(GameConfigVersion ?? string.Empty), ServerSettings.RequestTimeoutSeconds);
        if (metas.Error is not null)
        {
            LogError("Request error: " + metas.Error);
            throw new ConfigException("Could not download metas!!");
        }

        EngineLog.Info("Finished downloading metas");
        VersionMeta[] list = ConfigServerProtocol.ReadVersionList(metas.Text)
            ?? throw new ConfigException("No versions configured. Go to config tool via the tol-partner and create some game versions!");

        VersionMeta? newest = null;
        int newestLast = int.MinValue;
        foreach (VersionMeta meta in list)
        {
            // The part after the last dot is compared as a number: "1.4.12" gives 12 and beats
            // "1.4.9" with 9, where a text comparison would prefer the latter. A version without a
            // dot is taken whole.
            string last = (meta.version ?? string.Empty).Split('.')[^1];
            // The null test admits the first readable version whatever its number; after that only
            // a greater number replaces it, so the first of equals stays.
            if (int.TryParse(last, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number) && (newest is null || number > newestLast))
            {
                newest = meta;
                newestLast = number;
            }
        }

        if (newest is null)
        {
            throw new ConfigException("Impossible null ref exception!");
        }

        WebRequest sheets = WebRequest.GetBlocking(BaseUrl() + "/api/project/" + token + "/config/" + Uri.EscapeDataString(newest.version ?? string.Empty) + "/structured", ServerSettings.RequestTimeoutSeconds);
        if (sheets.Error is not null)
        {
            LogError("Request error: " + sheets.Error);
            return;
        }

        EngineLog.Info("Finished downloading configs");
        ConfigServerResponse response = ParseSheetsResponse(sheets.Text);
        string folder = System.IO.Path.Combine(Application.AssetsPath, path ?? string.Empty);
        Directory.CreateDirectory(folder);
        foreach (ConfigServerResponse.ConfigServerFile? file in response.configs ?? [])
        {
            // The name becomes part of a file path, so it is checked before use. A refused entry
            // is skipped and the export goes on with the next.
            if (file is null || !ConfigServerProtocol.IsSafeSheetName(file.Name))
            {
                LogWarning("Skipping sheet with unsafe name \"" + ConfigServerProtocol.Printable(file?.Name) + "\"");
                continue;
            }

            // The name keeps the case the server gave it, unlike in WriteSheetFiles, which
            // lower-cases names.
            AtomicFile.WriteAllText(System.IO.Path.Combine(folder, file.Name + ".json"), file.Content ?? string.Empty);
        }
    }

    // ---- routines ------------------------------------------------------------------------------------------

    private IEnumerator DownloadAllRoutine(bool useCache, Action? onFinished, Step step)
    {
        // Iterators cannot have out parameters, so the nested routine hands back its result in a
        // Holder. When this routine resumes, Guarded has already run the nested one to its end.
        var chosen = new Holder<VersionMeta>();
        yield return FetchLatestVersion(chosen);
        // An empty holder means FetchLatestVersion has already raised the failed event, so nothing
        // more is reported here and onFinished is not called.
        if (chosen.Value is not null)
        {
            // From here a failure concerns the sheets.
            step.File = DownloadType.ConfigFile;
            yield return DownloadVersion(chosen.Value, useCache, onFinished);
        }
    }

    private IEnumerator DownloadLatestMetaRoutine(Action<VersionMeta>? onFinished)
    {
        var chosen = new Holder<VersionMeta>();
        yield return FetchLatestVersion(chosen);
        if (chosen.Value is not null)
        {
            RunCallback(() => onFinished?.Invoke(chosen.Value));
        }
    }

    private IEnumerator FetchLatestVersion(Holder<VersionMeta> chosen)
    {
        if (ShowLogs)
        {
            LogInfo("Downloading latest config version meta...");
        }

        // Both addresses go through ServerSettings.BaseUrl so that they are compared in the same
        // form. The request goes ahead either way.
        if (string.Equals(BaseUrl(), ServerSettings.BaseUrl(DevelopServerUrl), StringComparison.OrdinalIgnoreCase))
        {
            LogWarning("You are using the develop config server url! Consider using the live server url!");
        }

        string url = BaseUrl() + "/api/project/" + Uri.EscapeDataString(ApiToken ?? string.Empty) + "/versions$" + ConfigServerProtocol.HourStamp(Clock.UtcNow);
        var outcome = new Holder<string>();
        yield return Send(WebRequest.Get(url), DownloadType.VersionMeta, outcome);
        // Send has already reported the failure; raising another event here would make listeners
        // see one request fail twice.
        if (outcome.Value is null)
        {
            yield break;
        }

        VersionMeta[]? metas = ConfigServerProtocol.ReadVersionList(outcome.Value);
        // An answer without a usable version list gets its own reason, and the body is passed on
        // as the response text.
        if (metas is null)
        {
            RaiseDownload(false, ServerFailReasons.NoConfigsAvailable, outcome.Value, DownloadType.VersionMeta);
            yield break;
        }

        // If no version fits, the exception reaches Guarded while the step is still VersionMeta,
        // and the waiting routine is not resumed.
        chosen.Value = GetLatestVersion(metas);
    }

    private IEnumerator DownloadVersion(VersionMeta version, bool useCache, Action? onFinished)
    {
        VersionMeta? cached = null;
        // The lookup by version id runs even when useCache is false; the branch below then ignores
        // its result.
        bool isCached = VersionCache is not null && VersionCache.TryGetCachedEntity(version.id, out cached) && cached is not null;
        if (isCached && useCache)
        {
            if (ShowLogs)
            {
                LogInfo("Config with version " + cached!.version + " already cached");
            }

            // The config modification date alone decides whether the cached copy is current. It is
            // compared as exact text, so the same moment written differently counts as a change.
            if (string.Equals(cached!.last_config_modification?.date, version.last_config_modification.date, StringComparison.Ordinal))
            {
                // The cache entry and the sheet files are stored apart, so an unchanged date does
                // not prove the files still exist. A missing one falls through to the download
                // below.
                string? missing = ConfigServerProtocol.FirstMissingFile(cached);
                if (missing is null)
                {
                    // This short cut reports VersionMeta with an empty response, whereas a real
                    // download reports ConfigFile with the body, so listeners can tell them apart.
                    RaiseDownload(true, default, string.Empty, DownloadType.VersionMeta);
                    RunCallback(onFinished);
                    yield break;
                }

                // Reporting the cache as current would leave the game without sheets.
                LogWarning("Cached config file " + missing + " is missing! Downloading again..");
            }
            else if (ShowLogs)
            {
                LogInfo("But config was modified! Therefore downloading and caching again!");
            }
        }
        else if (ShowLogs)
        {
            LogInfo(useCache
                ? "New version is " + version.version + " which is not cached already. Start downloading new configs.."
                : "Start downloading " + version.version + " new configs..");
        }

        yield return DownloadSheets(version, useCache, onFinished);
    }

    private IEnumerator DownloadSheets(VersionMeta version, bool useCache, Action? onFinished)
    {
        long seconds = ConfigServerProtocol.ModificationSeconds(version.last_config_modification.date);
        string url = BaseUrl() + "/api/project/" + Uri.EscapeDataString(ApiToken ?? string.Empty) + "/config/"
            + Uri.EscapeDataString(version.version) + "/structured$" + seconds.ToString(CultureInfo.InvariantCulture);
        var outcome = new Holder<string>();
        yield return Send(WebRequest.Get(url), DownloadType.ConfigFile, outcome);
        if (outcome.Value is null)
        {
            yield break;
        }

        // ParseSheetsResponse throws when configs is missing, which is why the list is used below
        // without a null check.
        ConfigServerResponse response = ParseSheetsResponse(outcome.Value);
        // Files come first, then the cache entry, then event and callback. If writing throws, no
        // new entry is stored for these sheets, and listeners hear of success only when the files
        // are in place.
        version.LocalFiles = WriteSheetFiles(response.configs!);
        if (useCache && VersionCache is not null)
        {
            // Removing and then adding replaces an entry under the same id. LocalFiles must be set
            // before this point to be part of what is stored.
            VersionCache.RemoveFromCache(version.id);
            VersionCache.AddToCache(version.id, version, string.Empty);
        }

        RaiseDownload(true, default, outcome.Value, DownloadType.ConfigFile);
        RunCallback(onFinished);
    }

    private IEnumerator DownloadConfigRoutine(string sheetName, string versionNumber)
    {
        // The check uses the lower-case form, which names the local file, while the address below
        // carries the name as the caller wrote it.
        string name = (sheetName ?? string.Empty).ToLowerInvariant();
        if (!ConfigServerProtocol.IsSafeSheetName(name))
        {
            // Guarded turns this into a failed event, so the caller of DownloadConfig sees no
            // exception.
            throw new ConfigException("Sheet name \"" + ConfigServerProtocol.Printable(sheetName) + "\" is not made of letters, digits, \"_\" and \"-\"");
        }

        string url = BaseUrl() + "/api/project/" + Uri.EscapeDataString(ApiToken ?? string.Empty) + "/config/"
            + Uri.EscapeDataString(sheetName!) + "/" + Uri.EscapeDataString(versionNumber ?? string.Empty);
        var outcome = new Holder<string>();
        yield return Send(WebRequest.Get(url), DownloadType.ConfigFile, outcome);
        if (outcome.Value is null)
        {
            yield break;
        }

        // Wrapping the body as a one-sheet list gives it the same treatment as a full download:
        // lower-case file name and optional mask. The returned file list is not used, so no
        // version cache entry changes.
        WriteSheetFiles([new ConfigServerResponse.ConfigServerFile { Name = sheetName!, Content = outcome.Value }]);
        RaiseDownload(true, default, outcome.Value, DownloadType.ConfigFile);
    }

    private IEnumerator UploadRoutine(WebRequest request)
    {
        var outcome = new Holder<string>();
        yield return Send(request, DownloadType.ConfigFile, outcome);
        if (outcome.Value is not null)
        {
            RaiseUpload(outcome.Value);
        }
    }

    /// <summary>Sends the request and polls it each frame. On success the body lands in <paramref name="body"/>;
    /// on failure the download event has been raised and <paramref name="body"/> stays empty.</summary>
    private IEnumerator Send(WebRequest request, DownloadType file, Holder<string> body)
    {
        // The finally block covers success, a reported failure and an exception while sending or
        // polling. Error and Text are read inside the block, before the request is disposed.
        try
        {
            request.TimeoutSeconds = ServerSettings.RequestTimeoutSeconds;
            request.Send();
            // At least one frame passes, as with any request. A failed request has no body to wait for; done is enough.
            do
            {
                yield return null;
            }
            while (!request.IsDone);

            if (request.Error is null)
            {
                body.Value = request.Text;
            }
            else
            {
                ReportRequestError(request.Error, request.Text, file);
            }
        }
        finally
        {
            request.Dispose();
        }
    }

    private void ReportRequestError(string error, string responseBody, DownloadType file)
    {
        // A timeout is sorted out first because it has a reason of its own and needs no look at
        // the body.
        if (error == WebRequest.TimeoutError)
        {
            LogError("Request error: " + error);
            RaiseDownload(false, ServerFailReasons.ConnectionTimeOut, "Error " + error, file);
            return;
        }

        // When the body holds a readable server error, its message replaces the transport error.
        // Code 0 is reported as ApiTokenInvalid, any other code as Various.
        if (ConfigServerProtocol.TryReadError(responseBody, out ServerErrorResponse? serverError, out string failure))
        {
            LogError("Request error: " + serverError.message);
            RaiseDownload(false, serverError.code == 0 ? ServerFailReasons.ApiTokenInvalid : ServerFailReasons.Various, serverError.message ?? string.Empty, file);
            return;
        }

        LogError("Request error: " + error);
        LogError("Request error: " + responseBody + "\n\nException:" + failure);
        // Without a readable explanation listeners get only the transport error; the raw body and
        // the parse failure go to the log.
        RaiseDownload(false, ServerFailReasons.Various, "Error " + error, file);
    }

    // ---- steps ---------------------------------------------------------------------------------------------

    private ConfigServerResponse ParseSheetsResponse(string body)
    {
        ConfigServerResponse? response;
        try
        {
            response = EngineJson.FromJson<ConfigServerResponse>(body);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            // A parse failure and the JSON text null end the same way: in the exception below,
            // which quotes the body. Exceptions of other kinds pass through unchanged.
            response = null;
        }

        if (response is null)
        {
            throw new ConfigException("Could not deserialize server response with serializer \"" + Serializer.GetType().Name + "\". Input was: \n" + body);
        }

        // Only a missing list is refused. An empty one passes and simply leads to no files being
        // written.
        if (response.configs is null)
        {
            throw new ConfigException("Server response holds no configs. Input was: \n" + body);
        }

        return response;
    }

    /// <summary>Writes each sheet to the local folder under its lower-case name. Names that could leave the
    /// folder are skipped with a warning.</summary>
    private CachedFile[] WriteSheetFiles(IEnumerable<ConfigServerResponse.ConfigServerFile?> files)
    {
        if (string.IsNullOrEmpty(LocalFilePath))
        {
            throw new ConfigException("The config module is not registered; it has no local folder for the sheets");
        }

        Directory.CreateDirectory(LocalFilePath);
        var written = new List<CachedFile>();
        foreach (ConfigServerResponse.ConfigServerFile? file in files)
        {
            // Lower-casing makes "Products" and "products" the same file, where the later entry
            // overwrites the earlier.
            string name = (file?.Name ?? string.Empty).ToLowerInvariant();
            if (file is null || !ConfigServerProtocol.IsSafeSheetName(name))
            {
                LogWarning("Skipping sheet with unsafe name \"" + ConfigServerProtocol.Printable(file?.Name) + "\": sheet names are made of letters, digits, \"_\" and \"-\"");
                continue;
            }

            // The name is appended without a separator, so the file lands inside the folder only
            // when LocalFilePath ends with one.
            string path = LocalFilePath + name;
            string content = file.Content ?? string.Empty;
            AtomicFile.WriteAllText(path, MaskConfig ? SheetMask.Toggle(content) : content);
            // The write time is read after the write so that it belongs to the content just
            // stored; read earlier, it would describe the previous file or none.
            written.Add(new CachedFile { Name = name, Path = LocalFilePath, Creation = CachedFile.LastWriteSeconds(path) });
        }

        return written.ToArray();
    }

    // ---- plumbing ------------------------------------------------------------------------------------------

    private string BaseUrl() => ServerSettings.BaseUrl(WebServerUrl);

    /// <summary>Runs a server routine on the module's object; any failure inside ends it with a failed download event.</summary>
    private void StartServerRoutine(IEnumerator routine, Step step)
    {
        // Coroutines need an active object, so the request is refused here with an event, raised
        // before the public method returns.
        if (!IsActiveAndEnabled)
        {
            Fail("The config module is not active; the server request cannot run", step.File);
            return;
        }

        StartCoroutine(Guarded(routine, step));
    }

    /// <summary>Walks the routine and its nested routines itself, so that an exception anywhere becomes the
    /// download event with <see cref="ServerFailReasons.Various"/> instead of a silent end.</summary>
    private IEnumerator Guarded(IEnumerator routine, Step step)
    {
        // Holds the routine and the nested ones it waits for, innermost on top; only the top one
        // advances. During the sheets request of DownloadAll it holds four: DownloadAllRoutine,
        // DownloadVersion, DownloadSheets and Send.
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            IEnumerator top = stack.Peek();
            bool moved;
            object? current = null;
            // The try covers only the step itself, because C# forbids yield return inside a try
            // block that has a catch. The yielded value is therefore carried out in a local.
            try
            {
                moved = top.MoveNext();
                if (moved)
                {
                    current = top.Current;
                }
            }
            catch (Exception e)
            {
                // A ConfigException is reported by its message alone; anything else is unexpected
                // and keeps its type and stack trace.
                Fail(e is ConfigException ? e.Message : e.ToString(), step.File);
                // The routine that threw has ended, but those beneath it are paused at a yield,
                // and disposing them runs their pending finally blocks. A Stack enumerates from
                // the top, so inner routines go first.
                foreach (IEnumerator open in stack)
                {
                    (open as IDisposable)?.Dispose();
                }

                yield break;
            }

            if (!moved)
            {
                // The waiting parent is now on top and resumes in the same frame.
                stack.Pop();
                continue;
            }

            // A nested routine starts at once, without costing a frame. Anything else, such as the
            // null from Send, is passed to the engine and ends this frame's work.
            if (current is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }

            yield return current;
        }
    }

    /// <summary>
    /// The event text is masked here separately, because LogError masks only the copy it logs.
    /// </summary>
    private void Fail(string message, DownloadType file)
    {
        LogError(message);
        RaiseDownload(false, ServerFailReasons.Various, Mask(message), file);
    }

    private void RaiseDownload(bool success, ServerFailReasons reason, string response, DownloadType file)
    {
        EventHandler<ConfigServerHandlerArgs>? handler = ConfigDownloadHandler;
        if (handler is null)
        {
            return;
        }

        // A listener's exception is logged and stops here. If it travelled on to Guarded, a
        // download already reported as successful would also be reported as failed. It still keeps
        // listeners subscribed after the failing one from being called.
        try
        {
            handler(this, new ConfigServerHandlerArgs { Success = success, Reasons = reason, Response = response, File = file });
        }
        catch (Exception e)
        {
            LogError("A config download handler failed: " + e);
        }
    }

    /// <summary>
    /// Called only after Send has delivered a body. Reasons keeps its default, ConnectionTimeOut,
    /// which means nothing on a success.
    /// </summary>
    private void RaiseUpload(string response)
    {
        EventHandler<ConfigServerHandlerArgs>? handler = ConfigUploadHandler;
        if (handler is null)
        {
            return;
        }

        try
        {
            handler(this, new ConfigServerHandlerArgs { Success = true, Response = response, File = DownloadType.ConfigFile });
        }
        catch (Exception e)
        {
            LogError("A config upload handler failed: " + e);
        }
    }

    /// <summary>
    /// Runs the caller's action, if there is one, and keeps its exceptions away from Guarded, which
    /// would otherwise announce a failed download after the work had succeeded.
    /// </summary>
    private void RunCallback(Action? callback)
    {
        try
        {
            callback?.Invoke();
        }
        catch (Exception e)
        {
            LogError("The download's finishing action failed: " + e);
        }
    }

    /// <summary>
    /// Log through the three helpers below rather than ModuleLogger directly, so that messages are
    /// masked with the current ApiToken.
    /// </summary>
    private string Mask(string text) => ServerSettings.Mask(text, ApiToken);

    private void LogInfo(string message) => ModuleLogger.Log(this, Mask(message));

    private void LogWarning(string message) => ModuleLogger.LogWarning(this, Mask(message));

    private void LogError(string message) => ModuleLogger.LogError(this, Mask(message));

    /// <summary>What a running download is busy with, for the <see cref="ConfigServerHandlerArgs.File"/> of a failure.</summary>
    private sealed class Step
    {
        public Step(DownloadType file) => File = file;

        /// <summary>
        /// DownloadAllRoutine changes this on its way; the other routines keep the value from the
        /// constructor.
        /// </summary>
        public DownloadType File;
    }

    /// <summary>
    /// Carries a result back to the routine that waits for it. The class constraint lets null mean
    /// "no result", so an empty response body still counts as one.
    /// </summary>
    private sealed class Holder<T>
        where T : class
    {
        public T? Value;
    }
}

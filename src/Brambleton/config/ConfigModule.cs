/*
 * Loads configuration sheets from local files, shipped resources or strings into one table keyed
 * by sheet id, and writes them back out. OnRegister comes first, since it creates the table, opens
 * the version cache and sets the local folder. File and resource loads return a sheet already held
 * under the id; otherwise their text goes through Parse, which also serves string loads and is the
 * step that stores a sheet. Failed reads and writes are logged and raised as events instead of
 * thrown, and a failed load still returns an empty sheet that is not in the table. ClearCache and
 * ValidateConfig work on the files that cached version descriptions record, not on the loaded
 * sheets.
 */
using System.Globalization;
using System.Text;
using Brambleton.Engine;
using Tolmar.Brambleton.Config;
using Tolmar.Modules.Core;
using EngineLog = Brambleton.Engine.Log;

namespace Tolmar.Modules.ConfigModule;

/// <summary>
/// Holds the loaded configuration sheets by sheet id and keeps the downloaded sheet files and version
/// descriptions on the device. A scene component of the loading scene, registered under <see cref="IConfigModule"/>.
/// See <see cref="IConfigModule"/> for what a load returns when it reads nothing.
/// </summary>
public partial class ConfigModule : Behaviour, IConfigModule
{
    /// <summary>The local configuration server; a build setting replaces it through <see cref="SetWebServer"/>.</summary>
    public const string DefaultWebServerUrl = "http://127.0.0.1:5117";

    public const string VersionCacheName = "ConfigVersions";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The loaded sheets by id, in the order they were stored.</summary>
    public OrderedDictionary<int, ConfigSheet>? Configs;

    /// <summary>The folder of downloaded sheet files, ending with the path separator.</summary>
    public string LocalFilePath = string.Empty;

    /// <summary>
    /// Used for both reading and writing sheets, so a replacement has to understand the files its
    /// predecessor wrote. Swapping it leaves sheets already in the table as they are.
    /// </summary>
    public ISerializer Serializer = new EngineJsonSerializer();

    /// <summary>
    /// Turns on progress lines and the error of a first parse attempt that a later attempt may
    /// still rescue. A load that fails for good is logged whatever this says.
    /// </summary>
    public bool ShowLogs;

    /// <summary>
    /// Null until OnRegister has run. Without it ClearCache does nothing and ValidateConfig answers
    /// true.
    /// </summary>
    public VersionMetaCache? VersionCache;

    public string WebServerUrl = Server.ServerSettings.ConfigServerUrl;

    /// <summary>Reads a shipped text resource by path; null when there is none. The engine's resources by default.</summary>
    public Func<string, string?> TextResources = ReadEngineTextResource;

    public EventHandler<ConfigLoadingHandlerArgs>? ConfigLoadingHandler { get; set; }

    public EventHandler<ConfigWritingHandlerArgs>? ConfigWritingHandler { get; set; }

    public EventHandler<ConfigServerHandlerArgs>? ConfigDownloadHandler { get; set; }

    public EventHandler<ConfigServerHandlerArgs>? ConfigUploadHandler { get; set; }

    public string GameConfigVersion { get; set; } = string.Empty;

    public string ApiToken { get; set; } = string.Empty;

    public bool ShowDebugLogs
    {
        set => ShowLogs = value;
    }

    public bool DevelopMode { get; set; }

    /// <summary>
    /// When set, file and resource text goes through SheetMask before it reaches Parse. String
    /// loads ignore it, and Parse makes its own masked attempt whatever the value.
    /// </summary>
    public bool MaskConfig { get; set; }

    public void OnRegister()
    {
        Configs = new OrderedDictionary<int, ConfigSheet>();
        // Reuses a cache component already on the game object, so registering again does not add a
        // second one.
        VersionCache = GetComponent<VersionMetaCache>() ?? GameObject.AddComponent<VersionMetaCache>();
        try
        {
            VersionCache.LoadCache(VersionCacheName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A cache that cannot be opened does not stop registration: the component stays
            // assigned and sheets can still be loaded from resources or strings.
            ModuleLogger.LogError(this, "Version cache cannot be opened: " + e.Message);
        }

        char separator = Path.DirectorySeparatorChar;
        // The trailing separator matters because the folder is also used as a plain prefix when
        // file paths are put together.
        LocalFilePath = Application.PersistentDataPath + separator + "Config" + separator;
        try
        {
            Directory.CreateDirectory(LocalFilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ModuleLogger.LogError(this, "Config folder " + LocalFilePath + " cannot be created: " + e.Message);
        }
    }

    public void OnGameInitialized()
    {
    }

    /// <summary>
    /// Drops the loaded sheets only; files and the version cache stay. Any later access goes
    /// through Table, which starts a new empty table instead of failing on null.
    /// </summary>
    public void Dispose() => Configs = null;

    public void SetSerializer(ISerializer serializer) => Serializer = serializer;

    public void SetWebServer(string url) => WebServerUrl = url;

    public long GetConfigSize() => throw new ConfigException("Sorry, found no way to count total bytes in ram for now");

    /// <summary>
    /// The name needs no extension, because ReadLocalFile compares names without one.
    /// </summary>
    public string GetLocalFilePath(string configName) => LocalFilePath + "/" + configName;

    public bool ConfigFileExists(string path) => File.Exists(path);

    // ---- loading -------------------------------------------------------------------------------------------

    public TSheet LoadConfigByName<TSheet, TItem>(string name, int configSheetId)
        where TSheet : ConfigSheet<TItem>, new()
        where TItem : ConfigItem => LoadLocal<TSheet, TItem>(GetLocalFilePath(name), configSheetId, rowForm: false, name);

    /// <summary>
    /// Loads without a sheet class of their own pass rowForm true, which makes Parse stamp the
    /// requested id on the sheet. Loads with a TSheet pass false and keep whatever Id the reader
    /// left there.
    /// </summary>
    public ConfigSheet<TItem> LoadConfigByName<TItem>(string name, int configSheetId)
        where TItem : ConfigItem => LoadLocal<ConfigSheet<TItem>, TItem>(GetLocalFilePath(name), configSheetId, rowForm: true, name);

    /// <summary>
    /// Passes no name, so the sheet keeps the Name it got from parsing, whereas LoadConfigByName
    /// overwrites it with the requested name.
    /// </summary>
    public TSheet LoadConfigFromFile<TSheet, TItem>(string path, int configSheetId)
        where TSheet : ConfigSheet<TItem>, new()
        where TItem : ConfigItem => LoadLocal<TSheet, TItem>(path, configSheetId, rowForm: false, name: null);

    public ConfigSheet<TItem> LoadConfigFromFile<TItem>(string path, int configSheetId)
        where TItem : ConfigItem => LoadLocal<ConfigSheet<TItem>, TItem>(path, configSheetId, rowForm: true, name: null);

    public TSheet LoadConfigFromResources<TSheet, TItem>(string path, int configSheetId)
        where TSheet : ConfigSheet<TItem>, new()
        where TItem : ConfigItem => LoadResource<TSheet, TItem>(path, configSheetId, rowForm: false);

    public ConfigSheet<TItem> LoadConfigFromResources<TItem>(string path, int configSheetId)
        where TItem : ConfigItem => LoadResource<ConfigSheet<TItem>, TItem>(path, configSheetId, rowForm: true);

    /// <summary>
    /// Goes straight to Parse without the AlreadyLoaded check, so a string replaces a sheet held
    /// under the same id, where file and resource loads would return the held one.
    /// </summary>
    public TSheet LoadConfigFromString<TSheet, TItem>(string content, int configSheetId)
        where TSheet : ConfigSheet<TItem>, new()
        where TItem : ConfigItem =>
        Parse<TSheet, TItem>(content, configSheetId, rowForm: false) ?? Detached<TSheet>(configSheetId, null);

    public ConfigSheet<TItem> LoadConfigFromString<TItem>(string content, int configSheetId)
        where TItem : ConfigItem =>
        Parse<ConfigSheet<TItem>, TItem>(content, configSheetId, rowForm: true) ?? Detached<ConfigSheet<TItem>>(configSheetId, null);

    // ---- lookups -------------------------------------------------------------------------------------------

    public TSheet? GetSheet<TSheet, TItem>(int configSheetId)
        where TSheet : ConfigSheet<TItem>
        where TItem : ConfigItem => Table().TryGetValue(configSheetId, out ConfigSheet? sheet) ? sheet as TSheet : null;

    /// <summary>
    /// Also finds sheets stored as a subclass: a SlotcostsConfigSheet is returned when ConfigSheet
    /// of SlotcostsConfigItem is asked for. The other way round the cast gives null, the same
    /// answer as for an unknown id.
    /// </summary>
    public ConfigSheet<TItem>? GetSheet<TItem>(int configSheetId)
        where TItem : ConfigItem => GetSheet<ConfigSheet<TItem>, TItem>(configSheetId);

    /// <summary>
    /// A new array, so the caller can load or replace sheets while walking through it. The sheets
    /// inside are the module's own objects.
    /// </summary>
    public ConfigSheet[] GetAllSheets() => Table().Values.ToArray();

    /// <summary>
    /// Hands out the live table, not a copy: what the caller adds or removes changes what the
    /// module holds.
    /// </summary>
    public OrderedDictionary<int, ConfigSheet> GetSheets() => Table();

    /// <summary>
    /// Scans the rows in order and returns the first with the id, so with duplicates the earlier
    /// row wins. Rows whose text gave no id all carry -1. Null means that the sheet is missing, is
    /// of another type or has no such row.
    /// </summary>
    public TItem? GetConfig<TSheet, TItem>(int sheetId, int configId)
        where TSheet : ConfigSheet<TItem>
        where TItem : ConfigItem => GetSheet<TSheet, TItem>(sheetId)?.ConfigItems.FirstOrDefault(row => row.Id == configId);

    public T? GetConfig<T>(int sheetId, int configId)
        where T : ConfigItem => GetConfig<ConfigSheet<T>, T>(sheetId, configId);

    public string? GetSheetName(int sheetId) => Table().TryGetValue(sheetId, out ConfigSheet? sheet) ? sheet.Name : null;

    // ---- writing -------------------------------------------------------------------------------------------

    public void WriteToFile(string path, int sheetId)
    {
        // The id is checked before the path, so an unknown sheet creates no folder and touches no
        // file.
        if (!Table().TryGetValue(sheetId, out ConfigSheet? sheet))
        {
            ModuleLogger.LogWarning(this, "Config of type " + sheetId + " does not exists in RAM therefore it was not saved!");
            RaiseWriting(WritingConfigFailReasons.ConfigIdInvalid);
            return;
        }

        if (string.IsNullOrEmpty(path))
        {
            ModuleLogger.LogError(this, "No file given in path!");
            RaiseWriting(WritingConfigFailReasons.CannotCreateAndWriteToFile);
            return;
        }

        string folder = FolderOf(path);
        if (folder.Length > 0 && !Directory.Exists(folder))
        {
            ModuleLogger.LogWarning(this, "Directory " + path + " does not exists! Try creating..");
            if (!TryCreateFolder(folder))
            {
                return;
            }
        }

        try
        {
            // Serializing finishes before the file is opened, so a serializer failure leaves an
            // existing file unchanged. It is reported with the same reason as a failed write.
            // Success raises no event.
            File.WriteAllBytes(path, Utf8NoBom.GetBytes(Serializer.Serialize(sheet)));
        }
        catch (Exception e)
        {
            ModuleLogger.LogError(this, e.ToString());
            RaiseWriting(WritingConfigFailReasons.CannotCreateAndWriteToFile);
        }
    }

    /// <summary>
    /// The path is a prefix to which each sheet id is appended: with sheets 3 and 7, "out/" gives
    /// "out/3" and "out/7", while "out/cfg" gives "out/cfg3" and "out/cfg7". A null path counts as
    /// empty and writes to the working directory.
    /// </summary>
    public void WriteAllToFiles(string path)
    {
        path ??= string.Empty;
        string folder = FolderOf(path);
        if (folder.Length > 0 && !Directory.Exists(folder))
        {
            ModuleLogger.LogWarning(this, "Directory does not exists! Directory was created!");
            if (!TryCreateFolder(folder))
            {
                // TryCreateFolder has already logged and raised the event, so the caller hears of
                // one failure rather than one for each sheet.
                return;
            }
        }

        OrderedDictionary<int, ConfigSheet> table = Table();
        if (table.Count == 0)
        {
            ModuleLogger.LogWarning(this, "No configs in RAM, no configs were saved!");
            return;
        }

        // Iterates over a copy of the ids because a failed write runs subscriber code, which may
        // change the table, and changing it would break a running enumeration. One sheet's failure
        // does not stop the others.
        foreach (int id in table.Keys.ToArray())
        {
            WriteToFile(path + id.ToString(CultureInfo.InvariantCulture), id);
        }
    }

    // ---- downloaded files ----------------------------------------------------------------------------------

    public void ClearCache()
    {
        Table();
        VersionMetaCache? cache = VersionCache;
        if (cache is null)
        {
            return;
        }

        // Files go first and the descriptions last, because the descriptions are what tells this
        // method which files exist. Entries that cannot be loaded are skipped, and a file that
        // cannot be deleted is only logged. Loaded sheets stay in memory.
        foreach (VersionMeta? meta in CachedMetas(cache))
        {
            if (meta is null)
            {
                continue;
            }

            foreach (CachedFile file in meta.LocalFiles ?? Array.Empty<CachedFile>())
            {
                DeleteRecordedFile(file);
            }
        }

        cache.ClearCache();
    }

    /// <summary>
    /// Compares each recorded file's last-write time, in whole seconds, with the time noted at
    /// download. It answers false at the first difference or null record, throws when a description
    /// itself cannot be loaded, and answers true when nothing is recorded.
    /// </summary>
    public bool ValidateConfig()
    {
        Table();
        VersionMetaCache? cache = VersionCache;
        if (cache is null)
        {
            return true;
        }

        foreach (VersionMeta? meta in CachedMetas(cache))
        {
            if (meta is null)
            {
                throw new ConfigException("Config cache is corrupt");
            }

            foreach (CachedFile file in meta.LocalFiles ?? Array.Empty<CachedFile>())
            {
                if (file is null || CachedFile.LastWriteSeconds(file.Path + file.Name) != file.Creation)
                {
                    ModuleLogger.LogError(this, "File was touched! Cheater detected?");
                    return false;
                }
            }
        }

        return true;
    }

    // ---- internals -----------------------------------------------------------------------------------------

    private OrderedDictionary<int, ConfigSheet> Table() => Configs ??= new OrderedDictionary<int, ConfigSheet>();

    /// <summary>
    /// Shared path of the file loads: a held sheet first, then the file, then an empty detached
    /// sheet. The caller therefore gets a sheet object in each of these cases and has to look at
    /// the rows, the table or the event to notice a failure.
    /// </summary>
    private TSheet LoadLocal<TSheet, TItem>(string? path, int id, bool rowForm, string? name)
        where TSheet : ConfigSheet<TItem>, new()
        where TItem : ConfigItem
    {
        if (AlreadyLoaded(id, out ConfigSheet? loaded))
        {
            // A sheet held under this id but of another type is not replaced. If id 5 holds a
            // plain ConfigSheet of SlotcostsConfigItem, asking for SlotcostsConfigSheet gives an
            // empty detached sheet, and the held one stays.
            return loaded as TSheet ?? Detached<TSheet>(id, name);
        }

        string? content = ReadLocalFile(path);
        TSheet? sheet = content is null ? null : Parse<TSheet, TItem>(content, id, rowForm);
        if (sheet is null)
        {
            return Detached<TSheet>(id, name);
        }

        if (name is not null)
        {
            sheet.Name = name;
        }

        return sheet;
    }

    private TSheet LoadResource<TSheet, TItem>(string? path, int id, bool rowForm)
        where TSheet : ConfigSheet<TItem>, new()
        where TItem : ConfigItem
    {
        if (AlreadyLoaded(id, out ConfigSheet? loaded))
        {
            return loaded as TSheet ?? Detached<TSheet>(id, null);
        }

        string? text;
        try
        {
            // An empty path counts as not found and never reaches the reader delegate.
            text = string.IsNullOrEmpty(path) ? null : TextResources(path);
        }
        catch (Exception e)
        {
            // TextResources can be replaced from outside, so whatever it throws is turned into a
            // failed load here.
            ModuleLogger.LogError(this, e.ToString());
            RaiseLoading(LoadingConfigFailReasons.CannotReadFile);
            return Detached<TSheet>(id, null);
        }

        if (text is null)
        {
            RaiseLoading(LoadingConfigFailReasons.FileNotFound);
            return Detached<TSheet>(id, null);
        }

        return Parse<TSheet, TItem>(MaskConfig ? SheetMask.Toggle(text) : text, id, rowForm) ?? Detached<TSheet>(id, null);
    }

    private bool AlreadyLoaded(int id, out ConfigSheet? loaded)
    {
        if (!Table().TryGetValue(id, out loaded))
        {
            return false;
        }

        ModuleLogger.LogWarning(this, "Config with id " + id + " already loaded to memory. No new config loaded!");
        return true;
    }

    /// <summary>The text of the local sheet file matched by name in any case and with any extension; null when
    /// there is none or it cannot be read.</summary>
    private string? ReadLocalFile(string? path)
    {
        // The exceptions thrown inside this block are meant for its own catch, so an empty path, a
        // missing file and a read error all end in one log line, one CannotReadFile event and
        // null. A missing resource, by contrast, is reported as FileNotFound.
        try
        {
            if (string.IsNullOrEmpty(path))
            {
                throw new ConfigException("No file given in path!");
            }

            // Drops the caller's extension too, so "Slotcosts.json" finds "slotcosts.txt". Only
            // the part after the last dot is cut: "levels.v2" is looked up as "levels".
            string name = Path.GetFileNameWithoutExtension(path).ToLowerInvariant();
            string folder = Path.GetDirectoryName(path) is { Length: > 0 } dir ? dir : ".";

            // Listed in a fixed order so that "the first match" is the same on every platform.
            string[] files = Directory.GetFiles(folder);
            // Ordinal order puts capitals before small letters: of "Slotcosts.json" and
            // "slotcosts.json" in one folder, the capitalised file is taken.
            Array.Sort(files, StringComparer.Ordinal);
            string? match = files.FirstOrDefault(f =>
                string.Equals(Path.GetFileNameWithoutExtension(f), name, StringComparison.OrdinalIgnoreCase));
            if (match is null)
            {
                EngineLog.Warning("File with name\"" + name + "\" missing. Maybe the configSheet was not set up in the config web tool!");
                EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "Files in this directory are {0}", string.Join(" | ", files)));
                throw new FileNotFoundException("No config file named " + name + " in " + folder);
            }

            // Has to come before the read; an exception from it ends the load like any other read
            // failure.
            FileKinds.RefuseSpecial(match);
            string text = File.ReadAllText(match, Encoding.UTF8);
            return MaskConfig ? SheetMask.Toggle(text) : text;
        }
        catch (Exception e)
        {
            ModuleLogger.LogError(this, e is ConfigException or FileNotFoundException ? e.Message : e.ToString());
            RaiseLoading(LoadingConfigFailReasons.CannotReadFile);
            return null;
        }
    }

    /// <summary>Reads sheet text as a row list, else as a masked row list, else as a whole sheet object. Null,
    /// with an error line and the loading event, when it is none of them.</summary>
    private TSheet? Parse<TSheet, TItem>(string? content, int id, bool rowForm)
        where TSheet : ConfigSheet<TItem>, new()
        where TItem : ConfigItem
    {
        OrderedDictionary<int, ConfigSheet> table = Table();
        // The old sheet goes before the new text is tried, so a failed parse leaves the id empty.
        // Removal also moves a reloaded id to the end: with 1, 2, 3 loaded, loading 1 again gives
        // the order 2, 3, 1.
        if (table.Remove(id))
        {
            ModuleLogger.LogWarning(this, "Config already set! Overriding..");
        }

        content ??= string.Empty;
        TSheet? sheet;
        try
        {
            sheet = SheetReader.AsRows<TSheet, TItem>(Serializer, content);
        }
        catch (Exception asList)
        {
            if (ShowLogs)
            {
                ModuleLogger.LogError(this, "Could not deserialize config as list. Error: " + asList);
            }

            // The masked attempt fails silently and only the last attempt logs an error and raises
            // the event, so subscribers do not hear about forms that were merely tried on the way.
            sheet = TryParseMasked<TSheet, TItem>(content) ?? TryParseSheetObject<TSheet, TItem>(content, id);
            if (sheet is null)
            {
                return null;
            }
        }

        // Stamped before the sheet enters the table, so rows found through a lookup already carry
        // their sheet id. This overwrites any value the text supplied.
        foreach (TItem row in sheet.ConfigItems)
        {
            row.ConfigTableId = id;
        }

        if (rowForm)
        {
            sheet.Id = id;
        }

        table[id] = sheet;
        if (ShowLogs)
        {
            ModuleLogger.Log(this, "Config " + id + " loaded with " + sheet.ConfigItems.Count + " rows");
        }

        return sheet;
    }

    private TSheet? TryParseMasked<TSheet, TItem>(string content)
        where TSheet : ConfigSheet<TItem>, new()
        where TItem : ConfigItem
    {
        try
        {
            var sheet = SheetReader.AsRows<TSheet, TItem>(Serializer, SheetMask.Toggle(content));
            if (ShowLogs)
            {
                ModuleLogger.LogWarning(this, "Cached configs were(n't) masked. Module could load config, but it would be better to release a new config versionso that the new config is cached masked!");
            }

            return sheet;
        }
        catch (Exception)
        {
            return null;
        }
    }

    private TSheet? TryParseSheetObject<TSheet, TItem>(string content, int id)
        where TSheet : ConfigSheet<TItem>, new()
        where TItem : ConfigItem
    {
        try
        {
            return SheetReader.AsSheetObject<TSheet, TItem>(Serializer, content);
        }
        catch (Exception e)
        {
            ModuleLogger.LogError(this, "Config " + id + " is neither a list of rows, a masked list of rows nor a sheet: " + e.Message);
            RaiseLoading(LoadingConfigFailReasons.CannotReadFile);
            return null;
        }
    }

    /// <summary>
    /// Builds the answer to a failed load: the id and name are set, there are no loaded rows, and
    /// it is not stored. GetSheet keeps answering null for the id, and a later load tries again.
    /// </summary>
    private static TSheet Detached<TSheet>(int id, string? name)
        where TSheet : ConfigSheet, new() => new() { Id = id, Name = name };

    private static string? ReadEngineTextResource(string path) => Resources.Load<TextAsset>(path)?.Text;

    /// <summary>
    /// Cuts at the last forward slash on every platform and falls back to the platform's own rule
    /// when there is none. "out/cfg7" gives "out"; "cfg7" gives an empty string, which callers take
    /// as no folder to create.
    /// </summary>
    private static string FolderOf(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash >= 0 ? path[..slash] : Path.GetDirectoryName(path) ?? string.Empty;
    }

    private bool TryCreateFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e)
        {
            ModuleLogger.LogError(this, e.ToString());
            RaiseWriting(WritingConfigFailReasons.CannotCreateDirectory);
            return false;
        }
    }

    /// <summary>The description of every cache entry, null for one that cannot be loaded.</summary>
    private static IEnumerable<VersionMeta?> CachedMetas(VersionMetaCache cache)
    {
        foreach (var entity in cache.GetCachedEntities())
        {
            // Runs lazily, loading each description as the caller reaches it, so a validation that
            // stops early does not load the rest.
            yield return cache.TryGetCachedEntity(entity.Url, out VersionMeta? meta) ? meta : null;
        }
    }

    // A cached description is a file on the device; only files of the sheet folder are deleted from it.
    private void DeleteRecordedFile(CachedFile? file)
    {
        if (file is null)
        {
            return;
        }

        string path = file.Path + file.Name;
        if (!IsInLocalFolder(path))
        {
            ModuleLogger.LogWarning(this, "Not deleting " + path + ": not a file of the config folder");
            return;
        }

        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ModuleLogger.LogWarning(this, "Could not delete " + path + ": " + e.Message);
        }
    }

    /// <summary>
    /// Compares full paths, so ".." is resolved first. With the folder "/data/Config/",
    /// "/data/Config/../save" becomes "/data/save" and is refused.
    /// </summary>
    private bool IsInLocalFolder(string path)
    {
        if (string.IsNullOrEmpty(LocalFilePath))
        {
            return false;
        }

        try
        {
            string folder = Path.GetFullPath(LocalFilePath);
            if (!folder.EndsWith(Path.DirectorySeparatorChar))
            {
                // Without the closing separator, "/data/ConfigOld/a" would pass as lying in
                // "/data/Config".
                folder += Path.DirectorySeparatorChar;
            }

            StringComparison comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
            return Path.GetFullPath(path).StartsWith(folder, comparison);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            // A path that cannot be resolved counts as outside, so the file is left alone.
            return false;
        }
    }

    /// <summary>
    /// Subscriber exceptions are logged and go no further, so the load can still return its empty
    /// sheet. A subscriber that throws keeps those after it from being called.
    /// </summary>
    private void RaiseLoading(LoadingConfigFailReasons reason)
    {
        EventHandler<ConfigLoadingHandlerArgs>? handler = ConfigLoadingHandler;
        if (handler is null)
        {
            return;
        }

        try
        {
            handler(this, new ConfigLoadingHandlerArgs { Success = false, Reasons = reason });
        }
        catch (Exception e)
        {
            ModuleLogger.LogError(this, "A config loading handler failed: " + e);
        }
    }

    /// <summary>
    /// Works like RaiseLoading; containing the exception here also lets WriteAllToFiles go on to
    /// the next sheet.
    /// </summary>
    private void RaiseWriting(WritingConfigFailReasons reason)
    {
        EventHandler<ConfigWritingHandlerArgs>? handler = ConfigWritingHandler;
        if (handler is null)
        {
            return;
        }

        try
        {
            handler(this, new ConfigWritingHandlerArgs { Success = false, Reasons = reason });
        }
        catch (Exception e)
        {
            ModuleLogger.LogError(this, "A config writing handler failed: " + e);
        }
    }
}

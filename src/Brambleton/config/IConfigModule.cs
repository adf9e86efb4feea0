using Tolmar.Modules.Core;

namespace Tolmar.Modules.ConfigModule;

/// <summary>
/// The configuration module as the game sees it: sheets held in memory by sheet id, read from the local folder
/// of downloaded sheet files, from text resources or from a string, and written back to files on request.
/// </summary>
/// <remarks>
/// Loads never throw. A load that reads nothing (the id is already loaded, the file or resource is missing or
/// unreadable, the text is no sheet) logs it, raises <see cref="ConfigLoadingHandler"/> where a reason applies,
/// stores nothing, and still returns a sheet so that the caller can go on: the sheet already loaded under that
/// id when it is of the requested type, otherwise a new empty sheet that is not stored. Whether a sheet was
/// loaded is answered by <see cref="GetSheet{TItem}"/>.
/// Each load and lookup comes in two forms: with the typed sheet and its row type (the game's form), and with
/// the row type only, which gives a plain <see cref="ConfigSheet{T}"/> whose <c>Id</c> is the sheet id.
/// </remarks>
public interface IConfigModule : IModule
{
    EventHandler<ConfigLoadingHandlerArgs>? ConfigLoadingHandler { get; set; }

    EventHandler<ConfigWritingHandlerArgs>? ConfigWritingHandler { get; set; }

    EventHandler<ConfigServerHandlerArgs>? ConfigDownloadHandler { get; set; }

    EventHandler<ConfigServerHandlerArgs>? ConfigUploadHandler { get; set; }

    /// <summary>The configuration version this build expects.</summary>
    string GameConfigVersion { get; set; }

    string ApiToken { get; set; }

    /// <summary>Enables the module's information lines and its deserialisation messages.</summary>
    bool ShowDebugLogs { set; }

    /// <summary>Lets version selection consider inactive versions.</summary>
    bool DevelopMode { get; set; }

    /// <summary>Masks sheet text on the device.</summary>
    bool MaskConfig { get; set; }

    void SetSerializer(ISerializer serializer);

    void SetWebServer(string url);

    /// <summary>Not supported: always throws <see cref="ConfigException"/>.</summary>
    long GetConfigSize();

    /// <summary>False when a downloaded sheet file changed after it was written; throws <see cref="ConfigException"/>
    /// when a cached version description cannot be read.</summary>
    bool ValidateConfig();

    /// <summary>Deletes the downloaded sheet files and the version description cache; loaded sheets stay.</summary>
    void ClearCache();

    void WriteToFile(string path, int sheetId);

    /// <summary>Writes every loaded sheet to <paramref name="path"/> followed by its id.</summary>
    void WriteAllToFiles(string path);

    TSheet LoadConfigByName<TSheet, TItem>(string name, int configSheetId)
        where TSheet : ConfigSheet<TItem>, new()
        where TItem : ConfigItem;

    ConfigSheet<TItem> LoadConfigByName<TItem>(string name, int configSheetId)
        where TItem : ConfigItem;

    TSheet LoadConfigFromFile<TSheet, TItem>(string path, int configSheetId)
        where TSheet : ConfigSheet<TItem>, new()
        where TItem : ConfigItem;

    ConfigSheet<TItem> LoadConfigFromFile<TItem>(string path, int configSheetId)
        where TItem : ConfigItem;

    TSheet LoadConfigFromResources<TSheet, TItem>(string path, int configSheetId)
        where TSheet : ConfigSheet<TItem>, new()
        where TItem : ConfigItem;

    ConfigSheet<TItem> LoadConfigFromResources<TItem>(string path, int configSheetId)
        where TItem : ConfigItem;

    /// <summary>The local file of a sheet name: <c>LocalFilePath</c> + "/" + the name.</summary>
    string GetLocalFilePath(string configName);

    void DownloadConfig(string sheetName, string versionNumber);

    void DownloadAll(bool useCache, Action? onFinished);

    void DownloadAllToResources(string path);

    void DownloadLatestMeta(Action<VersionMeta>? onFinished, string version);

    void Upload(string configSheetName, string serializedConfigSheetData);

    void Upload(int configTableId);

    /// <summary>Parses <paramref name="content"/> into a new sheet that replaces any sheet with that id.</summary>
    TSheet LoadConfigFromString<TSheet, TItem>(string content, int configSheetId)
        where TSheet : ConfigSheet<TItem>, new()
        where TItem : ConfigItem;

    ConfigSheet<TItem> LoadConfigFromString<TItem>(string content, int configSheetId)
        where TItem : ConfigItem;

    /// <summary>The loaded sheet with that id as the requested type; null when there is none or it is of another type.</summary>
    TSheet? GetSheet<TSheet, TItem>(int configSheetId)
        where TSheet : ConfigSheet<TItem>
        where TItem : ConfigItem;

    ConfigSheet<TItem>? GetSheet<TItem>(int configSheetId)
        where TItem : ConfigItem;

    /// <summary>All loaded sheets in table order.</summary>
    ConfigSheet[] GetAllSheets();

    /// <summary>The table itself: loaded sheets by id, in the order they were stored.</summary>
    OrderedDictionary<int, ConfigSheet> GetSheets();

    /// <summary>The first row, in sheet order, whose <c>Id</c> is <paramref name="configId"/>; null when there is
    /// no such row or sheet.</summary>
    TItem? GetConfig<TSheet, TItem>(int sheetId, int configId)
        where TSheet : ConfigSheet<TItem>
        where TItem : ConfigItem;

    T? GetConfig<T>(int sheetId, int configId)
        where T : ConfigItem;

    bool ConfigFileExists(string path);

    /// <summary>The name of the loaded sheet; null when no sheet has that id.</summary>
    string? GetSheetName(int sheetId);
}

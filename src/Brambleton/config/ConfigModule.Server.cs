using Tolmar.Modules.Core;

namespace Tolmar.Modules.ConfigModule;

// The server client comes with its own change. Until then every server operation reports a failed download,
// so that a caller waiting for the download event goes on with the shipped sheets.
public partial class ConfigModule
{
    private const string NoServerClient = "No configuration server client in this build";

    public void DownloadConfig(string sheetName, string versionNumber)
    {
        if (ShowLogs)
        {
            ModuleLogger.Log(this, "Downloading sheet with name " + sheetName);
        }

        ReportNoServerClient(DownloadType.ConfigFile);
    }

    public void DownloadAll(bool useCache, Action? onFinished) => ReportNoServerClient(DownloadType.VersionMeta);

    public void DownloadAllToResources(string path) => throw new ConfigException("Could not download metas!!");

    public void DownloadLatestMeta(Action<VersionMeta>? onFinished, string version) =>
        ReportNoServerClient(DownloadType.VersionMeta);

    public void Upload(string configSheetName, string serializedConfigSheetData) =>
        ReportNoServerClient(DownloadType.ConfigFile);

    public void Upload(int configTableId) => ReportNoServerClient(DownloadType.ConfigFile);

    private void ReportNoServerClient(DownloadType file)
    {
        ModuleLogger.LogWarning(this, NoServerClient);
        EventHandler<ConfigServerHandlerArgs>? handler = ConfigDownloadHandler;
        handler?.Invoke(this, new ConfigServerHandlerArgs
        {
            Success = false,
            Reasons = ServerFailReasons.Various,
            Response = NoServerClient,
            File = file,
        });
    }
}

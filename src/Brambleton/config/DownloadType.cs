/*
 * Tells event listeners whether a server outcome concerns sheet content or version descriptions.
 */
namespace Tolmar.Modules.ConfigModule;

public enum DownloadType
{
    ConfigFile = 0,
    VersionMeta = 1,
}

/*
 * Classifies why loading a sheet failed: missing file, invalid id or unreadable file.
 */
namespace Tolmar.Modules.ConfigModule;

public enum LoadingConfigFailReasons
{
    FileNotFound = 0,
    ConfigIdInvalid = 1,
    CannotReadFile = 2,
}

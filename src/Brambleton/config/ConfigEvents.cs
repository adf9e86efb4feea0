namespace Tolmar.Modules.ConfigModule;

public enum LoadingConfigFailReasons
{
    FileNotFound = 0,
    ConfigIdInvalid = 1,
    CannotReadFile = 2,
}

public enum WritingConfigFailReasons
{
    FileNotFound = 0,
    ConfigIdInvalid = 1,
    CannotCreateDirectory = 2,
    CannotCreateAndWriteToFile = 3,
}

public enum ServerFailReasons
{
    ConnectionTimeOut = 0,
    ApiTokenInvalid = 1,
    Various = 2,
    NoConfigsAvailable = 3,
}

public enum DownloadType
{
    ConfigFile = 0,
    VersionMeta = 1,
}

/// <summary>Raised only for a failed load; the details are in the module log.</summary>
public class ConfigLoadingHandlerArgs : EventArgs
{
    public bool Success;

    public LoadingConfigFailReasons Reasons;
}

/// <summary>Raised only for a failed write; the details are in the module log.</summary>
public class ConfigWritingHandlerArgs : EventArgs
{
    public bool Success;

    public WritingConfigFailReasons Reasons;
}

/// <summary>The outcome of a server operation. <see cref="Reasons"/> means something only when it failed.</summary>
public class ConfigServerHandlerArgs : EventArgs
{
    public ServerFailReasons Reasons;

    public bool Success;

    public string Response = string.Empty;

    public DownloadType File;
}

/// <summary>The module's own failure.</summary>
public class ConfigException : Exception
{
    public ConfigException(string message)
        : base(message)
    {
    }
}

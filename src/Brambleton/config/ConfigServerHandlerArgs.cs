namespace Tolmar.Modules.ConfigModule;

/// <summary>The outcome of a server operation. <see cref="Reasons"/> means something only when it failed.</summary>
public class ConfigServerHandlerArgs : EventArgs
{
    public ServerFailReasons Reasons;

    public bool Success;

    public string Response = string.Empty;

    public DownloadType File;
}

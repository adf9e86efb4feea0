namespace Tolmar.Modules.ConfigModule;

/// <summary>Raised only for a failed load; the details are in the module log.</summary>
public class ConfigLoadingHandlerArgs : EventArgs
{
    public bool Success;

    public LoadingConfigFailReasons Reasons;
}

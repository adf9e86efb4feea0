namespace Tolmar.Modules.ConfigModule;

/// <summary>Raised only for a failed write; the details are in the module log.</summary>
public class ConfigWritingHandlerArgs : EventArgs
{
    public bool Success;

    public WritingConfigFailReasons Reasons;
}

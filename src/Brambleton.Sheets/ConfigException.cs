namespace Tolmar.Modules.ConfigModule;

/// <summary>The module's own failure.</summary>
public class ConfigException : Exception
{
    public ConfigException(string message)
        : base(message)
    {
    }
}

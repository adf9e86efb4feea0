using Tolmar.Modules.ConfigModule;

namespace Tolmar.Brambleton.Config;

/// <summary>One demand level; the row at the current level prices the next one.</summary>
public class CustomerwishConfigItem : ConfigItem
{
    public int Upgrade;

    public int Costs;
}

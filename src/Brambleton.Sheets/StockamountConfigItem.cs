using Tolmar.Modules.ConfigModule;

namespace Tolmar.Brambleton.Config;

/// <summary>One stock level; the row at the current level prices the next one.</summary>
public class StockamountConfigItem : ConfigItem
{
    public int Upgrade;

    public int Costs;
}

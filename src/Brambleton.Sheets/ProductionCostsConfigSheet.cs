/*
 * Types the ingredient rows as a sheet and gives the last row's id, or -1 without rows.
 */
using Tolmar.Modules.ConfigModule;

namespace Tolmar.Brambleton.Config;

public class ProductionCostsConfigSheet : ConfigSheet<ProductionCostsConfigItem>
{
    public int GetMaxValue() => ConfigItems.Count == 0 ? -1 : ConfigItems[^1].Id;
}

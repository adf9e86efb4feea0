using Tolmar.Modules.ConfigModule;

namespace Tolmar.Brambleton.Config;

/// <summary>One product; row i is the product of enclosure i.</summary>
public class ProductsConfigItem : ConfigItem
{
    /// <summary>Seconds of one production run.</summary>
    public int HarvestTime;

    /// <summary>Gold a customer pays per unit.</summary>
    public int Income;
}

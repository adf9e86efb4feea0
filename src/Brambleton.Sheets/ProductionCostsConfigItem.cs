using Tolmar.Modules.ConfigModule;

namespace Tolmar.Brambleton.Config;

/// <summary>One ingredient of a production enclosure; its two rows stand in the order of the ingredient ids.</summary>
public class ProductionCostsConfigItem : ConfigItem
{
    public int ProductionId;

    public int IngredientId;

    public int Amount;
}

using Tolmar.Modules.ConfigModule;

namespace Tolmar.Brambleton.Config;

/// <summary>The price of one slot (field, animal place, production place) of an enclosure.</summary>
public class SlotcostsConfigItem : ConfigItem
{
    public int EnclosureId;

    /// <summary>Informative only: an enclosure's rows are its slots 0, 1, 2, ... in sheet order.</summary>
    public int Slotnumber;

    public int Costs;
}

/// <summary>One product; row i is the product of enclosure i.</summary>
public class ProductsConfigItem : ConfigItem
{
    /// <summary>Seconds of one production run.</summary>
    public int HarvestTime;

    /// <summary>Gold a customer pays per unit.</summary>
    public int Income;
}

/// <summary>One ingredient of a production enclosure; its two rows stand in the order of the ingredient ids.</summary>
public class ProductionCostsConfigItem : ConfigItem
{
    public int ProductionId;

    public int IngredientId;

    public int Amount;
}

/// <summary>A customer constant, addressed by position: 0 the customer interval, 1 the video customer interval,
/// 2 the gold worth of a gift.</summary>
public class CustomerConfigItem : ConfigItem
{
    /// <summary>A note for the sheet's editors; the game does not read it.</summary>
    public string? Description;

    public int Value;
}

/// <summary>One demand level; the row at the current level prices the next one.</summary>
public class CustomerwishConfigItem : ConfigItem
{
    public int Upgrade;

    public int Costs;
}

/// <summary>One stock level; the row at the current level prices the next one.</summary>
public class StockamountConfigItem : ConfigItem
{
    public int Upgrade;

    public int Costs;
}

/// <summary>One video-income level.</summary>
public class VideoincomeConfigItem : ConfigItem
{
    public int Upgrade;

    /// <summary>Factor on video rewards at this level; 1.0 is 100 %.</summary>
    public float CurrentIncome;

    /// <summary>The next level's factor, for display.</summary>
    public float NextIncome;

    public int Costs;
}

// GetMaxValue of an empty sheet answers -1 ("no row") rather than failing; the shipped sheets all have rows.

public class SlotcostsConfigSheet : ConfigSheet<SlotcostsConfigItem>
{
    public int GetMaxValue() => ConfigItems.Count == 0 ? -1 : ConfigItems[^1].Id;
}

public class ProductsConfigSheet : ConfigSheet<ProductsConfigItem>
{
    public int GetMaxValue() => ConfigItems.Count == 0 ? -1 : ConfigItems[^1].Id;
}

public class ProductionCostsConfigSheet : ConfigSheet<ProductionCostsConfigItem>
{
    public int GetMaxValue() => ConfigItems.Count == 0 ? -1 : ConfigItems[^1].Id;
}

public class CustomerConfigSheet : ConfigSheet<CustomerConfigItem>
{
}

public class CustomerwishConfigSheet : ConfigSheet<CustomerwishConfigItem>
{
    /// <summary>The highest level: the last row's <c>Upgrade</c>, not the number of rows.</summary>
    public int GetMaxValue() => ConfigItems.Count == 0 ? -1 : ConfigItems[^1].Upgrade;
}

public class StockamountConfigSheet : ConfigSheet<StockamountConfigItem>
{
    /// <summary>The highest level: the last row's <c>Upgrade</c>, not the number of rows.</summary>
    public int GetMaxValue() => ConfigItems.Count == 0 ? -1 : ConfigItems[^1].Upgrade;
}

public class VideoincomeConfigSheet : ConfigSheet<VideoincomeConfigItem>
{
    /// <summary>The highest level: the last row's <c>Upgrade</c>, not the number of rows.</summary>
    public int GetMaxValue() => ConfigItems.Count == 0 ? -1 : ConfigItems[^1].Upgrade;
}

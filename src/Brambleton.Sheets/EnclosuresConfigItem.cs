using Tolmar.Modules.ConfigModule;

namespace Tolmar.Brambleton.Enclosures;

/// <summary>One enclosure; row i has id i and yields product i.</summary>
public class EnclosuresConfigItem : ConfigItem
{
    /// <summary>The product to deliver for the unlock.</summary>
    public int PriceProductId;

    public int PriceAmount;

    public int PriceGold;

    public EnclosureTypes Type;

    /// <summary>Name of the demand-upgrade sheet, compared with case.</summary>
    public string? TableUpgradeCustomerwish;

    /// <summary>Name of the stock-upgrade sheet, compared with case.</summary>
    public string? TableUpgradeStockamount;

    public int BronzeStar;

    public int SilverStar;

    public int GoldStar;
}

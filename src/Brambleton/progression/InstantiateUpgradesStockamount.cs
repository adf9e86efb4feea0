using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;

namespace Tolmar.Brambleton.Progression;

/// <summary>The stock entry of one product.</summary>
public class InstantiateUpgradesStockamount : ProductUpgradeEntry
{
    private StockamountConfigSheet? _currentConfigSheet;

    protected override string PictureFolder => "StockImages/";

    protected override int? NextLevelCosts(EnclosuresConfigItem config, EnclosureData data, int currentLevel)
    {
        _currentConfigSheet = ProgressionLookups.SheetByName<StockamountConfigSheet>(config.TableUpgradeStockamount);
        int max = _currentConfigSheet?.GetMaxValue() ?? -1;
        // A level at or past the sheet's last one (a shorter sheet than the savegame knows) has nothing left to sell.
        if (_currentConfigSheet is null || data.UpgradeStock >= max || currentLevel >= _currentConfigSheet.ConfigItems.Count)
        {
            return null;
        }

        return _currentConfigSheet.ConfigItems[currentLevel].Costs;
    }

    protected override int GainNow(EnclosureData data) => data.PossibleStock;

    protected override void Buy(EnclosureData data, EnclosuresConfigItem config, int costs) =>
        ShopManager.Instance?.OnClickOnUpgradeStock(data, config, costs, this);
}

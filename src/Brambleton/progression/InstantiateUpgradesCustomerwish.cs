/*
 * Prices and sells the next demand level of one product. ProductUpgradeEntry drives it: Setup asks
 * NextLevelCosts for a price and, on null, hands the entry to ShopManager.DisableFinishedUpgrade;
 * otherwise it shows the price and the gain. A tap then reaches Buy with the price that Setup
 * stored.
 */
using Brambleton.Engine;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Progression;

/// <summary>The demand entry of one product.</summary>
public class InstantiateUpgradesCustomerwish : ProductUpgradeEntry
{
    private CustomerwishConfigSheet? _currentConfigSheet;

    protected override string PictureFolder => "Products/";

    protected override int? NextLevelCosts(EnclosuresConfigItem config, EnclosureData data, int currentLevel)
    {
        _currentConfigSheet = ProgressionLookups.SheetByName<CustomerwishConfigSheet>(config.TableUpgradeCustomerwish);
        if (_currentConfigSheet is null)
        {
            Log.Warning($"ShopManager: no demand sheet '{config.TableUpgradeCustomerwish}' for {config.Name}; its entry is left out");
            return null;
        }

        // The demand entry leaves one level early: the sheet's last row is never bought.
        int max = _currentConfigSheet.GetMaxValue();
        // With a GetMaxValue of 5, an UpgradeCustomerwish of 3 can still get a price, while 4 ends
        // the entry. The second test keeps the index below inside the sheet.
        if (data.UpgradeCustomerwish + 1 >= max || currentLevel >= _currentConfigSheet.ConfigItems.Count)
        {
            return null;
        }

        // Rows count from zero, so the row at currentLevel holds the price of level currentLevel +
        // 1.
        return _currentConfigSheet.ConfigItems[currentLevel].Costs;
    }

    protected override int GainNow(EnclosureData data) => data.RequiredProductAmount;

    /// <summary>As the customer's bubble shows a wish: x1, x2.</summary>
    protected override void ShowGainValue(Text? text, int value) => text?.Keyed(TranslationKeys.AmountTimes, value);

    protected override void Buy(EnclosureData data, EnclosuresConfigItem config, int costs) =>
        ShopManager.Instance?.OnClickOnUpgradeCustomerwish(data, config, costs, this);
}

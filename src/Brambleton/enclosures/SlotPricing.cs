using Brambleton.Engine;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Trade;
using Tolmar.Brambleton.UI;
using Tolmar.Core.UI;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Enclosures;

/// <summary>What a slot costs and paying for it.</summary>
internal static class SlotPricing
{
    /// <summary>The enclosure's slot price rows in sheet order: slot i costs row i.</summary>
    public static List<SlotcostsConfigItem> Prices(int enclosureId) =>
        Sheets.Slotcosts?.ConfigItems.FindAll(r => r.EnclosureId == enclosureId) ?? new List<SlotcostsConfigItem>();

    /// <summary>Pays a slot's price. Without the gold nothing is paid and the stop sign shows at
    /// <paramref name="stopSignAt"/>, when there is one.</summary>
    public static bool TryPay(int price, RectTransform? stopSignAt)
    {
        var finance = FinanceManager.FinanceManagerInstance;
        if (finance is null || !finance.HasEnoughGold(price))
        {
            if (stopSignAt is not null)
            {
                finance?.DisplayStopSign(stopSignAt);
                RefusalNote.Show(stopSignAt, TranslationKeys.NotEnoughGold);
            }

            return false;
        }

        finance.DecreaseGold(price);
        PlayerUI.PlayerUIInstance?.DisplayGoldAmount(GameManager.GameManagerInstance?.PlayerData.Gold ?? 0);
        return true;
    }
}

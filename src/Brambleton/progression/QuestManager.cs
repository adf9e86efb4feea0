using Brambleton.Engine;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Trade;
using Tolmar.Brambleton.UI;
using Tolmar.Core;
using Tolmar.Core.UI;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Progression;

/// <summary>Unlocking enclosures with goods and gold.</summary>
public class QuestManager : SceneSingleton<QuestManager>
{
    /// <summary>The enclosure whose unlock also brings the gift offer and the first super customer.</summary>
    public const int GiftEnclosureId = 2;

    public Sprite? NewProduct(string enclosureName) => Resources.Load<Sprite>("Products/" + enclosureName);

    public Sprite? NeededProduct(int priceProductId)
    {
        var product = ProgressionLookups.ProductAt(priceProductId);
        return product?.Name is { } name ? Resources.Load<Sprite>("Products/" + name) : null;
    }

    /// <summary>Pays the quest of a locked enclosure and unlocks it; nothing is taken unless goods and gold are both there.</summary>
    public void OnClickUnlockEnclosure(int amountNeededProduct, int priceProductId, int amountNeededGold, Button button, int enclosureId, string animalSound)
    {
        var player = ProgressionLookups.Player;
        var stock = StockManager.Instance;
        var finance = FinanceManager.FinanceManagerInstance;
        var record = ProgressionLookups.Record(enclosureId);
        if (player is null || stock is null || finance is null)
        {
            Log.Error("QuestManager: the game is not running; enclosure " + enclosureId + " stays locked");
            return;
        }

        if (record is null)
        {
            Log.Error("QuestManager: there is no enclosure " + enclosureId + " to unlock");
            return;
        }

        if (record.Unlocked)
        {
            // A second tap before the panel was swapped must not pay twice.
            return;
        }

        if (!stock.EnoughProductsInStock(priceProductId, amountNeededProduct))
        {
            finance.DisplayStopSign(button.Transform);
            int have = ProgressionLookups.Record(priceProductId)?.CurrentStock ?? 0;
            RefusalNote.ShowMissing(button.Transform, new[] { (EnclosureRecords.ProductName(priceProductId), amountNeededProduct - have) });
            return;
        }

        if (!finance.HasEnoughGold(amountNeededGold))
        {
            // Nothing changes; the player is told why.
            RefusalNote.Show(button.Transform, TranslationKeys.NotEnoughGold);
            return;
        }

        player.SumUnlockedEnclosures += 1;

        stock.DecreaseStock(amountNeededProduct, priceProductId);
        finance.DecreaseGold(amountNeededGold);
        var hud = PlayerUI.PlayerUIInstance;
        hud?.DisplayGoldAmount(player.Gold);

        record.Unlocked = true;
        hud?.DisplayStockAmount(record.CurrentStock, record.PossibleStock, record.ConfigId);
        hud?.DisplayStockImage(record.ConfigId);

        TrackingManager.TrackLevelAchieved(TrackingManager.Events.level_achieved, record.ConfigId);

        if (CustomerManager.Instance is { } customers)
        {
            customers.LockedProductWish = false;
            customers.SetCustomerVisible(true);
            // The locked page had hidden the more-customers button; it shows again now, not at the next arrival.
            customers.AllowedToWatchVideo();
        }

        if (player.CustomerProcess is not null && hud?.TxtCustomerTimer is { } timer)
        {
            var c = timer.Color;
            timer.Color = new Color(c.R, c.G, c.B, 1f);
        }

        ShopManager.Instance?.InstantiateNewShopUpgrades(record);

        var config = ProgressionLookups.ConfigOf(record);
        StatisticManager.Instance?.AddKeyToStatistic(config?.Name ?? string.Empty);
        AchievementManager.Instance?.InstantiateNewAchievement(record);

        hud?.DisplaySpeedupButton(true);

        if (record.ConfigId == GiftEnclosureId)
        {
            RewardManager.Instance?.OpenRandomProductsDialog();
            SuperCustomerManager.Instance?.InstantiateSupercustomer();
        }

        if (config is not null)
        {
            InstantiateNewEnclosure(config.Type, record, animalSound);
        }

        // The next locked enclosure comes last, so the list always ends with exactly one locked record.
        var sheet = ProgressionLookups.EnclosuresSheet;
        if (sheet is not null && sheet.GetMaxValue() >= record.ConfigId + 1)
        {
            EnclosureManager.EnclosureManagerInstance?.InstantiateEnclosure(record.ConfigId + 1, sheet);
        }
    }

    /// <summary>Sets the enclosure object of the record up again, now unlocked.</summary>
    public void InstantiateNewEnclosure(EnclosureTypes type, EnclosureData enclData, string animalsound)
    {
        if (type is not (EnclosureTypes.Field or EnclosureTypes.Animal or EnclosureTypes.Production))
        {
            return;
        }

        var enclosures = EnclosureManager.EnclosureManagerInstance?.Enclosures;
        var enclosure = enclosures?.Find(e => ReferenceEquals(e.Data, enclData) && IsOfType(e, type));
        enclosure?.Setup(enclData, animalsound);
    }

    private static bool IsOfType(Enclosure enclosure, EnclosureTypes type) => type switch
    {
        EnclosureTypes.Field => enclosure is FieldEnclosure,
        EnclosureTypes.Animal => enclosure is AnimalEnclosure,
        _ => enclosure is ProductionEnclosure,
    };
}

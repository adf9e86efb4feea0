/*
 * Fills a scroll list with upgrade entries and sells what they offer. Initialize comes first: it
 * sets the entry height and the content that GrowContent resizes, then has
 * InstantiateNewShopUpgrades append stock and demand entries for the unlocked records. The
 * OnClickOnUpgrade methods charge through Pay, raise the level in the data and run the entry's
 * Setup again so that it shows the new level. DisableFinishedUpgrade hides an entry and gives its
 * height back.
 */
using Brambleton.Engine;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Trade;
using Tolmar.Brambleton.UI;
using Tolmar.Core;
using Tolmar.Core.UI;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Progression;

/// <summary>The shop: stock, demand and video-income upgrades and the more-customers offer.</summary>
public class ShopManager : SceneSingleton<ShopManager>
{
    public const string MoreCustomersName = "MoreCustomers";
    public const string VideoIncomeName = "VideoIncome";
    public const string StockSuffix = "Stock";
    public const string CustomerWishSuffix = "CustomerWish";

    public Template<InstantiateUpgradesStockamount>? UpgradeStockTemplate;

    public Template<InstantiateUpgradesCustomerwish>? UpgradeCustomerWishTemplate;

    public Template<MoreCustomersUpgrade>? MoreCustomersTemplate;

    public Template<UpgradeVideoIncome>? UpgradeVideoIncomeTemplate;

    /// <summary>Height of one entry as the stock entry template is built; a template is a factory, so the scene says it.</summary>
    public float UpgradeStockTemplateHeight;

    public GameObject? ScrollView;

    public RectTransform? ParentUpgrades;

    /// <summary>
    /// Filled by AppendProductEntry; the two fixed entries are not in here, and hiding an entry
    /// does not remove it.
    /// </summary>
    private readonly List<GameObject> _allUpgrades = new();
    /// <summary>
    /// Null until Initialize has run with a list; GrowContent does nothing until then.
    /// </summary>
    private RectTransform? _transformContent;
    private float _heightUpgrades;
    private readonly float _spacingUpgrades = 40f;

    /// <summary>The product entries created, in list order (finished ones included, deactivated).</summary>
    public IReadOnlyList<GameObject> AllUpgrades => _allUpgrades;

    /// <summary>Builds the list: the two fixed entries, then stock and demand of every unlocked enclosure.</summary>
    public void Initialize()
    {
        // Both fields are set before the first GrowContent, which reads them.
        _heightUpgrades = UpgradeStockTemplateHeight;
        _transformContent = ParentUpgrades;
        if (ParentUpgrades is null)
        {
            Log.Error("ShopManager: the shop has no list to fill");
            return;
        }

        // One slot for each fixed entry, on top of the height the content already has: with
        // entries 150 high the two calls add 2 * (150 + 40) = 380.
        GrowContent();
        GrowContent();

        if (MoreCustomersTemplate is not null)
        {
            var more = MoreCustomersTemplate.Instantiate(ParentUpgrades);
            more.GameObject.Name = MoreCustomersName;
            // The fixed entries take indexes 0 and 1, while product entries are put last, so these
            // two stay at the head of the list.
            more.Transform.SetSiblingIndex(0);
            more.AllowedToWatchVideo();
        }

        if (UpgradeVideoIncomeTemplate is not null)
        {
            var video = UpgradeVideoIncomeTemplate.Instantiate(ParentUpgrades);
            video.GameObject.Name = VideoIncomeName;
            video.Transform.SetSiblingIndex(1);
            video.Setup(ProgressionLookups.Player?.UpgradeVideoincomeCurrentLevel ?? 0);
        }

        // Loops over a copy, so a change to the records while entries are being built cannot break
        // the enumeration.
        foreach (var record in ProgressionLookups.Records.ToArray())
        {
            if (record.Unlocked)
            {
                InstantiateNewShopUpgrades(record);
            }
        }
    }

    /// <summary>Appends the stock and demand entries of a product.</summary>
    public void InstantiateNewShopUpgrades(EnclosureData data)
    {
        var config = ProgressionLookups.ConfigOf(data);
        if (config is null || ParentUpgrades is null)
        {
            Log.Warning("ShopManager: no shop entries for enclosure " + data.ConfigId + " (no configuration row or no list)");
            return;
        }

        // A null template yields no entry and its Setup is skipped, so one of the two can exist
        // without the other. A product named Wool gets WoolStock and WoolCustomerWish.
        AppendProductEntry(UpgradeStockTemplate, ParentUpgrades, config.Name + StockSuffix)?.Setup(config, data, data.UpgradeStock);
        AppendProductEntry(UpgradeCustomerWishTemplate, ParentUpgrades, config.Name + CustomerWishSuffix)?.Setup(config, data, data.UpgradeCustomerwish);
    }

    public void OnClickOnUpgradeStock(EnclosureData data, EnclosuresConfigItem config, int costs, InstantiateUpgradesStockamount entry)
    {
        // Payment comes before any change, so a refused purchase leaves the data as it was.
        if (!Pay(costs, entry.BtnUpgrade))
        {
            return;
        }

        // The limit and the level rise before the UI and the animals are asked to look again, so
        // both work with the new room.
        data.PossibleStock += 1;
        data.UpgradeStock += 1;
        var enclosures = EnclosureManager.EnclosureManagerInstance;
        enclosures?.ShowCurrentPlayerUI(data.ConfigId);
        if (config.Type == EnclosureTypes.Animal)
        {
            // Animals that waited for room may go on now.
            var animals = enclosures?.Enclosures.Find(e => e is AnimalEnclosure && ReferenceEquals(e.Data, data)) as AnimalEnclosure;
            // The enclosure was matched by its data object rather than by id; if none matches,
            // nothing is checked.
            animals?.CheckAnimals(data.ConfigId);
        }

        entry.Setup(config, data, data.UpgradeStock);
    }

    public void OnClickOnUpgradeCustomerwish(EnclosureData data, EnclosuresConfigItem config, int costs, InstantiateUpgradesCustomerwish entry)
    {
        if (!Pay(costs, entry.BtnUpgrade))
        {
            return;
        }

        // New customers wish for one more; those waiting keep their wish.
        data.RequiredProductAmount += 1;
        data.UpgradeCustomerwish += 1;
        entry.Setup(config, data, data.UpgradeCustomerwish);
    }

    public void OnClickOnUpgradeVideoincone(int costs, UpgradeVideoIncome entry)
    {
        var player = ProgressionLookups.Player;
        // The player is checked before Pay, so no gold is taken when there is no level to raise.
        if (player is null || !Pay(costs, entry.BtnUpgrade))
        {
            return;
        }

        player.UpgradeVideoincomeCurrentLevel += 1;
        // Setup also writes the new level's income percentage to the player, so the purchase has
        // no effect on income without this call.
        entry.Setup(player.UpgradeVideoincomeCurrentLevel);
    }

    /// <summary>Takes an exhausted entry out of the list.</summary>
    public void DisableFinishedUpgrade(GameObject entry)
    {
        // An inactive entry has already given its slot back; going on would shrink the content
        // twice.
        if (!entry.ActiveSelf)
        {
            return;
        }

        GrowContent(-1);
        entry.SetActive(false);
    }

    /// <summary>Takes the price; without the gold nothing changes and the tapped button says why.</summary>
    private static bool Pay(int costs, Button? button)
    {
        SoundManager.PlayEffect("snd_click");
        var finance = FinanceManager.FinanceManagerInstance;
        var player = ProgressionLookups.Player;
        // Fails without a message, and the callers then change nothing.
        if (finance is null || player is null)
        {
            return false;
        }

        if (!finance.HasEnoughGold(costs))
        {
            if (button is not null)
            {
                finance.DisplayStopSign(button.Transform);
                RefusalNote.Show(button.Transform, TranslationKeys.NotEnoughGold);
            }

            return false;
        }

        // The gold goes down first, so the label is written after the price is taken.
        finance.DecreaseGold(costs);
        PlayerUI.PlayerUIInstance?.DisplayGoldAmount(player.Gold);
        return true;
    }

    /// <summary>A new product entry at the end of the list, which grows to hold it; null without a template.</summary>
    private T? AppendProductEntry<T>(Template<T>? template, RectTransform parent, string name)
        where T : ProductUpgradeEntry
    {
        if (template is null)
        {
            return null;
        }

        // Comes after the template check, so a missing template leaves no empty slot.
        GrowContent();
        var entry = template.Instantiate(parent);
        entry.GameObject.Name = name;
        entry.Transform.SetAsLastSibling();
        _allUpgrades.Add(entry.GameObject);
        return entry;
    }

    /// <summary>
    /// Works from the current height, so calls add up, and a negative count shrinks the content:
    /// 570 with -1 and a slot of 190 gives 380. The floor of 0 keeps the height from going
    /// negative.
    /// </summary>
    private void GrowContent(int entries = 1)
    {
        if (_transformContent is null)
        {
            return;
        }

        float height = _transformContent.Rect.Height + (entries * (_heightUpgrades + _spacingUpgrades));
        _transformContent.SetSizeWithCurrentAnchors(Axis.Vertical, MathF.Max(0, height));
    }
}

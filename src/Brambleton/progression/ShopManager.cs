using System.Globalization;
using Brambleton.Engine;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Trade;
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

    private readonly List<GameObject> _allUpgrades = new();
    private RectTransform? _transformContent;
    private float _heightUpgrades;
    private readonly float _spacingUpgrades = 40f;

    /// <summary>The product entries created, in list order (finished ones included, deactivated).</summary>
    public IReadOnlyList<GameObject> AllUpgrades => _allUpgrades;

    /// <summary>Builds the list: the two fixed entries, then stock and demand of every unlocked enclosure.</summary>
    public void Initialize()
    {
        _heightUpgrades = UpgradeStockTemplateHeight;
        _transformContent = ParentUpgrades;
        if (ParentUpgrades is null)
        {
            Log.Error("ShopManager: the shop has no list to fill");
            return;
        }

        GrowContent();
        GrowContent();

        if (MoreCustomersTemplate is not null)
        {
            var more = MoreCustomersTemplate.Instantiate(ParentUpgrades);
            more.GameObject.Name = MoreCustomersName;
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

        AppendProductEntry(UpgradeStockTemplate, ParentUpgrades, config.Name + StockSuffix)?.Setup(config, data, data.UpgradeStock);
        AppendProductEntry(UpgradeCustomerWishTemplate, ParentUpgrades, config.Name + CustomerWishSuffix)?.Setup(config, data, data.UpgradeCustomerwish);
    }

    public void OnClickOnUpgradeStock(EnclosureData data, EnclosuresConfigItem config, int costs, InstantiateUpgradesStockamount entry)
    {
        if (!Pay(costs))
        {
            return;
        }

        data.PossibleStock += 1;
        data.UpgradeStock += 1;
        var enclosures = EnclosureManager.EnclosureManagerInstance;
        enclosures?.ShowCurrentPlayerUI(data.ConfigId);
        if (config.Type == EnclosureTypes.Animal)
        {
            // Animals that waited for room may go on now.
            var animals = enclosures?.Enclosures.Find(e => e is AnimalEnclosure && ReferenceEquals(e.Data, data)) as AnimalEnclosure;
            animals?.CheckAnimals(data.ConfigId);
        }

        entry.Setup(config, data, data.UpgradeStock);
    }

    public void OnClickOnUpgradeCustomerwish(EnclosureData data, EnclosuresConfigItem config, int costs, InstantiateUpgradesCustomerwish entry)
    {
        if (!Pay(costs))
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
        if (player is null || !Pay(costs))
        {
            return;
        }

        player.UpgradeVideoincomeCurrentLevel += 1;
        entry.Setup(player.UpgradeVideoincomeCurrentLevel);
    }

    /// <summary>Takes an exhausted entry out of the list.</summary>
    public void DisableFinishedUpgrade(GameObject entry)
    {
        if (!entry.ActiveSelf)
        {
            return;
        }

        GrowContent(-1);
        entry.SetActive(false);
    }

    private static bool Pay(int costs)
    {
        SoundManager.PlayEffect("snd_click");
        var finance = FinanceManager.FinanceManagerInstance;
        var player = ProgressionLookups.Player;
        if (finance is null || player is null || !finance.HasEnoughGold(costs))
        {
            return false;
        }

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

        GrowContent();
        var entry = template.Instantiate(parent);
        entry.GameObject.Name = name;
        entry.Transform.SetAsLastSibling();
        _allUpgrades.Add(entry.GameObject);
        return entry;
    }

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

/// <summary>Texts of the shop entries.</summary>
internal static class ShopTexts
{
    public const string CurrentLevelKey = TranslationKeys.StockUpgradeCurrentLevel;
    public const string NextLevelKey = TranslationKeys.StockUpgradeNextLevel;

    public static string Level(string key, int level)
    {
        string text = ProgressionLookups.Translate(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, level);
        }
        catch (FormatException)
        {
            // A broken translation must not take the shop down.
            Log.Warning($"ShopManager: the text of '{key}' is not a format: {text}");
            return text + " " + Integer(level);
        }
    }

    public static string Integer(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A factor as a percentage, in single precision with at most seven digits: 1.1 gives "110%".</summary>
    public static string Percent(float factor)
    {
        float percent = factor * 100f;
        return percent.ToString("G7", CultureInfo.InvariantCulture) + "%";
    }
}

/// <summary>What the stock and demand entries of a product share: its picture, the level texts, the price of the
/// next level and the button that buys it.</summary>
public abstract class ProductUpgradeEntry : Behaviour
{
    public Image? ImgProduct;

    public Text? TxtCurrentLevel;

    public Text? TxtDescription;

    public Text? TxtNextLevel;

    public Text? TxtUpgradeCosts;

    public Button? BtnUpgrade;

    private EnclosuresConfigItem? _config;
    private EnclosureData? _data;
    private int _currentLevel;
    private int _currentUpgradeCosts;

    public int CurrentUpgradeCosts => _currentUpgradeCosts;

    public int CurrentLevel => _currentLevel;

    /// <summary>The folder of the product picture the entry shows.</summary>
    protected abstract string PictureFolder { get; }

    protected override void Awake()
    {
        BtnUpgrade?.OnClick.RemoveAllListeners();
        BtnUpgrade?.OnClick.AddListener(OnClick);
    }

    public void Setup(EnclosuresConfigItem config, EnclosureData data, int currentLevel)
    {
        _config = config;
        _data = data;
        _currentLevel = currentLevel;
        if (ImgProduct is not null)
        {
            var product = ProgressionLookups.ProductAt(config.Id);
            ImgProduct.Sprite = product?.Name is { } name ? Resources.Load<Sprite>(PictureFolder + name) : null;
        }

        if (TxtCurrentLevel is not null)
        {
            TxtCurrentLevel.Value = ShopTexts.Level(ShopTexts.CurrentLevelKey, currentLevel);
        }

        if (NextLevelCosts(config, data, currentLevel) is not { } costs)
        {
            ShopManager.Instance?.DisableFinishedUpgrade(GameObject);
            return;
        }

        if (TxtNextLevel is not null)
        {
            TxtNextLevel.Value = ShopTexts.Level(ShopTexts.NextLevelKey, currentLevel + 1);
        }

        _currentUpgradeCosts = costs;
        if (TxtUpgradeCosts is not null)
        {
            TxtUpgradeCosts.Value = ShopTexts.Integer(_currentUpgradeCosts);
        }
    }

    public void OnClick()
    {
        if (_config is not null && _data is not null)
        {
            Buy(_data, _config, _currentUpgradeCosts);
        }
    }

    /// <summary>The price of the level after <paramref name="currentLevel"/>; null when the entry has nothing left
    /// to sell and leaves the list.</summary>
    protected abstract int? NextLevelCosts(EnclosuresConfigItem config, EnclosureData data, int currentLevel);

    protected abstract void Buy(EnclosureData data, EnclosuresConfigItem config, int costs);
}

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

    protected override void Buy(EnclosureData data, EnclosuresConfigItem config, int costs) =>
        ShopManager.Instance?.OnClickOnUpgradeStock(data, config, costs, this);
}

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
        if (data.UpgradeCustomerwish + 1 >= max || currentLevel >= _currentConfigSheet.ConfigItems.Count)
        {
            return null;
        }

        return _currentConfigSheet.ConfigItems[currentLevel].Costs;
    }

    protected override void Buy(EnclosureData data, EnclosuresConfigItem config, int costs) =>
        ShopManager.Instance?.OnClickOnUpgradeCustomerwish(data, config, costs, this);
}

/// <summary>The video-income entry.</summary>
public class UpgradeVideoIncome : Behaviour
{
    public Text? TxtCurrentLevel;

    public Text? TxtNextLevel;

    public Text? TxtUpgradeCosts;

    public Text? TxtCurrentIncome;

    public Text? TxtNextIncome;

    public Image? ImgArrow;

    public Button? BtnUpgrade;

    private int _currentUpgradeCosts;
    private VideoincomeConfigSheet? _sheet;

    public int CurrentUpgradeCosts => _currentUpgradeCosts;

    protected override void Awake()
    {
        BtnUpgrade?.OnClick.RemoveAllListeners();
        BtnUpgrade?.OnClick.AddListener(OnClick);
    }

    public void Setup(int currentUpgradeIndex)
    {
        _sheet = ProgressionLookups.Config?.GetSheet<VideoincomeConfigSheet, VideoincomeConfigItem>((int)ConfigSheetIds.UpgradeVideoIncome);
        var rows = _sheet?.ConfigItems;
        var row = rows is not null && currentUpgradeIndex >= 0 && currentUpgradeIndex < rows.Count ? rows[currentUpgradeIndex] : null;
        if (ProgressionLookups.Player is { } player && row is not null)
        {
            player.CurrentPercentageVideos = row.CurrentIncome;
        }

        if (TxtCurrentLevel is not null)
        {
            TxtCurrentLevel.Value = ShopTexts.Level(ShopTexts.CurrentLevelKey, currentUpgradeIndex);
        }

        int max = _sheet?.GetMaxValue() ?? -1;
        bool atTop = row is null || currentUpgradeIndex >= max;
        // At the top the entry stays, without a button or a next level.
        BtnUpgrade?.GameObject.SetActive(!atTop);
        TxtNextLevel?.GameObject.SetActive(!atTop);
        ImgArrow?.GameObject.SetActive(!atTop);
        TxtNextIncome?.GameObject.SetActive(!atTop);
        if (!atTop && row is not null)
        {
            if (TxtNextLevel is not null)
            {
                TxtNextLevel.Value = ShopTexts.Level(ShopTexts.NextLevelKey, currentUpgradeIndex + 1);
            }

            _currentUpgradeCosts = row.Costs;
            if (TxtUpgradeCosts is not null)
            {
                TxtUpgradeCosts.Value = ShopTexts.Integer(_currentUpgradeCosts);
            }

            if (TxtNextIncome is not null)
            {
                TxtNextIncome.Value = ShopTexts.Percent(row.NextIncome);
            }
        }

        if (TxtCurrentIncome is not null && row is not null)
        {
            TxtCurrentIncome.Value = ShopTexts.Percent(row.CurrentIncome);
        }
    }

    public void OnClick() => ShopManager.Instance?.OnClickOnUpgradeVideoincone(_currentUpgradeCosts, this);
}

/// <summary>The more-customers entry.</summary>
public class MoreCustomersUpgrade : Behaviour
{
    public Button? BtnAd;

    public Image? ImgVideo;

    private CustomerManager? _subscribed;

    protected override void Awake()
    {
        BtnAd?.OnClick.RemoveAllListeners();
        BtnAd?.OnClick.AddListener(OnClickWatchVideo);
        _subscribed = CustomerManager.Instance;
        if (_subscribed is not null)
        {
            _subscribed.OnCustomersCountChange -= AllowedToWatchVideo;
            _subscribed.OnCustomersCountChange += AllowedToWatchVideo;
        }
    }

    // The queue may have changed while the shop was closed.
    protected override void OnEnable() => AllowedToWatchVideo();

    protected override void OnDestroy()
    {
        if (_subscribed is not null)
        {
            _subscribed.OnCustomersCountChange -= AllowedToWatchVideo;
        }
    }

    /// <summary>The video button is usable while fewer than five customers wait.</summary>
    public void AllowedToWatchVideo()
    {
        int waiting = ProgressionLookups.Player?.Customers.Count ?? 0;
        bool allowed = waiting < 5;
        if (BtnAd is not null)
        {
            BtnAd.Interactable = allowed;
        }

        if (ImgVideo is not null)
        {
            var c = ImgVideo.Color;
            ImgVideo.Color = new Color(c.R, c.G, c.B, allowed ? 1f : 0.5f);
        }
    }

    private void OnClickWatchVideo()
    {
        SoundManager.PlayEffect("snd_click");
        AdManager.Instance?.ShowRewardedAd(AdManager.VideoTypes.MoreCustomers, null);
    }
}

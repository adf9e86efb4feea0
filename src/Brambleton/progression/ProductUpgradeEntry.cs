using Brambleton.Engine;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Progression;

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

    /// <summary>What the next level changes: the value now, an arrow, and the value after it.</summary>
    public Text? TxtGainNow;

    public Text? TxtGainNext;

    public Image? ImgGainArrow;

    public PriceTag? PriceTag;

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
            TxtCurrentLevel.Keyed(ShopTexts.CurrentLevelKey, currentLevel);
        }

        if (NextLevelCosts(config, data, currentLevel) is not { } costs)
        {
            ShopManager.Instance?.DisableFinishedUpgrade(GameObject);
            return;
        }

        if (TxtNextLevel is not null)
        {
            TxtNextLevel.Keyed(ShopTexts.NextLevelKey, currentLevel + 1);
        }

        _currentUpgradeCosts = costs;
        if (TxtUpgradeCosts is not null)
        {
            TxtUpgradeCosts.ShowNumber(_currentUpgradeCosts);
        }

        if (PriceTag is not null)
        {
            PriceTag.Price = costs;
            PriceTag.Refresh();
        }

        int now = GainNow(data);
        ShowGainValue(TxtGainNow, now);
        ShowGainValue(TxtGainNext, now + 1);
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

    /// <summary>The value the next level raises by one: the storage, or the units each customer wishes.</summary>
    protected abstract int GainNow(EnclosureData data);

    protected virtual void ShowGainValue(Text? text, int value) => text?.ShowNumber(value);
}

using Brambleton.Engine;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Core;

namespace Tolmar.Brambleton.Progression;

/// <summary>The shop: stock, demand and video-income upgrades and the more-customers offer.</summary>
public class ShopManager : SceneSingleton<ShopManager>
{
    public Template? UpgradeStockTemplate;

    public Template? UpgradeCustomerWishTemplate;

    public Template? MoreCustomersTemplate;

    public Template? UpgradeVideoIncomeTemplate;

    public GameObject? ScrollView;

    public RectTransform? ParentUpgrades;

    public void Initialize()
    {
    }

    public void InstantiateNewShopUpgrades(EnclosureData data)
    {
    }

    public void OnClickOnUpgradeStock(EnclosureData data, EnclosuresConfigItem config, int costs, InstantiateUpgradesStockamount entry)
    {
    }

    public void OnClickOnUpgradeCustomerwish(EnclosureData data, EnclosuresConfigItem config, int costs, InstantiateUpgradesCustomerwish entry)
    {
    }

    public void OnClickOnUpgradeVideoincone(int costs, UpgradeVideoIncome entry)
    {
    }

    public void DisableFinishedUpgrade(GameObject entry)
    {
    }
}

/// <summary>The stock entry of one product.</summary>
public class InstantiateUpgradesStockamount : Behaviour
{
    public Image? ImgProduct;

    public Text? TxtCurrentLevel;

    public Text? TxtDescription;

    public Text? TxtNextLevel;

    public Text? TxtUpgradeCosts;

    public Button? BtnUpgrade;

    public void Setup(EnclosuresConfigItem config, EnclosureData data, int currentLevel)
    {
    }
}

/// <summary>The demand entry of one product.</summary>
public class InstantiateUpgradesCustomerwish : Behaviour
{
    public Image? ImgProduct;

    public Text? TxtCurrentLevel;

    public Text? TxtDescription;

    public Text? TxtNextLevel;

    public Text? TxtUpgradeCosts;

    public Button? BtnUpgrade;

    public void Setup(EnclosuresConfigItem config, EnclosureData data, int currentLevel)
    {
    }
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

    public void Setup(int currentUpgradeIndex)
    {
    }
}

/// <summary>The more-customers entry.</summary>
public class MoreCustomersUpgrade : Behaviour
{
    public Button? BtnAd;

    public Image? ImgVideo;

    public void AllowedToWatchVideo()
    {
    }
}

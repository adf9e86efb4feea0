/*
 * Shows the current level, income and next price of the video-income upgrade, and passes taps to
 * ShopManager. The shop calls Setup when it builds the entry and again after each purchase; Setup
 * reads the row for the level, writes its income to the player and keeps the price that OnClick
 * later sends.
 */
using Brambleton.Engine;
using Tolmar.Brambleton.Config;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Progression;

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

    public PriceTag? PriceTag;

    /// <summary>
    /// Changes only below the top level; at the top the old price stays, but the button is hidden.
    /// </summary>
    private int _currentUpgradeCosts;
    private VideoincomeConfigSheet? _sheet;

    public int CurrentUpgradeCosts => _currentUpgradeCosts;

    protected override void Awake()
    {
        // Cleared first, so one tap cannot buy twice.
        BtnUpgrade?.OnClick.RemoveAllListeners();
        BtnUpgrade?.OnClick.AddListener(OnClick);
    }

    public void Setup(int currentUpgradeIndex)
    {
        _sheet = ProgressionLookups.Config?.GetSheet<VideoincomeConfigSheet, VideoincomeConfigItem>((int)ConfigSheetIds.UpgradeVideoIncome);
        var rows = _sheet?.ConfigItems;
        // A level outside the sheet, or no sheet at all, gives null instead of an exception.
        var row = rows is not null && currentUpgradeIndex >= 0 && currentUpgradeIndex < rows.Count ? rows[currentUpgradeIndex] : null;
        if (ProgressionLookups.Player is { } player && row is not null)
        {
            // More than display: this is where a bought level takes effect on the player.
            player.CurrentPercentageVideos = row.CurrentIncome;
        }

        if (TxtCurrentLevel is not null)
        {
            TxtCurrentLevel.Keyed(ShopTexts.CurrentLevelKey, currentUpgradeIndex);
        }

        int max = _sheet?.GetMaxValue() ?? -1;
        // Without a sheet max is -1, so the entry counts as finished. With a max of 5, level 4
        // still offers level 5, and level 5 hides the offer.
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
                TxtNextLevel.Keyed(ShopTexts.NextLevelKey, currentUpgradeIndex + 1);
            }

            _currentUpgradeCosts = row.Costs;
            if (TxtUpgradeCosts is not null)
            {
                TxtUpgradeCosts.ShowNumber(_currentUpgradeCosts);
            }

            if (PriceTag is not null)
            {
                PriceTag.Price = row.Costs;
                PriceTag.Refresh();
            }

            if (TxtNextIncome is not null)
            {
                TxtNextIncome.ShowPercent(ShopTexts.Percent(row.NextIncome));
            }
        }

        // Outside the block above, so the income also shows at the top level.
        if (TxtCurrentIncome is not null && row is not null)
        {
            TxtCurrentIncome.ShowPercent(ShopTexts.Percent(row.CurrentIncome));
        }
    }

    public void OnClick() => ShopManager.Instance?.OnClickOnUpgradeVideoincone(_currentUpgradeCosts, this);
}

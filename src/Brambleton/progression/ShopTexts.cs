using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Progression;

/// <summary>Texts of the shop entries.</summary>
internal static class ShopTexts
{
    public const string CurrentLevelKey = TranslationKeys.StockUpgradeCurrentLevel;
    public const string NextLevelKey = TranslationKeys.StockUpgradeNextLevel;

    /// <summary>A factor as a percentage, in single precision: 1.1 gives 110 (shown as "110%" or "110 %").</summary>
    public static float Percent(float factor) => factor * 100f;
}

using System.Globalization;
using Brambleton.Engine;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Progression;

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

using System.Globalization;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Modules.ConfigModule;

namespace Tolmar.Brambleton.Frame;

/// <summary>
/// Whether the loaded sheets can be played, by the rules the configuration server also applies to every edit
/// (<see cref="SheetRules"/>), and whether they can hold the stored farm. A downloaded set that fails is replaced by
/// the shipped one as a whole, since mixing the two could pair rows that were never meant to go together.
/// </summary>
public static class SheetCheck
{
    // The limits, where callers of the game have always found them.
    public const int MinCustomerInterval = SheetRules.MinCustomerInterval;

    public const int MaxAnimalEnclosures = SheetRules.MaxAnimalEnclosures;

    public const int MaxPrice = SheetRules.MaxPrice;

    public const int MaxIncome = SheetRules.MaxIncome;

    public const int MaxAmount = SheetRules.MaxAmount;

    public const int MaxLevels = SheetRules.MaxLevels;

    public const int MaxSeconds = SheetRules.MaxSeconds;

    public const float MaxVideoFactor = SheetRules.MaxVideoFactor;

    /// <summary>The problems found, each a short sentence; empty when the sheets can be played.</summary>
    public static List<string> Problems(IConfigModule config)
    {
        ArgumentNullException.ThrowIfNull(config);
        return SheetRules.Problems(config.GetSheets());
    }

    /// <summary>
    /// What of a stored farm a set of sheets could not hold: enclosure records past the sheet's enclosures, which the
    /// savegame repair would have to drop. A set with such problems is not used for that farm. Ids beyond any
    /// possible set are damage, not progress, and do not count.
    /// </summary>
    public static List<string> FarmProblems(IConfigModule config, string? storedSavegame)
    {
        var problems = new List<string>();
        var enclosures = config.GetSheet<EnclosuresConfigSheet, EnclosuresConfigItem>((int)ConfigSheetIds.Enclosures);
        if (enclosures is null || Savegame.EnclosureIds(storedSavegame) is not { } ids)
        {
            return problems;
        }

        int highest = ids.Where(id => id >= 0 && id < GameSheets.ProductWords.Count).DefaultIfEmpty(-1).Max();
        if (highest >= enclosures.ConfigItems.Count)
        {
            problems.Add(Invariant($"the farm has enclosures up to {highest}, the sheets only {enclosures.ConfigItems.Count}"));
        }

        return problems;
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}

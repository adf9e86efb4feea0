using System.Globalization;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Modules.ConfigModule;

namespace Tolmar.Brambleton.Config;

/// <summary>
/// Whether a set of loaded sheets can be played: every sheet present with rows, ids where the game looks them up by
/// position, products and upgrade levels for every enclosure, no negative prices or durations. A downloaded set that
/// fails is replaced by the shipped one as a whole, since mixing the two could pair rows that were never meant to
/// go together.
/// </summary>
public static class SheetRules
{
    /// <summary>The customer interval must stay above the 40 seconds the first customers come sooner.</summary>
    public const int MinCustomerInterval = 41;

    /// <summary>Bubble texts exist for six animal enclosures.</summary>
    public const int MaxAnimalEnclosures = 6;

    // Upper limits, far above any playable economy, chosen so that the products the game forms of sheet values stay
    // inside 32 bits: a wish's worth (income × amount, the amount at most one per demand level, the super
    // customer's at most the stock capacity of 10 + one per stock level) and income × video factor. Past them a
    // sheet set is refused; the arithmetic saturates besides.

    /// <summary>Highest price in gold: slot costs, unlock prices, upgrade costs, the gift's worth.</summary>
    public const int MaxPrice = 1_000_000_000;

    /// <summary>Highest income of one unit of a product.</summary>
    public const int MaxIncome = 1_000_000;

    /// <summary>Highest amount of goods: an unlock price, an ingredient of one production run, a star threshold.</summary>
    public const int MaxAmount = 1_000_000;

    /// <summary>Most rows of an upgrade sheet (levels 0 to 999).</summary>
    public const int MaxLevels = 1000;

    /// <summary>Longest duration in seconds (30 days): a harvest, the customer and video customer intervals.</summary>
    public const int MaxSeconds = 30 * 24 * 3600;

    /// <summary>Highest video income factor (1.0 is 100 %).</summary>
    public const float MaxVideoFactor = 1000f;

    /// <summary>The problems found, each a short sentence; empty when the sheets can be played.</summary>
    public static List<string> Problems(IReadOnlyDictionary<int, ConfigSheet> sheets)
    {
        ArgumentNullException.ThrowIfNull(sheets);
        var problems = new List<string>();
        for (int id = 0; id < SheetNames.Count; id++)
        {
            if (!sheets.TryGetValue(id, out var sheet) || !(sheet.GetItems()?.Any() ?? false))
            {
                problems.Add($"sheet {SheetNames.SheetName(id)} is missing or has no rows");
            }
        }

        if (problems.Count > 0)
        {
            return problems;
        }

        var enclosures = Get<EnclosuresConfigSheet>(sheets, ConfigSheetIds.Enclosures);
        var products = Get<ProductsConfigSheet>(sheets, ConfigSheetIds.Products);
        var costs = Get<ProductionCostsConfigSheet>(sheets, ConfigSheetIds.ProductionCosts);
        var slots = Get<SlotcostsConfigSheet>(sheets, ConfigSheetIds.Slotcosts);
        var customer = Get<CustomerConfigSheet>(sheets, ConfigSheetIds.CustomerConstants);
        if (enclosures is null || products is null || costs is null || slots is null || customer is null)
        {
            problems.Add("a sheet is not of its expected kind");
            return problems;
        }

        var rows = enclosures.ConfigItems;
        int count = rows.Count;
        if (count > SheetNames.ProductWords.Count)
        {
            problems.Add($"Enclosures has {count} rows; upgrade sheets exist for {SheetNames.ProductWords.Count}");
        }

        if (rows[0].Type != EnclosureTypes.Field)
        {
            problems.Add("the first enclosure is not a field");
        }

        if (rows.Count(r => r.Type == EnclosureTypes.Animal) > MaxAnimalEnclosures)
        {
            problems.Add($"more than {MaxAnimalEnclosures} animal enclosures");
        }

        var names = new HashSet<string>(sheets.Values.Select(s => s.Name ?? string.Empty), StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            var row = rows[i];
            string at = Invariant($"Enclosures row {i}");
            Expect(problems, row.Id == i, Invariant($"{at} has id {row.Id}"));
            Expect(problems, Enum.IsDefined(row.Type), Invariant($"{at} has the unknown type {(int)row.Type}"));
            Expect(problems, row.PriceProductId >= 0 && row.PriceProductId < Math.Max(i, 1), Invariant($"{at} asks for product {row.PriceProductId}, which is not unlocked before it"));
            Expect(problems, Within(row.PriceAmount, MaxAmount) && Within(row.PriceGold, MaxPrice), Invariant($"{at} has a price outside 0 to {MaxAmount} goods and 0 to {MaxPrice} gold"));
            Expect(problems, Within(row.BronzeStar, MaxAmount) && Within(row.SilverStar, MaxAmount) && Within(row.GoldStar, MaxAmount), Invariant($"{at} has a star threshold outside 0 to {MaxAmount}"));
            Expect(problems, names.Contains(row.TableUpgradeCustomerwish ?? string.Empty), $"{at} names no loaded demand sheet");
            Expect(problems, names.Contains(row.TableUpgradeStockamount ?? string.Empty), $"{at} names no loaded stock sheet");
            Expect(problems, slots.ConfigItems.Any(s => s.EnclosureId == i), $"{at} has no slot prices");
            if (row.Type == EnclosureTypes.Production)
            {
                var recipe = costs.ConfigItems.Where(c => c.ProductionId == i).ToList();
                Expect(problems, recipe.Count == 2, Invariant($"{at} has {recipe.Count} ingredients, not 2"));
                Expect(problems, recipe.All(c => c.IngredientId >= 0 && c.IngredientId < i && c.Amount > 0 && c.Amount <= MaxAmount), Invariant($"{at} has an ingredient that is not an earlier product or an amount outside 1 to {MaxAmount}"));
            }

            if (i < products.ConfigItems.Count)
            {
                var product = products.ConfigItems[i];
                Expect(problems, product.Id == i, Invariant($"Products row {i} has id {product.Id}"));
                Expect(problems, product.HarvestTime > 0 && product.HarvestTime <= MaxSeconds, Invariant($"Products row {i} takes {product.HarvestTime} s"));
                Expect(problems, Within(product.Income, MaxIncome), Invariant($"Products row {i} pays {product.Income}, not 0 to {MaxIncome}"));
            }
        }

        Expect(problems, products.ConfigItems.Count >= count, Invariant($"Products has {products.ConfigItems.Count} rows for {count} enclosures"));
        Expect(problems, slots.ConfigItems.All(s => Within(s.Costs, MaxPrice)), Invariant($"SlotCosts has a price outside 0 to {MaxPrice}"));
        Expect(problems, customer.ConfigItems.Count >= 3, "CustomerConstants has fewer than 3 rows");
        if (customer.ConfigItems.Count >= 3)
        {
            Expect(problems, customer.ConfigItems[0].Value >= MinCustomerInterval && customer.ConfigItems[0].Value <= MaxSeconds, Invariant($"the customer interval {customer.ConfigItems[0].Value} s is not above 40 s and at most {MaxSeconds} s"));
            Expect(problems, customer.ConfigItems[1].Value > 0 && customer.ConfigItems[1].Value <= MaxSeconds, Invariant($"the video customer interval is not 1 to {MaxSeconds} s"));
            Expect(problems, Within(customer.ConfigItems[2].Value, MaxPrice), Invariant($"the gift value is not 0 to {MaxPrice}"));
        }

        for (int id = (int)ConfigSheetIds.UpgradeDemandTomato; id <= (int)ConfigSheetIds.UpgradeVideoIncome; id++)
        {
            CheckLevels(problems, sheets[id]);
        }

        return problems;
    }

    /// <summary>Upgrade rows are read by position equal to the level.</summary>
    private static void CheckLevels(List<string> problems, ConfigSheet sheet)
    {
        (int Upgrade, int Costs)[] levels = sheet switch
        {
            CustomerwishConfigSheet s => s.ConfigItems.Select(r => (r.Upgrade, r.Costs)).ToArray(),
            StockamountConfigSheet s => s.ConfigItems.Select(r => (r.Upgrade, r.Costs)).ToArray(),
            VideoincomeConfigSheet s => s.ConfigItems.Select(r => (r.Upgrade, r.Costs)).ToArray(),
            _ => [],
        };
        if (levels.Length == 0)
        {
            problems.Add($"sheet {sheet.Name} is not an upgrade sheet");
            return;
        }

        if (levels.Length > MaxLevels)
        {
            problems.Add(Invariant($"{sheet.Name} has {levels.Length} levels, more than {MaxLevels}"));
            return;
        }

        for (int k = 0; k < levels.Length; k++)
        {
            if (levels[k].Upgrade != k || !Within(levels[k].Costs, MaxPrice))
            {
                problems.Add(Invariant($"{sheet.Name} row {k} is level {levels[k].Upgrade} at the price {levels[k].Costs}"));
                return;
            }
        }

        if (sheet is VideoincomeConfigSheet video && video.ConfigItems.Any(r => !(r.CurrentIncome >= 0 && r.CurrentIncome <= MaxVideoFactor)))
        {
            problems.Add(Invariant($"UpgradeVideoIncome has a factor that is not a number from 0 to {MaxVideoFactor}"));
        }
    }

    private static bool Within(int value, int max) => value >= 0 && value <= max;

    private static T? Get<T>(IReadOnlyDictionary<int, ConfigSheet> sheets, ConfigSheetIds id)
        where T : ConfigSheet => sheets.TryGetValue((int)id, out var sheet) ? sheet as T : null;

    private static void Expect(List<string> problems, bool holds, string problem)
    {
        if (!holds)
        {
            problems.Add(problem);
        }
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}

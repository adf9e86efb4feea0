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
            Expect(problems, row.PriceAmount >= 0 && row.PriceGold >= 0, $"{at} has a negative price");
            Expect(problems, row.BronzeStar >= 0 && row.SilverStar >= 0 && row.GoldStar >= 0, $"{at} has a negative star threshold");
            Expect(problems, names.Contains(row.TableUpgradeCustomerwish ?? string.Empty), $"{at} names no loaded demand sheet");
            Expect(problems, names.Contains(row.TableUpgradeStockamount ?? string.Empty), $"{at} names no loaded stock sheet");
            Expect(problems, slots.ConfigItems.Any(s => s.EnclosureId == i), $"{at} has no slot prices");
            if (row.Type == EnclosureTypes.Production)
            {
                var recipe = costs.ConfigItems.Where(c => c.ProductionId == i).ToList();
                Expect(problems, recipe.Count == 2, Invariant($"{at} has {recipe.Count} ingredients, not 2"));
                Expect(problems, recipe.All(c => c.IngredientId >= 0 && c.IngredientId < i && c.Amount > 0), $"{at} has an ingredient that is not an earlier product or an amount below 1");
            }

            if (i < products.ConfigItems.Count)
            {
                var product = products.ConfigItems[i];
                Expect(problems, product.Id == i, Invariant($"Products row {i} has id {product.Id}"));
                Expect(problems, product.HarvestTime > 0, Invariant($"Products row {i} takes {product.HarvestTime} s"));
                Expect(problems, product.Income >= 0, Invariant($"Products row {i} pays {product.Income}"));
            }
        }

        Expect(problems, products.ConfigItems.Count >= count, Invariant($"Products has {products.ConfigItems.Count} rows for {count} enclosures"));
        Expect(problems, slots.ConfigItems.All(s => s.Costs >= 0), "SlotCosts has a negative price");
        Expect(problems, customer.ConfigItems.Count >= 3, "CustomerConstants has fewer than 3 rows");
        if (customer.ConfigItems.Count >= 3)
        {
            Expect(problems, customer.ConfigItems[0].Value >= MinCustomerInterval, Invariant($"the customer interval {customer.ConfigItems[0].Value} s is not above 40 s"));
            Expect(problems, customer.ConfigItems[1].Value > 0, "the video customer interval is not positive");
            Expect(problems, customer.ConfigItems[2].Value >= 0, "the gift value is negative");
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

        for (int k = 0; k < levels.Length; k++)
        {
            if (levels[k].Upgrade != k || levels[k].Costs < 0)
            {
                problems.Add(Invariant($"{sheet.Name} row {k} is level {levels[k].Upgrade} at the price {levels[k].Costs}"));
                return;
            }
        }

        if (sheet is VideoincomeConfigSheet video && video.ConfigItems.Any(r => !float.IsFinite(r.CurrentIncome) || r.CurrentIncome < 0))
        {
            problems.Add("UpgradeVideoIncome has a factor that is not a positive number");
        }
    }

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

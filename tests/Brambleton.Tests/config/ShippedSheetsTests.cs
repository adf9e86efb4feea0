/*
 * Loads all the shipped sheets into a fresh module before each test and checks the rules between
 * them. The sheets refer to each other by row id, as in slot costs and recipes, or by sheet name,
 * as in the upgrade tables, and the tests follow those references. Several tests use a row's
 * position as its id, which holds only while the id order test passes. AssertRising is the shared
 * check for prices.
 */
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Modules.ConfigModule;

namespace Brambleton.Tests.Config;

/// <summary>The fifty shipped sheets keep every rule the game relies on.</summary>
public sealed class ShippedSheetsTests : IDisposable
{
    /// <summary>
    /// Both lists are compared in sheet order, so a new animal or dish has to be inserted at the
    /// place its id gives it.
    /// </summary>
    private static readonly string[] Animals = { "Egg", "GoatMilk", "Meat", "Wool", "CowMilk", "Honey" };

    private static readonly string[] Dishes =
        { "Omlette", "Carrotbread", "TomatoMozzarella", "Bread", "OnePot", "Wrap", "Applepie", "Orangepie", "CoffeeWithMilk" };

    private readonly ConfigFixture _f = new();

    /// <summary>
    /// The serializer has to be set before the sheets are loaded, or row ids and names would stay
    /// unset.
    /// </summary>
    public ShippedSheetsTests()
    {
        _f.Module.SetSerializer(new FullJsonSerializer());
        GameSheets.LoadAllFromResources(_f.Module);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The sheet ids in these getters are fixed, and the result is null if the sheet did not load
    /// or has another type.
    /// </summary>
    private EnclosuresConfigSheet Enclosures => _f.Module.GetSheet<EnclosuresConfigSheet, EnclosuresConfigItem>(0)!;

    private ProductsConfigSheet Products => _f.Module.GetSheet<ProductsConfigSheet, ProductsConfigItem>(2)!;

    [Fact]
    public void AllFifty_Load_Named_NonEmpty_WithoutAFailure()
    {
        Assert.Empty(_f.LoadingFailures);
        Assert.Empty(_f.ModuleMessages(Brambleton.Engine.LogSeverity.Error));
        Assert.Equal(GameSheets.Count, _f.Module.GetAllSheets().Length);
        // Sheet ids run without a gap from 0 to Count - 1, and each sheet's name must be the one
        // GameSheets gives for its id.
        for (int id = 0; id < GameSheets.Count; id++)
        {
            ConfigSheet sheet = _f.Module.GetSheets()[id];
            Assert.Equal(GameSheets.SheetName(id), sheet.Name);
            Assert.NotEmpty(sheet.GetItems());
            Assert.All(sheet.GetItems(), row => Assert.Equal(id, row.ConfigTableId));
        }

        // The sheet name is spelled "SlotCosts" although the enum member is Slotcosts, so one
        // cannot be derived from the other by a plain conversion.
        Assert.Equal("SlotCosts", _f.Module.GetSheetName((int)ConfigSheetIds.Slotcosts));
        Assert.Equal("UpgradeDemandOmlette", _f.Module.GetSheetName(9));
        Assert.Equal("UpgradeStockCoffeeWithMilk", _f.Module.GetSheetName(46));
    }

    [Fact]
    public void EnclosuresAndProducts_AreTheProductWords_InIdOrder_WithTheirKinds()
    {
        Assert.Equal(GameSheets.ProductWords, Enclosures.ConfigItems.Select(r => r.Name));
        Assert.Equal(GameSheets.ProductWords, Products.ConfigItems.Select(r => r.Name));
        // Id equals position in both sheets. The recipe and upgrade tests depend on this when they
        // index Products.ConfigItems with an id.
        Assert.Equal(Enumerable.Range(0, 22), Enclosures.ConfigItems.Select(r => r.Id));
        Assert.Equal(Enumerable.Range(0, 22), Products.ConfigItems.Select(r => r.Id));
        Assert.Equal(21, Enclosures.GetMaxValue());

        Assert.Equal(EnclosureTypes.Field, Enclosures.ConfigItems[0].Type);
        Assert.Equal(Animals, Enclosures.ConfigItems.Where(r => r.Type == EnclosureTypes.Animal).Select(r => r.Name));
        Assert.Equal(Dishes, Enclosures.ConfigItems.Where(r => r.Type == EnclosureTypes.Production).Select(r => r.Name));
        // An enum variable can hold a number that has no member, so a bad type number in a sheet
        // would otherwise go unnoticed.
        Assert.All(Enclosures.ConfigItems, r => Assert.True(Enum.IsDefined(r.Type)));
    }

    [Fact]
    public void EveryEnclosure_HasEnoughSlotRows_AndItsFreeSlotsCostNothing()
    {
        var slots = _f.Module.GetSheet<SlotcostsConfigSheet, SlotcostsConfigItem>(1)!.ConfigItems;
        foreach (EnclosuresConfigItem e in Enclosures.ConfigItems)
        {
            var rows = slots.Where(s => s.EnclosureId == e.Id).ToList();
            // A field has three free slots and every other type has one. For an animal, row 0 must
            // cost 0 and the prices must rise from row 1 on.
            int free = e.Type switch { EnclosureTypes.Field => 3, _ => 1 };
            Assert.True(rows.Count >= (e.Type == EnclosureTypes.Production ? 6 : 20), e.Name + " has too few slot rows");
            // Slot numbers count from 0 without a gap for each enclosure, in the order of the
            // rows.
            Assert.Equal(Enumerable.Range(0, rows.Count), rows.Select(r => r.Slotnumber));
            Assert.All(rows.Take(free), r => Assert.Equal(0, r.Costs));
            // The free rows are skipped because their equal zeros would fail the strict rise.
            AssertRising(rows.Skip(free).Select(r => r.Costs), e.Name + " slot prices");
        }
    }

    [Fact]
    public void EveryProduction_HasTwoRecipeRows_OfDifferentLowerProducts_InIdOrder()
    {
        var recipes = _f.Module.GetSheet<ProductionCostsConfigSheet, ProductionCostsConfigItem>(3)!.ConfigItems;
        foreach (EnclosuresConfigItem e in Enclosures.ConfigItems)
        {
            var rows = recipes.Where(r => r.ProductionId == e.Id).ToList();
            // Fields and animals must have no recipe at all, so a stray row for one of them is an
            // error too.
            if (e.Type != EnclosureTypes.Production)
            {
                Assert.Empty(rows);
                continue;
            }

            Assert.Equal(2, rows.Count);
            // The strict comparison also rules out the same ingredient listed twice.
            Assert.True(rows[0].IngredientId < rows[1].IngredientId, e.Name + " lists its ingredients out of id order");
            // An ingredient has a lower id than its dish, so no recipe can contain itself or form
            // a circle.
            Assert.All(rows, r => Assert.InRange(r.IngredientId, 0, e.Id - 1));
            Assert.All(rows, r => Assert.True(r.Amount > 0));

            // A dish must be worth more than what it uses up, or producing it would lose gold.
            int cost = rows.Sum(r => r.Amount * Products.ConfigItems[r.IngredientId].Income);
            // With 2 units of income 5 and 1 unit of income 8 the cost is 18, so the dish must
            // bring in at least 19.
            Assert.True(Products.ConfigItems[e.Id].Income > cost, e.Name + " sells for less than its ingredients");
        }
    }

    [Fact]
    public void UpgradeSheets_NamedByTheEnclosures_ArePresent_WithRisingLevelsAndPrices()
    {
        var sheets = _f.Module.GetAllSheets();
        foreach (EnclosuresConfigItem e in Enclosures.ConfigItems)
        {
            // The enclosure row names its two upgrade sheets as text. Renaming an enclosure
            // therefore means renaming both sheets and both references.
            Assert.Equal("UpgradeDemand" + e.Name, e.TableUpgradeCustomerwish);
            Assert.Equal("UpgradeStock" + e.Name, e.TableUpgradeStockamount);
            // Single fails on a missing sheet as well as on two sheets of the same name, and
            // IsType demands exactly this sheet class.
            var demand = Assert.IsType<CustomerwishConfigSheet>(Assert.Single(sheets, s => s.Name == e.TableUpgradeCustomerwish));
            var stock = Assert.IsType<StockamountConfigSheet>(Assert.Single(sheets, s => s.Name == e.TableUpgradeStockamount));

            // The demand entry is gone one level before the top, so two rows are the least that sell anything.
            Assert.True(demand.ConfigItems.Count >= 2);
            // The upgrade level equals the row's position, starting at 0.
            Assert.Equal(Enumerable.Range(0, demand.ConfigItems.Count), demand.ConfigItems.Select(r => r.Upgrade));
            Assert.Equal(Enumerable.Range(0, stock.ConfigItems.Count), stock.ConfigItems.Select(r => r.Upgrade));
            AssertRising(demand.ConfigItems.Select(r => r.Costs), demand.Name!);
            AssertRising(stock.ConfigItems.Select(r => r.Costs), stock.Name!);

            // Pay is computed in 32 bits; the largest is a super customer's three wishes of a full stock plus one.
            long wish = 10 + stock.GetMaxValue() + 1;
            Assert.True(Products.ConfigItems[e.Id].Income * wish * 3 * 3 / 2 < int.MaxValue);
        }

        var video = _f.Module.GetSheet<VideoincomeConfigSheet, VideoincomeConfigItem>(49)!.ConfigItems;
        Assert.Equal(Enumerable.Range(0, video.Count), video.Select(r => r.Upgrade));
        Assert.Equal(1f, video[0].CurrentIncome);
        // Each row repeats the income of the next level in NextIncome, so changing one level means
        // changing two rows. The loop stops one short, because the last row has no successor to
        // compare with.
        for (int i = 0; i + 1 < video.Count; i++)
        {
            Assert.True(video[i + 1].CurrentIncome > video[i].CurrentIncome);
            Assert.Equal(video[i + 1].CurrentIncome, video[i].NextIncome);
        }

        AssertRising(video.Select(r => r.Costs), "video income prices");
    }

    [Fact]
    public void Quests_AskForUnlockedGoods_AtRisingPrices_AndStarThresholdsAscend()
    {
        var rows = Enclosures.ConfigItems;
        // The first enclosure is left out here and in the loop. No product has an id below 0, so
        // the range from 0 to Id - 1 would be empty for it.
        AssertRising(rows.Skip(1).Select(r => r.PriceGold), "unlock prices");
        foreach (EnclosuresConfigItem e in rows.Skip(1))
        {
            Assert.InRange(e.PriceProductId, 0, e.Id - 1);
            Assert.True(e.PriceAmount > 0);
        }

        // The three star thresholds must be above zero and strictly ascending, so two equal ones
        // fail.
        Assert.All(rows, e => Assert.True(0 < e.BronzeStar && e.BronzeStar < e.SilverStar && e.SilverStar < e.GoldStar, e.Name));
        Assert.All(Products.ConfigItems, p => Assert.True(p.HarvestTime > 0 && p.Income > 0, p.Name));
    }

    [Fact]
    public void CustomerConstants_KeepTheCustomerIntervalPositive()
    {
        var constants = _f.Module.GetSheet<CustomerConfigSheet, CustomerConfigItem>(4)!.ConfigItems;
        Assert.Equal(3, constants.Count);

        // The first customers come 40 seconds sooner than the base interval.
        Assert.True(constants[0].Value > 40);
        Assert.True(constants[1].Value > 0);
        Assert.True(constants[2].Value > 0);
    }

    [Fact]
    public void DownloadedCopies_NamedInLowerCaseWithoutExtension_LoadLikeTheShippedOnes()
    {
        // Keeps the shipped sheets in an array before the table is emptied, to compare with later.
        ConfigSheet[] shipped = _f.Module.GetAllSheets();
        foreach (string file in Directory.GetFiles(Path.Combine(Brambleton.Engine.Application.AssetsPath, "Configs")))
        {
            // Gives each copy the name a download would have, for example "products" for
            // "Products.json".
            File.Copy(file, _f.Module.LocalFilePath + Path.GetFileNameWithoutExtension(file).ToLowerInvariant());
        }

        // Loads by name keep sheets that are already in the table. Without this the shipped sheets
        // would be compared with themselves.
        _f.Module.Configs!.Clear();
        GameSheets.LoadAllByName(_f.Module);

        ConfigSheet[] downloaded = _f.Module.GetAllSheets();
        // Compares names and row counts in table order. The contents of the rows are not compared.
        Assert.Equal(shipped.Select(s => (s.Name, s.GetItems().Count())), downloaded.Select(s => (s.Name, s.GetItems().Count())));
        Assert.Empty(_f.LoadingFailures);
    }

    /// <summary>
    /// The rise is strict, so 0, 5, 5 fails at position 2. A list with no value or a single one
    /// passes.
    /// </summary>
    private static void AssertRising(IEnumerable<int> values, string what)
    {
        int[] v = values.ToArray();
        for (int i = 1; i < v.Length; i++)
        {
            Assert.True(v[i] > v[i - 1], what + " do not rise at position " + i + ": " + v[i - 1] + " then " + v[i]);
        }
    }
}

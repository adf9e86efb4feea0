using System.Globalization;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Modules.ConfigModule;

namespace Brambleton.Sim;

/// <summary>
/// The numbers a player reads off the screen (prices, incomes, recipes), taken from the loaded sheets so the bot
/// does not have to parse labels. Read once per session: the sheets can change between starts.
/// </summary>
public sealed class GameBook
{
    private readonly Dictionary<string, ConfigSheet> _sheetsByName = new(StringComparer.Ordinal);

    public GameBook(IConfigModule? config)
    {
        if (config is null)
        {
            return;
        }

        Enclosures = config.GetSheet<EnclosuresConfigSheet, EnclosuresConfigItem>((int)ConfigSheetIds.Enclosures)?.ConfigItems ?? new();
        Products = config.GetSheet<ProductsConfigSheet, ProductsConfigItem>((int)ConfigSheetIds.Products)?.ConfigItems ?? new();
        var slots = config.GetSheet<SlotcostsConfigSheet, SlotcostsConfigItem>((int)ConfigSheetIds.Slotcosts)?.ConfigItems ?? new();
        foreach (var s in slots)
        {
            if (!SlotPrices.TryGetValue(s.EnclosureId, out var list))
            {
                SlotPrices[s.EnclosureId] = list = new List<int>();
            }

            list.Add(s.Costs);
        }

        var recipes = config.GetSheet<ProductionCostsConfigSheet, ProductionCostsConfigItem>((int)ConfigSheetIds.ProductionCosts)?.ConfigItems ?? new();
        foreach (var r in recipes)
        {
            if (!Recipes.TryGetValue(r.ProductionId, out var list))
            {
                Recipes[r.ProductionId] = list = new List<(int, int)>();
            }

            if (list.Count < 2)
            {
                list.Add((r.IngredientId, r.Amount));
            }
        }

        foreach (var sheet in config.GetAllSheets())
        {
            if (sheet?.Name is { } name)
            {
                // The game takes the last of several sheets of one name; so does the book.
                _sheetsByName[name] = sheet;
            }
        }
    }

    public List<EnclosuresConfigItem> Enclosures { get; } = new();

    public List<ProductsConfigItem> Products { get; } = new();

    public Dictionary<int, List<int>> SlotPrices { get; } = new();

    /// <summary>Per production enclosure, its two ingredients in the game's order with their amounts.</summary>
    public Dictionary<int, List<(int Id, int Amount)>> Recipes { get; } = new();

    public int Income(int productId) => productId >= 0 && productId < Products.Count ? Products[productId].Income : 0;

    public string Name(int id) => id >= 0 && id < Enclosures.Count ? Enclosures[id].Name ?? id.ToString(CultureInfo.InvariantCulture) : id.ToString(CultureInfo.InvariantCulture);

    public EnclosureTypes? Type(int id) => id >= 0 && id < Enclosures.Count ? Enclosures[id].Type : null;

    public int SlotPrice(int enclosureId, int slot) =>
        SlotPrices.TryGetValue(enclosureId, out var list) && slot >= 0 && slot < list.Count ? list[slot] : int.MaxValue;

    /// <summary>The price of the next stock level, or null when the entry is gone (no sheet, top level).</summary>
    public int? StockUpgradePrice(int enclosureId, int level)
    {
        if (Sheet(enclosureId, stock: true) is not StockamountConfigSheet s || level >= s.GetMaxValue() || level < 0 || level >= s.ConfigItems.Count)
        {
            return null;
        }

        return s.ConfigItems[level].Costs;
    }

    /// <summary>The price of the next demand level, or null once the shop no longer offers one.</summary>
    public int? DemandUpgradePrice(int enclosureId, int level)
    {
        if (Sheet(enclosureId, stock: false) is not CustomerwishConfigSheet s || level + 1 >= s.GetMaxValue() || level < 0 || level >= s.ConfigItems.Count)
        {
            return null;
        }

        return s.ConfigItems[level].Costs;
    }

    private ConfigSheet? Sheet(int enclosureId, bool stock)
    {
        if (enclosureId < 0 || enclosureId >= Enclosures.Count)
        {
            return null;
        }

        string? name = stock ? Enclosures[enclosureId].TableUpgradeStockamount : Enclosures[enclosureId].TableUpgradeCustomerwish;
        return name is not null && _sheetsByName.TryGetValue(name, out var sheet) ? sheet : null;
    }
}

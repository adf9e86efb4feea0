namespace Tolmar.Brambleton.Config;

/// <summary>The game's fifty sheets by id: their names and the kind each is read as.</summary>
public static class SheetNames
{
    public const int Count = 50;

    /// <summary>The products in enclosure order; product k has the demand sheet 5 + 2k and the stock sheet 6 + 2k.</summary>
    public static IReadOnlyList<string> ProductWords { get; } = new[]
    {
        "Tomato", "Egg", "Omlette", "Carrot", "Carrotbread", "GoatMilk", "TomatoMozzarella", "Corn", "Bread", "Meat",
        "OnePot", "Sunflower", "Wool", "Wrap", "Apple", "Applepie", "CowMilk", "Orange", "Coffee", "Orangepie",
        "CoffeeWithMilk", "Honey",
    };

    /// <summary>The sheet's name on the server, on the device and among the resources.</summary>
    public static string SheetName(int sheetId) => sheetId switch
    {
        (int)ConfigSheetIds.Enclosures => "Enclosures",
        (int)ConfigSheetIds.Slotcosts => "SlotCosts",
        (int)ConfigSheetIds.Products => "Products",
        (int)ConfigSheetIds.ProductionCosts => "ProductionCosts",
        (int)ConfigSheetIds.CustomerConstants => "CustomerConstants",
        (int)ConfigSheetIds.UpgradeVideoIncome => "UpgradeVideoIncome",
        >= 5 and < 49 => ((sheetId & 1) == 1 ? "UpgradeDemand" : "UpgradeStock") + ProductWords[(sheetId - 5) / 2],
        _ => throw new ArgumentOutOfRangeException(nameof(sheetId), sheetId, "not a game sheet"),
    };

    /// <summary>The id of a sheet name, matched in any case as the game matches its files; null for another name.</summary>
    public static int? IdOf(string name)
    {
        for (int id = 0; id < Count; id++)
        {
            if (string.Equals(SheetName(id), name, StringComparison.OrdinalIgnoreCase))
            {
                return id;
            }
        }

        return null;
    }

    public static SheetKind Kind(int sheetId) => sheetId switch
    {
        (int)ConfigSheetIds.Enclosures => SheetKind.Enclosures,
        (int)ConfigSheetIds.Slotcosts => SheetKind.Slotcosts,
        (int)ConfigSheetIds.Products => SheetKind.Products,
        (int)ConfigSheetIds.ProductionCosts => SheetKind.ProductionCosts,
        (int)ConfigSheetIds.CustomerConstants => SheetKind.Customer,
        (int)ConfigSheetIds.UpgradeVideoIncome => SheetKind.VideoIncome,
        >= 5 and < 49 => (sheetId & 1) == 1 ? SheetKind.Demand : SheetKind.Stock,
        _ => throw new ArgumentOutOfRangeException(nameof(sheetId), sheetId, "not a game sheet"),
    };
}

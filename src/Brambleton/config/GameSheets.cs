using Tolmar.Brambleton.Enclosures;
using Tolmar.Modules.ConfigModule;

namespace Tolmar.Brambleton.Config;

/// <summary>Names, resource paths and typed loads of the game's sheets, in id order.</summary>
public static class GameSheets
{
    public const int Count = SheetNames.Count;

    /// <summary>Folder of the shipped copies among the resources.</summary>
    public const string ResourceFolder = "Configs/";

    /// <summary>The products in enclosure order; product k has the demand sheet 5 + 2k and the stock sheet 6 + 2k.</summary>
    public static IReadOnlyList<string> ProductWords => SheetNames.ProductWords;

    /// <summary>The sheet's name on the server, on the device and among the resources.</summary>
    public static string SheetName(int sheetId) => SheetNames.SheetName(sheetId);

    public static string SheetName(ConfigSheetIds sheetId) => SheetName((int)sheetId);

    public static string ResourcePath(int sheetId) => ResourceFolder + SheetName(sheetId);

    /// <summary>Loads every sheet from the downloaded files, in id order, each with its typed sheet.</summary>
    public static void LoadAllByName(IConfigModule module)
    {
        for (int id = 0; id < Count; id++)
        {
            LoadByName(module, id);
        }
    }

    /// <summary>Loads every sheet from the shipped copies, in id order, and names each one.</summary>
    public static void LoadAllFromResources(IConfigModule module)
    {
        for (int id = 0; id < Count; id++)
        {
            LoadFromResources(module, id).Name = SheetName(id);
        }
    }

    public static ConfigSheet LoadByName(IConfigModule module, int sheetId)
    {
        string name = SheetName(sheetId);
        return Kind(sheetId) switch
        {
            SheetKind.Enclosures => module.LoadConfigByName<EnclosuresConfigSheet, EnclosuresConfigItem>(name, sheetId),
            SheetKind.Slotcosts => module.LoadConfigByName<SlotcostsConfigSheet, SlotcostsConfigItem>(name, sheetId),
            SheetKind.Products => module.LoadConfigByName<ProductsConfigSheet, ProductsConfigItem>(name, sheetId),
            SheetKind.ProductionCosts => module.LoadConfigByName<ProductionCostsConfigSheet, ProductionCostsConfigItem>(name, sheetId),
            SheetKind.Customer => module.LoadConfigByName<CustomerConfigSheet, CustomerConfigItem>(name, sheetId),
            SheetKind.Demand => module.LoadConfigByName<CustomerwishConfigSheet, CustomerwishConfigItem>(name, sheetId),
            SheetKind.Stock => module.LoadConfigByName<StockamountConfigSheet, StockamountConfigItem>(name, sheetId),
            _ => module.LoadConfigByName<VideoincomeConfigSheet, VideoincomeConfigItem>(name, sheetId),
        };
    }

    public static ConfigSheet LoadFromResources(IConfigModule module, int sheetId)
    {
        string path = ResourcePath(sheetId);
        return Kind(sheetId) switch
        {
            SheetKind.Enclosures => module.LoadConfigFromResources<EnclosuresConfigSheet, EnclosuresConfigItem>(path, sheetId),
            SheetKind.Slotcosts => module.LoadConfigFromResources<SlotcostsConfigSheet, SlotcostsConfigItem>(path, sheetId),
            SheetKind.Products => module.LoadConfigFromResources<ProductsConfigSheet, ProductsConfigItem>(path, sheetId),
            SheetKind.ProductionCosts => module.LoadConfigFromResources<ProductionCostsConfigSheet, ProductionCostsConfigItem>(path, sheetId),
            SheetKind.Customer => module.LoadConfigFromResources<CustomerConfigSheet, CustomerConfigItem>(path, sheetId),
            SheetKind.Demand => module.LoadConfigFromResources<CustomerwishConfigSheet, CustomerwishConfigItem>(path, sheetId),
            SheetKind.Stock => module.LoadConfigFromResources<StockamountConfigSheet, StockamountConfigItem>(path, sheetId),
            _ => module.LoadConfigFromResources<VideoincomeConfigSheet, VideoincomeConfigItem>(path, sheetId),
        };
    }

    /// <summary>The row type of a sheet, as its text is read (a list of these).</summary>
    public static Type ItemType(int sheetId) => SheetReader.RowType(sheetId);

    private static SheetKind Kind(int sheetId) => SheetNames.Kind(sheetId);
}

using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Frame;

namespace Tolmar.Brambleton.Enclosures;

/// <summary>The sheet rows the enclosures read, looked up where they are needed (sheets can be replaced while the
/// game runs, so nothing is cached).</summary>
internal static class Sheets
{
    public static Tolmar.Modules.ConfigModule.IConfigModule? Config => GameManager.GameManagerInstance?.ConfigModule;

    public static EnclosuresConfigSheet? Enclosures =>
        Config?.GetSheet<EnclosuresConfigSheet, EnclosuresConfigItem>((int)ConfigSheetIds.Enclosures);

    public static ProductsConfigSheet? Products =>
        Config?.GetSheet<ProductsConfigSheet, ProductsConfigItem>((int)ConfigSheetIds.Products);

    public static SlotcostsConfigSheet? Slotcosts =>
        Config?.GetSheet<SlotcostsConfigSheet, SlotcostsConfigItem>((int)ConfigSheetIds.Slotcosts);

    /// <summary>The products row whose id is <paramref name="id"/>.</summary>
    public static ProductsConfigItem? Product(int id) => Products?.ConfigItems.Find(r => r.Id == id);

    /// <summary>The products row at <paramref name="position"/> in the sheet.</summary>
    public static ProductsConfigItem? ProductAt(int position) =>
        Products is { } s && position >= 0 && position < s.ConfigItems.Count ? s.ConfigItems[position] : null;
}

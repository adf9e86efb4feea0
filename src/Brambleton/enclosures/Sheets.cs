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

    /// <summary>The products row whose id is <paramref name="id"/>. A loop, not a lambda: it runs whenever a slot's
    /// timer ends, and the lambda would be a new closure each time.</summary>
    public static ProductsConfigItem? Product(int id)
    {
        var rows = Products?.ConfigItems;
        if (rows is null)
        {
            return null;
        }

        foreach (var r in rows)
        {
            if (r.Id == id)
            {
                return r;
            }
        }

        return null;
    }

    /// <summary>The products row at <paramref name="position"/> in the sheet.</summary>
    public static ProductsConfigItem? ProductAt(int position) =>
        Products is { } s && position >= 0 && position < s.ConfigItems.Count ? s.ConfigItems[position] : null;
}

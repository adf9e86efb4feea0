using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Modules.ConfigModule;
using Tolmar.Modules.Core;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Progression;

/// <summary>The sheets and savegame records the shop, quests and achievements read.</summary>
internal static class ProgressionLookups
{
    public static PlayerData? Player => GameManager.GameManagerInstance?.PlayerData;

    public static IConfigModule? Config => GameManager.GameManagerInstance?.ConfigModule;

    public static List<EnclosureData> Records => Player?.EnclosuresSavegame?.EnclosureDatas ?? new List<EnclosureData>();

    public static EnclosuresConfigSheet? EnclosuresSheet =>
        Config?.GetSheet<EnclosuresConfigSheet, EnclosuresConfigItem>((int)ConfigSheetIds.Enclosures);

    public static ProductsConfigSheet? ProductsSheet =>
        Config?.GetSheet<ProductsConfigSheet, ProductsConfigItem>((int)ConfigSheetIds.Products);

    /// <summary>The first record with that id, or null.</summary>
    public static EnclosureData? Record(int configId) => Records.Find(r => r.ConfigId == configId);

    /// <summary>The record's configuration row: its own link, else the sheet row with its id.</summary>
    public static EnclosuresConfigItem? ConfigOf(EnclosureData data) =>
        data.Config ?? EnclosuresSheet?.ConfigItems.Find(c => c.Id == data.ConfigId);

    /// <summary>The products sheet row at a position; null outside the sheet.</summary>
    public static ProductsConfigItem? ProductAt(int position)
    {
        var items = ProductsSheet?.ConfigItems;
        return items is not null && position >= 0 && position < items.Count ? items[position] : null;
    }

    /// <summary>The last loaded sheet of that name and type (several of one name: the last one enumerated).</summary>
    public static TSheet? SheetByName<TSheet>(string? name)
        where TSheet : ConfigSheet
    {
        if (string.IsNullOrEmpty(name) || Config is not { } config)
        {
            return null;
        }

        TSheet? found = null;
        foreach (var sheet in config.GetSheets().Values)
        {
            if (sheet is TSheet typed && string.Equals(sheet.Name, name, StringComparison.Ordinal))
            {
                found = typed;
            }
        }

        return found;
    }
}

using System.Text;
using System.Text.Json.Nodes;
using Brambleton.Engine;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Modules.ConfigModule;

namespace Brambleton.Tests.Progression;

/// <summary>Sheets with the numbers a test needs, and the savegame records it reads.</summary>
internal static class ProgressionFixture
{

    /// <summary>The shipped enclosures sheet with some rows changed: each change gets the row and edits it.</summary>
    public static void PatchEnclosures(IConfigModule config, Action<int, JsonObject> edit, int? keepRows = null)
    {
        var asset = Resources.Load<TextAsset>(GameSheets.ResourcePath((int)ConfigSheetIds.Enclosures))!;
        var rows = JsonNode.Parse(Encoding.UTF8.GetString(asset.Bytes))!.AsArray();
        while (keepRows is { } keep && rows.Count > keep)
        {
            rows.RemoveAt(rows.Count - 1);
        }

        for (int i = 0; i < rows.Count; i++)
        {
            edit(i, rows[i]!.AsObject());
        }

        config.LoadConfigFromString<EnclosuresConfigSheet, EnclosuresConfigItem>(rows.ToJsonString(), (int)ConfigSheetIds.Enclosures).Name = "Enclosures";
    }

    /// <summary>Replaces an upgrade sheet with levels 0..<paramref name="lastLevel"/>, level n costing <paramref name="costs"/>(n).</summary>
    public static void UpgradeSheet<TSheet, TItem>(IConfigModule config, ConfigSheetIds id, int lastLevel, Func<int, int> costs)
        where TSheet : ConfigSheet<TItem>, new()
        where TItem : ConfigItem
    {
        var rows = new JsonArray();
        for (int level = 0; level <= lastLevel; level++)
        {
            rows.Add(new JsonObject { ["Id"] = level, ["Name"] = "Level " + level, ["Upgrade"] = level, ["Costs"] = costs(level) });
        }

        config.LoadConfigFromString<TSheet, TItem>(rows.ToJsonString(), (int)id).Name = GameSheets.SheetName(id);
    }
}

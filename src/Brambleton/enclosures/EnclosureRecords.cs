using Tolmar.Brambleton.Frame;

namespace Tolmar.Brambleton.Enclosures;

/// <summary>An enclosure's sheet row and savegame records, and the slot records kept in them.</summary>
internal static class EnclosureRecords
{
    public static EnclosuresConfigItem? Row(EnclosureData? data) =>
        data is null ? null : data.Config ?? Sheets.Enclosures?.ConfigItems.Find(r => r.Id == data.ConfigId);

    /// <summary>The first enclosure record with that id, as the stock manager finds it.</summary>
    public static EnclosureData? Record(int enclosureId)
    {
        // A loop, not Find with a lambda: a locked enclosure's panel asks every frame.
        var records = GameManager.GameManagerInstance?.PlayerData.EnclosuresSavegame?.EnclosureDatas;
        if (records is not null)
        {
            foreach (var r in records)
            {
                if (r.ConfigId == enclosureId)
                {
                    return r;
                }
            }
        }

        return null;
    }

    public static string ProductName(int id) => Sheets.Product(id)?.Name ?? string.Empty;

    /// <summary>The stored slot record at <paramref name="index"/>, or a new one from <paramref name="create"/> put in
    /// its place (appended after the last).</summary>
    public static T StoredOrNew<T>(List<T> records, int index, Func<T> create)
        where T : class
    {
        if (index < records.Count && records[index] is { } stored)
        {
            return stored;
        }

        var record = create();
        if (index < records.Count)
        {
            records[index] = record;
        }
        else
        {
            records.Add(record);
        }

        return record;
    }
}

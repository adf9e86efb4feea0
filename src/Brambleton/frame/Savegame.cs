using System.Text.Json;
using Brambleton.Engine;
using Brambleton.Engine.Json;

namespace Tolmar.Brambleton.Frame;

/// <summary>The savegame document: the whole <see cref="PlayerData"/> tree as one compact JSON string.</summary>
public static class Savegame
{
    /// <summary>The stored-settings key that holds the document.</summary>
    public const string Key = "Savegame";

    public static string Write(PlayerData data) => FullJsonSerializer.ToJson(data);

    /// <summary>Stamps the logout time and replaces the stored document; flushing to disk is left to the store. The
    /// farm is copied here and written as text from the copy when the store writes or someone reads the key, so
    /// the text can be made off the main thread.</summary>
    public static void Save(PlayerData data)
    {
        data.LogoutTime = Clock.UtcNow;
        var snapshot = FullJsonSerializer.Copy(data);
        StoredSettings.SetDeferred(Key, () => Write(snapshot));
    }

    /// <summary>
    /// Copies and writes a farm like the stored one once on a worker thread, so that the first save of a session
    /// finds the copy and the serializer ready instead of preparing them in the frame that saves.
    /// </summary>
    public static void WarmUp(string? document) => Task.Run(() =>
    {
        try
        {
            var farm = TryRead(document, out var read, out _) && read is not null ? read : PlayerData.NewGame(0, 0);
            _ = Write(FullJsonSerializer.Copy(farm));
        }
        catch (Exception e)
        {
            // Only a head start: the save itself reports what goes wrong.
            Log.Warning("Savegame warm-up: " + e.Message);
        }
    });

    /// <summary>The enclosure ids a stored savegame holds records for, found in the document without reading the
    /// farm (a full farm's first read costs more than the rest of the boot's step that asks); null when the text is
    /// no JSON object or holds no enclosure list. Names are matched without regard to case, as the reader does.</summary>
    public static List<int>? EnclosureIds(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (Member(document.RootElement, nameof(PlayerData.EnclosuresSavegame)) is not { } enclosures
                || Member(enclosures, nameof(EnclosuresSavegame.EnclosureDatas)) is not { ValueKind: JsonValueKind.Array } records)
            {
                return null;
            }

            var ids = new List<int>();
            foreach (var record in records.EnumerateArray())
            {
                if (Member(record, nameof(EnclosureData.ConfigId)) is { } id && Number(id) is { } value)
                {
                    ids.Add(value);
                }
            }

            return ids;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static JsonElement? Member(JsonElement element, string name)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        JsonElement? found = null;
        foreach (var member in element.EnumerateObject())
        {
            // The last of the same name wins, as when the serializer reads it.
            if (string.Equals(member.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                found = member.Value;
            }
        }

        return found;
    }

    /// <summary>A whole number, also written as a string (the reader takes both).</summary>
    private static int? Number(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number when value.TryGetInt32(out int n) => n,
        JsonValueKind.String when int.TryParse(value.GetString(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) => n,
        _ => null,
    };

    /// <summary>
    /// Reads a stored document. False, with the reason, when the text is not a savegame: empty, malformed,
    /// "null", or of another shape. Nothing is thrown, so the caller can keep the text before it starts afresh.
    /// </summary>
    public static bool TryRead(string? text, out PlayerData? data, out string error)
    {
        data = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the stored savegame is empty";
            return false;
        }

        try
        {
            data = FullJsonSerializer.FromJson<PlayerData>(text);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            error = e.Message;
            return false;
        }

        if (data is null)
        {
            error = "the stored savegame holds no record";
            return false;
        }

        // A document may carry an explicit null where a list or map belongs; the game expects them present.
        data.Customers ??= new List<CustomerData>();
        data.Achievements ??= new Dictionary<string, int>();
        if (data.EnclosuresSavegame is { } enclosures)
        {
            enclosures.EnclosureDatas ??= new List<EnclosureData>();
            foreach (EnclosureData? e in enclosures.EnclosureDatas)
            {
                if (e is not null)
                {
                    e.Fields ??= new List<FieldData>();
                    e.Animals ??= new List<AnimalData>();
                    e.Productions ??= new List<ProductionData>();
                }
            }
        }

        error = string.Empty;
        return true;
    }
}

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

    /// <summary>Stamps the logout time and replaces the stored document; flushing to disk is left to the store.</summary>
    public static void Save(PlayerData data)
    {
        data.LogoutTime = Clock.UtcNow;
        StoredSettings.SetString(Key, Write(data));
    }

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

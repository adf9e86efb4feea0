using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Brambleton.Engine;
using Brambleton.Engine.Json;
using Tolmar.Brambleton.Frame;

namespace Brambleton.App;

/// <summary>
/// Debug: puts a prepared savegame in place of the stored one. Every time in it moves by the same amount, so that
/// its logout time becomes now: the player left a moment ago, and each timer shows what it showed when the file
/// was written, whenever it is loaded.
/// </summary>
public static partial class PreparedSavegame
{
    /// <summary>The time form of stored processes.</summary>
    private const string ProcessTimeFormat = "MM/dd/yyyy HH:mm:ss";

    /// <summary>Reads the file and stores it; null when done, else why not.</summary>
    public static string? Store(string file, DateTime now)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the savegame '{file}' cannot be read: {e.Message}";
        }

        string? shifted = MoveToNow(text, now, out string error);
        if (shifted is null || !Savegame.TryRead(shifted, out _, out error))
        {
            return $"the savegame '{file}' is not a savegame: {error}";
        }

        StoredSettings.SetString(Savegame.Key, shifted);
        Log.Info($"Prepared savegame '{file}' stored");
        return null;
    }

    /// <summary>The document with every time moved by now minus its logout time; null when it is no JSON object.</summary>
    public static string? MoveToNow(string text, DateTime now, out string error)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }

        if (root is not JsonObject obj)
        {
            error = "the document is no object";
            return null;
        }

        error = string.Empty;
        if (obj["LogoutTime"] is JsonValue logout && logout.TryGetValue(out string? stamp)
            && IsoTime().IsMatch(stamp) && JsonDateTimeConverter.TryParse(stamp, out var left) && left.Ticks != 0)
        {
            Move(obj, now.ToUniversalTime() - left.ToUniversalTime());
        }

        return root.ToJsonString();
    }

    private static void Move(JsonNode node, TimeSpan by)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var key in o.Select(p => p.Key).ToList())
                {
                    if (o[key] is JsonValue v && v.TryGetValue(out string? s) && Moved(s, by) is { } moved)
                    {
                        o[key] = moved;
                    }
                    else if (o[key] is { } child)
                    {
                        Move(child, by);
                    }
                }

                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    if (a[i] is JsonValue v && v.TryGetValue(out string? s) && Moved(s, by) is { } moved)
                    {
                        a[i] = moved;
                    }
                    else if (a[i] is { } child)
                    {
                        Move(child, by);
                    }
                }

                break;
        }
    }

    /// <summary>The text moved by <paramref name="by"/> in its own form, or null when it is no time (or the zero time).</summary>
    private static string? Moved(string text, TimeSpan by)
    {
        if (IsoTime().IsMatch(text) && JsonDateTimeConverter.TryParse(text, out var iso))
        {
            return iso.Ticks == 0 ? null : JsonDateTimeConverter.Format(iso + by);
        }

        if (text.Length == ProcessTimeFormat.Length
            && DateTime.TryParseExact(text, ProcessTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t))
        {
            return t.Year <= 1 ? null : (t + by).ToString(ProcessTimeFormat, CultureInfo.InvariantCulture);
        }

        return null;
    }

    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}(\.\d{1,7})?Z?$")]
    private static partial Regex IsoTime();
}

using System.Text;
using System.Text.Json;
using Brambleton.Engine;

namespace Tolmar.Modules.Translation;

/// <summary>
/// The characters the game's shipped texts use: every translation of every language, the video notice's
/// texts, and the digits and number signs of each shipped language. The font atlases are built from this set,
/// so it also suits a build step that bakes them.
/// </summary>
public static class TextCodepoints
{
    public const string TranslationsFile = "LanguageData/translationData.json";
    public const string NoticeFile = "TolmarVideoAdNotification/Language.json";

    /// <summary>Always in: printable ASCII and Latin-1, so texts downloaded in the Western languages need no new atlas.</summary>
    public static IEnumerable<int> Base => Enumerable.Range(0x20, 0x7F - 0x20).Concat(Enumerable.Range(0xA0, 0x100 - 0xA0));

    /// <summary>The number characters of the shipped languages as the art tool found them, so that the game need not
    /// load every language's number formats at each start (1.7 MB of the window's memory).</summary>
    public const string NumberCharactersFile = "LanguageData/numberCharacters.json";

    /// <summary>The set for the assets folder <paramref name="assetsFolder"/> (the game's own when null).</summary>
    public static SortedSet<int> Shipped(string? assetsFolder = null) => Shipped(assetsFolder, storedNumbers: false);

    /// <summary>As <see cref="Shipped(string?)"/>, with the number characters from <see cref="NumberCharactersFile"/>
    /// while it was written for the same languages; worked out again otherwise.</summary>
    public static SortedSet<int> ShippedWithStoredNumbers(string? assetsFolder = null) => Shipped(assetsFolder, storedNumbers: true);

    /// <summary>Writes <see cref="NumberCharactersFile"/> for the texts in <paramref name="assetsFolder"/>; the art
    /// tool's step, with the font atlases.</summary>
    public static void WriteNumberCharacters(string assetsFolder)
    {
        var languages = Languages(assetsFolder);
        using var file = File.Create(Path.Combine(assetsFolder, NumberCharactersFile));
        using var json = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteStartArray("languages");
        languages.ForEach(json.WriteStringValue);
        json.WriteEndArray();
        json.WriteString("characters", Text(NumberCharacters(languages)));
        json.WriteEndObject();
    }

    private static SortedSet<int> Shipped(string? assetsFolder, bool storedNumbers)
    {
        string root = assetsFolder ?? Application.AssetsPath;
        var texts = new List<string>();
        var languages = new List<string>();
        foreach (var language in LanguageTexts(root))
        {
            languages.Add(language.Name);
            texts.AddRange(Strings(language.Value));
        }

        if (Read(Path.Combine(root, NoticeFile)) is { } notice)
        {
            texts.AddRange(Strings(notice.RootElement));
        }

        var set = Of(texts);
        set.UnionWith(storedNumbers && StoredNumberCharacters(root, languages) is { } stored ? stored : NumberCharacters(languages));
        set.UnionWith(Base);
        return set;
    }

    /// <summary>The code points of some texts; line breaks and other control characters left out.</summary>
    public static SortedSet<int> Of(IEnumerable<string> texts)
    {
        var set = new SortedSet<int>();
        foreach (string text in texts)
        {
            foreach (var rune in text.EnumerateRunes())
            {
                if (!Rune.IsControl(rune))
                {
                    set.Add(rune.Value);
                }
            }
        }

        return set;
    }

    /// <summary>What numbers, amounts and percentages print with in these languages.</summary>
    public static SortedSet<int> NumberCharacters(IEnumerable<string> languageCodes)
    {
        var samples = new List<string> { "0123456789" };
        foreach (string code in languageCodes)
        {
            var culture = TextFormat.CultureOf(code);
            samples.Add(TextFormat.Number(-1234567, culture));
            samples.Add(TextFormat.Percent(125, culture));
        }

        return Of(samples);
    }

    private static IEnumerable<string> Strings(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                yield return element.GetString() ?? string.Empty;
                break;
            case JsonValueKind.Object:
                foreach (var member in element.EnumerateObject())
                {
                    foreach (string s in Strings(member.Value))
                    {
                        yield return s;
                    }
                }

                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    foreach (string s in Strings(item))
                    {
                        yield return s;
                    }
                }

                break;
        }
    }

    private static List<string> Languages(string root) => LanguageTexts(root).Select(l => l.Name).ToList();

    /// <summary>Each language of the translations file with its texts; none when the file cannot be read.</summary>
    private static List<JsonProperty> LanguageTexts(string root) =>
        Read(Path.Combine(root, TranslationsFile)) is { } translations
            && translations.RootElement.TryGetProperty("content", out var content) && content.ValueKind == JsonValueKind.Object
            ? content.EnumerateObject().ToList()
            : [];

    /// <summary>The stored characters; null when the file is missing, unreadable or for other languages.</summary>
    private static SortedSet<int>? StoredNumberCharacters(string root, List<string> languages)
    {
        string path = Path.Combine(root, NumberCharactersFile);
        try
        {
            using var stored = JsonDocument.Parse(File.ReadAllText(path));
            var top = stored.RootElement;
            if (top.ValueKind == JsonValueKind.Object
                && top.TryGetProperty("languages", out var written) && written.ValueKind == JsonValueKind.Array
                && top.TryGetProperty("characters", out var characters) && characters.ValueKind == JsonValueKind.String
                && written.EnumerateArray().Select(l => l.ValueKind == JsonValueKind.String ? l.GetString() : null).SequenceEqual(languages, StringComparer.Ordinal))
            {
                return Of([characters.GetString()!]);
            }

            Log.Info($"'{path}' is not for the shipped languages; their number characters are worked out again");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Info($"'{path}' cannot be read ({e.Message}); the number characters are worked out again");
        }

        return null;
    }

    private static string Text(IEnumerable<int> codepoints)
    {
        var text = new StringBuilder();
        foreach (int c in codepoints)
        {
            text.Append(char.ConvertFromUtf32(c));
        }

        return text.ToString();
    }

    private static JsonDocument? Read(string path)
    {
        try
        {
            return JsonDocument.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"Texts '{path}' cannot be read for the font: {e.Message}");
            return null;
        }
    }
}

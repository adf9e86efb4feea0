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

    /// <summary>The set for the assets folder <paramref name="assetsFolder"/> (the game's own when null).</summary>
    public static SortedSet<int> Shipped(string? assetsFolder = null)
    {
        string root = assetsFolder ?? Application.AssetsPath;
        var texts = new List<string>();
        var languages = new List<string>();
        if (Read(Path.Combine(root, TranslationsFile)) is { } translations
            && translations.RootElement.TryGetProperty("content", out var content) && content.ValueKind == JsonValueKind.Object)
        {
            foreach (var language in content.EnumerateObject())
            {
                languages.Add(language.Name);
                texts.AddRange(Strings(language.Value));
            }
        }

        if (Read(Path.Combine(root, NoticeFile)) is { } notice)
        {
            texts.AddRange(Strings(notice.RootElement));
        }

        var set = Of(texts);
        set.UnionWith(NumberCharacters(languages));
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

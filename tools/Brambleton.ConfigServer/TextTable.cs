/*
 * Checks language and key names, and turns the stored text document into the object behind the
 * text table. Of reads each language under "content", collects the union of their keys, and from
 * that works out what each language lacks. A null document, or one without a content object, gives
 * empty lists; malformed JSON throws.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brambleton.ConfigServer;

/// <summary>The texts as the console shows them: every key of every language, English first, and for each language
/// the keys it lacks (the game shows English there).</summary>
public static class TextTable
{
    public static bool IsSafeLanguage(string? language) =>
        language is { Length: >= 2 and <= 8 } && language.All(c => char.IsAsciiLetter(c) || c == '-');

    public static bool IsSafeKey(string? key) =>
        key is { Length: >= 1 and <= 128 } && key.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '.' or '-');

    public static object Of(string? document)
    {
        var texts = new SortedDictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        if (document is not null && JsonNode.Parse(document) is JsonObject { } root && root["content"] is JsonObject content)
        {
            foreach (var (language, node) in content)
            {
                var entries = new Dictionary<string, string>(StringComparer.Ordinal);
                if (node is JsonObject keys)
                {
                    foreach (var (key, value) in keys)
                    {
                        // A JSON null becomes an empty text and a number its JSON form, 5 to "5";
                        // either way the key counts as present, not missing.
                        entries[key] = value?.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : value?.ToJsonString() ?? string.Empty;
                    }
                }

                texts[language] = entries;
            }
        }

        var languages = texts.Keys.OrderBy(l => l == "en" ? 0 : 1).ThenBy(l => l, StringComparer.Ordinal).ToList();
        var allKeys = texts.Values.SelectMany(t => t.Keys).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();
        // With en holding a and b, and de holding a and c, en lacks c and de lacks b.
        return new
        {
            languages,
            keys = allKeys,
            texts,
            missing = languages.ToDictionary(l => l, l => allKeys.Where(k => !texts[l].ContainsKey(k)).ToList()),
        };
    }
}

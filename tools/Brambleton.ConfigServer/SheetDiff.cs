/*
 * Turns two lists of sheets into one line of text for the history. Describe pairs the sheets by
 * name and reports added and removed ones; for a pair whose text differs it takes the lines of
 * Cells, which parses both texts through Rows and compares them row by row and member by member.
 * Text that Rows cannot read as rows costs only the detail: the sheet is then reported as
 * rewritten.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brambleton.ConfigServer;

/// <summary>What changed between two sets of sheets, cell by cell, as the history records it.</summary>
public static class SheetDiff
{
    private const int MaxLines = 60;

    public static string Describe(IReadOnlyList<Protocol.ConfigServerFile> before, IReadOnlyList<Protocol.ConfigServerFile> after, string basisLabel)
    {
        ArgumentNullException.ThrowIfNull(before);
        ArgumentNullException.ThrowIfNull(after);
        var lines = new List<string>();
        // Names match without regard to case, so "Products" and "products" are one sheet; two such
        // names within one list make ToDictionary throw.
        var old = before.ToDictionary(s => s.Name, s => s.Content, StringComparer.OrdinalIgnoreCase);
        var now = after.ToDictionary(s => s.Name, s => s.Content, StringComparer.OrdinalIgnoreCase);
        foreach (string name in old.Keys.Union(now.Keys, StringComparer.OrdinalIgnoreCase).Order(StringComparer.Ordinal))
        {
            bool had = old.TryGetValue(name, out string? a);
            bool has = now.TryGetValue(name, out string? b);
            if (!had)
            {
                lines.Add($"{name}: added");
            }
            else if (!has)
            {
                lines.Add($"{name}: removed");
            }
            else if (a != b)
            {
                // Cells may yield nothing, as when only whitespace differs, so sheets with unequal
                // text can still end as "no change".
                lines.AddRange(Cells(name, a!, b!));
            }
        }

        if (lines.Count == 0)
        {
            return "no change against " + basisLabel;
        }

        // 75 lines give the first 60 and "; and 15 more".
        string more = lines.Count > MaxLines ? $"; and {lines.Count - MaxLines} more" : string.Empty;
        return "against " + basisLabel + ": " + string.Join("; ", lines.Take(MaxLines)) + more;
    }

    /// <summary>The changed cells of one sheet ("Products row 0 HarvestTime: 30 -> 25").</summary>
    public static IEnumerable<string> Cells(string name, string before, string after)
    {
        JsonArray? a = Rows(before);
        JsonArray? b = Rows(after);
        if (a is null || b is null)
        {
            yield return $"{name}: rewritten";
            yield break;
        }

        // Rows pair by position, not by an id: deleting row 0 of three distinct rows reports
        // changes in rows 0 and 1, and row 2 as removed.
        for (int i = 0; i < Math.Max(a.Count, b.Count); i++)
        {
            string at = string.Create(CultureInfo.InvariantCulture, $"{name} row {i}");
            if (i >= a.Count)
            {
                yield return at + ": added";
                continue;
            }

            if (i >= b.Count)
            {
                yield return at + ": removed";
                continue;
            }

            JsonObject? x = a[i] as JsonObject;
            JsonObject? y = b[i] as JsonObject;
            if (x is null || y is null)
            {
                if (!JsonNode.DeepEquals(a[i], b[i]))
                {
                    yield return at + ": changed";
                }

                continue;
            }

            foreach (string member in x.Select(p => p.Key).Union(y.Select(p => p.Key), StringComparer.Ordinal))
            {
                // The indexer gives null for an absent member and for a JSON null alike, so going
                // from one to the other reports nothing.
                JsonNode? u = x[member];
                JsonNode? v = y[member];
                if (!JsonNode.DeepEquals(u, v))
                {
                    yield return $"{at} {member}: {Show(u)} -> {Show(v)}";
                }
            }
        }
    }

    private static string Show(JsonNode? node) => node is null ? "(none)" : node.ToJsonString();

    /// <summary>The rows of sheet text: the array itself, or a sheet object's ConfigItems; null for anything else.</summary>
    internal static JsonArray? Rows(string text)
    {
        try
        {
            // Without a ConfigItems member, FirstOrDefault gives a default pair whose Value is
            // null, so the result is null rather than an exception.
            return JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true }) switch
            {
                JsonArray array => array,
                JsonObject obj => obj.FirstOrDefault(p => string.Equals(p.Key, "ConfigItems", StringComparison.OrdinalIgnoreCase)).Value as JsonArray,
                _ => null,
            };
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

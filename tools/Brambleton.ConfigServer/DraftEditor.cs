using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tolmar.Brambleton.Config;

namespace Brambleton.ConfigServer;

/// <summary>
/// A draft's sheets as tables, and each edit of a cell or row checked as the game would check it: the edited text
/// must be one the game reads, and the draft must not gain a problem the game would refuse it for. A refused edit
/// changes nothing and says why in the game's words.
/// </summary>
public sealed class DraftEditor
{
    /// <summary>The most rows a sheet may have; far above the game's own limits (1000 upgrade levels).</summary>
    public const int MaxRows = 5000;

    /// <summary>The longest text a cell takes.</summary>
    public const int MaxCellLength = 1000;

    private readonly ProjectStore _store;

    public DraftEditor(ProjectStore store)
    {
        _store = store;
    }

    /// <summary>A sheet as a table: its columns (the row record's members first, then any others the text holds) and
    /// its rows, each cell as its JSON text (strings without quotes).</summary>
    public static SheetTable Table(string name, string content)
    {
        JsonArray rows = SheetDiff.Rows(content) ?? [];
        var columns = new List<string>();
        if (SheetNames.IdOf(name) is { } id)
        {
            columns.AddRange(Members(SheetReader.RowType(id)).Select(m => m.Name));
        }

        foreach (JsonObject row in rows.OfType<JsonObject>())
        {
            foreach (var (member, _) in row)
            {
                if (!columns.Contains(member, StringComparer.OrdinalIgnoreCase))
                {
                    columns.Add(member);
                }
            }
        }

        columns.RemoveAll(c => c == "ConfigTableId" && !rows.OfType<JsonObject>().Any(r => r.ContainsKey(c)));
        var cells = rows.Select(r => columns.Select(c => Cell(r as JsonObject, c)).ToList()).ToList();
        return new SheetTable(name, columns, cells);
    }

    /// <summary>Sets one cell of a draft's sheet. Returns the draft's remaining problems (those it had before).</summary>
    public IReadOnlyList<string> SetCell(long draftKey, string sheet, int row, string column, string value)
    {
        if (value.Length > MaxCellLength)
        {
            throw Refused($"A cell holds at most {MaxCellLength} characters");
        }

        return Change(draftKey, sheet, rows =>
        {
            if (row < 0 || row >= rows.Count || rows[row] is not JsonObject target)
            {
                throw Refused($"{sheet} has no row {row}");
            }

            string member = target.Select(p => p.Key).FirstOrDefault(k => string.Equals(k, column, StringComparison.OrdinalIgnoreCase)) ?? column;
            JsonNode? before = target[member]?.DeepClone();
            target[member] = Value(sheet, column, value);
            return string.Create(CultureInfo.InvariantCulture, $"{sheet} row {row} {member}: {Show(before)} -> {Show(target[member])}");
        });
    }

    /// <summary>Adds a row at the end (a copy of the last, with the next id) or removes row <paramref name="row"/>.</summary>
    public IReadOnlyList<string> ChangeRows(long draftKey, string sheet, bool add, int row)
    {
        return Change(draftKey, sheet, rows =>
        {
            if (add)
            {
                if (rows.Count >= MaxRows)
                {
                    throw Refused($"A sheet holds at most {MaxRows} rows");
                }

                JsonObject copy = rows.Count > 0 && rows[^1] is JsonObject last ? (JsonObject)last.DeepClone() : new JsonObject();
                string? idMember = copy.Select(p => p.Key).FirstOrDefault(k => string.Equals(k, "Id", StringComparison.OrdinalIgnoreCase));
                if (idMember is not null && copy[idMember] is JsonValue id && id.TryGetValue(out int n))
                {
                    copy[idMember] = n + 1;
                }

                rows.Add(copy);
                return string.Create(CultureInfo.InvariantCulture, $"{sheet} row {rows.Count - 1}: added");
            }

            if (row < 0 || row >= rows.Count)
            {
                throw Refused($"{sheet} has no row {row}");
            }

            rows.RemoveAt(row);
            return string.Create(CultureInfo.InvariantCulture, $"{sheet} row {row}: removed");
        });
    }

    /// <summary>What the game would refuse this draft for; empty when it would play it.</summary>
    public IReadOnlyList<string> Problems(StoredVersion version) => GameSheetRules.Problems(_store.Sheets(version));

    /// <summary>Writes sheet rows one to a line, as the shipped sheets are written.</summary>
    public static string Write(JsonArray rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        if (rows.Count == 0)
        {
            return "[]";
        }

        var text = new StringBuilder("[\n");
        for (int i = 0; i < rows.Count; i++)
        {
            text.Append("  ").Append(rows[i]?.ToJsonString(Protocol.Json) ?? "null").Append(i + 1 < rows.Count ? ",\n" : "\n");
        }

        return text.Append(']').Append('\n').ToString();
    }

    private IReadOnlyList<string> Change(long draftKey, string sheet, Func<JsonArray, string> edit)
    {
        StoredVersion draft = _store.Find(draftKey) is { IsDraft: true } d ? d : throw Refused($"There is no draft {draftKey}; a published version cannot be changed, copy it into a draft");
        List<Protocol.ConfigServerFile> sheets = _store.Sheets(draft);
        Protocol.ConfigServerFile file = sheets.FirstOrDefault(s => string.Equals(s.Name, sheet, StringComparison.OrdinalIgnoreCase))
            ?? throw Refused($"The draft has no sheet {sheet}");
        JsonArray rows = SheetDiff.Rows(file.Content) ?? throw Refused($"Sheet {file.Name} is no list of rows");
        string detail = edit(rows);
        string text = Write(rows);
        if (GameSheetRules.Unreadable(file.Name, text) is { } why)
        {
            throw Refused($"The game cannot read {file.Name} so: {why}", [why]);
        }

        IReadOnlyList<string> before = GameSheetRules.Problems(sheets);
        file.Content = text;
        IReadOnlyList<string> after = GameSheetRules.Problems(sheets);
        var added = after.Except(before, StringComparer.Ordinal).ToList();
        if (added.Count > 0)
        {
            throw Refused("The game would refuse this: " + string.Join("; ", added), added);
        }

        _store.WriteDraftSheet(draftKey, file.Name, text, detail);
        return after;
    }

    private static StoreWriteException Refused(string message, IReadOnlyList<string>? problems = null) =>
        new(message) { Status = StatusCodes.Status422UnprocessableEntity, Problems = problems ?? [message] };

    /// <summary>The JSON a typed value becomes: a number in a number column, a string in a text column; elsewhere a
    /// number, true or false when it reads as one, else text. The game's reader then decides.</summary>
    private static JsonValue? Value(string sheet, string column, string value)
    {
        Type? type = SheetNames.IdOf(sheet) is { } id
            ? Members(SheetReader.RowType(id)).FirstOrDefault(m => string.Equals(m.Name, column, StringComparison.OrdinalIgnoreCase)).Type
            : null;
        string trimmed = value.Trim();
        if (type == typeof(string))
        {
            return JsonValue.Create(value);
        }

        if (decimal.TryParse(trimmed, NumberStyles.Float, CultureInfo.InvariantCulture, out decimal number))
        {
            return decimal.IsInteger(number) && number >= long.MinValue && number <= long.MaxValue ? JsonValue.Create((long)number) : JsonValue.Create(number);
        }

        if (type is null && trimmed is "true" or "false")
        {
            return JsonValue.Create(trimmed == "true");
        }

        return trimmed.Length == 0 && type is null ? null : JsonValue.Create(value);
    }

    private static IEnumerable<(string Name, Type Type)> Members(Type rowType)
    {
        // Id and Name first, as the sheets list them; ConfigTableId is the module's, never in a sheet.
        yield return ("Id", typeof(int));
        yield return ("Name", typeof(string));
        foreach (FieldInfo field in rowType.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.Name != "ConfigTableId"))
        {
            yield return (field.Name, field.FieldType.IsEnum ? typeof(int) : field.FieldType);
        }
    }

    private static string Cell(JsonObject? row, string column)
    {
        JsonNode? node = row?.FirstOrDefault(p => string.Equals(p.Key, column, StringComparison.OrdinalIgnoreCase)).Value;
        return node is null ? string.Empty : node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : node.ToJsonString();
    }

    private static string Show(JsonNode? node) => node is null ? "(none)" : node.ToJsonString(Protocol.Json);

    public sealed record SheetTable(string Name, IReadOnlyList<string> Columns, IReadOnlyList<List<string>> Rows);
}

using System.Globalization;

namespace JsonWorkaround;

/// <summary>A list of JSON values; its getters answer null (or "") rather than fail when an element cannot be read.</summary>
public class JsonArray : List<object?>, IJsonResult
{
    public JsonArray()
    {
    }

    public JsonArray(IEnumerable<object?> items) : base(items)
    {
    }

    public int? GetInt(int index) =>
        int.TryParse(TextAt(index), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : null;

    public double? GetDouble(int index) =>
        double.TryParse(TextAt(index), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : null;

    /// <summary>True for the texts "true" and "1", false for any other readable element.</summary>
    public bool? GetBool(int index)
    {
        string? text = TextAt(index);
        return text is null ? null : text == "true" || text == "1";
    }

    public string GetString(int index) => TextAt(index) ?? string.Empty;

    public JsonObject? GetObject(int index) => Json.Decode(TextAt(index) ?? string.Empty) as JsonObject;

    public JsonArray? GetArray(int index) => Json.Decode(TextAt(index) ?? string.Empty) as JsonArray;

    public JsonObject? ToObject() => null;

    /// <summary>The array itself (as the JSON result interface has it), not a copy.</summary>
    public new JsonArray ToArray() => this;

    JsonArray? IJsonResult.ToArray() => this;

    // Booleans read as "true"/"false" and numbers in the invariant form, so a decoded true is true.
    private string? TextAt(int index) =>
        index >= 0 && index < Count ? JsonReaderWriter.TextOf(this[index]) : null;
}

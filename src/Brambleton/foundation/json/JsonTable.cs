using System.Globalization;

namespace JsonWorkaround;

/// <summary>
/// A map from name to value in the shape of a decoded JSON object. Every accessor fails with
/// <see cref="KeyNotFoundException"/> for a name the table does not hold.
/// </summary>
public class JsonTable : Dictionary<string, object?>
{
    public JsonTable()
    {
    }

    public JsonTable(IDictionary<string, object?> values) : base(values)
    {
    }

    /// <summary>The table under the name; null when the name holds no value.</summary>
    public JsonTable? GetSubtable(string identifier) => (JsonTable?)this[identifier];

    /// <summary>The value as JSON when it is an object, a string, a boolean or a 32-bit integer; "" otherwise.</summary>
    public string ToJson(string identifier) => this[identifier] switch
    {
        JsonObject obj => Json.Encode(obj),
        string s => Json.Encode(s),
        bool b => Json.Encode(b),
        int i => JsonReaderWriter.Write(i),
        _ => string.Empty,
    };

    public string ToJson() => JsonReaderWriter.Write(this);

    public int ToInt(string identifier) => Convert.ToInt32(this[identifier], CultureInfo.InvariantCulture);

    public double ToDouble(string identifier) => Convert.ToDouble(this[identifier], CultureInfo.InvariantCulture);

    public bool ToBoolean(string identifier) => Convert.ToBoolean(this[identifier], CultureInfo.InvariantCulture);

    public string ToString(string identifier) => Convert.ToString(this[identifier], CultureInfo.InvariantCulture) ?? string.Empty;

    /// <summary>The array under the name; null when the name holds no value.</summary>
    public JsonArray? ToArray(string identifier) => (JsonArray?)this[identifier];

    public bool IsArray(string identifier) => this[identifier] is JsonArray;

    public bool IsTable(string identifier) => this[identifier] is JsonTable;
}

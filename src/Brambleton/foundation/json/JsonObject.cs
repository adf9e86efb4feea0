namespace JsonWorkaround;

/// <summary>A decoded JSON object; a table with the JSON result interface.</summary>
public class JsonObject : JsonTable, IJsonResult
{
    public JsonObject()
    {
    }

    public JsonObject(JsonTable table) : base(table)
    {
    }

    public JsonObject ToObject() => this;

    JsonObject? IJsonResult.ToObject() => this;

    public JsonArray? ToArray() => null;
}

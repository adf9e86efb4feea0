namespace JsonWorkaround;

/// <summary>A decoded JSON object or array.</summary>
public interface IJsonResult
{
    JsonObject? ToObject();

    JsonArray? ToArray();
}

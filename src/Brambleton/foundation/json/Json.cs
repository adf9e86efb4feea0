namespace JsonWorkaround;

/// <summary>Typed entry points over the dictionary-and-list JSON reader and writer.</summary>
public static class Json
{
    public static string Encode(JsonObject value) => JsonReaderWriter.Write(value);

    public static string Encode(JsonArray value) => JsonReaderWriter.Write(value);

    public static string Encode(string value) => JsonReaderWriter.Write(value);

    public static string Encode(bool value) => JsonReaderWriter.Write(value);

    public static string Encode(double value) => JsonReaderWriter.Write(value);

    /// <summary>The parsed object or array; null for any other value or for text that is not JSON.</summary>
    public static IJsonResult? Decode(string json) =>
        JsonReaderWriter.TryRead(json, out object? value) ? value as IJsonResult : null;

    public static string? DecodeString(string json) =>
        JsonReaderWriter.TryRead(json, out object? value) ? value as string : null;

    /// <summary>The parsed number; null when the text does not hold one.</summary>
    public static double? DecodeDouble(string json) =>
        JsonReaderWriter.TryRead(json, out object? value) && value is double d ? d : null;

    /// <summary>The parsed boolean; null when the text does not hold one.</summary>
    public static bool? DecodeBool(string json) =>
        JsonReaderWriter.TryRead(json, out object? value) && value is bool b ? b : null;
}

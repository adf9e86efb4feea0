namespace Brambleton.Engine.Json;

/// <summary>
/// The engine's JSON utility: maps public, writable instance fields by their exact names and nothing else
/// (no properties, no private members). Unknown keys are skipped; missing keys keep the constructor's values.
/// Top-level arrays read into lists or arrays. Malformed text throws <see cref="System.Text.Json.JsonException"/>.
/// </summary>
public static class EngineJsonSerializer
{
    public static string ToJson(object? value, bool pretty = false) => JsonFacility.Engine.ToJson(value, pretty);

    public static T? FromJson<T>(string json) => JsonFacility.Engine.FromJson<T>(json);

    public static object? FromJson(string json, Type type) => JsonFacility.Engine.FromJson(json, type);

    /// <summary>False instead of an exception when the text is empty, malformed or of another shape.</summary>
    public static bool TryFromJson<T>(string? json, out T? value) => JsonFacility.Engine.TryFromJson(json, out value);

    /// <summary>Sets the fields named in the JSON object on <paramref name="target"/>; the others stay.</summary>
    public static void FromJsonOverwrite(string json, object target) => JsonFacility.Engine.FromJsonOverwrite(json, target);
}

namespace Brambleton.Engine.Json;

/// <summary>
/// The general JSON serializer: public writable fields and public read-write properties (read-only ones are
/// left out), members marked <see cref="JsonIncludePrivateAttribute"/> whatever their access, minus those
/// marked <see cref="JsonExcludeAttribute"/>. Names are written as declared and read without regard to case.
/// Lists, arrays and string-keyed maps; enumerations as integers; date-times by <see cref="JsonDateTimeConverter"/>.
/// No type names: nested records read back as their declared types.
/// </summary>
public static class FullJsonSerializer
{
    public static string ToJson(object? value, bool pretty = false) => JsonFacility.Full.ToJson(value, pretty);

    public static T? FromJson<T>(string json) => JsonFacility.Full.FromJson<T>(json);

    public static object? FromJson(string json, Type type) => JsonFacility.Full.FromJson(json, type);

    /// <summary>False instead of an exception when the text is empty, malformed or of another shape.</summary>
    public static bool TryFromJson<T>(string? json, out T? value) => JsonFacility.Full.TryFromJson(json, out value);

    /// <summary>Reads a text ahead, on a worker, for a later <see cref="FromJson{T}"/> of the same text to take (once).</summary>
    public static void ParseAhead(string json, Type type) => JsonFacility.Full.ParseAhead(json, type);

    /// <summary>Drops what was read ahead and not taken.</summary>
    public static void ForgetParsedAhead() => JsonFacility.Full.ForgetParsedAhead();

    /// <summary>A deep copy of what <see cref="ToJson"/> writes of the value: written, it gives the same document. A
    /// savegame is copied on the main thread and written from the copy on another.</summary>
    public static T Copy<T>(T value)
        where T : class => (T)JsonFacility.Full.Copy(value, typeof(object))!;

    /// <summary>Sets the members named in the JSON object on <paramref name="target"/>; the others stay.</summary>
    public static void FromJsonOverwrite(string json, object target) => JsonFacility.Full.FromJsonOverwrite(json, target);
}

using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tolmar.Modules.Translation;

/// <summary>All translations of the project: the saved file, the shipped resource and the server's answer.
/// The member names are the JSON names; the server's "used_branches" is deliberately not kept.</summary>
[Serializable]
public class AllLanguageData
{
    /// <summary>Language code (lower case) to the texts of that language by key.</summary>
    public Dictionary<string, Dictionary<string, string>> content = new();

    public LastMod last_modified = new();

    /// <summary>The language last loaded on this device.</summary>
    public string lastLanguageCode = string.Empty;
}

[Serializable]
public class LastMod
{
    public string date = string.Empty;

    public string timezone = string.Empty;

    /// <summary>Text here; the version list sends it as a number, which is read as its text.</summary>
    [JsonConverter(typeof(LenientStringConverter))]
    public string timezone_type = string.Empty;
}

/// <summary>Reads a string, a number or a boolean as text, so one member's type cannot fail a whole document.</summary>
public sealed class LenientStringConverter : JsonConverter<string>
{
    public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType switch
        {
            JsonTokenType.String => reader.GetString(),
            JsonTokenType.Number => System.Text.Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan.ToArray()),
            JsonTokenType.True => "true",
            JsonTokenType.False => "false",
            JsonTokenType.Null => null,
            _ => throw new JsonException("Expected a string, found " + reader.TokenType),
        };

    public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);
}

/// <summary>One entry of the server's version list, as far as translations care.</summary>
[Serializable]
public class TranslationVersion
{
    public string id = string.Empty;

    public string version = string.Empty;

    public bool active;

    public LastMod last_translation_modification = new();
}

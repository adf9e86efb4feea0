using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brambleton.Engine.Json;

/// <summary>
/// Date-times as the savegame writes them: "yyyy-MM-ddTHH:mm:ss", up to seven fraction digits without
/// trailing zeros, "Z" for UTC. Local times are written as the same instant in UTC; the zero time (and any
/// other unspecified time) has no suffix.
/// </summary>
public sealed class JsonDateTimeConverter : JsonConverter<DateTime>
{
    private const string Pattern = "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF";

    public static string Format(DateTime value)
    {
        if (value.Kind == DateTimeKind.Local)
        {
            value = value.ToUniversalTime();
        }

        string text = value.ToString(Pattern, CultureInfo.InvariantCulture);
        return value.Kind == DateTimeKind.Utc ? text + "Z" : text;
    }

    /// <summary>Reads an ISO 8601 text; "Z" or an offset give a UTC time, no suffix an unspecified one.</summary>
    public static bool TryParse(string? text, out DateTime value)
    {
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out value))
        {
            return false;
        }

        if (value.Kind == DateTimeKind.Local)
        {
            value = value.ToUniversalTime();
        }

        return true;
    }

    public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException($"Expected a date-time string, found {reader.TokenType}.");
        }

        // The reader's own ISO 8601 parser first: the culture's parser sets up the culture's text comparer, and
        // with it the system's collation data, which nothing else in the game needs. It reads "Z" and offsets as
        // the other does (an offset as local time); a text it does not take, or with more fraction digits than a
        // tick holds (it cuts them off where the other rounds), goes to the other as before.
        if (!reader.ValueIsEscaped && FractionDigits(reader.ValueSpan) <= 7 && reader.TryGetDateTime(out DateTime iso))
        {
            return iso.Kind == DateTimeKind.Local ? iso.ToUniversalTime() : iso;
        }

        string? text = reader.GetString();
        return TryParse(text, out DateTime value) ? value : throw new JsonException($"Not a date-time: \"{text}\".");
    }

    private static int FractionDigits(ReadOnlySpan<byte> text)
    {
        int dot = text.IndexOf((byte)'.');
        if (dot < 0)
        {
            return 0;
        }

        int digits = 0;
        while (dot + 1 + digits < text.Length && char.IsAsciiDigit((char)text[dot + 1 + digits]))
        {
            digits++;
        }

        return digits;
    }

    public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options) =>
        writer.WriteStringValue(Format(value));
}

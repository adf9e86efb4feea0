/*
 * Converts between JSON text and plain .NET values on top of System.Text.Json. TryRead parses the
 * text and lets Convert copy the element tree recursively into the table and list types. Write
 * goes the other way, with WriteValue choosing the JSON form from the runtime type and recursing
 * into containers. TextOf builds on Write, so a typed getter can parse any element from its text.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace JsonWorkaround;

/// <summary>
/// Turns JSON text into plain values (objects as <see cref="JsonObject"/>, arrays as <see cref="JsonArray"/>,
/// strings, doubles, booleans, null) and writes such values back.
/// </summary>
internal static class JsonReaderWriter
{
    /// <summary>
    /// Text nested deeper than MaxDepth raises JsonException, so TryRead reports it as not being
    /// JSON.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 256,
    };

    /// <summary>The value of the text; false when the text is not JSON.</summary>
    public static bool TryRead(string? json, out object? value)
    {
        value = null;
        if (json is null)
        {
            return false;
        }

        try
        {
            using JsonDocument doc = JsonDocument.Parse(json, ReadOptions);
            // The elements are views into the document, so the whole tree is copied before the
            // using disposes it.
            value = Convert(doc.RootElement);
            // The text "null" also gets here, with a null value; only the return value tells it
            // from unreadable text.
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public static string Write(object? value)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so its block must end, which flushes it, before the
        // stream is read. The relaxed encoder leaves characters such as é, < and & unescaped.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            WriteValue(writer, value, 0);
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The text an element stands for: strings as they are, everything else as its JSON.</summary>
    public static string? TextOf(object? value) => value switch
    {
        null => null,
        string s => s,
        _ => Write(value),
    };

    /// <summary>
    /// Numbers all become doubles, so integers are exact only up to 2^53. A read 5 is written back
    /// as "5", which still parses as an integer.
    /// </summary>
    private static object? Convert(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => ConvertObject(e),
        JsonValueKind.Array => ConvertArray(e),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    private static JsonObject ConvertObject(JsonElement e)
    {
        var obj = new JsonObject();
        foreach (JsonProperty p in e.EnumerateObject())
        {
            // A repeated name keeps its last value, as most readers do.
            obj[p.Name] = Convert(p.Value);
        }

        return obj;
    }

    private static JsonArray ConvertArray(JsonElement e)
    {
        var array = new JsonArray();
        foreach (JsonElement item in e.EnumerateArray())
        {
            array.Add(Convert(item));
        }

        return array;
    }

    private static void WriteValue(Utf8JsonWriter w, object? value, int depth)
    {
        // Stops a container that holds itself before the stack overflows. The root has depth 0, so
        // a scalar inside 256 nested containers still passes and one inside 257 throws.
        if (depth > 256)
        {
            throw new InvalidOperationException("JSON value nests too deeply (a cycle?)");
        }

        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            // Must stay ahead of the IEnumerable case, since a string is also a sequence of
            // characters.
            case string s:
                w.WriteStringValue(s);
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case char c:
                w.WriteStringValue(c.ToString());
                break;
            case double d:
                WriteDouble(w, d);
                break;
            // Widening shows the float's exact value: 0.1f is written as 0.10000000149011612.
            case float f:
                WriteDouble(w, f);
                break;
            case decimal m:
                w.WriteNumberValue(m);
                break;
            // These types all fit in a long; ulong has its own case because its upper half would
            // overflow. System.Convert is spelled out because this class's Convert method hides
            // the short name.
            case int or long or short or sbyte or byte or ushort or uint:
                w.WriteNumberValue(System.Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong u:
                w.WriteNumberValue(u);
                break;
            // Dictionaries are enumerable too, so this case has to come before the list case or
            // objects would be written as arrays.
            case IDictionary dict:
                w.WriteStartObject();
                foreach (DictionaryEntry entry in dict)
                {
                    w.WritePropertyName(System.Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? string.Empty);
                    WriteValue(w, entry.Value, depth + 1);
                }

                w.WriteEndObject();
                break;
            case IEnumerable list:
                w.WriteStartArray();
                foreach (object? item in list)
                {
                    WriteValue(w, item, depth + 1);
                }

                w.WriteEndArray();
                break;
            // Any other type, such as an enum or a Guid, becomes a JSON string of its invariant
            // text.
            default:
                w.WriteStringValue(System.Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    // JSON has no infinities or NaN; they are written as null rather than making the text unreadable.
    private static void WriteDouble(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d))
        {
            w.WriteNumberValue(d);
        }
        else
        {
            w.WriteNullValue();
        }
    }
}

using System.Text;
using System.Text.Json;

namespace Brambleton.Engine.Json;

/// <summary>
/// Mending text that System.Text.Json refuses: bytes that are not UTF-8 and unpaired surrogates, written as
/// <c>\ud800</c> escapes or as raw UTF-16. One such character would otherwise make a whole stored document
/// unreadable; each becomes U+FFFD and the rest of the text survives.
/// </summary>
public static class JsonText
{
    private const string Replacement = "\\uFFFD";

    private static readonly UTF8Encoding Lenient = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>True when the text holds no unpaired surrogate, so a JSON writer takes it.</summary>
    public static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The text with every unpaired surrogate replaced by U+FFFD; the same instance when there is none.</summary>
    public static string WellFormed(string text)
    {
        if (IsWellFormed(text))
        {
            return text;
        }

        var b = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                b.Append(c).Append(text[++i]);
            }
            else
            {
                b.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
            }
        }

        return b.ToString();
    }

    /// <summary>
    /// JSON text with every <c>\uD800</c>-style escape of an unpaired surrogate replaced by <c>\uFFFD</c> (and raw
    /// unpaired surrogates by U+FFFD). Other escapes, <c>\\ud800</c> (an escaped backslash) among them, stay as
    /// they are. The same instance when there is nothing to mend.
    /// </summary>
    public static string WithoutLoneSurrogates(string json)
    {
        json = WellFormed(json);
        if (json.IndexOf("\\u", StringComparison.OrdinalIgnoreCase) < 0)
        {
            return json;
        }

        StringBuilder? b = null;
        int copied = 0;
        for (int i = 0; i < json.Length; i++)
        {
            if (json[i] != '\\' || i + 1 >= json.Length)
            {
                continue;
            }

            if (json[i + 1] != 'u' || !TryHex(json, i + 2, out int unit))
            {
                i++; // \\, \" and the like: the next character is taken, not read as an escape
                continue;
            }

            bool high = unit is >= 0xD800 and <= 0xDBFF;
            bool low = unit is >= 0xDC00 and <= 0xDFFF;
            if (high && i + 11 < json.Length && json[i + 6] == '\\' && json[i + 7] == 'u'
                && TryHex(json, i + 8, out int next) && next is >= 0xDC00 and <= 0xDFFF)
            {
                i += 11; // a proper pair
                continue;
            }

            if (high || low)
            {
                b ??= new StringBuilder(json.Length);
                b.Append(json, copied, i - copied).Append(Replacement);
                copied = i + 6;
            }

            i += 5;
        }

        return b is null ? json : b.Append(json, copied, json.Length - copied).ToString();
    }

    /// <summary>
    /// The value of a JSON string token given as its raw (still escaped) UTF-8 bytes, decoded leniently: bytes
    /// that are not UTF-8 and unpaired surrogates become U+FFFD.
    /// </summary>
    public static string DecodeLeniently(ReadOnlySpan<byte> escaped)
    {
        string text = WithoutLoneSurrogates(Lenient.GetString(escaped));
        try
        {
            return JsonSerializer.Deserialize<string>("\"" + text + "\"") ?? string.Empty;
        }
        catch (JsonException)
        {
            return text;
        }
    }

    /// <summary>Raw UTF-8 bytes as text, with U+FFFD for what is not UTF-8.</summary>
    public static string Utf8Leniently(ReadOnlySpan<byte> bytes) => WellFormed(Lenient.GetString(bytes));

    private static bool TryHex(string s, int at, out int value)
    {
        value = 0;
        if (at + 4 > s.Length)
        {
            return false;
        }

        for (int k = 0; k < 4; k++)
        {
            int d = HexDigit(s[at + k]);
            if (d < 0)
            {
                return false;
            }

            value = (value << 4) | d;
        }

        return true;
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}

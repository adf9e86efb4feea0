using System.Globalization;
using Brambleton.Engine;

namespace Tolmar.Modules.Translation;

/// <summary>Numbers and translated patterns in the way of the current language: "1,250" in English,
/// "1.250" in German, "1 250" in French; "110%" and "110 %".</summary>
public static class TextFormat
{
    [KeptOnReset("the cultures looked up by language code, the same in every run")]
    private static readonly Dictionary<string, CultureInfo> Cultures = new(StringComparer.Ordinal);
    private static CultureInfo _current = CultureInfo.GetCultureInfo("en");

    /// <summary>The culture numbers are written in; the translation module sets it with the language.</summary>
    public static CultureInfo Current => _current;

    /// <summary>Sets the language whose number formats apply ("de").</summary>
    public static void UseLanguage(string code) => _current = CultureOf(code);

    /// <summary>The culture of a two-letter language code; the invariant one for a code the system does not know.</summary>
    public static CultureInfo CultureOf(string code)
    {
        code = (code ?? string.Empty).Trim().ToLowerInvariant();
        if (!Cultures.TryGetValue(code, out var culture))
        {
            try
            {
                culture = code.Length == 0 ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(code);
            }
            catch (CultureNotFoundException)
            {
                culture = CultureInfo.InvariantCulture;
            }

            Cultures[code] = culture;
        }

        return culture;
    }

    /// <summary>A whole number with the language's digit grouping.</summary>
    public static string Number(long value, CultureInfo? culture = null) => value.ToString("N0", culture ?? _current);

    /// <summary>A percentage with up to seven significant digits and the language's percent sign and spacing.</summary>
    public static string Percent(float percent, CultureInfo? culture = null)
    {
        var c = culture ?? _current;
        var nf = c.NumberFormat;
        string n = percent.ToString("G7", c);
        return nf.PercentPositivePattern switch
        {
            0 => n + "\u00A0" + nf.PercentSymbol,
            2 => nf.PercentSymbol + n,
            3 => nf.PercentSymbol + "\u00A0" + n,
            _ => n + nf.PercentSymbol,
        };
    }

    /// <summary>A translated pattern filled in, whole numbers grouped; a pattern that is not a valid format shows
    /// with its values after it.</summary>
    public static string Fill(string pattern, params object[] values)
    {
        values = values.Select(v => v is int or long or short ? Number(Convert.ToInt64(v, CultureInfo.InvariantCulture)) : v).ToArray();
        try
        {
            return string.Format(_current, pattern, values);
        }
        catch (FormatException)
        {
            Log.Warning($"The text '{pattern}' is not a format for {values.Length} value(s)");
            return pattern + " " + string.Join(" ", values.Select(v => Convert.ToString(v, _current)));
        }
    }

    /// <summary>Back to English; a fresh engine run starts here.</summary>
    public static void Reset() => _current = CultureOf("en");
}

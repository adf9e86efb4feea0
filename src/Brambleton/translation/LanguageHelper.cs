/*
 * Translates the engine's language values and Steam's language names into two-letter codes through
 * two fixed tables, with English as the answer for anything not listed. The codes are upper case,
 * whereas AllLanguageData describes its keys as lower case. Apart from the tables, the class keeps
 * one looked-up culture, which GetDefaultCultureInfo fills once and ResetCulture clears.
 */
using System.Globalization;
using Brambleton.Engine;

namespace Tolmar.Languages;

/// <summary>Turns the device's language into a two-letter code and offers the code tables.</summary>
public static class LanguageHelper
{
    public const string DefaultCode = "EN";

    /// <summary>Device language to code, in the order of <see cref="GetAvailableLanguages"/>.</summary>
    [KeptOnReset("a table of constants")]
    public static readonly OrderedDictionary<SystemLanguage, string> Languages = new()
    {
        [SystemLanguage.Afrikaans] = "AF",
        [SystemLanguage.Arabic] = "AR",
        [SystemLanguage.Basque] = "EU",
        [SystemLanguage.Belarusian] = "BY",
        [SystemLanguage.Bulgarian] = "BG",
        [SystemLanguage.Catalan] = "CA",
        [SystemLanguage.Chinese] = "ZH",
        [SystemLanguage.Czech] = "CS",
        [SystemLanguage.Danish] = "DA",
        [SystemLanguage.Dutch] = "NL",
        [SystemLanguage.English] = "EN",
        [SystemLanguage.Estonian] = "ET",
        [SystemLanguage.Faroese] = "FO",
        [SystemLanguage.Finnish] = "FI",
        [SystemLanguage.French] = "FR",
        [SystemLanguage.German] = "DE",
        [SystemLanguage.Greek] = "EL",
        [SystemLanguage.Hebrew] = "IW",
        [SystemLanguage.Hungarian] = "HU",
        [SystemLanguage.Icelandic] = "IS",
        [SystemLanguage.Indonesian] = "IN",
        [SystemLanguage.Italian] = "IT",
        [SystemLanguage.Japanese] = "JA",
        [SystemLanguage.Korean] = "KO",
        [SystemLanguage.Latvian] = "LV",
        [SystemLanguage.Lithuanian] = "LT",
        [SystemLanguage.Norwegian] = "NO",
        [SystemLanguage.Polish] = "PL",
        [SystemLanguage.Portuguese] = "PT",
        [SystemLanguage.Romanian] = "RO",
        [SystemLanguage.Russian] = "RU",
        [SystemLanguage.SerboCroatian] = "HR",
        [SystemLanguage.Slovak] = "SK",
        [SystemLanguage.Slovenian] = "SL",
        [SystemLanguage.Spanish] = "ES",
        [SystemLanguage.Swedish] = "SV",
        [SystemLanguage.Thai] = "TH",
        [SystemLanguage.Turkish] = "TR",
        [SystemLanguage.Ukrainian] = "UK",
        [SystemLanguage.Unknown] = "EN",
        [SystemLanguage.Vietnamese] = "VI",
        [SystemLanguage.ChineseSimplified] = "ZH",
        [SystemLanguage.ChineseTraditional] = "ZH",
    };

    /// <summary>The Steam store's language names to codes.</summary>
    [KeptOnReset("a table of constants")]
    public static readonly Dictionary<string, string> SteamLanguages = new(StringComparer.Ordinal)
    {
        ["arabic"] = "AR",
        ["bulgarian"] = "BG",
        ["schinese"] = "ZH",
        ["tchinese"] = "ZH",
        ["czech"] = "CS",
        ["danish"] = "DA",
        ["dutch"] = "NL",
        ["english"] = "EN",
        ["finnish"] = "FI",
        ["french"] = "FR",
        ["german"] = "DE",
        ["greek"] = "EL",
        ["hungarian"] = "HU",
        ["italian"] = "IT",
        ["japanese"] = "JA",
        ["koreana"] = "KO",
        ["norwegian"] = "NO",
        ["polish"] = "PL",
        ["portuguese"] = "PT",
        ["romanian"] = "RO",
        ["russian"] = "RU",
        ["spanish"] = "ES",
        ["swedish"] = "SV",
        ["thai"] = "TH",
        ["turkish"] = "TR",
        ["ukrainian"] = "UK",
    };

    private static CultureInfo? defaultCultureInfo;
    /// <summary>
    /// Kept apart from the culture because null is a valid result: without this flag, a search that
    /// found nothing would be repeated on every call.
    /// </summary>
    private static bool _cultureLooked;

    /// <summary>
    /// SystemLanguage.Unknown has its own table entry, so the fallback serves only values missing
    /// from the table.
    /// </summary>
    public static string GetLanguageCode(SystemLanguage language) =>
        Languages.TryGetValue(language, out string? code) ? code : DefaultCode;

    /// <summary>
    /// Null is tested first because a dictionary lookup throws on a null key. The comparison is
    /// case-sensitive: "german" gives DE, but "German" falls back to EN.
    /// </summary>
    public static string GetSteamLanguageCode(string steamLanguage) =>
        steamLanguage is not null && SteamLanguages.TryGetValue(steamLanguage, out string? code) ? code : DefaultCode;

    /// <summary>
    /// Builds a new list on each call, so a caller may change it without touching the table. Its
    /// positions match those of GetAvailableLanguageCodes, as both follow the table's order.
    /// </summary>
    public static List<SystemLanguage> GetAvailableLanguages() => Languages.Keys.ToList();

    /// <summary>The codes in table order, duplicates included.</summary>
    public static List<string> GetAvailableLanguageCodes() => Languages.Values.ToList();

    /// <summary>
    /// On the first call, the first specific culture whose English name contains the language's name; that
    /// result (possibly none) is kept and returned by every later call, whatever language it is given.
    /// </summary>
    public static CultureInfo? GetDefaultCultureInfo(SystemLanguage language)
    {
        if (_cultureLooked)
        {
            return defaultCultureInfo;
        }

        // The enum member's name is the search text. "German" is found in "German (Germany)", but
        // "ChineseSimplified" is a single word and misses names that write the two apart.
        string name = language.ToString();
        // Neutral cultures are skipped because they name a language without a region. Among
        // several matches, the order in which the platform lists its cultures decides.
        defaultCultureInfo = CultureInfo.GetCultures(CultureTypes.AllCultures)
            .FirstOrDefault(c => !c.IsNeutralCulture && c.EnglishName.Contains(name, StringComparison.Ordinal));
        // Set only after the search, so if that throws, the next call tries again.
        _cultureLooked = true;
        return defaultCultureInfo;
    }

    /// <summary>Forgets the kept culture; a fresh engine run starts here.</summary>
    public static void ResetCulture()
    {
        // Both fields are cleared together; the flag is what makes the next call search again,
        // possibly for another language.
        defaultCultureInfo = null;
        _cultureLooked = false;
    }
}

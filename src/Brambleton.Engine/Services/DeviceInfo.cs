using System.Globalization;

namespace Brambleton.Engine;

/// <summary>
/// Facts about the device: language, model, platform, app version and screen size. Every value can be set
/// for tests; <see cref="Reset"/> goes back to what the machine says (the screen size belongs to <see cref="Screen"/>).
/// </summary>
public static class DeviceInfo
{
    public const string DesktopModel = "Desktop";

    [KeptOnReset("a table of constants")]
    private static readonly Dictionary<string, SystemLanguage> ByLanguageTag = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans,
        ["ar"] = SystemLanguage.Arabic,
        ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian,
        ["bg"] = SystemLanguage.Bulgarian,
        ["ca"] = SystemLanguage.Catalan,
        ["zh"] = SystemLanguage.Chinese,
        ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew,
        ["iw"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian,
        ["in"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian,
        ["no"] = SystemLanguage.Norwegian,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian,
        ["hr"] = SystemLanguage.SerboCroatian,
        ["sr"] = SystemLanguage.SerboCroatian,
        ["bs"] = SystemLanguage.SerboCroatian,
        ["sh"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    private static string? _cultureName;
    private static SystemLanguage? _language;
    private static string? _model;
    private static string? _platform;
    private static string? _appVersion;

    /// <summary>The user-interface culture, such as "de-DE"; empty for the invariant culture.</summary>
    public static string CultureName
    {
        get => _cultureName ?? CultureInfo.CurrentUICulture.Name;
        set => _cultureName = value;
    }

    /// <summary>The device language, from <see cref="CultureName"/> unless set.</summary>
    public static SystemLanguage SystemLanguage
    {
        get => _language ?? LanguageFromCultureName(CultureName);
        set => _language = value;
    }

    public static string Model
    {
        get => _model ?? DesktopModel;
        set => _model = value;
    }

    /// <summary>"Linux", "Windows", "macOS" or "Unknown".</summary>
    public static string Platform
    {
        get => _platform ?? DetectPlatform();
        set => _platform = value;
    }

    public static string AppVersion
    {
        get => _appVersion ?? Application.Version;
        set => _appVersion = value;
    }

    /// <summary>Width of the game's drawing area in pixels: the engine's <see cref="Screen"/>, which the host keeps current.</summary>
    public static int ScreenWidth
    {
        get => Screen.Width;
        set => Screen.SetSize(value, Screen.Height);
    }

    public static int ScreenHeight
    {
        get => Screen.Height;
        set => Screen.SetSize(Screen.Width, value);
    }

    public static void Reset()
    {
        _cultureName = null;
        _language = null;
        _model = null;
        _platform = null;
        _appVersion = null;
    }

    /// <summary>
    /// The language of a culture name ("pt-BR", "zh-Hant-TW", "nb_NO.UTF-8"); Chinese splits into simplified
    /// and traditional by script or region. Anything unrecognised, the invariant culture included, is Unknown.
    /// </summary>
    public static SystemLanguage LanguageFromCultureName(string? cultureName)
    {
        if (string.IsNullOrWhiteSpace(cultureName))
        {
            return SystemLanguage.Unknown;
        }

        string[] tags = cultureName.Split('.', '@')[0].Split('-', '_');
        if (!ByLanguageTag.TryGetValue(tags[0], out var language))
        {
            return SystemLanguage.Unknown;
        }

        if (language == SystemLanguage.Chinese)
        {
            foreach (string tag in tags.Skip(1))
            {
                switch (tag.ToLowerInvariant())
                {
                    case "hans" or "cn" or "sg" or "chs":
                        return SystemLanguage.ChineseSimplified;
                    case "hant" or "tw" or "hk" or "mo" or "cht":
                        return SystemLanguage.ChineseTraditional;
                }
            }
        }

        return language;
    }

    private static string DetectPlatform() =>
        OperatingSystem.IsLinux() ? "Linux"
        : OperatingSystem.IsWindows() ? "Windows"
        : OperatingSystem.IsMacOS() ? "macOS"
        : "Unknown";
}

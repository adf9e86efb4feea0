using Brambleton.Engine;

namespace Tolmar.Languages;

/// <summary>The maker's variant of the language codes: six codes of its own.</summary>
public static class TolmarLanguageHelper
{
    public static string GetLanguageCode(SystemLanguage language) => language switch
    {
        SystemLanguage.Czech => "CZ",
        SystemLanguage.Danish => "DK",
        SystemLanguage.Greek => "GR",
        SystemLanguage.Portuguese => "BR",
        SystemLanguage.Swedish => "SE",
        SystemLanguage.Vietnamese => "VN",
        _ => LanguageHelper.GetLanguageCode(language),
    };
}

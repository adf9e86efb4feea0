using Tolmar.Modules.Core;

namespace Tolmar.Modules.Translation;

/// <summary>Texts by key in the device's language, English when the device's language is missing.</summary>
public interface ITranslationModule : IModule
{
    /// <summary>Sets the API token and version and points the module at the default translation server.</summary>
    void SetTranslationModule(string apiKey, string version);

    /// <summary>The text of <paramref name="key"/> (trimmed, any case); a marker text when there is none.</summary>
    string GetTranslation(string key);

    bool IsTranslationLoaded();

    void ChangeLanguage(string languageCode);

    void CheckProjectLanguages();

    void LoadLanguageData();
}

namespace Tolmar.Modules.Translation;

/// <summary>One entry of the server's version list, as far as translations care.</summary>
[Serializable]
public class TranslationVersion
{
    public string id = string.Empty;

    public string version = string.Empty;

    public bool active;

    public LastMod last_translation_modification = new();
}

namespace Tolmar.Modules.ConfigModule;

/// <summary>One configuration version as the server describes it; member names are the JSON names.</summary>
[Serializable]
public class VersionMeta
{
    public string id = string.Empty;

    public string version = string.Empty;

    public bool active;

    public bool released;

    public LastTranslationModification last_translation_modification = new();

    public LastConfigModification last_config_modification = new();

    /// <summary>Set on the device only: the sheet files written for this version.</summary>
    public CachedFile[] LocalFiles = Array.Empty<CachedFile>();
}

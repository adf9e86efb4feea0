namespace Tolmar.Modules.Translation;

/// <summary>All translations of the project: the saved file, the shipped resource and the server's answer.
/// The member names are the JSON names; the server's "used_branches" is deliberately not kept.</summary>
[Serializable]
public class AllLanguageData
{
    /// <summary>Language code (lower case) to the texts of that language by key.</summary>
    public Dictionary<string, Dictionary<string, string>> content = new();

    public LastMod last_modified = new();

    /// <summary>The language last loaded on this device.</summary>
    public string lastLanguageCode = string.Empty;
}

using System.Text.Json.Serialization;

namespace Tolmar.Modules.Translation;

[Serializable]
public class LastMod
{
    public string date = string.Empty;

    public string timezone = string.Empty;

    /// <summary>Text here; the version list sends it as a number, which is read as its text.</summary>
    [JsonConverter(typeof(LenientStringConverter))]
    public string timezone_type = string.Empty;
}

using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brambleton.ConfigServer;

/// <summary>The JSON shapes the game reads. Member names are the wire names.</summary>
public static class Protocol
{
    public static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The body of every failed request; code 0 tells the game its token is wrong.</summary>
    public sealed class ServerErrorResponse
    {
        public string message = string.Empty;
        public int code;
    }

    public sealed class Modification
    {
        public string date = string.Empty;
        public int timezone_type = 3;
        public string timezone = string.Empty;
    }

    public sealed class VersionMeta
    {
        public string id = string.Empty;
        public string version = string.Empty;
        public bool active;
        public bool released;
        public Modification last_translation_modification = new();
        public Modification last_config_modification = new();
    }

    public sealed class ConfigServerFile
    {
        public string Name = string.Empty;
        public string Content = string.Empty;
    }

    public sealed class ConfigServerResponse
    {
        public string configVersion = string.Empty;
        public List<ConfigServerFile> configs = new();
    }

    /// <summary>What the server stores in a version's meta.json; the dates are the files' own.</summary>
    public sealed class StoredMeta
    {
        [JsonPropertyName("id")]
        public string? Id { get; set; }

        [JsonPropertyName("version")]
        public string? Version { get; set; }

        [JsonPropertyName("active")]
        public bool Active { get; set; } = true;

        [JsonPropertyName("released")]
        public bool Released { get; set; }
    }

    /// <summary>Dates as the game expects them: a local date and time its general date parser reads.</summary>
    public static Modification ModificationOf(DateTime utc)
    {
        DateTime local = utc.ToLocalTime();
        return new Modification
        {
            date = local.ToString("yyyy-MM-dd HH:mm:ss.ffffff", System.Globalization.CultureInfo.InvariantCulture),
            timezone_type = 3,
            timezone = TimeZoneInfo.Local.Id,
        };
    }
}

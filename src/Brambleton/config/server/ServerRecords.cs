using Tolmar.Modules.ConfigModule;

namespace Tolmar.Modules.ConfigModule.Server;

/// <summary>The holder the version list is read into.</summary>
[Serializable]
public class ServerMetaResponse
{
    public VersionMeta[]? Metas;
}

/// <summary>All sheets of one version, as the server sends them.</summary>
[Serializable]
public class ConfigServerResponse
{
    public string configVersion = string.Empty;

    public ConfigServerFile[]? configs;

    [Serializable]
    public class ConfigServerFile
    {
        /// <summary>The sheet name, such as "Enclosures".</summary>
        public string Name = string.Empty;

        /// <summary>The sheet's whole text, a JSON array of rows.</summary>
        public string Content = string.Empty;
    }
}

/// <summary>The body of a failed request. Code 0 means the API token was refused.</summary>
[Serializable]
public class ServerErrorResponse
{
    public string message = string.Empty;

    public int code;
}

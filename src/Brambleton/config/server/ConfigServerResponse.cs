namespace Tolmar.Modules.ConfigModule.Server;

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

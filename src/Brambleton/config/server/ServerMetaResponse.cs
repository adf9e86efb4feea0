namespace Tolmar.Modules.ConfigModule.Server;

/// <summary>The holder the version list is read into.</summary>
[Serializable]
public class ServerMetaResponse
{
    public VersionMeta[]? Metas;
}

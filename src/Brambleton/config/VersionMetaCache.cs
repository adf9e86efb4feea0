using System.Collections;
using System.Text;
using Tolmar.Cache;
using EngineJson = Brambleton.Engine.Json;

namespace Tolmar.Modules.ConfigModule;

/// <summary>The downloaded version descriptions, each stored under its <c>id</c> as UTF-8 JSON of public fields.</summary>
public class VersionMetaCache : AbstractCache<VersionMeta>
{
#pragma warning disable CS0067 // part of the cache's shape; nothing downloads a single version
    public override event Action<string, VersionMeta>? EventFileDownloaded;
#pragma warning restore CS0067

    public override void AddToCache(string url, VersionMeta instance, string expireDate) =>
        AddToCache(url, Encoding.UTF8.GetBytes(EngineJson.EngineJsonSerializer.ToJson(instance)), expireDate);

    public override VersionMeta ObjectFromBytes(byte[] bytes) =>
        EngineJson.EngineJsonSerializer.FromJson<VersionMeta>(Encoding.UTF8.GetString(bytes))
        ?? throw new ConfigException("Cached version description is empty");

    /// <summary>Versions arrive with the sheets download, never one by one.</summary>
    public override IEnumerator DownloadAndCache(string url, string expireDate)
    {
        throw new NotImplementedException("Version descriptions are not downloaded through the cache");
    }
}

namespace Tolmar.Cache;

/// <summary>The cache index: its entries in insertion order.</summary>
[Serializable]
public class CacheWrapper
{
    public List<UrlEntityPair> CachedFiles = new();
}

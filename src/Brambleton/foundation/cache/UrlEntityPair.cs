/*
 * Ties a cache key to its entity; the parameterless constructor supplies an empty entity.
 */
using Tolmar.Various;

namespace Tolmar.Cache;

[Serializable]
public class UrlEntityPair : StringObjectPair<CacheEntity>
{
    public UrlEntityPair()
    {
        Obj = new CacheEntity();
    }

    public UrlEntityPair(string key, CacheEntity obj) : base(key, obj)
    {
    }
}

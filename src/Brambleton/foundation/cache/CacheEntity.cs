namespace Tolmar.Cache;

/// <summary>One cached object as the index records it.</summary>
[Serializable]
public class CacheEntity
{
    /// <summary>Local date and time after which the entry is dropped by the clean-up; empty never expires.</summary>
    public string ExpireDate = string.Empty;

    /// <summary>SHA-256 of the cached file's bytes, lower-case hexadecimal.</summary>
    public string Hash = string.Empty;

    /// <summary>The file's name inside the cache folder: the key's hash name.</summary>
    public string FileName = string.Empty;

    public string Url = string.Empty;

    /// <summary>Seconds since 1970-01-01 UTC when the entry was made.</summary>
    public int CreationTimestamp;
}

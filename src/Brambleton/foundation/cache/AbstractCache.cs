/*
 * Stores byte content in one folder per cache name and tracks it in an index that lives in memory
 * as CacheWrapperClass and on disk as cache.json. LoadCache comes first, since it sets the name
 * that the paths are built from and reads the index. AddToCache then writes a file named after the
 * key's hash, records an entry and saves the index. Lookups need both an entry with the exact key
 * and its file on disk. Subclasses supply the download routine and the conversion from and to
 * bytes.
 */
using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Brambleton.Engine;
using Brambleton.Engine.Json;

namespace Tolmar.Cache;

/// <summary>
/// Keeps objects fetched by URL (or any string key) as files in the persistent data folder, under an index
/// with content hashes and optional expiry. Subclasses convert objects to bytes and download them.
/// </summary>
public abstract class AbstractCache<T> : Behaviour
{
    /// <summary>
    /// Switches progress messages only; failures to write or delete are logged either way.
    /// </summary>
    public bool ShowLogs;

    /// <summary>
    /// Null counts as an empty index: readers check for it, and LoadCache and AddToCache create a
    /// new one.
    /// </summary>
    public CacheWrapper? CacheWrapperClass = new();

    /// <summary>
    /// Part of the folder path, so changing it without LoadCache points at another folder while the
    /// index in memory stays the same.
    /// </summary>
    public string CacheName = "Default";

    public abstract event Action<string, T> EventFileDownloaded;

    /// <summary>
    /// Must end with a slash, because file names are appended to it directly.
    /// </summary>
    public virtual string PathToCache() => Application.PersistentDataPath + "/Cache/" + CacheName + "/";

    public virtual string PathToCacheConfig => PathToCache() + "cache.json";

    /// <summary>
    /// The list is new but the entities are the index's own objects, so a change to one is written
    /// by the next save.
    /// </summary>
    public virtual List<CacheEntity> GetCachedEntities() =>
        (CacheWrapperClass?.CachedFiles ?? new List<UrlEntityPair>()).Select(p => p.Obj).ToList();

    /// <summary>The key's 32-bit string hash (h = h * 31 + c) as upper-case hexadecimal without leading zeros.</summary>
    public virtual string GetUrlHash(string url)
    {
        // For "ab": 97, then 97 * 31 + 98 = 3105, which gives "C21". An empty key gives "0".
        int hash = 0;
        // Long keys overflow and must wrap. The result names files on disk, so a different
        // calculation would no longer find those already stored.
        unchecked
        {
            foreach (char c in url)
            {
                hash = (hash * 31) + c;
            }
        }

        return ((uint)hash).ToString("X", CultureInfo.InvariantCulture);
    }

    public virtual void LoadCache(string cacheName)
    {
        // Set before anything else, because both the folder and the index path are derived from
        // it.
        CacheName = cacheName;
        Directory.CreateDirectory(PathToCache());
        CacheWrapperClass ??= new CacheWrapper();
        string path = PathToCacheConfig;
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            FileKinds.RefuseSpecial(path);
            EngineJsonSerializer.FromJsonOverwrite(File.ReadAllText(path), CacheWrapperClass);
            // JSON can leave nulls in the list, the pairs and their fields. Filling them here lets
            // the other methods use pair.Obj and its strings without checks.
            CacheWrapperClass.CachedFiles = (CacheWrapperClass.CachedFiles ?? new List<UrlEntityPair>())
                .Where(p => p is not null)
                .Select(Normalised)
                .ToList();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            // A torn or foreign index only costs the cached files; start empty instead of failing the caller.
            Log.Warning("[Cache] - Cache index " + path + " could not be read, starting with an empty cache: " + e.Message);
            // A new object, because the failed read may have partly filled the old one.
            CacheWrapperClass = new CacheWrapper();
        }
    }

    /// <summary>
    /// Writes the whole index each time. A failure accepted by IoFailure.Is is logged and not
    /// thrown, so memory may then be ahead of the disk.
    /// </summary>
    public virtual void SaveCache()
    {
        try
        {
            Directory.CreateDirectory(PathToCache());
            File.WriteAllText(PathToCacheConfig, EngineJsonSerializer.ToJson(CacheWrapperClass ?? new CacheWrapper()));
        }
        catch (Exception e) when (IoFailure.Is(e))
        {
            Log.Error("[Cache] - Cache index could not be written: " + e);
        }
    }

    public virtual string GetCachedFile(string url) => PathToCache() + GetUrlHash(url);

    /// <summary>Drops entries whose expiry date has passed (deleting their files) and entries missing their file name or key.</summary>
    public virtual void CleanUpCache()
    {
        if (ShowLogs)
        {
            Log.Info("[Cache] - Cleaning up cache");
        }

        List<UrlEntityPair>? files = CacheWrapperClass?.CachedFiles;
        if (files is null)
        {
            return;
        }

        // Local time, because expiry dates are recorded and parsed as local time.
        DateTime now = Clock.UtcNow.ToLocalTime();
        bool removed = false;
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = files.Count - 1; i >= 0; i--)
        {
            CacheEntity entity = files[i].Obj;
            // Entries without a date are kept before any other check, so a missing file name or
            // key matters only for dated ones.
            if (string.IsNullOrEmpty(entity.ExpireDate))
            {
                continue;
            }

            if (string.IsNullOrEmpty(entity.FileName) || string.IsNullOrEmpty(entity.Url))
            {
                LogExpired(entity);
                files.RemoveAt(i);
                removed = true;
                continue;
            }

            // An unreadable date falls through to the deletion below, as does a date equal to the
            // current time; only a later one keeps the entry.
            if (!TryParseDate(entity.ExpireDate, out DateTime expires))
            {
                // An unreadable date is a broken entry; the file can be fetched again.
                Log.Warning("[Cache] - Expiry date \"" + entity.ExpireDate + "\" of " + entity.Url + " cannot be read, dropping it");
            }
            else if (expires > now)
            {
                continue;
            }
            else
            {
                LogExpired(entity);
            }

            DeleteInCacheFolder(entity.FileName);
            files.RemoveAt(i);
            removed = true;
        }

        // One save after the loop covers all removals, and an unchanged index is not rewritten.
        if (removed)
        {
            SaveCache();
        }
    }

    /// <summary>Removes one entry and its file from the index in memory; the next save writes the index.</summary>
    public virtual void RemoveFromCache(string url)
    {
        if (CacheWrapperClass is null)
        {
            return;
        }

        if (ShowLogs)
        {
            Log.Info("[Cache] - Deleting " + url + " from cache");
        }

        UrlEntityPair? pair = Find(url);
        if (pair is not null)
        {
            // The path is worked out from the key, not from the recorded FileName. If deletion
            // fails, a warning is logged and the entry is still removed.
            DeleteFile(GetCachedFile(pair.Key));
            CacheWrapperClass.CachedFiles.Remove(pair);
        }
        else if (ShowLogs)
        {
            Log.Info("[Cache] - Deleting " + url + " not found!");
        }
    }

    public virtual void ClearCache()
    {
        if (CacheWrapperClass is null)
        {
            return;
        }

        List<UrlEntityPair> files = CacheWrapperClass.CachedFiles;
        if (ShowLogs)
        {
            Log.Info("[Cache] - Clearing Cache | Deleting " + files.Count + " entries");
        }

        foreach (UrlEntityPair pair in files)
        {
            DeleteFile(GetCachedFile(pair.Key));
        }

        // The index file is deleted instead of saved empty; LoadCache accepts a missing index.
        DeleteFile(PathToCacheConfig);
        files.Clear();
    }

    /// <summary>
    /// Returns without waiting for the download; subclasses report a finished one through
    /// EventFileDownloaded.
    /// </summary>
    public virtual void DownloadToCache(string url, string expireDate) => StartDownload(DownloadAndCache(url, expireDate));

    public abstract void AddToCache(string url, T instance, string expireDate);

    /// <summary>
    /// The subclass's public overload converts the object and ends here. An entry that still has
    /// its file wins, so new bytes or a new expiry date need RemoveFromCache first.
    /// </summary>
    protected virtual void AddToCache(string url, byte[] bytes, string expireDate)
    {
        if (HasCached(url))
        {
            if (ShowLogs)
            {
                Log.Warning("[Cache] - File already cached! Not caching again!");
            }

            return;
        }

        string fileName = GetUrlHash(url);
        try
        {
            Directory.CreateDirectory(PathToCache());
            File.WriteAllBytes(PathToCache() + fileName, bytes);
        }
        catch (Exception e) when (IoFailure.Is(e))
        {
            Log.Error("Warning: Error while trying to write to cache in application.persistenPath. Make sure \"Write Access\" in Project Settings is set to \"External\". " + e);
        }

        CacheWrapperClass ??= new CacheWrapper();
        // The hash is taken from the bytes passed in, not read back, so HasCached with a hash can
        // notice a file that changed later. A null date becomes empty, meaning no expiry.
        CacheWrapperClass.CachedFiles.Add(new UrlEntityPair(url, new CacheEntity
        {
            Hash = HashData(bytes),
            ExpireDate = expireDate ?? string.Empty,
            FileName = fileName,
            CreationTimestamp = (int)new DateTimeOffset(Clock.UtcNow).ToUnixTimeSeconds(),
            Url = url,
        }));
        SaveCache();
    }

    public abstract IEnumerator DownloadAndCache(string url, string expireDate);

    /// <summary>True when the entry and its file exist and both the recorded and the current content hash equal <paramref name="hash"/>.</summary>
    public virtual bool HasCached(string url, string hash)
    {
        // The file is read and hashed only after the cheaper checks pass. The comparison is
        // case-sensitive, so the hash must be lower-case as HashData returns it.
        UrlEntityPair? pair = Find(url);
        string path = GetCachedFile(url);
        if (pair is null || !File.Exists(path) || pair.Obj.Hash != hash)
        {
            return false;
        }

        if (ShowLogs)
        {
            Log.Info("[Cache] - File is cached: " + url);
        }

        return TryReadFile(path, out byte[] bytes) && HashData(bytes) == hash;
    }

    /// <summary>
    /// Checks neither content nor expiry: an expired entry still counts until CleanUpCache removes
    /// it.
    /// </summary>
    public virtual bool HasCached(string url)
    {
        if (Find(url) is null || !File.Exists(GetCachedFile(url)))
        {
            return false;
        }

        if (ShowLogs)
        {
            Log.Info("[Cache] - File is cached: " + url);
        }

        return true;
    }

    public virtual string HashData(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>
    /// Characters outside ASCII are encoded as "?" before hashing.
    /// </summary>
    public virtual string HashData(string text) => HashData(Encoding.ASCII.GetBytes(text));

    public virtual bool TryGetCachedEntity(string url, out T? instance)
    {
        instance = default;
        if (!HasCached(url) || !TryReadFile(GetCachedFile(url), out byte[] bytes))
        {
            return false;
        }

        // ObjectFromBytes is subclass code that may throw anything, so every exception becomes a
        // false result. The entry and its file stay in the cache.
        try
        {
            instance = ObjectFromBytes(bytes);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("[Cache] - Cached file of " + url + " cannot be read: " + e.Message);
            instance = default;
            return false;
        }
    }

    /// <summary>
    /// Should throw on unreadable bytes, as TextureCache does, since TryGetCachedEntity reports
    /// true for whatever is returned.
    /// </summary>
    public abstract T ObjectFromBytes(byte[] bytes);

    protected virtual void StartDownload(IEnumerator routine) => StartCoroutine(routine);

    /// <summary>
    /// Scans in insertion order and returns the first exact match, or null.
    /// </summary>
    private UrlEntityPair? Find(string url) =>
        CacheWrapperClass?.CachedFiles.FirstOrDefault(p => string.Equals(p.Key, url, StringComparison.Ordinal));

    private static UrlEntityPair Normalised(UrlEntityPair pair)
    {
        pair.Key ??= string.Empty;
        pair.Obj ??= new CacheEntity();
        pair.Obj.ExpireDate ??= string.Empty;
        pair.Obj.Hash ??= string.Empty;
        pair.Obj.FileName ??= string.Empty;
        pair.Obj.Url ??= string.Empty;
        return pair;
    }

    /// <summary>
    /// The current culture goes first and decides ambiguous text: "03/04/2030" is 3 April where the
    /// day comes first, though the invariant culture would read 4 March.
    /// </summary>
    private static bool TryParseDate(string text, out DateTime date) =>
        DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AllowWhiteSpaces, out date)
        || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out date);

    private void LogExpired(CacheEntity entity)
    {
        if (ShowLogs)
        {
            Log.Info("[Cache] - Deleting file " + entity.Url + " because file was expired!");
        }
    }

    // The index is a file on disk; a file name from it never leaves the cache folder.
    private void DeleteInCacheFolder(string fileName)
    {
        // "../a" is refused because GetFileName shortens it to "a"; "." and ".." come back
        // unchanged and need their own test.
        if (fileName != Path.GetFileName(fileName) || fileName is "." or "..")
        {
            Log.Warning("[Cache] - Not deleting \"" + fileName + "\": not a file of the cache folder");
            return;
        }

        DeleteFile(PathToCache() + fileName);
    }

    /// <summary>
    /// A file that is already gone raises no error. Other I/O failures are only logged, so callers
    /// carry on updating the index.
    /// </summary>
    private static void DeleteFile(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Cache] - Could not delete " + path + ": " + e.Message);
        }
    }

    /// <summary>
    /// On an I/O or access failure the bytes are an empty array, not null.
    /// </summary>
    private static bool TryReadFile(string path, out byte[] bytes)
    {
        try
        {
            FileKinds.RefuseSpecial(path);
            bytes = File.ReadAllBytes(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bytes = Array.Empty<byte>();
            return false;
        }
    }
}

/*
 * Pins down how the file cache names, stores, indexes, verifies and expires its entries, using a
 * small text cache built on AbstractCache. Each test gets its own data folder with a settable
 * clock and its own log capture. A cache keeps its entries in memory and mirrors them in a
 * cache.json beside the cached files, and many tests look at the difference between the two.
 * Loading a second cache under the same name reads that index from disk and so plays the part of a
 * restart.
 */
using System.Collections;
using System.Text;
using Brambleton.Engine;
using Tolmar.Cache;

namespace Brambleton.Tests.Foundation;

public sealed class FileCacheTests : IDisposable
{
    /// <summary>
    /// The clean-up test depends on this date: its expiry dates of 1 February and 1 April 2026 lie
    /// on either side of it.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Supplies the folder that the expected cache paths start with and the clock that decides
    /// expiry; it is created first and disposed last.
    /// </summary>
    private readonly TempDataFolder _folder = new(Now);
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The hash multiplies by 31 and adds the next character. For "abc" that is 97 * 961 + 98 * 31
    /// + 99 = 96354, or 17862 in hex; "a" is 97, or 61, without padding zeros. These values are
    /// file names on disk, so a change to the hash would orphan files already cached.
    /// </summary>
    [Theory]
    [InlineData("abc", "17862")]
    [InlineData("ConfigVersions", "9080D01D")]
    [InlineData("", "0")]
    [InlineData("a", "61")]
    [InlineData("http://config.example/versions?game=0.1", "89603D8D")]
    public void HashName_IsTheUpperCaseHexOfTheStringHash(string key, string expected)
    {
        var cache = new TextCache();

        Assert.Equal(expected, cache.GetUrlHash(key));
        Assert.Equal(cache.PathToCache() + expected, cache.GetCachedFile(key));
    }

    [Fact]
    public void Paths_AreUnderTheCacheFolderOfTheName()
    {
        var cache = Loaded("ConfigVersions");

        Assert.Equal(_folder.Path + "/Cache/ConfigVersions/", cache.PathToCache());
        Assert.Equal(_folder.Path + "/Cache/ConfigVersions/cache.json", cache.PathToCacheConfig);
        // Loading alone creates the folder; nothing has been added yet.
        Assert.True(Directory.Exists(cache.PathToCache()));
    }

    [Fact]
    public void Add_WritesFileAndIndex_InTheFieldFormat()
    {
        var cache = Loaded("Default");

        cache.AddToCache("abc", "hello", "");

        Assert.Equal("hello", File.ReadAllText(cache.PathToCache() + "17862"));
        string expectedHash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData("hello"u8));
        // The creation time is stored in whole Unix seconds, taken from the test clock rather than
        // the real one.
        int timestamp = (int)new DateTimeOffset(Now).ToUnixTimeSeconds();
        // Compared as exact text, so renaming or reordering a field, or adding whitespace, fails
        // here. The outer Key repeats the Url, and FileName is the key's hash without a path.
        Assert.Equal(
            "{\"CachedFiles\":[{\"Obj\":{\"ExpireDate\":\"\",\"Hash\":\"" + expectedHash + "\",\"FileName\":\"17862\",\"Url\":\"abc\",\"CreationTimestamp\":" + timestamp + "},\"Key\":\"abc\"}]}",
            File.ReadAllText(cache.PathToCacheConfig));
        Assert.True(cache.HasCached("abc"));
        Assert.True(cache.HasCached("abc", expectedHash));
        Assert.True(cache.TryGetCachedEntity("abc", out string? text));
        Assert.Equal("hello", text);
    }

    [Fact]
    public void AddingTheSameKeyTwice_KeepsTheFirst_AndWarnsWithLogs()
    {
        var cache = Loaded("Default");
        // The warning checked below is looked for with ShowLogs switched on.
        cache.ShowLogs = true;
        cache.AddToCache("abc", "first", "");

        cache.AddToCache("abc", "second", "");

        Assert.Single(cache.CacheWrapperClass!.CachedFiles);
        Assert.Equal("first", File.ReadAllText(cache.GetCachedFile("abc")));
        Assert.Contains("[Cache] - File already cached! Not caching again!", _log.Messages(LogSeverity.Warning));
    }

    /// <summary>
    /// Both keys hash to 2112: 65 * 31 + 97 for "Aa" and 66 * 31 + 66 for "BB". The second add
    /// therefore overwrites the first one's file, while the index, which goes by the full key,
    /// keeps both entries.
    /// </summary>
    [Fact]
    public void KeysWithTheSameStringHash_ShareOneFile_ButKeepTwoEntries()
    {
        var cache = Loaded("Default");
        cache.AddToCache("Aa", "one", "");
        cache.AddToCache("BB", "two", "");

        Assert.Equal(cache.GetUrlHash("Aa"), cache.GetUrlHash("BB"));
        Assert.Equal(2, cache.CacheWrapperClass!.CachedFiles.Count);
        List<CacheEntity> entities = cache.GetCachedEntities();
        Assert.Equal(new[] { "Aa", "BB" }, entities.Select(e => e.Url));
        // The shared file now holds "two", so the content hash recorded for "Aa" no longer matches
        // it.
        Assert.False(cache.HasCached("Aa", entities[0].Hash));
        Assert.True(cache.HasCached("BB", entities[1].Hash));
    }

    [Fact]
    public void HasCached_IsFalseForMissingFileOrOtherHash()
    {
        var cache = Loaded("Default");
        cache.AddToCache("abc", "hello", "");
        string hash = cache.GetCachedEntities()[0].Hash;

        Assert.False(cache.HasCached("abc", cache.HashData("other")));
        // Keys are case-sensitive.
        Assert.False(cache.HasCached("ABC"));

        File.WriteAllText(cache.GetCachedFile("abc"), "tampered");
        // Without a hash only the entry and its file have to exist; with one, the file's present
        // content has to match, which is how a changed file is noticed.
        Assert.True(cache.HasCached("abc"));
        Assert.False(cache.HasCached("abc", hash));

        File.Delete(cache.GetCachedFile("abc"));
        Assert.False(cache.HasCached("abc"));
        Assert.False(cache.HasCached("abc", hash));
        Assert.False(cache.TryGetCachedEntity("abc", out string? text));
        Assert.Null(text);
    }

    [Fact]
    public void FailedWrite_IsLogged_AndTheEntryIsRecordedButAnswersFalse()
    {
        var cache = Loaded("Default");
        // A folder where the file should go makes the write fail.
        Directory.CreateDirectory(cache.GetCachedFile("abc"));

        // The failed write does not throw. The entry still enters the index, but as no file exists
        // at its path, both lookups answer false.
        cache.AddToCache("abc", "hello", "");

        Assert.Contains(_log.Messages(LogSeverity.Error), e => e.StartsWith("Warning: Error while trying to write to cache in application.persistenPath. Make sure \"Write Access\" in Project Settings is set to \"External\". ", StringComparison.Ordinal));
        Assert.Single(cache.GetCachedEntities());
        Assert.False(cache.HasCached("abc"));
        Assert.False(cache.TryGetCachedEntity("abc", out _));
    }

    [Fact]
    public void RemovedEntry_ComesBackAfterRestart_WithoutItsFile()
    {
        var cache = Loaded("Default");
        cache.AddToCache("abc", "hello", "");
        cache.AddToCache("def", "world", "");

        // Removal deletes the file and the entry in memory but leaves the index on disk as it was,
        // so the next load brings the entry back. It still counts as not cached, because its file
        // is gone.
        cache.RemoveFromCache("abc");
        Assert.False(cache.HasCached("abc"));
        Assert.False(File.Exists(cache.GetCachedFile("abc")));

        var restarted = Loaded("Default");
        Assert.Equal(new[] { "abc", "def" }, restarted.GetCachedEntities().Select(e => e.Url));
        Assert.False(restarted.HasCached("abc"));
        Assert.True(restarted.TryGetCachedEntity("def", out string? text));
        Assert.Equal("world", text);
    }

    [Fact]
    public void RemovingAnUnknownKey_ChangesNothing()
    {
        var cache = Loaded("Default");
        cache.ShowLogs = true;
        cache.AddToCache("abc", "hello", "");

        // An unknown key is reported at info level and leaves the existing entry alone.
        cache.RemoveFromCache("nope");

        Assert.Single(cache.CacheWrapperClass!.CachedFiles);
        Assert.Contains("[Cache] - Deleting nope not found!", _log.Messages(LogSeverity.Info));
    }

    [Fact]
    public void Clear_DeletesFilesAndIndex_AndARestartIsEmpty()
    {
        var cache = Loaded("Default");
        cache.ShowLogs = true;
        cache.AddToCache("abc", "hello", "");
        cache.AddToCache("def", "world", "");

        cache.ClearCache();

        Assert.Contains("[Cache] - Clearing Cache | Deleting 2 entries", _log.Messages(LogSeverity.Info));
        Assert.Empty(cache.GetCachedEntities());
        // The index lies in this folder too, so an empty listing proves that cache.json went along
        // with the cached files.
        Assert.Empty(Directory.GetFiles(cache.PathToCache()));
        Assert.Empty(Loaded("Default").GetCachedEntities());
    }

    [Fact]
    public void CleanUp_DropsExpiredAndBrokenEntries_AcrossARestart()
    {
        var cache = Loaded("Default");
        // An empty expiry date means the entry does not expire, whereas a date that cannot be read
        // counts as expired.
        cache.AddToCache("keep", "k", "");
        cache.AddToCache("past", "p", "2026-02-01T00:00:00Z");
        cache.AddToCache("future", "f", "2026-04-01T00:00:00Z");
        cache.AddToCache("unreadable", "u", "not a date");
        // Added straight to the list to get an entry without a file name. This bypasses
        // AddToCache, so SaveCache is needed to bring it into the index that the restart reads.
        cache.CacheWrapperClass!.CachedFiles.Add(new UrlEntityPair("nofile", new CacheEntity { ExpireDate = "2020-01-01", Url = "nofile" }));
        cache.SaveCache();

        var restarted = Loaded("Default");
        restarted.CleanUpCache();

        Assert.Equal(new[] { "keep", "future" }, restarted.GetCachedEntities().Select(e => e.Url));
        Assert.False(File.Exists(restarted.GetCachedFile("past")));
        Assert.False(File.Exists(restarted.GetCachedFile("unreadable")));
        Assert.True(restarted.HasCached("future"));
        // A further load shows that clean-up, unlike removal of a single key, writes the shortened
        // index back to disk.
        Assert.Equal(new[] { "keep", "future" }, Loaded("Default").GetCachedEntities().Select(e => e.Url));

        // The date passes later: the next clean-up removes it too.
        _folder.Time.Advance(TimeSpan.FromDays(60));
        // Sixty days after 1 March is 30 April, past the 1 April expiry of "future"; "keep" has no
        // date and stays.
        restarted.CleanUpCache();
        Assert.Equal(new[] { "keep" }, Loaded("Default").GetCachedEntities().Select(e => e.Url));
    }

    [Fact]
    public void CleanUp_NeverDeletesOutsideTheCacheFolder()
    {
        var cache = Loaded("Default");
        string outside = Path.Combine(_folder.Path, "Savegame.txt");
        File.WriteAllText(outside, "precious");
        // From Cache/Default/ the two steps up lead to the data folder, so the name points at the
        // savegame. The old date makes clean-up handle the entry: it has to drop it from the index
        // without deleting the file.
        cache.CacheWrapperClass!.CachedFiles.Add(new UrlEntityPair("evil", new CacheEntity { ExpireDate = "2020-01-01", Url = "evil", FileName = "../../Savegame.txt" }));

        cache.CleanUpCache();

        Assert.True(File.Exists(outside));
        Assert.Empty(cache.GetCachedEntities());
    }

    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"CachedFiles\":\"nope\"}")]
    [InlineData("")]
    public void UnreadableIndex_IsTreatedAsEmpty_AndLogged(string content)
    {
        // The index has to be in place before the cache loads. The cases are broken JSON, a wrong
        // root type, a wrong type for the list, and an empty file.
        string folder = Path.Combine(_folder.Path, "Cache", "Default");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "cache.json"), content);

        var cache = Loaded("Default");

        Assert.Empty(cache.GetCachedEntities());
        Assert.Contains(_log.Messages(LogSeverity.Warning), w => w.StartsWith("[Cache] - Cache index", StringComparison.Ordinal));
        // The cache has to stay usable after the bad load: a new add replaces the unreadable index
        // with one that the next load accepts.
        cache.AddToCache("abc", "hello", "");
        Assert.True(Loaded("Default").HasCached("abc"));
    }

    [Fact]
    public void IndexEntriesWithNulls_AreReadWithoutFailing()
    {
        string folder = Path.Combine(_folder.Path, "Cache", "Default");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "cache.json"), "{\"CachedFiles\":[null,{\"Key\":\"abc\",\"Obj\":null},{\"Key\":\"x\",\"Obj\":{\"Url\":null}}]}");

        var cache = Loaded("Default");

        // The null element is dropped, while the entry whose Obj is null is kept, leaving two of
        // three.
        Assert.Equal(2, cache.GetCachedEntities().Count);
        Assert.False(cache.HasCached("abc"));
        // Passes by not throwing on entries that lack a URL, file name or date.
        cache.CleanUpCache();
    }

    [Fact]
    public void IndexWithoutCachedFiles_KeepsTheListInMemory()
    {
        var cache = new TextCache();
        // A new cache has an empty list even before it is loaded, so an entry can be put there
        // first.
        cache.CacheWrapperClass!.CachedFiles.Add(new UrlEntityPair("k", new CacheEntity { Url = "k" }));
        string folder = Path.Combine(_folder.Path, "Cache", "Default");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "cache.json"), "{\"Other\":1}");

        cache.LoadCache("Default");

        // Valid JSON without the CachedFiles field leaves the list as it was, unlike an unreadable
        // index, which ends up empty.
        Assert.Single(cache.GetCachedEntities());
    }

    [Fact]
    public void HashData_OfText_UsesAsciiBytes()
    {
        var cache = new TextCache();

        // This is the well-known SHA-256 test value for "abc", in lower-case hex.
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", cache.HashData("abc"));
        Assert.Equal(cache.HashData(Encoding.ASCII.GetBytes("abc")), cache.HashData("abc"));
    }

    /// <summary>
    /// Returns a new instance on each call, so nothing but the files on disk carries over between
    /// two caches of the same name.
    /// </summary>
    private static TextCache Loaded(string name)
    {
        var cache = new TextCache();
        cache.LoadCache(name);
        return cache;
    }

    /// <summary>
    /// The smallest concrete cache: it converts between text and UTF-8 bytes and leaves files,
    /// index and expiry to the base class.
    /// </summary>
    private sealed class TextCache : AbstractCache<string>
    {
        /// <summary>
        /// The base class demands this event; the empty accessors accept subscribers and discard
        /// them, as nothing here raises it.
        /// </summary>
        public override event Action<string, string>? EventFileDownloaded
        {
            add { }
            remove { }
        }

        /// <summary>
        /// Hands the bytes to the inherited overload, which does the storing; ObjectFromBytes has
        /// to use the same encoding for text to come back unchanged.
        /// </summary>
        public override void AddToCache(string url, string instance, string expireDate) =>
            AddToCache(url, Encoding.UTF8.GetBytes(instance), expireDate);

        /// <summary>
        /// Makes this an iterator that ends on its first step, so no download takes place.
        /// </summary>
        public override IEnumerator DownloadAndCache(string url, string expireDate)
        {
            yield break;
        }

        public override string ObjectFromBytes(byte[] bytes) => Encoding.UTF8.GetString(bytes);
    }
}

/*
 * Checks what ConfigModule does with files: it writes loaded sheets to disk, compares downloaded
 * files with the version cache and clears that cache. Every test works on the one ConfigFixture
 * held by the class, which supplies the module, a folder, the logged messages and the lists of
 * loading and writing failures that the assertions read. The tests load sheets from strings or set
 * up a downloaded file through WriteDownloadedSheet, call the module, then look at the disk and at
 * the messages. Dispose passes the clean-up on to the fixture.
 */
using Brambleton.Engine;
using Tolmar.Brambleton.Config;
using Tolmar.Modules.ConfigModule;
using Tolmar.Modules.Core;

namespace Brambleton.Tests.Config;

public sealed class ConfigModuleFilesTests : IDisposable
{
    private readonly ConfigFixture _f = new();

    public void Dispose() => _f.Dispose();

    private ConfigModule Module => _f.Module;

    [Fact]
    public void Registration_PreparesTheFolderAndTheVersionCache_AndDisposeDropsTheTable()
    {
        char sep = Path.DirectorySeparatorChar;
        // The trailing separator is part of the contract: WriteDownloadedSheet appends a bare file
        // name to this path.
        Assert.Equal(_f.Folder.Path + sep + "Config" + sep, Module.LocalFilePath);
        Assert.True(Directory.Exists(Module.LocalFilePath));
        Assert.Equal(Module.LocalFilePath + "/Enclosures", Module.GetLocalFilePath("Enclosures"));
        Assert.Same(Module.GetComponent<VersionMetaCache>(), Module.VersionCache);
        Assert.Equal("ConfigVersions", Module.VersionCache!.CacheName);
        Assert.Same(Module, ModuleManager.GetModule<IConfigModule>());
        Assert.Empty(Module.GetSheets());

        // Puts a sheet in the table, so that the null check after unregistering shows a filled
        // table being dropped.
        Module.LoadConfigFromString<ProductsConfigItem>("[]", 1);
        ModuleManager.UnregisterModule<IConfigModule>();

        // The order of these three checks matters. Configs is null right after unregistering, and
        // it is the GetSheet call in between that brings an empty table back, so the last check
        // would fail if it came before that call.
        Assert.Null(Module.Configs);
        Assert.Null(Module.GetSheet<ProductsConfigItem>(1));
        Assert.NotNull(Module.Configs);
    }

    [Fact]
    public void WriteAll_WithNothingLoaded_WarnsAndWritesNothing()
    {
        // The prefix is a folder plus the start of a file name. The folder "out" does not exist
        // yet, which is why the second warning is expected.
        string prefix = Path.Combine(_f.Folder.Path, "out") + "/sheet";

        Module.WriteAllToFiles(prefix);

        Assert.Contains("No configs in RAM, no configs were saved!", _f.ModuleMessages(LogSeverity.Warning));
        Assert.Contains("Directory does not exists! Directory was created!", _f.ModuleMessages(LogSeverity.Warning));
        // GetFiles throws on a missing folder, so this line also proves that "out" was created
        // even though there was nothing to save.
        Assert.Empty(Directory.GetFiles(Path.Combine(_f.Folder.Path, "out")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WriteAll_WritesOneFilePerSheet_NamedByPrefixAndId_ThatReadsBack(bool fullSerializer)
    {
        // The false case keeps the serializer the fixture's module starts with, so the round trip
        // is checked with both.
        if (fullSerializer)
        {
            Module.SetSerializer(new FullJsonSerializer());
        }

        Module.LoadConfigFromString<ProductsConfigItem>("[{\"HarvestTime\":30,\"Income\":5}]", 0);
        // Ids 0 and 3 leave a gap, which shows that the file suffix is the sheet id and not a
        // running count.
        Module.LoadConfigFromString<ProductsConfigItem>("[{\"HarvestTime\":60,\"Income\":8}]", 3);
        string prefix = _f.Folder.Path + "/sheet";

        Module.WriteAllToFiles(prefix);

        Assert.Equal(new[] { "sheet0", "sheet3" }, Directory.GetFiles(_f.Folder.Path).Select(Path.GetFileName).Order());
        byte[] bytes = File.ReadAllBytes(prefix + "3");
        // 0xEF is the first byte of a UTF-8 byte order mark, so the file must start directly with
        // its text.
        Assert.NotEqual(0xEF, bytes[0]);

        // A file load keeps a sheet that is already loaded under the same id. Without emptying the
        // table the next call would return the old sheet and never read the file.
        Module.Configs!.Clear();
        var back = Module.LoadConfigFromFile<ProductsConfigItem>(prefix + "3", 3);
        ProductsConfigItem row = Assert.Single(back.ConfigItems);
        Assert.Equal((60, 8, 3), (row.HarvestTime, row.Income, row.ConfigTableId));
        Assert.Empty(_f.LoadingFailures);
        Assert.Empty(_f.WritingFailures);
    }

    [Fact]
    public void WriteToFile_OfAnUnloadedSheet_WarnsWithConfigIdInvalid()
    {
        Module.WriteToFile(_f.Folder.Path + "/x", 4);

        Assert.Equal(new[] { WritingConfigFailReasons.ConfigIdInvalid }, _f.WritingFailures);
        Assert.Contains("Config of type 4 does not exists in RAM therefore it was not saved!", _f.ModuleMessages(LogSeverity.Warning));
        Assert.False(File.Exists(_f.Folder.Path + "/x"));
    }

    [Fact]
    public void WriteToFile_CreatesAMissingFolder_AndReportsOneItCannotCreate()
    {
        Module.LoadConfigFromString<ProductsConfigItem>("[]", 1);
        // A plain file takes the name of a needed folder, so creating "blocker/sub" has to fail.
        string blocker = Path.Combine(_f.Folder.Path, "blocker");
        File.WriteAllText(blocker, "a file where a folder should be");

        Module.WriteToFile(_f.Folder.Path + "/new/one", 1);
        Module.WriteToFile(blocker + "/sub/one", 1);

        Assert.True(File.Exists(_f.Folder.Path + "/new/one"));
        Assert.Contains("Directory " + _f.Folder.Path + "/new/one does not exists! Try creating..", _f.ModuleMessages(LogSeverity.Warning));
        // Two writes but one failure: the first write creates its folder "new" and reports only a
        // warning.
        Assert.Equal(new[] { WritingConfigFailReasons.CannotCreateDirectory }, _f.WritingFailures);
    }

    [Fact]
    public void ValidateConfig_PassesUntouchedFiles_AndFailsAFileRewrittenInALaterSecond()
    {
        string file = WriteDownloadedSheet("enclosures", "[]");
        Assert.True(Module.ValidateConfig());

        File.WriteAllText(file, "[{}]");
        // The rewrite can follow the first write so quickly that both have the same time in
        // seconds. Moving the stamp one second on makes the difference from the recorded time
        // certain.
        File.SetLastWriteTime(file, File.GetLastWriteTime(file).AddSeconds(1));

        Assert.False(Module.ValidateConfig());
        Assert.Contains("File was touched! Cheater detected?", _f.ModuleMessages(LogSeverity.Error));
    }

    [Fact]
    public void ValidateConfig_FailsOnACorruptCache_AndPassesADescriptionWithoutFiles()
    {
        // This description lists no local files, so there is nothing to compare and validation
        // passes.
        Module.VersionCache!.AddToCache("empty", new VersionMeta { id = "empty" }, string.Empty);
        Assert.True(Module.ValidateConfig());

        File.WriteAllText(Module.VersionCache.GetCachedFile("empty"), "{ not json");

        Assert.Equal("Config cache is corrupt", Assert.Throws<ConfigException>(() => Module.ValidateConfig()).Message);
    }

    [Fact]
    public void ClearCache_DeletesRecordedFilesAndTheIndex_ButKeepsTheLoadedSheets()
    {
        string file = WriteDownloadedSheet("products", "[]");
        string outside = Path.Combine(_f.Folder.Path, "keep.txt");
        File.WriteAllText(outside, "not a sheet");
        // The entry points at a file outside the module's own folder. ClearCache deletes the
        // recorded sheet file but has to leave this one alone.
        Module.VersionCache!.AddToCache("stray", new VersionMeta
        {
            id = "stray",
            LocalFiles = new[] { new CachedFile { Name = "keep.txt", Path = _f.Folder.Path + "/" } },
        }, string.Empty);
        Module.LoadConfigFromString<ProductsConfigItem>("[]", 2);

        Module.ClearCache();

        Assert.False(File.Exists(file));
        Assert.True(File.Exists(outside));
        Assert.False(File.Exists(Module.VersionCache.PathToCacheConfig));
        Assert.Empty(Module.VersionCache.GetCachedEntities());
        // Clearing the cache touches the disk and the index, while sheets in RAM stay usable.
        Assert.NotNull(Module.GetSheet<ProductsConfigItem>(2));
    }

    /// <summary>A sheet file as a download leaves it: written, then recorded with its write time in the version cache.</summary>
    private string WriteDownloadedSheet(string name, string text)
    {
        string file = Module.LocalFilePath + name;
        File.WriteAllText(file, text);
        // The file has to be written before this point, because Creation is read from its write
        // time and ValidateConfig compares against it later. The id is the same on each call, so a
        // second call in one test would use the same cache key.
        var meta = new VersionMeta
        {
            id = "v1",
            version = "0.1.1",
            LocalFiles = new[] { new CachedFile { Name = name, Path = Module.LocalFilePath, Creation = CachedFile.LastWriteSeconds(file) } },
        };
        Module.VersionCache!.AddToCache(meta.id, meta, string.Empty);
        return file;
    }
}

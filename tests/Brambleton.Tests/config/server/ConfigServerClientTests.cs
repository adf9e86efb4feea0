/*
 * Runs ConfigModule's download and upload code against a LiveServer, or against
 * WebRequest.Responder for answers given by hand. A download first asks for the version list,
 * picks a version, and fetches its sheets only if the cached entry for it is out of date. The
 * fixture builds the modules, pumps the engine until an event arrives, and collects Downloads,
 * Uploads and log lines. The File value of a download event tells which of the two requests the
 * run ended on, and many tests rely on it. Modules made with a different name in one test play the
 * part of a restarted game, since they find the files of the earlier one.
 */
using System.Net.Sockets;
using Brambleton.ConfigServer;
using Brambleton.Engine;
using Brambleton.Engine.Networking;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Modules.ConfigModule;
using IPAddress = System.Net.IPAddress;
using IPEndPoint = System.Net.IPEndPoint;

namespace Brambleton.Tests.Config.Server;

/// <summary>The config module's server client against the real local server (and a test responder for
/// answers the real server never gives).</summary>
public sealed class ConfigServerClientTests : IDisposable
{
    private readonly ServerClientFixture _world = new();

    /// <summary>
    /// The server belongs to the fixture, which also disposes of it.
    /// </summary>
    private LiveServer Server => _world.Server!;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Versions are compared by number, so 0.1.12 is newer than 0.1.3 although it sorts before it
    /// as text. 0.2.0 lies above the ceiling and is not chosen in any case. An inactive version
    /// counts only in develop mode.
    /// </summary>
    [Theory]
    [InlineData(true, false, "0.1.12")]
    [InlineData(false, false, "0.1.3")]
    [InlineData(false, true, "0.1.12")]
    public void TheNewestVersionBelowTheCeilingIsDownloaded(bool twelveActive, bool developMode, string expected)
    {
        Server.AddVersion("0.1.3");
        Server.AddVersion("0.1.12", active: twelveActive);
        Server.AddVersion("0.2.0");
        ConfigModule module = _world.NewConfigModule();
        module.DevelopMode = developMode;

        ConfigServerHandlerArgs args = _world.DownloadAll(module);

        Assert.True(args.Success);
        Assert.Equal(DownloadType.ConfigFile, args.File);
        Assert.Equal(LiveServer.Rows(expected), File.ReadAllText(module.LocalFilePath + "products"));
        // The journal shows that the sheets of the expected version were requested once.
        Assert.Equal(1, Server.Journal.Count("/config/" + expected + "/structured$"));
        // The loading scene's read of the downloaded file.
        ConfigSheet<NamedRow> sheet = module.LoadConfigByName<NamedRow>("Products", 3);
        Assert.Equal(expected, Assert.Single(sheet.ConfigItems).Name);
    }

    [Fact]
    public void TheSeededServer_DeliversAll50GameSheets()
    {
        // A second server, filled from the shipped assets, runs beside the fixture's own. The
        // module has to be pointed at it before the download starts.
        using var seeded = new LiveServer(Path.Combine(_world.Folder.Path, "seeded"), Path.Combine(AppContext.BaseDirectory, "assets"));
        ConfigModule module = _world.NewConfigModule();
        module.SetWebServer(seeded.BaseUrl);

        Assert.True(_world.DownloadAll(module).Success);
        GameSheets.LoadAllByName(module);

        Assert.Equal(GameSheets.Count, module.GetAllSheets().Length);
        // The names come from the loads by name, so this shows that a file was found for each
        // sheet id.
        Assert.All(Enumerable.Range(0, GameSheets.Count), id => Assert.Equal(GameSheets.SheetName(id), module.GetSheetName(id)));
        Assert.NotEmpty(module.GetSheet<EnclosuresConfigSheet, EnclosuresConfigItem>((int)ConfigSheetIds.Enclosures)!.ConfigItems);
    }

    [Fact]
    public void AnUnchangedSecondStart_UsesTheCache_WithoutASheetsRequest()
    {
        Server.AddVersion("0.1.1");
        Assert.Equal(DownloadType.ConfigFile, _world.DownloadAll(_world.NewConfigModule()).File);

        // The second module finds the cache the first one left. The version's date is unchanged,
        // so the run succeeds after the version list alone.
        ConfigServerHandlerArgs second = _world.DownloadAll(_world.NewConfigModule("Restarted"));

        Assert.True(second.Success);
        Assert.Equal(DownloadType.VersionMeta, second.File);
        // Downloads holds the events of both runs, and only the second ended on VersionMeta.
        Assert.Single(_world.Downloads, d => d.File == DownloadType.VersionMeta);
        Assert.Equal(1, Server.Journal.Count("/structured$"));
        // The version list is asked for at each start, even if the cache is current, because it is
        // the only way to learn of a change.
        Assert.Equal(2, Server.Journal.Count("/versions$2026313-9"));
    }

    [Fact]
    public void AChangedDate_DownloadsAgain_RewritesTheFiles_AndReplacesTheCachedVersion()
    {
        Server.AddVersion("0.1.1");
        ConfigModule first = _world.NewConfigModule();
        _world.DownloadAll(first);
        // The stamp lies five minutes ahead, so the version's date is sure to differ from the
        // cached one however fast the test runs.
        Server.WriteSheet("0.1.1", "Products", LiveServer.Rows("edited"), DateTime.UtcNow.AddMinutes(5));

        ConfigModule second = _world.NewConfigModule("Restarted");
        ConfigServerHandlerArgs args = _world.DownloadAll(second);

        Assert.Equal(DownloadType.ConfigFile, args.File);
        Assert.Equal(2, Server.Journal.Count("/structured$"));
        Assert.Equal(LiveServer.Rows("edited"), File.ReadAllText(second.LocalFilePath + "products"));
        // The cache key is the version's id as the server sends it, here "v0.1.1".
        Assert.True(second.VersionCache!.TryGetCachedEntity("v0.1.1", out VersionMeta? cached));
        // The cached date is local time with six decimals of a second, while the store keeps UTC.
        // The strings must match exactly, so a change of format on one side shows up here.
        Assert.Equal(Server.Store.Versions()[0].ConfigModifiedUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss.ffffff", System.Globalization.CultureInfo.InvariantCulture), cached!.last_config_modification.date);
        // The entry was replaced under its key, not added beside the old one.
        Assert.Single(second.VersionCache.GetCachedEntities());
        // Passes only if the write times recorded in the cache were renewed together with the
        // rewritten files.
        Assert.True(second.ValidateConfig());
    }

    [Fact]
    public void ARollBack_BringsAGameThatStoredTheNewerSheetsBackToTheEarlierOnes()
    {
        StoredVersion earlier = Server.AddVersion("0.1.1");
        Assert.Equal(DownloadType.ConfigFile, _world.DownloadAll(_world.NewConfigModule()).File);
        Server.AddVersion("0.1.2");
        // This start puts the sheets of 0.1.2 in place of the earlier ones, since both versions
        // use the same file names.
        _world.DownloadAll(_world.NewConfigModule("Restarted"));

        // Rolling back has to make 0.1.1 the version the client picks, although 0.1.2 has the
        // higher number.
        Server.Store.RollBackTo(earlier.Key);
        ConfigModule again = _world.NewConfigModule("Again");
        ConfigServerHandlerArgs args = _world.DownloadAll(again);

        // The earlier version was cached with its first date; without a new one the game would keep 0.1.2's files.
        Assert.Equal(DownloadType.ConfigFile, args.File);
        Assert.Equal(LiveServer.Rows("0.1.1"), File.ReadAllText(again.LocalFilePath + "products"));
    }

    [Fact]
    public void WithoutTheCache_FilesAreWritten_ButTheVersionCacheIsNeitherFilledNorEmptied()
    {
        Server.AddVersion("0.1.1");
        ConfigModule module = _world.NewConfigModule();
        // Without the cache the run stores files but records no version, so the cache is still
        // empty.
        _world.DownloadAll(module, useCache: false);
        Assert.Empty(module.VersionCache!.GetCachedEntities());

        // Now an entry is made, and the text of the index is kept to compare with after the next
        // run.
        _world.DownloadAll(module, useCache: true);
        string index = File.ReadAllText(module.VersionCache.PathToCacheConfig);
        // The new date rules out that the last download is skipped as unchanged.
        Server.WriteSheet("0.1.1", "Products", LiveServer.Rows("edited"), DateTime.UtcNow.AddMinutes(5));

        ConfigServerHandlerArgs args = _world.DownloadAll(module, useCache: false);

        Assert.Equal(DownloadType.ConfigFile, args.File);
        Assert.Equal(LiveServer.Rows("edited"), File.ReadAllText(module.LocalFilePath + "products"));
        // The files now hold the edited rows, yet the index still reads as it did before. A run
        // without the cache leaves an existing entry alone.
        Assert.Equal(index, File.ReadAllText(module.VersionCache.PathToCacheConfig));
        Assert.Single(module.VersionCache.GetCachedEntities());
    }

    [Fact]
    public void AWrongToken_GivesApiTokenInvalid_AndTheTokenStaysOutOfTheLog()
    {
        Server.AddVersion("0.1.1");
        ConfigModule module = _world.NewConfigModule();
        // Replaces the token the fixture gave the module, so the server rejects the very first
        // request.
        module.ApiToken = new string('a', 64);

        ConfigServerHandlerArgs args = _world.DownloadAll(module);

        Assert.False(args.Success);
        Assert.Equal(ServerFailReasons.ApiTokenInvalid, args.Reasons);
        // The run ends on the version list, and no sheets are asked for.
        Assert.Equal(DownloadType.VersionMeta, args.File);
        Assert.Contains("Request error: Invalid API token", _world.ModuleMessages(LogSeverity.Error));
        // Searches every captured line, not only those of the module, because the request code
        // might log an address or header as well.
        Assert.DoesNotContain(_world.Lines, l => l.Message.Contains(module.ApiToken, StringComparison.Ordinal));
    }

    /// <summary>Failed requests, as the shared sending steps report them.</summary>
    [Theory]
    [InlineData(502, "<html>Bad gateway</html>", ServerFailReasons.Various, "Error HTTP/1.1 502 Bad Gateway")]
    [InlineData(500, "", ServerFailReasons.Various, "Error HTTP/1.1 500 Internal Server Error")]
    [InlineData(404, "{\"status\":404}", ServerFailReasons.Various, "Error HTTP/1.1 404 Not Found")]
    [InlineData(404, "{\"message\":\"Version not found\",\"code\":404}", ServerFailReasons.Various, "Version not found")]
    [InlineData(403, "{\"message\":\"Invalid API token\",\"code\":0}", ServerFailReasons.ApiTokenInvalid, "Invalid API token")]
    [InlineData(0, "", ServerFailReasons.ConnectionTimeOut, "Error Request timeout")]
    public void AFailedRequest_IsReportedWithItsReason(int status, string body, ServerFailReasons reason, string response)
    {
        // Status 0 is this test's own sign for a time-out and no HTTP status. The responder
        // answers in place of the server.
        WebRequest.Responder = _ => status == 0 ? WebResult.Timeout() : WebResult.Status(status, body);

        ConfigServerHandlerArgs args = _world.DownloadAll(_world.NewConfigModule());

        Assert.False(args.Success);
        Assert.Equal(reason, args.Reasons);
        // The response is the message from the JSON body if it has one, otherwise the status line.
        // A 404 with {"status":404} therefore gives "Error HTTP/1.1 404 Not Found", while one with
        // a message gives "Version not found".
        Assert.Equal(response, args.Response);
    }

    /// <summary>Answers that would end the routine silently; each must still end with a failed download event.</summary>
    [Theory]
    [InlineData("hello", null, ServerFailReasons.Various, DownloadType.VersionMeta, "Version list is not readable")]
    [InlineData("null", null, ServerFailReasons.NoConfigsAvailable, DownloadType.VersionMeta, "null")]
    [InlineData("[]", null, ServerFailReasons.Various, DownloadType.VersionMeta, "Impossible null ref exception!")]
    [InlineData("[{\"id\":\"a\",\"version\":\"0.3.0\",\"active\":true}]", null, ServerFailReasons.Various, DownloadType.VersionMeta, "Impossible null ref exception!")]
    [InlineData("[{\"id\":\"a\",\"version\":\"0.1.1\",\"active\":true,\"last_config_modification\":{\"date\":\"yesterday\"}}]", null, ServerFailReasons.Various, DownloadType.ConfigFile, "Could not parse datetime, check format! yesterday")]
    [InlineData(Meta, "not json", ServerFailReasons.Various, DownloadType.ConfigFile, "Could not deserialize server response with serializer \"FullJsonSerializer\". Input was: \nnot json")]
    [InlineData(Meta, "{\"configVersion\":\"0.1.1\"}", ServerFailReasons.Various, DownloadType.ConfigFile, "Server response holds no configs")]
    public void AnUnusableAnswer_EndsWithAFailedDownloadEvent(string versions, string? sheets, ServerFailReasons reason, DownloadType file, string response)
    {
        // One responder serves both requests and tells them apart by the address. Where a case
        // gives no sheets answer, empty text stands in for it.
        WebRequest.Responder = request => WebResult.Ok(request.Url.Contains("/structured$", StringComparison.Ordinal) ? sheets ?? "" : versions);

        ConfigServerHandlerArgs args = _world.DownloadAll(_world.NewConfigModule());

        Assert.False(args.Success);
        Assert.Equal(reason, args.Reasons);
        // Tells how far the run got. An unusable version list ends on VersionMeta, while an
        // unreadable date or a bad sheets answer ends on ConfigFile.
        Assert.Equal(file, args.File);
        // Only the start is compared, so the response may carry further details.
        Assert.StartsWith(response, args.Response, StringComparison.Ordinal);
        // Exactly one event per run: a listener such as a loading screen must neither wait forever
        // nor be told twice.
        Assert.Single(_world.Downloads);
    }

    [Fact]
    public void AServerThatNeverAnswers_EndsWithinTheTimeOut()
    {
        // Port 0 lets the system pick a free one. The listener is started but never accepts or
        // answers, so the client can connect and then waits, which a closed port would not allow.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        ConfigModule module = _world.NewConfigModule();
        module.SetWebServer("http://127.0.0.1:" + ((IPEndPoint)silent.LocalEndpoint).Port);
        // Called after SetWebServer, because it takes the module's current address. The limit of
        // 0.3 seconds is far below the 5 seconds of pumping, so a missing time-out shows as a
        // failed wait.
        ServerClientFixture.UseSettings(module.WebServerUrl, timeoutSeconds: 0.3);

        module.DownloadAll(true, null);

        Assert.True(_world.Pump(() => _world.Downloads.Count > 0, seconds: 5));
        Assert.Equal(ServerFailReasons.ConnectionTimeOut, _world.Downloads[0].Reasons);
    }

    [Fact]
    public void SheetNamesThatAreNotPlainNames_AreSkipped_AndNothingIsWrittenOutsideTheFolder()
    {
        // Four names are refused: a parent path with each kind of slash, an absolute path and an
        // empty name. "Products" is the only one left, hence one file and four warnings below.
        const string sheets = "{\"configVersion\":\"0.1.1\",\"configs\":["
            + "{\"Name\":\"../evil\",\"Content\":\"[]\"},{\"Name\":\"..\\\\evil2\",\"Content\":\"[]\"},{\"Name\":\"/tmp/evil3\",\"Content\":\"[]\"},"
            + "{\"Name\":\"\",\"Content\":\"[]\"},{\"Name\":\"Products\",\"Content\":\"[]\"}]}";
        WebRequest.Responder = request => WebResult.Ok(request.Url.Contains("/structured$", StringComparison.Ordinal) ? sheets : Meta);
        ConfigModule module = _world.NewConfigModule();

        ConfigServerHandlerArgs args = _world.DownloadAll(module);

        // A refused name skips that sheet only, and the download as a whole still succeeds.
        Assert.True(args.Success);
        Assert.Equal(["products"], Directory.GetFiles(module.LocalFilePath).Select(Path.GetFileName));
        // The predicate accepts everything, so this demands that no file with "evil" in its name
        // exists anywhere below the fixture's folder.
        Assert.DoesNotContain(Directory.GetFiles(_world.Folder.Path, "*evil*", SearchOption.AllDirectories), _ => true);
        Assert.False(File.Exists("/tmp/evil3"));
        Assert.True(module.VersionCache!.TryGetCachedEntity("a", out VersionMeta? cached));
        // Skipped sheets must not be recorded either, or ValidateConfig and ClearCache would work
        // with paths that were never written.
        Assert.Equal("products", Assert.Single(cached!.LocalFiles).Name);
        Assert.Equal(4, _world.ModuleMessages(LogSeverity.Warning).Count(m => m.StartsWith("Skipping sheet with unsafe name", StringComparison.Ordinal)));
    }

    [Fact]
    public void Upload_PostsTheSheetWithTheApiKey_AndTheServerStoresIt()
    {
        Server.AddVersion("0.1.1");
        ConfigModule module = _world.NewConfigModule();
        // The sheet is uploaded under its Name, which a list loaded from a string does not carry.
        // Setting it on the returned sheet is enough, because that object is the one in the table.
        module.LoadConfigFromString<NamedRow>("[{\"Id\":0,\"Name\":\"Möhre\"}]", 3).Name = "Products";

        module.Upload(3);

        Assert.True(_world.Pump(() => _world.Uploads.Count > 0));
        Assert.True(_world.Uploads[0].Success);
        // A published version never changes: the upload lands in a draft copied from it.
        Assert.Contains("\"Name\":\"M?hre\"", Server.DraftSheetText("0.1.1", "Products").Replace(" ", "", StringComparison.Ordinal), StringComparison.Ordinal);
        // The published version still has its first rows.
        Assert.Equal(LiveServer.Rows("0.1.1"), Server.SheetText("0.1.1", "Products"));

        module.ApiToken = new string('b', 64);
        module.Upload("Products", "[]");
        // A failed upload is reported through the download event, so the test waits on Downloads.
        // Waiting on Uploads would run into the time limit.
        Assert.True(_world.Pump(() => _world.Downloads.Count > 0));
        Assert.Equal(ServerFailReasons.ApiTokenInvalid, _world.Downloads[0].Reasons);
        // The one entry is the successful upload from before.
        Assert.Single(_world.Uploads);
    }

    [Fact]
    public void DownloadConfig_WritesTheOneSheet()
    {
        Server.AddVersion("0.1.1", sheets: new Dictionary<string, string> { ["Products"] = LiveServer.Rows("one") });
        ConfigModule module = _world.NewConfigModule();

        // Fetches a single sheet of a named version, without choosing from the version list first.
        // The file gets the same lower-case name as in a full download.
        module.DownloadConfig("Products", "0.1.1");

        Assert.True(_world.Pump(() => _world.Downloads.Count > 0));
        Assert.True(_world.Downloads[0].Success);
        Assert.Equal(LiveServer.Rows("one"), File.ReadAllText(module.LocalFilePath + "products"));
    }

    [Fact]
    public void DownloadAllToResources_WritesTheNewestVersionsSheetsAsShippedFiles()
    {
        Server.AddVersion("0.1.2", sheets: new Dictionary<string, string> { ["Products"] = LiveServer.Rows("0.1.2") });
        // The newer version is inactive and is taken all the same, so this path does not ask for
        // active versions only. As text "0.1.10" would sort before "0.1.2", so the numbers must be
        // compared.
        Server.AddVersion("0.1.10", active: false, sheets: new Dictionary<string, string> { ["Products"] = LiveServer.Rows("0.1.10"), ["Enclosures"] = "[]" });
        // Points the assets folder into the fixture's folder, so that the download does not
        // overwrite the sheets other tests load. It has to be set before the call.
        Application.AssetsPath = Path.Combine(_world.Folder.Path, "assets");
        ConfigModule module = _world.NewConfigModule();

        module.DownloadAllToResources("Configs");

        // Checked without pumping, so the call has to finish its work before it returns. The file
        // keeps the sheet's spelling and gets ".json", unlike the lower-case names without
        // extension in the local folder.
        Assert.Equal(LiveServer.Rows("0.1.10"), File.ReadAllText(Path.Combine(Application.AssetsPath, "Configs", "Products.json")));
        Assert.True(File.Exists(Path.Combine(Application.AssetsPath, "Configs", "Enclosures.json")));
        // Reads the file back through the engine, using the path without extension that resource
        // loads use.
        Assert.Equal(LiveServer.Rows("0.1.10"), Resources.Load<TextAsset>("Configs/Products")!.Text);
    }

    [Fact]
    public void AModuleThatCannotRunRoutines_ReportsAFailedDownloadAtOnce()
    {
        ConfigModule module = _world.NewConfigModule();
        // Routines cannot start on an inactive object, so nothing would ever report the end of the
        // download.
        module.GameObject.SetActive(false);

        module.DownloadAll(true, null);

        // Nothing is pumped here, so the event must be raised inside the DownloadAll call itself.
        Assert.Equal(ServerFailReasons.Various, Assert.Single(_world.Downloads).Reasons);
    }

    /// <summary>
    /// A version list with one active version, 0.1.1, below the ceiling, so the client goes on to
    /// ask for its sheets. It must be a constant because attribute arguments use it.
    /// </summary>
    private const string Meta = "[{\"id\":\"a\",\"version\":\"0.1.1\",\"active\":true,\"last_config_modification\":{\"date\":\"2026-03-01 10:00:00\",\"timezone_type\":3,\"timezone\":\"UTC\"}}]";

    /// <summary>
    /// Adds no columns of its own. The tests need only the Id and Name inherited from ConfigItem,
    /// and Name carries the text that tells versions apart.
    /// </summary>
    public sealed class NamedRow : ConfigItem
    {
    }
}

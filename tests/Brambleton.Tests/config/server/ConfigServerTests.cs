/*
 * Tests the config server from outside, over HTTP on a loopback port, and tests which listening
 * addresses its builder accepts. xUnit makes a new ConfigServerTests instance for each test case,
 * so the constructor starts a LiveServer on its own temporary folder and Dispose stops it again.
 * Requests go through one static HttpClient, and results are read from the response, the server's
 * Store or its Journal. LoopbackOnlyTests uses no LiveServer: it passes options and arguments to
 * ConfigServerApp.Build and looks at the exception. Its environment cases change a process-wide
 * variable, which Dispose has to clear before the next case.
 */
using System.Net;
using System.Text.Json;
using Brambleton.ConfigServer;
using Brambleton.Tests.Foundation;
using Microsoft.Extensions.Configuration;

namespace Brambleton.Tests.Config.Server;

/// <summary>The local server itself, spoken to over HTTP as the game would.</summary>
public sealed class ConfigServerTests : IDisposable
{
    /// <summary>
    /// Shared by the test instances, so connections are reused between cases. It has no default key
    /// or token header, so a test that needs one puts it on its own request.
    /// </summary>
    private static readonly HttpClient Http = new();
    private readonly TempDataFolder _folder = new(DateTime.UtcNow);
    private readonly LiveServer _server;

    public ConfigServerTests()
    {
        // The assets beside the test binaries seed the store, so the tests can count on version
        // 0.1.0 and its sheets without creating them.
        _server = new LiveServer(Path.Combine(_folder.Path, "data"), Path.Combine(AppContext.BaseDirectory, "assets"));
    }

    public void Dispose()
    {
        // The server stops first, because its data lies under the folder disposed on the next
        // line.
        _server.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void ListensOnLoopbackOnly_AndSeedsAnEmptyFolderWithTheShippedSheetsAndTexts()
    {
        // Only the prefix is compared, so the test does not depend on the port the server got.
        Assert.StartsWith("http://127.0.0.1:", _server.BaseUrl, StringComparison.Ordinal);
        StoredVersion seeded = Assert.Single(_server.Store.Versions());
        Assert.Equal(ProjectStore.SeedVersion, seeded.Number);
        Assert.Equal(50, _server.Store.Sheets(seeded).Count);
        Assert.True(File.Exists(_server.Store.DatabaseFile));
        Assert.Contains("settings_title", _server.Store.TranslationsDocument(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task ServesVersionsSheetsAndTranslations_InTheGamesShapes()
    {
        string versions = await Http.GetStringAsync(_server.BaseUrl + "/api/project/" + LiveServer.Token + "/versions$2026313-9");
        using JsonDocument list = JsonDocument.Parse(versions);
        // The list is a bare JSON array, and the seeded version is the only one in it, so index 0
        // is 0.1.0.
        JsonElement meta = list.RootElement[0];
        Assert.Equal("0.1.0", meta.GetProperty("version").GetString());
        Assert.True(meta.GetProperty("active").GetBoolean());
        // This timezone_type is a JSON number, while the translations document checked at the end
        // has it as a string. GetInt32 and GetString throw on the other kind, so the two shapes
        // must stay different.
        Assert.Equal(3, meta.GetProperty("last_config_modification").GetProperty("timezone_type").GetInt32());
        Assert.True(DateTime.TryParse(meta.GetProperty("last_config_modification").GetProperty("date").GetString(), out _));

        string sheets = await Http.GetStringAsync(_server.BaseUrl + "/api/project/" + LiveServer.Token + "/config/0.1.0/structured$12345");
        using JsonDocument response = JsonDocument.Parse(sheets);
        JsonElement enclosures = response.RootElement.GetProperty("configs").EnumerateArray().Single(c => c.GetProperty("Name").GetString() == "Enclosures");
        // Content is a string that holds JSON, not nested JSON, so it is parsed a second time. The
        // inner root has to be an array of rows.
        Assert.Equal(JsonValueKind.Array, JsonDocument.Parse(enclosures.GetProperty("Content").GetString()!).RootElement.ValueKind);

        // The sheet is asked for in lower case but must match Products.json, so the lookup ignores
        // case. The whole text is compared, so reformatting a sheet on import would fail here.
        string one = await Http.GetStringAsync(_server.BaseUrl + "/api/project/" + LiveServer.Token + "/config/products/0.1.0");
        Assert.Equal(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Configs", "Products.json")), one);

        string texts = await Http.GetStringAsync(_server.BaseUrl + "/api/project/all/" + LiveServer.Token + "/0.1$0");
        using JsonDocument translations = JsonDocument.Parse(texts);
        Assert.Equal("Settings", translations.RootElement.GetProperty("content").GetProperty("en").GetProperty("settings_title").GetString());
        Assert.Equal("3", translations.RootElement.GetProperty("last_modified").GetProperty("timezone_type").GetString());
    }

    [Theory]
    [InlineData("/api/project/{bad}/versions$2026313-9")]
    [InlineData("/api/project/{bad}/versions")]
    [InlineData("/api/project/{bad}/versions/0.1")]
    [InlineData("/api/project/{bad}/config/0.1.0/structured$1")]
    [InlineData("/api/project/{bad}/config/Products/0.1.0")]
    [InlineData("/api/project/all/{bad}/0.1$0")]
    public async Task AWrongToken_IsRefusedWithCodeZero_AndNeverLogged(string path)
    {
        string bad = new string('f', 64);
        HttpResponseMessage response = await Http.GetAsync(_server.BaseUrl + path.Replace("{bad}", bad, StringComparison.Ordinal));

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        using JsonDocument body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.Equal(0, body.RootElement.GetProperty("code").GetInt32());
        // The refused request leaves exactly one journal line. Its token is not the configured
        // one, so masking has to go by the place in the route and not only by comparing with the
        // real token.
        string line = Assert.Single(_server.Journal.Lines);
        Assert.DoesNotContain(bad, line, StringComparison.Ordinal);
        Assert.Contains(ConfigServerApp.MaskedToken, line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Upload_NeedsTheApiKeyHeader_StoresRowsInADraftOfTheNewestFittingVersion_AndRefusesUnsafeNames()
    {
        // Together with the seeded 0.1.0 there are now three versions. The form asks for 0.1, so
        // 0.1.4 is chosen: 0.1.0 is older and 0.2.0 does not fit.
        _server.AddVersion("0.1.4");
        _server.AddVersion("0.2.0");
        string url = _server.BaseUrl + "/api/project/config/import/json";

        // PostAsync sends the form without the apikey header that the Post helper adds.
        HttpResponseMessage noKey = await Http.PostAsync(url, Form("Products", "[]"));
        Assert.Equal(HttpStatusCode.Unauthorized, noKey.StatusCode);

        // The upload wraps its rows in an object, but the stored sheet is the ConfigItems array
        // alone. That is why the Tomato row is found at index 0 of the stored root.
        HttpResponseMessage sheet = await Http.SendAsync(Post(url, Form("Products", "{\"Id\":3,\"Name\":\"Products\",\"ConfigItems\":[{\"Id\":0,\"Name\":\"Tomato\"}]}")));
        Assert.Equal(HttpStatusCode.OK, sheet.StatusCode);
        using (JsonDocument stored = JsonDocument.Parse(_server.DraftSheetText("0.1.4", "Products")))
        {
            Assert.Equal("Tomato", stored.RootElement[0].GetProperty("Name").GetString());
        }

        // The published version the game downloads stays as it was.
        Assert.Equal(LiveServer.Rows("0.1.4"), _server.SheetText("0.1.4", "Products"));

        // A sheet name with a path in it gets 400, and the check after it makes sure that no
        // evil.json turned up in the versions folder.
        HttpResponseMessage evil = await Http.SendAsync(Post(url, Form("../evil", "[]")));
        Assert.Equal(HttpStatusCode.BadRequest, evil.StatusCode);
        Assert.False(File.Exists(Path.Combine(_server.DataFolder, "versions", "evil.json")));

        HttpResponseMessage notJson = await Http.SendAsync(Post(url, Form("Products", "not json")));
        Assert.Equal(HttpStatusCode.BadRequest, notJson.StatusCode);
    }

    /// <summary>
    /// The first two rows have the token in its usual place. The third has none and must come back
    /// unchanged, although "config" stands where a token otherwise would. The fourth is an unknown
    /// route, where only a comparison with the token itself can find it.
    /// </summary>
    [Theory]
    [InlineData("/api/project/" + LiveServer.Token + "/versions$1", "/api/project/***/versions$1")]
    [InlineData("/api/project/all/" + LiveServer.Token + "/0.1$0", "/api/project/all/***/0.1$0")]
    [InlineData("/api/project/config/import/json", "/api/project/config/import/json")]
    [InlineData("/other/" + LiveServer.Token, "/other/***")]
    public void Mask_HidesTheTokenSegmentAndAnyCopyOfTheToken(string path, string expected) =>
        Assert.Equal(expected, ConfigServerApp.Mask(path, LiveServer.Token));

    /// <summary>
    /// Builds the upload body. The versionNumber is the prefix 0.1 and not a full number, so the
    /// server has to pick the target version itself.
    /// </summary>
    private static FormUrlEncodedContent Form(string name, string data) => new(new Dictionary<string, string>
    {
        ["configName"] = name,
        ["data"] = data,
        ["versionNumber"] = "0.1",
    });

    /// <summary>
    /// Puts the key on this one request and leaves the shared client without it. A request message
    /// can be sent only once, so each call builds a new one.
    /// </summary>
    private static HttpRequestMessage Post(string url, HttpContent content)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
        request.Headers.Add("apikey", LiveServer.Token);
        return request;
    }
}

/// <summary>The server listens on loopback only: an endpoint from the configuration that reaches beyond this machine
/// is refused unless the option says so.</summary>
public sealed class LoopbackOnlyTests : IDisposable
{
    /// <summary>
    /// .NET reads a double underscore in a variable name as the colon of a nested key, so this is
    /// the same setting as Kestrel:Endpoints:Http:Url on the command line.
    /// </summary>
    private const string EndpointVariable = "Kestrel__Endpoints__Http__Url";
    private readonly Engine.TempFolder _data = new();

    public void Dispose()
    {
        // Setting null removes the variable from the process; otherwise a case that runs later
        // would pick up this endpoint too.
        Environment.SetEnvironmentVariable(EndpointVariable, null);
        _data.Dispose();
    }

    [Theory]
    [InlineData("argument", "http://0.0.0.0:0", false, true)]
    [InlineData("argument", "http://*:0", false, true)]
    [InlineData("argument", "http://[::]:0", false, true)]
    [InlineData("argument", "http://192.0.2.7:0", false, true)]
    [InlineData("environment", "http://0.0.0.0:0", false, true)]
    [InlineData("argument", "http://127.0.0.1:0", false, false)]
    [InlineData("argument", "http://localhost:0", false, false)]
    [InlineData("argument", "http://[::1]:0", false, false)]
    [InlineData("environment", "http://0.0.0.0:0", true, false)]
    public void AnEndpointBeyondLoopbackIsRefusedUnlessAllowed(string from, string url, bool allowRemote, bool refused)
    {
        var options = new ConfigServerOptions { Port = 0, DataFolder = _data.Path, ApiToken = LiveServer.Token, SeedFolder = null, ConsoleLog = false, AllowRemote = allowRemote };
        string[] args = from == "argument" ? [$"--Kestrel:Endpoints:Http:Url={url}"] : [];
        if (from == "environment")
        {
            Environment.SetEnvironmentVariable(EndpointVariable, url);
        }

        // The built app is disposed at once and this test never starts it, so a refusal has to
        // come from Build itself. The disposal is waited for synchronously because the delegate is
        // not async.
        var build = Record.Exception(() => ConfigServerApp.Build(options, args).DisposeAsync().AsTask().GetAwaiter().GetResult());

        if (refused)
        {
            Assert.Contains("listens on loopback only", Assert.IsType<InvalidOperationException>(build).Message);
        }
        else
        {
            Assert.Null(build);
        }
    }

    [Fact]
    public void TheOptionIsOffUnlessSetAndReadsFromTheSettings()
    {
        // The settings live in memory only, so variables on the test machine cannot change the
        // result. Called without pairs, it gives an empty configuration.
        IConfiguration Settings(params (string Key, string Value)[] pairs) =>
            new ConfigurationBuilder().AddInMemoryCollection(pairs.Select(p => new KeyValuePair<string, string?>(p.Key, p.Value))).Build();

        Assert.False(ConfigServerOptions.FromConfiguration(Settings()).AllowRemote);
        // A value other than a plain true, such as "yes", leaves the option off and does not
        // throw. The next line has the key in lower case, which works because .NET configuration
        // keys ignore case.
        Assert.False(ConfigServerOptions.FromConfiguration(Settings(("AllowRemote", "yes"))).AllowRemote);
        Assert.True(ConfigServerOptions.FromConfiguration(Settings(("allowremote", "true"))).AllowRemote);
    }
}

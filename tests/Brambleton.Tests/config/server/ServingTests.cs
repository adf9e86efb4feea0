/*
 * Checks the HTTP side of the config server over real requests: ETags and cache lifetimes,
 * compressed answers, the refusal of oversized uploads, and a static export that must match the
 * live answers byte for byte. xUnit makes a new instance for each test case, so each one gets its
 * own temporary folder and its own running server, and a version published in one test is not seen
 * by another. Tests change state directly through the server's Store and then look at the result
 * through HTTP or on disk. The HTTP client alone is shared between them.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Brambleton.ConfigServer;
using Brambleton.Tests.Foundation;

namespace Brambleton.Tests.Config.Server;

/// <summary>What lets the server be served at scale: validators, cache lifetimes, compression, size limits, the export.</summary>
public sealed class ServingTests : IDisposable
{
    /// <summary>
    /// Automatic decompression is off so that the Content-Encoding header and the packed bytes
    /// reach the tests as sent; with it on, the handler would unpack the body and remove the
    /// header.
    /// </summary>
    private static readonly HttpClient Http = new(new HttpClientHandler { AutomaticDecompression = DecompressionMethods.None });
    private readonly TempDataFolder _folder = new(DateTime.UtcNow);
    private readonly LiveServer _server;

    public ServingTests()
    {
        // The server's data goes into a subfolder, which leaves room beside it in the same
        // temporary folder for the export test's output.
        _server = new LiveServer(Path.Combine(_folder.Path, "data"), Path.Combine(AppContext.BaseDirectory, "assets"));
    }

    private string Api => _server.BaseUrl + "/api/project/" + LiveServer.Token;

    public void Dispose()
    {
        // The server goes first because its data lies inside the folder disposed next.
        _server.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The version list changes with a publish and so gets the short lifetime, while a path that
    /// names a version, such as 0.1.0, is marked immutable.
    /// </summary>
    [Theory]
    [InlineData("/versions$2026313-9", CachedAnswer.Short)]
    [InlineData("/config/0.1.0/structured$12345", CachedAnswer.Immutable)]
    [InlineData("/config/Products/0.1.0", CachedAnswer.Immutable)]
    public async Task AnswersCarryAnETagAndTheirLifetime_AndAMatchingIfNoneMatchGets304(string path, string cacheControl)
    {
        HttpResponseMessage first = await Http.GetAsync(Api + path);
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        // Spaces are taken out of both sides, so only the directives and their order count, not
        // how the header is spaced.
        Assert.Equal(cacheControl.Replace(" ", string.Empty, StringComparison.Ordinal), first.Headers.CacheControl!.ToString().Replace(" ", string.Empty, StringComparison.Ordinal));
        EntityTagHeaderValue tag = first.Headers.ETag!;

        using var again = new HttpRequestMessage(HttpMethod.Get, Api + path);
        // Sending the tag back unchanged says the client already holds this answer, so the server
        // replies 304 with an empty body.
        again.Headers.IfNoneMatch.Add(tag);
        HttpResponseMessage second = await Http.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, second.StatusCode);
        Assert.Empty(await second.Content.ReadAsByteArrayAsync());

        using var stale = new HttpRequestMessage(HttpMethod.Get, Api + path);
        // A tag that does not match must bring the full answer again. The inner quotes belong to
        // the value, as an entity tag is a quoted string.
        stale.Headers.IfNoneMatch.Add(new EntityTagHeaderValue("\"other\""));
        Assert.Equal(HttpStatusCode.OK, (await Http.SendAsync(stale)).StatusCode);
    }

    [Theory]
    [InlineData("gzip")]
    [InlineData("br")]
    public async Task AnswersAreCompressedWhenTheClientAsks_AndPlainWhenItDoesNot(string encoding)
    {
        // This request sends no Accept-Encoding, so its bytes are the uncompressed baseline for
        // both the size check and the round trip.
        byte[] plain = await Http.GetByteArrayAsync(Api + "/config/0.1.0/structured$1");

        using var request = new HttpRequestMessage(HttpMethod.Get, Api + "/config/0.1.0/structured$1");
        request.Headers.AcceptEncoding.Add(new StringWithQualityHeaderValue(encoding));
        HttpResponseMessage response = await Http.SendAsync(request);

        Assert.Equal(encoding, Assert.Single(response.Content.Headers.ContentEncoding));
        byte[] packed = await response.Content.ReadAsByteArrayAsync();
        // The packed answer must be under a quarter of the plain size, so a server that only sets
        // the header without really compressing fails here.
        Assert.True(packed.Length < plain.Length / 4, $"{packed.Length} bytes of {plain.Length}");
        using Stream unpack = encoding == "gzip" ? new GZipStream(new MemoryStream(packed), CompressionMode.Decompress) : new BrotliStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var copy = new MemoryStream();
        unpack.CopyTo(copy);
        Assert.Equal(plain, copy.ToArray());
    }

    [Fact]
    public async Task APublishChangesTheListsETag_AndFailuresAreNeverCached()
    {
        HttpResponseMessage before = await Http.GetAsync(Api + "/versions$1");
        // Single also asserts that a fresh store starts with exactly one version, the 0.1.0 that
        // the other tests ask for.
        StoredVersion seed = _server.Store.Versions().Single();
        // The draft is made from the seed version and published at once, which puts 0.1.1 into the
        // list.
        _server.Store.Publish(_server.Store.AddDraft(seed.Key).Key);

        HttpResponseMessage after = await Http.GetAsync(Api + "/versions$1");
        // Both requests use the same address, so the new tag can only come from the changed list.
        // A client holding the old tag therefore gets the new list, not a 304.
        Assert.NotEqual(before.Headers.ETag, after.Headers.ETag);
        Assert.Contains("0.1.1", await after.Content.ReadAsStringAsync(), StringComparison.Ordinal);

        // 0.1.9 was never published. The 404 must be no-store, or a cache could go on answering it
        // after such a version appears.
        HttpResponseMessage missing = await Http.GetAsync(Api + "/config/0.1.9/structured$1");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        Assert.Equal("no-store", missing.Headers.CacheControl!.ToString());
    }

    [Fact]
    public async Task AnUploadPastTheSizeLimit_IsRefused_AndTheServerAnswersOn()
    {
        // One repeated item is 9 characters, so the count brings the raw text to about the limit.
        // Form encoding then turns each of its six punctuation marks into three bytes, making 21
        // bytes per item, so the body sent is more than twice the limit.
        using var request = new HttpRequestMessage(HttpMethod.Post, _server.BaseUrl + "/api/project/config/import/json")
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["configName"] = "Products",
                ["data"] = "[" + string.Concat(Enumerable.Repeat("{\"Id\":0},", ConfigServerApp.MaxRequestBytes / 9)) + "{}]",
                ["versionNumber"] = "0.1",
            }),
        };
        request.Headers.Add("apikey", LiveServer.Token);
        // As a well-behaved client does with a large body: the refusal comes before the body is sent.
        request.Headers.ExpectContinue = true;

        HttpResponseMessage response = await Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Contains("larger than the 2 MiB", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // The refused import must leave nothing behind, not even a draft, and the next request
        // shows that the server still answers.
        Assert.Empty(_server.Store.Drafts());
        Assert.Equal(HttpStatusCode.OK, (await Http.GetAsync(Api + "/versions$1")).StatusCode);
    }

    [Fact]
    public async Task TheExportHoldsWhatTheServerAnswers_InTheProtocolsPaths()
    {
        string export = Path.Combine(_folder.Path, "export");
        StaticExport.Write(_server.Store, LiveServer.Token, export);
        string root = Path.Combine(export, "api", "project", LiveServer.Token);

        // The part of the address from the dollar sign on has no place in the file name:
        // versions$1 is stored as versions.json.
        Assert.Equal(await Http.GetByteArrayAsync(Api + "/versions$1"), File.ReadAllBytes(Path.Combine(root, "versions.json")));
        Assert.Equal(await Http.GetByteArrayAsync(Api + "/versions/0.1"), File.ReadAllBytes(Path.Combine(root, "versions", "0.1.json")));
        Assert.Equal(await Http.GetByteArrayAsync(Api + "/config/0.1.0/structured$1"), File.ReadAllBytes(Path.Combine(root, "config", "0.1.0", "structured.json")));
        // The config must be found under its lower-case name as well as under Products, which
        // matters where file names are case-sensitive. A gzip copy lies beside the plain file.
        Assert.Equal(await Http.GetByteArrayAsync(Api + "/config/products/0.1.0"), File.ReadAllBytes(Path.Combine(root, "config", "products", "0.1.0.json")));
        Assert.True(File.Exists(Path.Combine(root, "config", "Products", "0.1.0.json.gz")));
        // Translations sit under project/all and then the token, outside the root used above.
        string texts = Encoding.UTF8.GetString(File.ReadAllBytes(Path.Combine(export, "api", "project", "all", LiveServer.Token, "translations.json")));
        Assert.Contains("\"settings_title\"", texts, StringComparison.Ordinal);

        // A second export replaces the first; a folder with other files is refused.
        StaticExport.Write(_server.Store, LiveServer.Token, export);
        string other = Path.Combine(_folder.Path, "other");
        Directory.CreateDirectory(other);
        File.WriteAllText(Path.Combine(other, "keep.txt"), "mine");
        // The refusal must come before anything is deleted, so the foreign file has to be there
        // afterwards.
        Assert.Throws<IOException>(() => StaticExport.Write(_server.Store, LiveServer.Token, other));
        Assert.True(File.Exists(Path.Combine(other, "keep.txt")));
    }
}

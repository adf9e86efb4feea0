/*
 * Publishes a version with a changed price, exports it to static files and serves them with nginx,
 * then compares the answers with those of the live server the export came from. The HTTP checks
 * cover bodies, caching, revalidation, gzip and the error answer. Last, the game boots with nginx
 * as its only address, and the changed price shows that it plays the exported version.
 */
using System.Net;
using System.Net.Http.Headers;
using Brambleton.ConfigServer;
using Brambleton.Engine;
using Brambleton.Tests.Foundation;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Frame;

namespace Brambleton.Tests.Config.Server;

/// <summary>An export served by Debian's nginx with the shipped server block answers as the server does, and the
/// game boots against it and plays the exported version.</summary>
public sealed class ExportNginxTests : IDisposable
{
    /// <summary>
    /// Automatic decompression is off so that the Content-Encoding header and the raw bytes stay
    /// visible to the assertions.
    /// </summary>
    private static readonly HttpClient Http = new(new HttpClientHandler { AutomaticDecompression = DecompressionMethods.None });
    private readonly TempDataFolder _folder = new(DateTime.UtcNow);
    private readonly LiveServer _server;

    public ExportNginxTests()
    {
        _server = new LiveServer(Path.Combine(_folder.Path, "data"), Path.Combine(AppContext.BaseDirectory, "assets"));
    }

    public void Dispose()
    {
        _server.Dispose();
        _folder.Dispose();
    }

    [ToolFact("nginx")]
    public async Task NginxServesTheExport_WithValidatorsAndCompression_AndTheGameBootsAgainstIt()
    {
        StoredVersion draft = _server.Store.AddDraft(1);
        string products = _server.SheetText("0.1.0", "Products");
        // The income of 77 marks this version: the game reads it back at the end, which ties what
        // it plays to this export.
        _server.Store.WriteDraftSheet(draft.Key, "Products", ConfigStoreTests.WithCell(products, 0, "Income", 77), "tomatoes at 77");
        _server.Store.Publish(draft.Key);
        string export = Path.Combine(_folder.Path, "export");
        // The export is written after publishing, so that 0.1.1 is among its files.
        StaticExport.Write(_server.Store, LiveServer.Token, export);

        using var nginx = new ExportNginx(export, Path.Combine(_folder.Path, "nginx"));
        string api = nginx.BaseUrl + "/api/project/" + LiveServer.Token;
        // The same path on the live server, used as the reference for nginx's bytes.
        string served = _server.BaseUrl + "/api/project/" + LiveServer.Token;

        HttpResponseMessage list = await Http.GetAsync(api + "/versions$2026313-9");
        Assert.Equal(HttpStatusCode.OK, list.StatusCode);
        // The two requests differ after the dollar sign, yet the bodies must be equal: that suffix
        // must not affect which file nginx serves.
        Assert.Equal(await Http.GetByteArrayAsync(served + "/versions$1"), await list.Content.ReadAsByteArrayAsync());
        Assert.Equal("public, max-age=60", list.Headers.CacheControl!.ToString());
        using (var again = new HttpRequestMessage(HttpMethod.Get, api + "/versions$2026313-10"))
        {
            // Sending back the ETag just received must give 304 although the suffix has changed
            // from 9 to 10.
            again.Headers.IfNoneMatch.Add(list.Headers.ETag!);
            Assert.Equal(HttpStatusCode.NotModified, (await Http.SendAsync(again)).StatusCode);
        }

        using (var packed = new HttpRequestMessage(HttpMethod.Get, api + "/config/0.1.1/structured$1741082400"))
        {
            packed.Headers.AcceptEncoding.Add(new StringWithQualityHeaderValue("gzip"));
            HttpResponseMessage sheets = await Http.SendAsync(packed);
            Assert.Equal("gzip", Assert.Single(sheets.Content.Headers.ContentEncoding));
            Assert.Contains("immutable", sheets.Headers.CacheControl!.ToString(), StringComparison.Ordinal);
        }

        Assert.Equal(await Http.GetByteArrayAsync(served + "/config/products/0.1.1"), await Http.GetByteArrayAsync(api + "/config/products/0.1.1"));
        // A token of the right length but the wrong value must get the JSON error body, not
        // nginx's own HTML page.
        HttpResponseMessage wrong = await Http.GetAsync(nginx.BaseUrl + "/api/project/" + new string('f', 64) + "/versions$1");
        Assert.Equal(HttpStatusCode.NotFound, wrong.StatusCode);
        Assert.Equal("{\"message\":\"Not found\",\"code\":404}", await wrong.Content.ReadAsStringAsync());

        using var log = new LogCapture();
        using var world = new TestWorld();
        world.Boot(nginx.BaseUrl, timeoutSeconds: 10, maxFrames: 0, apiToken: LiveServer.Token);
        // Steps the game by hand, up to 3000 frames, with a short sleep so that network answers
        // can arrive between frames.
        for (int i = 0; i < 3000 && Loadingscene.Instance is { IsReady: false }; i++)
        {
            world.Frames(1);
            Thread.Sleep(1);
        }

        Assert.True(Loadingscene.Instance!.IsReady);
        Assert.Equal(77, world.Config.GetConfig<ProductsConfigItem>((int)ConfigSheetIds.Products, 0)!.Income);
        // The game can fall back to its shipped sheets with a warning; its absence shows that the
        // download was used.
        Assert.DoesNotContain(log.Messages(LogSeverity.Warning), m => m.Contains("shipped sheets are used", StringComparison.Ordinal));
    }
}

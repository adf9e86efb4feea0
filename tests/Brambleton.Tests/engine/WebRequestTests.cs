/*
 * Exercises the engine's web requests against local servers, from the bytes on the wire to the
 * error texts callers see. Most tests start a server, send a request and poll it to completion
 * with PollFrames, then check both the result and what the server recorded; others use the
 * blocking call or a responder that replaces the network. Timeout, body limit and responder are
 * static settings of WebRequest, so it is reset before and after each test.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using Brambleton.Engine.Networking;

namespace Brambleton.Tests.Engine;

public sealed class WebRequestTests : IDisposable
{
    public WebRequestTests() => WebRequest.Reset();

    public void Dispose() => WebRequest.Reset();

    [Fact]
    public void AGetIsPolledUntilDoneAndKeepsThePathAsWritten()
    {
        using var server = new TinyHttpServer(_ => (200, "OK", "Mähä!"));
        var request = WebRequest.Get(server.BaseUrl + "/api/project/abc/versions$2018313-9");
        // Creating a request does not finish it; it has to be sent first.
        Assert.False(request.IsDone);

        PollFrames(request.Send());

        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("Mähä!", request.Text);
        // The non-ASCII letters show that the text is decoded as UTF-8 while the raw bytes stay as
        // they were sent.
        Assert.Equal("Mähä!"u8.ToArray(), request.Bytes);
        var seen = Assert.Single(server.Requests);
        Assert.Equal("GET", seen.Method);
        Assert.Equal("/api/project/abc/versions$2018313-9", seen.Path);
    }

    [Fact]
    public void APostSendsAnEncodedFormWithItsHeaderNeitherChunkedNorExpectingContinue()
    {
        using var server = new TinyHttpServer(r => (200, "OK", "stored"));
        // The data value contains the form's own separators, '&' and '=', as well as spaces and
        // quotes, so it only survives if it is percent-encoded.
        var form = new Dictionary<string, string> { ["configName"] = "Enclosures", ["data"] = "[{\"a\":1}] & more=yes", ["versionNumber"] = "0.1" };
        var headers = new Dictionary<string, string> { ["apikey"] = "0123abcd" };

        var request = WebRequest.PostForm(server.BaseUrl + "/api/project/config/import/json", form, headers);
        PollFrames(request.Send());

        Assert.Null(request.Error);
        Assert.Equal("stored", request.Text);
        var seen = Assert.Single(server.Requests);
        Assert.Equal("POST", seen.Method);
        Assert.Equal("0123abcd", seen.Headers["apikey"]);
        Assert.StartsWith("application/x-www-form-urlencoded", seen.Headers["Content-Type"]);
        // An encoded form is pure ASCII, so its character count equals the byte count in the
        // header.
        Assert.Equal(seen.Body.Length.ToString(CultureInfo.InvariantCulture), seen.Headers["Content-Length"]);
        Assert.False(seen.Headers.ContainsKey("Transfer-Encoding"));
        Assert.False(seen.Headers.ContainsKey("Expect"));
        // Splits first and decodes afterwards; the other way round, the '&' and '=' inside the
        // data value would be taken for separators.
        var fields = seen.Body.Split('&').Select(p => p.Split('=')).ToDictionary(
            kv => System.Net.WebUtility.UrlDecode(kv[0]), kv => System.Net.WebUtility.UrlDecode(kv[1]));
        Assert.Equal(form, fields);
    }

    [Fact]
    public void TheUserAgentNamesTheProductTheGameHandedOver()
    {
        // The product name is static state of the application, not of WebRequest, so this test
        // puts it back itself, even when an assertion fails.
        string before = Brambleton.Engine.Application.ProductName;
        try
        {
            Tolmar.Brambleton.Frame.GameIdentity.HandToEngine();
            using var server = new TinyHttpServer(_ => (200, "OK", "[]"));
            PollFrames(WebRequest.Get(server.BaseUrl + "/x").Send());
            Assert.StartsWith("Brambleton/", Assert.Single(server.Requests).Headers["User-Agent"]);
            Assert.Equal("Brambleton", Path.GetFileName(Brambleton.Engine.Application.DefaultDataFolder()));
        }
        finally
        {
            Brambleton.Engine.Application.ProductName = before;
        }
    }

    [Fact]
    public void AnErrorStatusIsAnErrorWithItsBodyReadable()
    {
        using var server = new TinyHttpServer(_ => (404, "Not Found", """{"message":"token invalid","code":0}"""));
        var request = WebRequest.Get(server.BaseUrl + "/x");
        PollFrames(request.Send());

        // The error repeats the status line, while the code and body stay available to callers
        // that want the server's own message.
        Assert.Equal("HTTP/1.1 404 Not Found", request.Error);
        Assert.Equal(404, request.ResponseCode);
        Assert.Equal("""{"message":"token invalid","code":0}""", request.Text);
    }

    [Fact]
    public void AServerThatNeverAnswersTimesOut()
    {
        using var server = new TinyHttpServer(_ => (200, "OK", "late")) { NeverAnswer = true };
        // Has to be set before the request is sent; it keeps the test short, well inside the
        // 20-second guard of PollFrames.
        WebRequest.DefaultTimeoutSeconds = 0.3;

        var request = WebRequest.Get(server.BaseUrl + "/slow");
        PollFrames(request.Send());

        Assert.Equal(WebRequest.TimeoutError, request.Error);
        Assert.Equal("Request timeout", request.Error);
        // No status line ever arrived, so the code stays 0 and the text is empty rather than null.
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal(string.Empty, request.Text);
    }

    [Fact]
    public void ARefusedConnectionIsReportedNotThrown()
    {
        // Binds a free port and releases it again, which gives a port number where nothing is
        // listening.
        var probe = new TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        var request = WebRequest.Get($"http://127.0.0.1:{port}/");
        PollFrames(request.Send());

        Assert.Equal("Cannot connect to destination host", request.Error);
        Assert.Equal(0, request.ResponseCode);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("/relative/path")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/x")]
    public void OnlyAbsoluteHttpUrlsAreSent(string url)
    {
        // No polling here: a rejected URL has to be finished by the time Send returns. The cases
        // cover text that is no URL, a path without a host, and two absolute URLs with other
        // schemes.
        var request = WebRequest.Get(url).Send();
        Assert.True(request.IsDone);
        Assert.Equal("Malformed URL", request.Error);
    }

    [Fact]
    public void TheBlockingGetReturnsFinished()
    {
        using var server = new TinyHttpServer(r => (200, "OK", "metas for " + r.Path));
        var request = WebRequest.GetBlocking(server.BaseUrl + "/versions/0.1");
        Assert.True(request.IsDone);
        Assert.Equal("metas for /versions/0.1", request.Text);
    }

    [Fact]
    public void AResponderAnswersWithoutTheNetwork()
    {
        // The URL's ending picks the result: "/down" times out, "/ok" succeeds, and anything else
        // gets null. Names under .invalid are reserved and never resolve, so a successful answer
        // cannot have come from the network.
        WebRequest.Responder = r => r.Url.EndsWith("/down", StringComparison.Ordinal) ? WebResult.Timeout() : r.Url.EndsWith("/ok", StringComparison.Ordinal) ? WebResult.Ok("[]") : null;

        var ok = WebRequest.Get("http://config.invalid/ok").Send();
        Assert.True(ok.IsDone);
        Assert.Equal("[]", ok.Text);
        Assert.Equal(200, ok.ResponseCode);
        Assert.Equal("Request timeout", WebRequest.Get("http://config.invalid/down").Send().Error);

        var status = WebResult.Status(403, "{}");
        Assert.Equal("HTTP/1.1 403 Forbidden", status.Error);
    }

    /// <summary>Polls as the game's routines do, one check per frame; the deadline only guards a hang.</summary>
    private static void PollFrames(WebRequest request)
    {
        var guard = Stopwatch.StartNew();
        while (!request.IsDone)
        {
            // Turns a request that never completes into a failed test instead of a stuck run.
            Assert.True(guard.Elapsed < TimeSpan.FromSeconds(20), "request never finished");
            Thread.Sleep(5);
        }
    }

    /// <summary>A body past the limit fails the request while it is read: an endless one, and a small gzip that
    /// unpacks to many times the limit. Reading either costs about the limit in memory, not the body.</summary>
    [Theory]
    [InlineData("endless")]
    [InlineData("gzip bomb")]
    public void ABodyPastTheLimitFailsTheRequest_WithoutReadingItAll(string body)
    {
        // The limit is 1 MiB. The gzip case is built from 256 << 20, which is 256 times as much.
        WebRequest.MaxBodyBytes = 1 << 20;
        var reply = body == "endless"
            ? new Brambleton.Tests.Reliability.Reply(200, new byte[64 * 1024], Endless: true)
            : Brambleton.Tests.Reliability.Reply.GzipBomb(256 << 20);
        using var server = new Brambleton.Tests.Reliability.MisbehavingServer(_ => reply);

        // The counter covers the whole process, the server's work included, so the reply is built
        // beforehand to keep its own cost out of the difference.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var request = WebRequest.GetBlocking(server.BaseUrl + "/big", 20);
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        Assert.Equal(WebRequest.TooLargeError, request.Error);
        Assert.Empty(request.Bytes);
        // 32 MiB leaves room for buffers and the server's share, yet is an eighth of the 256 MiB
        // that unpacking the whole gzip body would take.
        Assert.True(allocated < 32L << 20, $"{allocated >> 20} MiB allocated for a limit of 1 MiB");
    }

    [Fact]
    public void ABodyAtTheLimitIsRead()
    {
        // The limit is inclusive: 1000 bytes pass when 1000 are allowed.
        WebRequest.MaxBodyBytes = 1000;
        using var server = new Brambleton.Tests.Reliability.MisbehavingServer(_ => new Brambleton.Tests.Reliability.Reply(200, new byte[1000]));
        var request = WebRequest.GetBlocking(server.BaseUrl + "/exact", 20);
        Assert.Null(request.Error);
        Assert.Equal(1000, request.Bytes.Length);
    }
}

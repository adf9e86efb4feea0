/*
 * Runs a small HTTP server on the loopback address that sends the faulty answers a test asks for.
 * The constructor starts listening and launches an accept loop, which hands every connection to
 * its own task. That task reads the request head, records the decoded path, asks the test's
 * function for a reply and writes it as the reply's settings say. One cancellation token, shared
 * by the loop and the connections, ends their waits on Dispose.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Brambleton.Tests.Reliability;

/// <summary>One answer of the <see cref="MisbehavingServer"/>: a status and a body, sent late, cut off after some
/// bytes while the header promised them all, marked as gzip, or repeated without end.</summary>
public sealed record Reply(int Status, byte[] Body, TimeSpan Delay = default, int? CutAfter = null, bool Gzip = false, bool Endless = false)
{
    public static Reply Ok(string body) => new(200, Encoding.UTF8.GetBytes(body));

    /// <summary>A small gzip body that unpacks to <paramref name="bytes"/> bytes of spaces.</summary>
    public static Reply GzipBomb(int bytes)
    {
        using var packed = new MemoryStream();
        using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Fastest))
        {
            var spaces = new byte[1 << 20];
            Array.Fill(spaces, (byte)' ');
            // The last block is shortened to what remains: 2,500,000 bytes are written as
            // 1,048,576 twice and then 402,848. Zero or less writes nothing.
            for (int done = 0; done < bytes; done += spaces.Length)
            {
                gzip.Write(spaces, 0, Math.Min(spaces.Length, bytes - done));
            }
        }

        // Read only after the gzip stream is disposed, since that writes out its last data.
        // ToArray still works on the memory stream closed along with it.
        return new Reply(200, packed.ToArray(), Gzip: true);
    }
}

/// <summary>A loopback HTTP server whose answers the test chooses per request path.</summary>
public sealed class MisbehavingServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so BaseUrl can name the real one only after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<string, Reply> _answer;

    public MisbehavingServer(Func<string, Reply> answer)
    {
        _answer = answer;
        _listener.Start();
        _ = Accept();
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    public List<string> Paths { get; } = new();

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                // Not awaited, so a delayed or endless reply does not keep the next connection
                // waiting.
                _ = Serve(client);
            }
            catch (Exception)
            {
                return;
            }
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var buffer = new byte[8192];
                // The head may arrive in several reads, so it is gathered until the blank line
                // that ends it.
                while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    int n = await stream.ReadAsync(buffer, _stop.Token);
                    if (n == 0)
                    {
                        return;
                    }

                    head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }

                // "GET /a%20b HTTP/1.1" gives "/a b"; a query string stays part of the path.
                string path = WebUtility.UrlDecode(head.ToString().Split(' ')[1]);
                lock (Paths)
                {
                    Paths.Add(path);
                }

                var reply = _answer(path);
                if (reply.Delay > TimeSpan.Zero)
                {
                    await Task.Delay(reply.Delay, _stop.Token);
                }

                string header = $"HTTP/1.1 {reply.Status} X\r\nContent-Type: application/json; charset=utf-8\r\n"
                    + (reply.Gzip ? "Content-Encoding: gzip\r\n" : string.Empty)
                    + (reply.Endless ? string.Empty : $"Content-Length: {reply.Body.Length}\r\n")
                    + "Connection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header), _stop.Token);
                // Left only by an exception, when a write fails or the token is cancelled.
                while (reply.Endless)
                {
                    // Until the game hangs up.
                    await stream.WriteAsync(reply.Body, _stop.Token);
                }

                // With a body of 100 bytes, CutAfter 40 sends 40 and CutAfter 500 sends 100, while
                // Content-Length says 100 both times.
                int send = Math.Min(reply.CutAfter ?? reply.Body.Length, reply.Body.Length);
                await stream.WriteAsync(reply.Body.AsMemory(0, send), _stop.Token);
                await stream.FlushAsync(_stop.Token);
                if (reply.CutAfter is not null)
                {
                    // Gone mid-body: a reset, not a clean end.
                    client.Client.LingerState = new LingerOption(true, 0);
                }
            }
            catch (Exception)
            {
                // The game gave up or the test ended.
            }
        }
    }
}

/*
 * Serves canned HTTP replies over a real loopback socket, so that client code can be tested down
 * to the bytes it sends. The constructor starts listening and leaves an accept loop running; each
 * accepted connection gets its own task, which reads one request, records it in the shared list,
 * asks the handler for a reply and closes. One cancellation token ends the loop and every pending
 * read, write or delay when the server is disposed.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Brambleton.Tests.Engine;

/// <summary>A minimal HTTP/1.1 server on 127.0.0.1 that records what it was sent.</summary>
public sealed class TinyHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers can run side by side; BaseUrl reads the
    /// real number from the listener once it has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<Received, (int Code, string Reason, string Body)> _handler;

    public TinyHttpServer(Func<Received, (int Code, string Reason, string Body)> handler)
    {
        // Set before the loop starts, because a served request calls it.
        _handler = handler;
        _listener.Start();
        _ = AcceptLoop();
    }

    /// <summary>Accepts connections and reads requests but never answers.</summary>
    public bool NeverAnswer { get; init; }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    public List<Received> Requests { get; } = new();

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                return;
            }

            // Not awaited, so a connection that is slow or never answered does not keep the next
            // one from being accepted.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var raw = new List<byte>();
                var buffer = new byte[4096];
                int headEnd = -1;
                while (headEnd < 0)
                {
                    int n = await stream.ReadAsync(buffer, _stop.Token);
                    if (n == 0)
                    {
                        return;
                    }

                    raw.AddRange(buffer.AsSpan(0, n).ToArray());
                    // The blank line may be split across two reads, so the bytes gathered so far
                    // are searched again after each one.
                    headEnd = IndexOfBlankLine(raw);
                }

                string head = Encoding.ASCII.GetString(raw.GetRange(0, headEnd).ToArray());
                string[] lines = head.Split("\r\n");
                string[] start = lines[0].Split(' ');
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (string line in lines.Skip(1))
                {
                    int colon = line.IndexOf(':');
                    headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
                }

                // Without a Content-Length the body is taken to be empty; a chunked body is not
                // decoded.
                int length = headers.TryGetValue("Content-Length", out string? cl) ? int.Parse(cl, CultureInfo.InvariantCulture) : 0;
                // The 4 is the blank line's CR LF CR LF. A 100-byte head with a 20-byte body needs
                // 124 bytes, some of which may have arrived with the head.
                while (raw.Count < headEnd + 4 + length)
                {
                    int n = await stream.ReadAsync(buffer, _stop.Token);
                    if (n == 0)
                    {
                        break;
                    }

                    raw.AddRange(buffer.AsSpan(0, n).ToArray());
                }

                var received = new Received(start[0], start[1], headers, Encoding.UTF8.GetString(raw.Skip(headEnd + 4).ToArray()));
                // Recorded before any answer is written, so a client that has its response finds
                // its request in the list.
                lock (Requests)
                {
                    Requests.Add(received);
                }

                if (NeverAnswer)
                {
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                }

                var (code, reason, body) = _handler(received);
                byte[] bodyBytes = Encoding.UTF8.GetBytes(body);
                // Content-Length counts UTF-8 bytes, not characters: "Mähä!" has 5 characters but
                // 7 bytes.
                string response = $"HTTP/1.1 {code} {reason}\r\nContent-Type: text/plain; charset=utf-8\r\n"
                    + $"Content-Length: {bodyBytes.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(response), _stop.Token);
                await stream.WriteAsync(bodyBytes, _stop.Token);
            }
            catch (Exception)
            {
                // The client went away or the server stopped.
            }
        }
    }

    /// <summary>
    /// Returns the index of the first CR, which is also the length of the head, or -1 if the head
    /// is incomplete: "A\r\n\r\n" gives 1.
    /// </summary>
    private static int IndexOfBlankLine(List<byte> raw)
    {
        for (int i = 0; i + 3 < raw.Count; i++)
        {
            if (raw[i] == '\r' && raw[i + 1] == '\n' && raw[i + 2] == '\r' && raw[i + 3] == '\n')
            {
                return i;
            }
        }

        return -1;
    }

    public sealed record Received(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string Body);
}

using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Brambleton.Engine.Networking;

/// <summary>
/// A web request polled once per frame: <see cref="Send"/> starts it, then <see cref="IsDone"/>,
/// <see cref="Error"/>, <see cref="ResponseCode"/>, <see cref="Text"/> and <see cref="Bytes"/> are read
/// on the main thread. All requests share one <see cref="HttpClient"/>. URLs are never logged here: the
/// servers' token travels in the path.
/// </summary>
public sealed class WebRequest : IDisposable
{
    public const string TimeoutError = "Request timeout";

    /// <summary>The error of a request whose body passed <see cref="MaxBodyBytes"/>.</summary>
    public const string TooLargeError = "Response too large";

    /// <summary>The largest body a request reads, counted after decompression (16 MiB, far above the largest real
    /// answer, all sheets of a version at about 60 KiB); a longer one fails the request.</summary>
    public const int StandardMaxBodyBytes = 16 * 1024 * 1024;
    public const double StandardTimeoutSeconds = 10;

    private static readonly IReadOnlyDictionary<string, string> NoFields = new Dictionary<string, string>();

    private readonly CancellationTokenSource _abort = new();
    private volatile WebResult? _result;
    private Task? _running;

    private WebRequest(HttpMethod method, string url, IReadOnlyDictionary<string, string>? form, IReadOnlyDictionary<string, string>? headers)
    {
        ArgumentNullException.ThrowIfNull(url);
        HttpMethod = method;
        Url = url;
        Form = form;
        Headers = headers ?? NoFields;
        TimeoutSeconds = DefaultTimeoutSeconds;
    }

    /// <summary>Time-out of new requests, in seconds (the game sets it from the build settings).</summary>
    public static double DefaultTimeoutSeconds { get; set; } = StandardTimeoutSeconds;

    /// <summary>
    /// Answers requests without the network, for tests: a non-null result completes the request at once,
    /// inside <see cref="Send"/>; null lets it go out as usual.
    /// </summary>
    public static Func<WebRequest, WebResult?>? Responder { get; set; }

    public string Url { get; }

    public string Method => HttpMethod.Method;

    /// <summary>The URL-encoded form of a POST; null for a GET.</summary>
    public IReadOnlyDictionary<string, string>? Form { get; }

    /// <summary>Extra request headers.</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    /// <summary>Time-out of this request in seconds; set before <see cref="Send"/>.</summary>
    public double TimeoutSeconds { get; set; }

    public bool IsSent { get; private set; }

    public bool IsDone => _result is not null;

    /// <summary>Null on success; otherwise the failure, "Request timeout" on time-out, "HTTP/1.1 404 Not Found" for an error status.</summary>
    public string? Error => _result?.Error;

    /// <summary>The HTTP status; 0 until done or when no answer came.</summary>
    public long ResponseCode => _result?.Code ?? 0;

    /// <summary>The response body as text; empty until done.</summary>
    public string Text => _result?.Text ?? string.Empty;

    public byte[] Bytes => _result?.Body ?? [];

    private HttpMethod HttpMethod { get; }

    public static WebRequest Get(string url) => new(HttpMethod.Get, url, null, null);

    public static WebRequest PostForm(string url, IReadOnlyDictionary<string, string> form, IReadOnlyDictionary<string, string>? headers = null)
    {
        ArgumentNullException.ThrowIfNull(form);
        return new WebRequest(HttpMethod.Post, url, form, headers);
    }

    /// <summary>A GET performed at once, blocking the caller; for build-time tools. Read the outcome from the returned request.</summary>
    public static WebRequest GetBlocking(string url, double? timeoutSeconds = null)
    {
        var request = Get(url);
        if (timeoutSeconds is { } seconds)
        {
            request.TimeoutSeconds = seconds;
        }

        request.Send();
        request._running?.GetAwaiter().GetResult();
        return request;
    }

    /// <summary>The body limit of every request; tests lower it.</summary>
    public static int MaxBodyBytes { get; set; } = StandardMaxBodyBytes;

    /// <summary>Makes the shared client now (a worker at the boot does), so the first request does not.</summary>
    public static void PrepareClient() => _ = Shared.Client;

    /// <summary>Puts <see cref="DefaultTimeoutSeconds"/> and <see cref="Responder"/> back to their defaults.</summary>
    public static void Reset()
    {
        MaxBodyBytes = StandardMaxBodyBytes;
        DefaultTimeoutSeconds = StandardTimeoutSeconds;
        Responder = null;
    }

    /// <summary>Starts the request; a second call does nothing. Returns the request for chaining.</summary>
    public WebRequest Send()
    {
        if (IsSent)
        {
            return this;
        }

        IsSent = true;
        if (Responder?.Invoke(this) is { } answer)
        {
            _result = answer;
            return this;
        }

        if (!Uri.TryCreate(Url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _result = WebResult.Failure("Malformed URL");
            return this;
        }

        _running = Task.Run(() => RunAsync(uri));
        return this;
    }

    /// <summary>Stops a running request; it completes with the error "Request aborted".</summary>
    public void Abort() => _abort.Cancel();

    public void Dispose()
    {
        if (!IsDone)
        {
            _abort.Cancel();
        }
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };

        // Time-outs are per request, through cancellation.
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.ExpectContinue = false;
        return client;
    }

    /// <summary>The product name as a header token: letters and digits only.</summary>
    private static string SafeProduct()
    {
        string name = new(Application.ProductName.Where(char.IsAsciiLetterOrDigit).ToArray());
        return name.Length > 0 ? name : "Game";
    }

    private static string SafeVersion()
    {
        string v = Application.Version;
        return v.Length > 0 && v.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '+') ? v : "0";
    }

    private async Task RunAsync(Uri uri)
    {
        double seconds = TimeoutSeconds > 0 && double.IsFinite(TimeoutSeconds) ? TimeoutSeconds : StandardTimeoutSeconds;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, _abort.Token);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod, uri);
            request.Headers.ExpectContinue = false;
            request.Headers.TransferEncodingChunked = false;
            // Per request, so the name the game hands over counts whenever it arrives.
            request.Headers.UserAgent.Add(new ProductInfoHeaderValue(SafeProduct(), SafeVersion()));
            if (Form is not null)
            {
                // Known length, so it goes with Content-Length rather than chunked.
                request.Content = new FormUrlEncodedContent(Form);
            }

            foreach (var (name, value) in Headers)
            {
                if (!request.Headers.TryAddWithoutValidation(name, value))
                {
                    request.Content?.Headers.Remove(name);
                    request.Content?.Headers.TryAddWithoutValidation(name, value);
                }
            }

            using var response = await Shared.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            byte[]? body = await ReadBodyAsync(response.Content, MaxBodyBytes, linked.Token).ConfigureAwait(false);
            if (body is null)
            {
                _result = WebResult.Failure(TooLargeError);
                return;
            }

            int code = (int)response.StatusCode;
            string? error = response.IsSuccessStatusCode ? null : $"HTTP/1.1 {code} {response.ReasonPhrase}".TrimEnd();
            _result = new WebResult(code, error, body, Decode(body, response.Content.Headers.ContentType?.CharSet));
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested && !_abort.IsCancellationRequested)
        {
            _result = WebResult.Failure(TimeoutError);
        }
        catch (OperationCanceledException)
        {
            _result = WebResult.Failure("Request aborted");
        }
        catch (HttpRequestException e)
        {
            _result = WebResult.Failure(e.HttpRequestError switch
            {
                HttpRequestError.NameResolutionError => "Cannot resolve destination host",
                HttpRequestError.ConnectionError => "Cannot connect to destination host",
                _ => e.Message,
            });
        }
        catch (Exception e)
        {
            _result = WebResult.Failure(e.Message);
        }
    }

    /// <summary>
    /// The body, read as it arrives and counted after decompression; null as soon as it passes
    /// <paramref name="limit"/>, so an endless body or a small gzip that unpacks to gigabytes costs no more memory
    /// than the limit.
    /// </summary>
    private static async Task<byte[]?> ReadBodyAsync(HttpContent content, int limit, CancellationToken cancel)
    {
        if (content.Headers.ContentLength is { } announced && announced > limit)
        {
            return null;
        }

        using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var body = new MemoryStream();
        byte[] chunk = new byte[81920];
        while (true)
        {
            int read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false);
            if (read == 0)
            {
                return body.ToArray();
            }

            if (body.Length + read > limit)
            {
                return null;
            }

            body.Write(chunk, 0, read);
        }
    }

    internal static string Decode(byte[] body, string? charset)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"', ' '));
            }
            catch (ArgumentException)
            {
            }
        }

        ReadOnlySpan<byte> bytes = body;
        ReadOnlySpan<byte> preamble = encoding.Preamble;
        if (!preamble.IsEmpty && bytes.StartsWith(preamble))
        {
            bytes = bytes[preamble.Length..];
        }

        return encoding.GetString(bytes);
    }

    /// <summary>The shared client, made at its first use and not by the resets that touch the settings above (it
    /// takes about ten milliseconds).</summary>
    private static class Shared
    {
        public static readonly HttpClient Client = CreateClient();
    }
}

using System.Text;

namespace Brambleton.Engine.Networking;

/// <summary>The outcome of a web request; also what a test <see cref="WebRequest.Responder"/> answers with.</summary>
public sealed class WebResult
{
    public WebResult(long code, string? error, byte[] body, string? text = null)
    {
        Code = code;
        Error = error;
        Body = body ?? [];
        Text = text ?? WebRequest.Decode(Body, null);
    }

    public long Code { get; }

    public string? Error { get; }

    public byte[] Body { get; }

    public string Text { get; }

    public static WebResult Ok(string text) => new(200, null, Encoding.UTF8.GetBytes(text), text);

    /// <summary>An answer with the given status; 400 and above count as errors, as from a real server.</summary>
    public static WebResult Status(int code, string text) =>
        new(code, code >= 400 ? $"HTTP/1.1 {code} {ReasonPhrase(code)}".TrimEnd() : null, Encoding.UTF8.GetBytes(text), text);

    /// <summary>No answer at all: a time-out, a refused connection, ...</summary>
    public static WebResult Failure(string error) => new(0, error, [], string.Empty);

    public static WebResult Timeout() => Failure(WebRequest.TimeoutError);

    private static string ReasonPhrase(int code) => code switch
    {
        400 => "Bad Request",
        401 => "Unauthorized",
        403 => "Forbidden",
        404 => "Not Found",
        500 => "Internal Server Error",
        502 => "Bad Gateway",
        503 => "Service Unavailable",
        _ => string.Empty,
    };
}

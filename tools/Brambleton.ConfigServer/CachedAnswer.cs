using System.IO.Compression;
using System.Security.Cryptography;

namespace Brambleton.ConfigServer;

/// <summary>
/// One successful protocol answer, made once and kept: its bytes as they are and compressed, its ETag and how long
/// others may cache it. A published version's sheets never change, so they are cached for good; the version list and
/// the texts for a minute.
/// </summary>
public sealed class CachedAnswer
{
    public const string Immutable = "public, max-age=31536000, immutable";
    public const string Short = "public, max-age=60";

    public CachedAnswer(byte[] body, string contentType, string cacheControl)
    {
        ArgumentNullException.ThrowIfNull(body);
        Body = body;
        ContentType = contentType;
        CacheControl = cacheControl;
        string hash = Convert.ToBase64String(SHA256.HashData(body).AsSpan(0, 12)).Replace('+', '-').Replace('/', '_');
        ETag = "\"" + hash + "\"";
        Gzip = Compress(body, s => new GZipStream(s, CompressionLevel.SmallestSize, leaveOpen: true));
        Brotli = Compress(body, s => new BrotliStream(s, CompressionLevel.SmallestSize, leaveOpen: true));
    }

    public byte[] Body { get; }

    public byte[] Gzip { get; }

    public byte[] Brotli { get; }

    public string ContentType { get; }

    public string CacheControl { get; }

    /// <summary>The ETag of the uncompressed answer; a compressed one carries it with "-gzip" or "-br" inside.</summary>
    public string ETag { get; }

    /// <summary>Whether the If-None-Match header names this answer in any of its encodings (or is "*").</summary>
    public bool Matches(string? ifNoneMatch)
    {
        if (string.IsNullOrEmpty(ifNoneMatch))
        {
            return false;
        }

        string bare = ETag.Trim('"');
        foreach (string part in ifNoneMatch.Split(','))
        {
            string tag = part.Trim();
            if (tag == "*")
            {
                return true;
            }

            if (tag.StartsWith("W/", StringComparison.Ordinal))
            {
                tag = tag[2..];
            }

            tag = tag.Trim('"');
            if (tag == bare || tag == bare + "-gzip" || tag == bare + "-br")
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Writes the answer: 304 when the client has it, else the best encoding it accepts.</summary>
    public Task WriteAsync(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        HttpResponse response = context.Response;
        response.Headers.CacheControl = CacheControl;
        response.Headers.Vary = "Accept-Encoding";
        string? encoding = Encoding(context.Request.Headers.AcceptEncoding.ToString());
        response.Headers.ETag = encoding is null ? ETag : ETag.Insert(ETag.Length - 1, "-" + encoding);
        if (Matches(context.Request.Headers.IfNoneMatch.ToString()))
        {
            response.StatusCode = StatusCodes.Status304NotModified;
            return Task.CompletedTask;
        }

        byte[] bytes = encoding switch
        {
            "br" => Brotli,
            "gzip" => Gzip,
            _ => Body,
        };
        if (encoding is not null)
        {
            response.Headers.ContentEncoding = encoding;
        }

        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = ContentType;
        response.ContentLength = bytes.Length;
        return response.Body.WriteAsync(bytes, context.RequestAborted).AsTask();
    }

    /// <summary>The encoding to answer with: Brotli, else gzip, when the client accepts it; null for none.</summary>
    public static string? Encoding(string acceptEncoding)
    {
        bool gzip = false;
        foreach (string part in (acceptEncoding ?? string.Empty).Split(','))
        {
            string[] pieces = part.Split(';');
            string name = pieces[0].Trim();
            bool refused = pieces.Skip(1).Any(p => p.Trim().Replace(" ", string.Empty, StringComparison.Ordinal) is "q=0" or "q=0.0" or "q=0.00" or "q=0.000");
            if (refused)
            {
                continue;
            }

            if (name.Equals("br", StringComparison.OrdinalIgnoreCase))
            {
                return "br";
            }

            gzip |= name.Equals("gzip", StringComparison.OrdinalIgnoreCase);
        }

        return gzip ? "gzip" : null;
    }

    private static byte[] Compress(byte[] body, Func<Stream, Stream> open)
    {
        using var buffer = new MemoryStream();
        using (Stream compressor = open(buffer))
        {
            compressor.Write(body);
        }

        return buffer.ToArray();
    }
}

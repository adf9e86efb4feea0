namespace Tolmar.Cache;

/// <summary>The outcome of one download.</summary>
public sealed class DownloadResult
{
    public DownloadResult(byte[] bytes, string? error = null, bool connectionFailed = false)
    {
        Bytes = bytes;
        Error = error;
        ConnectionFailed = connectionFailed;
    }

    public byte[] Bytes { get; }

    /// <summary>Null on success; the failure text otherwise (an error status included).</summary>
    public string? Error { get; }

    /// <summary>True when no answer came at all.</summary>
    public bool ConnectionFailed { get; }
}

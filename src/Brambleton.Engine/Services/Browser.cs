namespace Brambleton.Engine;

/// <summary>Opens web addresses in the platform's browser. The window host installs a <see cref="DesktopUrlOpener"/>.</summary>
public static class Browser
{
    private static readonly System.Collections.Concurrent.ConcurrentQueue<(string Url, string Reason)> LateFailures = new();

    public static IUrlOpener Opener { get; set; } = new RecordingUrlOpener();

    /// <summary>Raised on the main thread when an address handed on to a browser turned out not to open after
    /// all (the helper that starts the browser ended with an error); its argument is the address.</summary>
    public static event Action<string>? OpenFailed;

    /// <summary>From any thread: the page at <paramref name="url"/> could not be shown after all.</summary>
    public static void ReportFailure(Uri url, string reason) => LateFailures.Enqueue((url.AbsoluteUri, reason));

    /// <summary>Passes the failures reported since the last frame on to <see cref="OpenFailed"/>; the engine
    /// calls it every frame.</summary>
    public static void Poll()
    {
        while (LateFailures.TryDequeue(out var failure))
        {
            Log.Error($"Browser: could not open {failure.Url}: {failure.Reason}");
            OpenFailed?.Invoke(failure.Url);
        }
    }

    /// <summary>Opens an absolute http or https URL; anything else is logged and refused (false).</summary>
    public static bool OpenUrl(string url)
    {
        if (!TryParseWebUrl(url, out Uri? uri))
        {
            Log.Error($"Browser: refused to open \"{Printable(url)}\": only http and https addresses are opened.");
            return false;
        }

        return Opener.Open(uri);
    }

    public static bool TryParseWebUrl(string? url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl)
            || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out Uri? parsed)
            || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }

        uri = parsed;
        return true;
    }

    private static string Printable(string? text)
    {
        string shown = new((text ?? string.Empty).Take(200).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return text is { Length: > 200 } ? shown + "..." : shown;
    }

    /// <summary>Back to a fresh recording opener, with no failures pending and no one told of them.</summary>
    public static void Reset()
    {
        Opener = new RecordingUrlOpener();
        OpenFailed = null;
        LateFailures.Clear();
    }
}

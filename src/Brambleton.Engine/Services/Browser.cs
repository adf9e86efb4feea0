namespace Brambleton.Engine;

/// <summary>Opens web addresses in the platform's browser. The window host installs a <see cref="DesktopUrlOpener"/>.</summary>
public static class Browser
{
    public static IUrlOpener Opener { get; set; } = new RecordingUrlOpener();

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

    /// <summary>Back to a fresh recording opener.</summary>
    public static void Reset() => Opener = new RecordingUrlOpener();
}

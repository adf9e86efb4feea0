using System.ComponentModel;
using System.Diagnostics;

namespace Brambleton.Engine;

/// <summary>Hands a web address to something that shows it.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an address already checked to be an absolute http or https URL; false when that failed.</summary>
    bool Open(Uri url);
}

/// <summary>Opens addresses in the desktop's browser: xdg-open, open, or the shell on Windows.</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public bool Open(Uri url)
    {
        var start = OperatingSystem.IsWindows()
            ? new ProcessStartInfo(url.AbsoluteUri) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        if (!OperatingSystem.IsWindows())
        {
            // One argument, no shell: nothing in the address is interpreted.
            start.ArgumentList.Add(url.AbsoluteUri);
        }

        try
        {
            using var process = Process.Start(start);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"Browser: could not open {url.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}

/// <summary>Remembers the addresses instead of opening them (headless runs and tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> OpenedUrls { get; } = new();

    public bool Open(Uri url)
    {
        OpenedUrls.Add(url.AbsoluteUri);
        return true;
    }
}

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

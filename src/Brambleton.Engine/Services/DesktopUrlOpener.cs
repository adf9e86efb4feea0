using System.ComponentModel;
using System.Diagnostics;

namespace Brambleton.Engine;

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

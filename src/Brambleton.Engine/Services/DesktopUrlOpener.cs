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
            var process = Process.Start(start);
            Log.Info($"Browser: opening {url.AbsoluteUri}");
            if (process is not null && !OperatingSystem.IsWindows())
            {
                // xdg-open and open end soon, with an error when no browser takes the address.
                _ = WatchAsync(process, url);
            }
            else
            {
                process?.Dispose();
            }

            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"Browser: could not open {url.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>Seconds the helper is given to hand the address on; one still running then has started a browser.</summary>
    public const double HelperSeconds = 30;

    private static async Task WatchAsync(Process process, Uri url)
    {
        using (process)
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(HelperSeconds));
            try
            {
                await process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            if (process.ExitCode != 0)
            {
                Browser.ReportFailure(url, $"{process.StartInfo.FileName} ended with exit code {process.ExitCode}");
            }
        }
    }
}

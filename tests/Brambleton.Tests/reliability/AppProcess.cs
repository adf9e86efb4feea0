using System.Diagnostics;
using System.Text;
using Brambleton.Tests.Desktop;

namespace Brambleton.Tests.Reliability;

/// <summary>The built app, headless, on a data folder, without servers (a closed local port), run to its end.</summary>
internal static class AppProcess
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);

    public sealed record Result(int ExitCode, string Output, bool TimedOut);

    /// <summary>
    /// Runs the app for <paramref name="frames"/> frames with autoplay. <paramref name="fileSizeLimitKiB"/> runs it
    /// under <c>ulimit -f</c>, with the signal that limit sends ignored, so every write past that size fails as a
    /// full disk does, also for root.
    /// </summary>
    public static Result Run(string dataDir, int frames = 1500, int? fileSizeLimitKiB = null, IDictionary<string, string>? env = null)
    {
        var start = StartInfo(dataDir, "--autoplay", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (fileSizeLimitKiB is { } limit)
        {
            start.ArgumentList.Insert(0, start.FileName);
            start.ArgumentList.Insert(0, "sh");
            start.ArgumentList.Insert(0, $"trap '' XFSZ; ulimit -f {limit}; exec \"$@\"");
            start.ArgumentList.Insert(0, "-c");
            start.FileName = "/bin/sh";

            // The runtime's double-mapped code memory is a file too; without this it cannot start under the limit.
            start.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        }

        foreach (var (key, value) in env ?? new Dictionary<string, string>())
        {
            start.Environment[key] = value;
        }

        var output = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.Start();
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        bool done = process.WaitForExit(Patience);
        if (!done)
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
        lock (output)
        {
            return new Result(done ? process.ExitCode : -1, output.ToString(), !done);
        }
    }

    /// <summary>The app, headless on the data folder, its output redirected; more arguments after those.</summary>
    public static ProcessStartInfo StartInfo(string dataDir, params string[] more)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { WindowSmokeTests.AppPath, "--headless", "--data-dir", dataDir, "--config-server", "http://127.0.0.1:9", "--translation-server", "http://127.0.0.1:9" }.Concat(more))
        {
            start.ArgumentList.Add(a);
        }

        return start;
    }

    private static void Append(StringBuilder output, string? line)
    {
        if (line is not null)
        {
            lock (output)
            {
                output.AppendLine(line);
            }
        }
    }
}

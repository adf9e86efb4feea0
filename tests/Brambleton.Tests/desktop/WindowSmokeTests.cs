using System.Diagnostics;
using Brambleton.Tests.Engine;
using TextureActions;

namespace Brambleton.Tests.Desktop;

/// <summary>A test that needs the virtual screen: skipped on a machine without xvfb-run, except under CI,
/// where it must run (and fails if the screen is missing).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (!ci && WindowSmokeTests.FindOnPath("xvfb-run") is null)
        {
            Skip = "xvfb-run is not installed here (.ci/run installs it, and CI runs this test)";
        }
    }
}

public class WindowSmokeTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    [WindowFact]
    public void TheAppDrawsItsLoadingScreenInARealWindow()
    {
        using var data = new TempFolder();
        string shot = data.File("shot.png");
        var (code, output) = RunApp("--data-dir", data.Path, "--frames", "30", "--screenshot", shot);

        Assert.True(code == 0, $"the app exited with {code}:\n{output}");
        Assert.True(File.Exists(shot), $"no screenshot was written:\n{output}");
        var picture = PngCodec.Decode(File.ReadAllBytes(shot));
        Assert.NotNull(picture);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        var colours = picture.GetPixels32().Distinct().Count();
        Assert.True(colours > 10, $"the screenshot has only {colours} colours");
        Assert.Contains("Screenshot (540 x 960) saved", File.ReadAllText(Path.Combine(data.Path, "logs", "brambleton.log")));
    }

    /// <summary>The built app, as the test project's build wrote it down.</summary>
    internal static string AppPath => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "app.path")).Trim();

    internal static string? FindOnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, tool))
            .FirstOrDefault(File.Exists);

    /// <summary>Runs the built app under a fresh virtual screen; killed with its screen if it hangs.</summary>
    private static (int Code, string Output) RunApp(params string[] args)
    {
        string app = AppPath;
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        string xvfb = FindOnPath("xvfb-run") ?? throw new InvalidOperationException("xvfb-run is not installed; .ci/run installs it (apt-get install xvfb)");
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "-a", "-s", "-screen 0 1024x1024x24", dotnet, app }.Concat(args))
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"the app did not finish within {Limit.TotalSeconds} s:\n{stdout.Result}\n{stderr.Result}");
        }

        process.WaitForExit();
        return (process.ExitCode, stdout.Result + "\n" + stderr.Result);
    }
}

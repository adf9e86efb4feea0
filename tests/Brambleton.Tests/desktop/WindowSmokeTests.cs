using System.Diagnostics;
using Brambleton.Tests.Engine;
using TextureActions;

namespace Brambleton.Tests.Desktop;

/// <summary>A test that needs the virtual screen: skipped on a machine without Xvfb, except under CI,
/// where it must run (and fails if the screen is missing).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    private static readonly bool Ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public WindowFactAttribute()
    {
        if (!Ci && WindowSmokeTests.FindOnPath("Xvfb") is null)
        {
            Skip = "Xvfb is not installed here (.ci/run installs it, and CI runs this test)";
        }
    }

    /// <summary>One more tool the test drives the window with; skipped without it, except under CI.</summary>
    public string? Needs
    {
        get => null;
        set
        {
            if (value is not null && !Ci && Skip is null && WindowSmokeTests.FindOnPath(value) is null)
            {
                Skip = $"{value} is not installed here (.ci/run installs it, and CI runs this test)";
            }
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

    /// <summary>A stored farm, booted in a window (the boot runs ahead of it on a worker and the main thread takes
    /// over), played: the farm is restored and drawn, and nothing goes wrong on the way.</summary>
    [WindowFact]
    public void AStoredFarmBootsWhileTheWindowOpens_AndPlays()
    {
        using var data = new TempFolder();
        string shot = data.File("farm.png");
        string farm = Path.Combine(World.RepositoryFolder.Root, "docs", "screenshots", "savegames", "full.json");
        var (code, output) = RunApp("--data-dir", data.Path, "--savegame", farm, "--frames", "120", "--autoplay", "--screenshot", shot,
            "--config-server", "http://127.0.0.1:9", "--translation-server", "http://127.0.0.1:9");

        string log = File.ReadAllText(Path.Combine(data.Path, "logs", "brambleton.log"));
        Assert.True(code == 0, $"the app exited with {code}:\n{output}\n{log}");
        Assert.Contains("Savegame loaded", log);
        Assert.Contains("Autoplay: pressing Play", log);
        // The refused configuration server is the only error.
        var errors = log.Split('\n').Where(l => l.Contains(" ERROR ", StringComparison.Ordinal) && !l.Contains("[ConfigModule]", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        var picture = PngCodec.Decode(File.ReadAllBytes(shot));
        Assert.NotNull(picture);
        Assert.True(picture.GetPixels32().Distinct().Count() > 100, "the farm was not drawn");
    }

    /// <summary>A touchpad tap (press and release sent together) on the Privacy link, then Ctrl+Q, both sent by
    /// xdotool as one burst each: the tap reaches the link, and the game quits as its close button would.</summary>
    [WindowFact(Needs = "xdotool")]
    public void ATapWithinOneFrameIsNotLost_AndCtrlQQuits()
    {
        using var data = new TempFolder();
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        string script = data.File("tap.sh");
        // The Privacy link of the 540 x 960 window: canvas x 360 - 220 and y 70 from the bottom, at 0.75.
        File.WriteAllText(script, $$"""
            "$1" "$2" --data-dir "$3" --print-timings > "$3/out" 2>&1 &
            game=$!
            for i in $(seq 1 600); do grep -q ready_ms "$3/out" && break; sleep 0.1; done
            sleep 1
            window=$(xdotool search --name '^Brambleton$' | head -n 1)
            xdotool mousemove --window "$window" 105 908
            # A loaded machine may still be drawing the links in; a lost burst never arrives, however often.
            for try in 1 2 3 4 5; do
                sleep 0.5
                xdotool click 1
                for i in $(seq 1 20); do grep -q mprivacy "$3/logs/brambleton.log" && break 2; sleep 0.1; done
            done
            xdotool key --window "$window" ctrl+q
            for i in $(seq 1 100); do kill -0 $game 2>/dev/null || break; sleep 0.1; done
            kill $game 2>/dev/null && echo "still running after Ctrl+Q"
            wait $game
            """);
        var (code, output) = UnderVirtualScreen(new[] { "bash", script, dotnet, AppPath, data.Path });
        string log = File.ReadAllText(Path.Combine(data.Path, "logs", "brambleton.log"));
        Assert.True(code == 0, $"exit {code}:\n{output}\n{log}");
        Assert.True(log.Contains("Mouse buttons: read press by press", StringComparison.Ordinal), "the mouse buttons are read by state:\n" + log);
        Assert.True(log.Contains("mprivacy", StringComparison.Ordinal), "the tap on the Privacy link was lost:\n" + log);
        Assert.True(log.Contains("Ctrl+Q: quitting", StringComparison.Ordinal), $"Ctrl+Q did not quit:\n{output}\n{log}");
    }

    /// <summary>The built app, as the test project's build wrote it down.</summary>
    internal static string AppPath => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "app.path")).Trim();

    internal static string? FindOnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, tool))
            .FirstOrDefault(File.Exists);

    /// <summary>Runs the built app under a fresh virtual screen; killed with its screen if it hangs.</summary>
    internal static (int Code, string Output) RunApp(params string[] args)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        return UnderVirtualScreen(new[] { dotnet, AppPath }.Concat(args));
    }

    /// <summary>Runs a command under a fresh virtual screen of 1024 x 1024; killed with its screen if it hangs.
    /// The test starts the screen itself, which takes a free display as it opens (<c>-displayfd</c>), and stops it
    /// afterwards: <c>xvfb-run -a</c> beside another run on the machine once failed to clean up, exited 5 and left
    /// its screen running (holding every file its parent had open).</summary>
    internal static (int Code, string Output) UnderVirtualScreen(IEnumerable<string> command)
    {
        string xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException("Xvfb is not installed; .ci/run installs it (apt-get install xvfb)");
        var screenStart = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1024x1024x24", "-nolisten", "tcp" })
        {
            screenStart.ArgumentList.Add(a);
        }

        using var screen = Process.Start(screenStart)!;
        var screenErrors = screen.StandardError.ReadToEndAsync();
        try
        {
            // Xvfb writes its display number once clients can connect.
            var ready = screen.StandardOutput.ReadLineAsync();
            if (!ready.Wait(Limit) || ready.Result is not { Length: > 0 } display)
            {
                Assert.Fail("the virtual screen did not start: " + (screen.HasExited ? screenErrors.Result : "no display after " + Limit.TotalSeconds + " s"));
                return (-1, string.Empty);
            }

            var list = command.ToList();
            var start = new ProcessStartInfo(list[0])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
            };
            foreach (string a in list.Skip(1))
            {
                start.ArgumentList.Add(a);
            }

            start.Environment["DISPLAY"] = ":" + display.Trim();
            start.Environment.Remove("XAUTHORITY");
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
        finally
        {
            if (!screen.HasExited)
            {
                screen.Kill(entireProcessTree: true);
            }

            screen.WaitForExit();
        }
    }
}

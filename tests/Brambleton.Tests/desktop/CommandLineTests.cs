/*
 * Checks how the command line is parsed and what the program does with it. Parse returns either
 * options or an error text, with the other one null, and Main turns that into an exit code: 2 for
 * a refused line, 0 for --version and --help. Main is called here only with lines that end in one
 * of these ways, so no game is started through it. The version test also starts a test world to
 * compare the settings dialog with the build's version.
 */
using Brambleton.App;
using Brambleton.Tests.World;
using AppProgram = Brambleton.App.Program;

namespace Brambleton.Tests.Desktop;

public class CommandLineTests
{
    [Fact]
    public void EveryOptionOfTheCommandLineIsRead()
    {
        // Both ways of giving a value are used: as the next argument, and after an equals sign as
        // with --translation-server.
        var (o, error) = CommandLine.Parse(new[]
        {
            "--data-dir", "/tmp/x", "--frames", "120", "--autoplay", "--screenshot", "shot.png",
            "--config-server", "http://127.0.0.1:5117", "--translation-server=https://t.example/api",
            "--log-level", "1", "--print-timings", "--scene", "RenderCheck", "--frame-log", "frames.csv",
        });

        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(120, o.Frames);
        Assert.True(o.Autoplay);
        Assert.Equal("shot.png", o.Screenshot);
        Assert.Equal("http://127.0.0.1:5117", o.ConfigServer);
        Assert.Equal("https://t.example/api", o.TranslationServer);
        Assert.Equal(1, o.LogLevel);
        Assert.True(o.PrintTimings);
        Assert.False(o.Headless);
        Assert.Equal("RenderCheck", o.Scene);
        Assert.Equal("frames.csv", o.FrameLog);
        // With no arguments the log level is 3, so the 1 read above really came from the command
        // line.
        Assert.Equal(3, CommandLine.Parse(Array.Empty<string>()).Options!.LogLevel);

        // A value that starts with "@" is the value, not a file of more arguments.
        Assert.Equal("@home", CommandLine.Parse(new[] { "--data-dir", "@home" }).Options!.DataDir);
    }

    /// <summary>
    /// A following argument that starts with two dashes is not taken as a value, so --data-dir
    /// --headless lacks one, whereas -3 is taken and then refused for its range. 100x1000 is well
    /// formed but too narrow, and so gets a different message from 600x.
    /// </summary>
    [Theory]
    [InlineData("--fps", "Unknown option")]
    [InlineData("--frames", "needs a value")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames -3", "at least 1")]
    [InlineData("--frames 1e3", "at least 1")]
    [InlineData("--log-level 4", "0, 1, 2 or 3")]
    [InlineData("--data-dir --headless", "needs a value")]
    [InlineData("--config-server ftp://host/x", "http or https")]
    [InlineData("--translation-server not-a-url", "http or https")]
    [InlineData("--headless --frames 5 --screenshot a.png", "needs a window")]
    [InlineData("--window 600", "WIDTHxHEIGHT")]
    [InlineData("--window 600x", "WIDTHxHEIGHT")]
    [InlineData("--window 100x1000", "from 180x270")]
    [InlineData("--window 600x-1200", "WIDTHxHEIGHT")]
    [InlineData("--window 600x99999", "WIDTHxHEIGHT")]
    [InlineData("--frames 1 --frames 2", "more than once")]
    [InlineData("--autoplay extra", "Unknown option 'extra'")]
    public void ACommandLineItDoesNotUnderstandIsRefused(string args, string reason)
    {
        var (o, error) = CommandLine.Parse(args.Split(' '));
        Assert.Null(o);
        Assert.Contains(reason, error);
        // The same line goes through Main as well, which must report the refusal as exit code 2.
        Assert.Equal(2, AppProgram.Main(args.Split(' ')));
    }

    /// <summary>
    /// 180x270 is the smallest size allowed and is itself accepted; the separator may be a capital
    /// X.
    /// </summary>
    [Theory]
    [InlineData("--window 400x1000", 400, 1000)]
    [InlineData("--window=1280X720", 1280, 720)]
    [InlineData("--window 180x270", 180, 270)]
    public void TheWindowSizeIsRead(string args, int width, int height)
    {
        var (o, error) = CommandLine.Parse(args.Split(' '));
        Assert.Null(error);
        Assert.Equal((width, height), o!.Window);
        // Without the option the size is null, which keeps "not given" distinct from any real
        // size.
        Assert.Null(CommandLine.Parse(Array.Empty<string>()).Options!.Window);
    }

    [Fact]
    public void VersionPrintsTheVersionOfTheBuildProps()
    {
        // The one place the version is written down.
        string props = File.ReadAllText(Path.Combine(RepositoryFolder.Root, "Directory.Build.props"));
        // Read as text from the repository, so the check does not depend on the version already
        // built into the program.
        string version = System.Text.RegularExpressions.Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.Equal(version, Brambleton.Engine.Application.Version);

        var output = new StringWriter();
        // Console.Out is shared by the whole process, so the old writer is kept and put back in
        // the finally block even when Main or the assertion fails.
        var before = Console.Out;
        Console.SetOut(output);
        try
        {
            Assert.Equal(0, AppProgram.Main(new[] { "--version" }));
        }
        finally
        {
            Console.SetOut(before);
        }

        Assert.Equal($"Brambleton {version}", output.ToString().Trim());

        // The settings dialog shows the same version.
        using var world = new TestWorld().Start();
        var settings = Tolmar.Core.UI.DialogContainer.Instance.Get<Tolmar.Brambleton.Frame.SettingsDialog>()!;
        settings.Open();
        // The dialog's text is read only after two frames have run since it was opened.
        world.Frames(2);
        Assert.Contains(version, settings.TxtCurrentVersion!.Value);
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        // Help may stand beside other options and is still reported.
        Assert.True(CommandLine.Parse(new[] { "--frames", "5", "--help" }).Options!.Help);
        // The list is written by hand, with the placeholder of each value as the usage text prints
        // it, so a new option or a renamed placeholder has to be entered here too.
        foreach (string option in new[] { "--data-dir DIR", "--headless", "--frames N", "--autoplay", "--screenshot FILE", "--config-server URL", "--translation-server URL", "--log-level N", "--print-timings", "--frame-log FILE", "--window WxH", "--version", "--help" })
        {
            Assert.Contains(option, CommandLine.Usage);
        }

        Assert.Equal(0, AppProgram.Main(new[] { "--help" }));
    }
}

using Brambleton.App;
using AppProgram = Brambleton.App.Program;

namespace Brambleton.Tests.Desktop;

public class CommandLineTests
{
    [Fact]
    public void EveryOptionOfTheCommandLineIsRead()
    {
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
        Assert.Equal(3, CommandLine.Parse(Array.Empty<string>()).Options!.LogLevel);
    }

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
    public void ACommandLineItDoesNotUnderstandIsRefused(string args, string reason)
    {
        var (o, error) = CommandLine.Parse(args.Split(' '));
        Assert.Null(o);
        Assert.Contains(reason, error);
        Assert.Equal(2, AppProgram.Main(args.Split(' ')));
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        Assert.True(CommandLine.Parse(new[] { "--frames", "5", "--help" }).Options!.Help);
        foreach (string option in new[] { "--data-dir DIR", "--headless", "--frames N", "--autoplay", "--screenshot FILE", "--config-server URL", "--translation-server URL", "--log-level N", "--print-timings", "--frame-log FILE", "--help" })
        {
            Assert.Contains(option, CommandLine.Usage);
        }

        Assert.Equal(0, AppProgram.Main(new[] { "--help" }));
    }
}

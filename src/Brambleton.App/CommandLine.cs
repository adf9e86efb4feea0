/*
 * Turns the command-line arguments into an AppOptions or a single error text. A static table
 * declares each option with its help text and a callback that stores the value; Parse runs the
 * arguments through that table, then checks combinations no single option can judge. Callbacks
 * that validate their text share one convention: null means the value was accepted and stored, a
 * string is the error to show. ParseWindow, ParseCrop and Url do that validation, and Set joins a
 * successful assignment to the null result.
 */
using System.Globalization;
using Brambleton.Engine.Hosting;
using Brambleton.Engine.RaylibBackend;

namespace Brambleton.App;

public static class CommandLine
{
    /// <summary>
    /// Largest width or height --window accepts, inclusive; the error text quotes it too, so both
    /// change together.
    /// </summary>
    public const int MaxWindowSide = 16384;

    /// <summary>The app's options, one call each; --help lists them in this order.</summary>
    private static readonly CommandLineSpec<AppOptions> Spec = new CommandLineSpec<AppOptions>(
            header: """
                Brambleton, a casual farm game.

                Usage: brambleton [options]   (from the sources: dotnet run --project src/Brambleton.App -- [options])


                """,
            helpText: "show this text")
        .Text("--data-dir", "DIR", "stored settings, downloaded sheets, caches, logs\n(default: the per-user data folder)", (o, v) => o.DataDir = v)
        .Flag("--headless", "no window: the headless platform (for simulation and checks)", o => o.Headless = true)
        .Number("--frames", "N", "run N frames, then quit as the window's close button would\n(the savegame is written)", 1, int.MaxValue, (o, n) => o.Frames = n, v => $"--frames needs a whole number of at least 1, not '{v}'")
        .Flag("--autoplay", "press the play button as soon as the loading screen shows it", o => o.Autoplay = true)
        .Text("--screenshot", "FILE", "with --frames: save the last frame as PNG", (o, v) => o.Screenshot = v)
        .Value("--config-server", "URL", "override the configuration server's base URL", (o, v) => Url("--config-server", v, () => o.ConfigServer = v))
        .Value("--translation-server", "URL", "override the translation server's base URL", (o, v) => Url("--translation-server", v, () => o.TranslationServer = v))
        .Number("--log-level", "N", "0 to 3, as the module logger (0 silent, 1 errors, 2 warnings, 3 all)", 0, 3, (o, n) => o.LogLevel = n, v => $"--log-level needs 0, 1, 2 or 3, not '{v}'")
        .Flag("--print-timings", "print the boot phases as \"name_ms=N\" lines;\n\"ready_ms=N\" when the Play button shows", o => o.PrintTimings = true)
        .Text("--frame-log", "FILE", "write one line per frame (main-thread time, allocation,\ndraw calls) and a summary with the 99th percentiles", (o, v) => o.FrameLog = v)
        .Value("--window", "WxH", "open the window at this size, e.g. 600x1200\n(otherwise the size and place it had when it was last closed)", (o, v) => ParseWindow(v) is { } size
            ? Set(() => o.Window = size)
            : $"--window needs WIDTHxHEIGHT in pixels, from {DesktopWindow.MinWidth}x{DesktopWindow.MinHeight} to {MaxWindowSide}x{MaxWindowSide}, not '{v}'")
        .Flag("--version", "print the version", o => o.Version = true)
        .Text("--scene", "NAME", "boot this scene instead of the loading scene", (o, v) => o.Scene = v, hidden: true)
        .Text("--savegame", "FILE", "store this savegame before the boot, its times moved to now", (o, v) => o.Savegame = v, hidden: true)
        .Value("--crop", "X,Y,W,H", "keep this part of the canvas in the screenshot", (o, v) => ParseCrop(v) is { } c
            ? Set(() => o.Crop = c)
            : $"--crop needs X,Y,WIDTH,HEIGHT in canvas units, not '{v}'", hidden: true)
        .Text("--texts", "FILE", "with --view: write every text shown on the canvas there", (o, v) => o.Texts = v, hidden: true)
        .Value("--view", "VIEW", "open this view once the game shows", (o, v) => Tolmar.Brambleton.Scenes.ScreenViews.IsKnown(v)
            ? Set(() => o.View = v)
            : $"--view does not know '{v}'", hidden: true);

    public static string Usage => Spec.Usage;

    /// <summary>The options, or the reason the command line is not understood.</summary>
    public static (AppOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var result = Spec.Parse(args);
        if (result.Options is not { } o)
        {
            return (null, result.Error);
        }

        // Help and version return before the combination checks, so --help together with --texts
        // but no --view still succeeds.
        o.Help = result.HelpAsked;
        if (o.Help || o.Version)
        {
            return (o, null);
        }

        // Checked after all arguments are read, so --texts may stand before or after --view.
        if (o.Texts is not null && o.View is null)
        {
            return (null, "--texts needs --view: it writes the texts of the view once it has settled");
        }

        if (o.Screenshot is not null && o.Headless)
        {
            return (null, "--screenshot needs a window; it cannot be used with --headless");
        }

        return (o, null);
    }

    /// <summary>
    /// Returns null for anything but two whole numbers within the limits; the caller turns that
    /// into the error text.
    /// </summary>
    public static (int Width, int Height)? ParseWindow(string text)
    {
        var parts = text.Split('x', 'X');
        // NumberStyles.None admits digits only, so "-600x1200", "600 x 1200" and "600x" fail, as
        // does a number too big for int. "600x1200x2" splits into three parts and fails on the
        // count.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= DesktopWindow.MinWidth and <= MaxWindowSide && h is >= DesktopWindow.MinHeight and <= MaxWindowSide)
        {
            return (w, h);
        }

        return null;
    }

    /// <summary>
    /// Reads X,Y,WIDTH,HEIGHT, or gives null when the text does not fit.
    /// </summary>
    private static (float, float, float, float)? ParseCrop(string text)
    {
        var parts = text.Split(',');
        var v = new float[4];
        if (parts.Length != 4)
        {
            return null;
        }

        for (int k = 0; k < 4; k++)
        {
            // The invariant culture keeps the point as decimal mark, since the comma already
            // separates the fields: "0,10.5,300,200" gives four numbers on any system.
            if (!float.TryParse(parts[k], NumberStyles.Float, CultureInfo.InvariantCulture, out v[k]) || v[k] < 0)
            {
                return null;
            }
        }

        // A corner at 0 is valid, but a width or height of 0 would leave no picture, so "0,0,0,50"
        // is refused.
        return v[2] > 0 && v[3] > 0 ? (v[0], v[1], v[2], v[3]) : null;
    }

    /// <summary>
    /// Lets an assignment stand in a conditional expression whose other branch is an error text.
    /// </summary>
    private static string? Set(Action set)
    {
        set();
        return null;
    }

    private static string? Url(string name, string url, Action set) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? Set(set)
            : $"{name} needs an http or https URL, not '{url}'";
}

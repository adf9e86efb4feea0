using System.Globalization;
using Brambleton.Engine.RaylibBackend;

namespace Brambleton.App;

public static class CommandLine
{
    public const string Usage = """
        Brambleton, a casual farm game.

        Usage: brambleton [options]   (from the sources: dotnet run --project src/Brambleton.App -- [options])

          --data-dir DIR             stored settings, downloaded sheets, caches, logs
                                     (default: the per-user data folder)
          --headless                 no window: the headless platform (for simulation and checks)
          --frames N                 run N frames, then quit as the window's close button would
                                     (the savegame is written)
          --autoplay                 press the play button as soon as the loading screen shows it
          --screenshot FILE          with --frames: save the last frame as PNG
          --config-server URL        override the configuration server's base URL
          --translation-server URL   override the translation server's base URL
          --log-level N              0 to 3, as the module logger (0 silent, 1 errors, 2 warnings, 3 all)
          --print-timings            print the boot phases as "name_ms=N" lines;
                                     "ready_ms=N" when the Play button shows
          --frame-log FILE           write one line per frame (main-thread time, allocation,
                                     draw calls) and a summary with the 99th percentiles
          --window WxH               open the window at this size, e.g. 600x1200
                                     (otherwise the size and place it had when it was last closed)
          --version                  print the version
          --help                     show this text

        """;

    /// <summary>The options, or the reason the command line is not understood.</summary>
    public static (AppOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            string? error = null;
            switch (name)
            {
                case "--help":
                case "-h":
                    o.Help = true;
                    break;
                case "--version":
                    o.Version = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    break;
                case "--print-timings":
                    o.PrintTimings = true;
                    break;
                case "--data-dir":
                    error = Value(args, ref i, name, inline, out string? dir);
                    o.DataDir = dir;
                    break;
                case "--frames":
                    error = Value(args, ref i, name, inline, out string? frames)
                        ?? (int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
                            ? Set(() => o.Frames = n)
                            : $"--frames needs a whole number of at least 1, not '{frames}'");
                    break;
                case "--window":
                    error = Value(args, ref i, name, inline, out string? window)
                        ?? (ParseWindow(window!) is { } size
                            ? Set(() => o.Window = size)
                            : $"--window needs WIDTHxHEIGHT in pixels, from {DesktopWindow.MinWidth}x{DesktopWindow.MinHeight} to {MaxWindowSide}x{MaxWindowSide}, not '{window}'");
                    break;
                case "--screenshot":
                    error = Value(args, ref i, name, inline, out string? shot);
                    o.Screenshot = shot;
                    break;
                case "--frame-log":
                    error = Value(args, ref i, name, inline, out string? frameLog);
                    o.FrameLog = frameLog;
                    break;
                case "--config-server":
                    error = Value(args, ref i, name, inline, out string? config) ?? CheckUrl(name, config);
                    o.ConfigServer = config;
                    break;
                case "--translation-server":
                    error = Value(args, ref i, name, inline, out string? translation) ?? CheckUrl(name, translation);
                    o.TranslationServer = translation;
                    break;
                case "--log-level":
                    error = Value(args, ref i, name, inline, out string? level)
                        ?? (int.TryParse(level, NumberStyles.None, CultureInfo.InvariantCulture, out int l) && l is >= 0 and <= 3
                            ? Set(() => o.LogLevel = l)
                            : $"--log-level needs 0, 1, 2 or 3, not '{level}'");
                    break;
                case "--scene":
                    error = Value(args, ref i, name, inline, out string? scene);
                    o.Scene = scene;
                    break;
                case "--savegame":
                    error = Value(args, ref i, name, inline, out string? savegame);
                    o.Savegame = savegame;
                    break;
                case "--crop":
                    error = Value(args, ref i, name, inline, out string? crop)
                        ?? (ParseCrop(crop!) is { } c ? Set(() => o.Crop = c) : $"--crop needs X,Y,WIDTH,HEIGHT in canvas units, not '{crop}'");
                    break;
                case "--texts":
                    error = Value(args, ref i, name, inline, out string? texts);
                    o.Texts = texts;
                    break;
                case "--view":
                    error = Value(args, ref i, name, inline, out string? view)
                        ?? (Tolmar.Brambleton.Scenes.ScreenViews.IsKnown(view!) ? Set(() => o.View = view) : $"--view does not know '{view}'");
                    break;
                default:
                    error = $"Unknown option '{arg}'";
                    break;
            }

            if (error is not null)
            {
                return (null, error);
            }
        }

        if (o.Help || o.Version)
        {
            return (o, null);
        }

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

    public const int MaxWindowSide = 16384;

    public static (int Width, int Height)? ParseWindow(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= DesktopWindow.MinWidth and <= MaxWindowSide && h is >= DesktopWindow.MinHeight and <= MaxWindowSide)
        {
            return (w, h);
        }

        return null;
    }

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
            if (!float.TryParse(parts[k], NumberStyles.Float, CultureInfo.InvariantCulture, out v[k]) || v[k] < 0)
            {
                return null;
            }
        }

        return v[2] > 0 && v[3] > 0 ? (v[0], v[1], v[2], v[3]) : null;
    }

    private static string? Set(Action set)
    {
        set();
        return null;
    }

    private static string? Value(IReadOnlyList<string> args, ref int i, string name, string? inline, out string? value)
    {
        if (inline is not null)
        {
            value = inline;
        }
        else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = args[++i];
        }
        else
        {
            value = null;
            return $"{name} needs a value";
        }

        return value.Length == 0 ? $"{name} needs a value" : null;
    }

    private static string? CheckUrl(string name, string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? null
            : $"{name} needs an http or https URL, not '{url}'";
}

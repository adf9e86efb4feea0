namespace Brambleton.App;

/// <summary>What the command line asked for.</summary>
public sealed class AppOptions
{
    public string? DataDir { get; set; }

    public bool Headless { get; set; }

    /// <summary>Frames to run before quitting; null runs until the window closes.</summary>
    public int? Frames { get; set; }

    public bool Autoplay { get; set; }

    public string? Screenshot { get; set; }

    public string? ConfigServer { get; set; }

    public string? TranslationServer { get; set; }

    public int LogLevel { get; set; } = 3;

    public bool PrintTimings { get; set; }

    /// <summary>File for the per-frame log (main-thread time, allocation, draw calls); null for none.</summary>
    public string? FrameLog { get; set; }

    public bool Help { get; set; }

    public bool Version { get; set; }

    /// <summary>The window size asked for; null opens it as it was last closed (or at the default size).</summary>
    public (int Width, int Height)? Window { get; set; }

    /// <summary>Debug: boot this scene instead of the loading scene (not in --help; see the README).</summary>
    public string? Scene { get; set; }

    /// <summary>Debug: a savegame (PlayerData JSON) stored before the boot, its times moved to now (see the README).</summary>
    public string? Savegame { get; set; }

    /// <summary>Debug: the view to open once the game shows; the screenshot is taken when it has settled.</summary>
    public string? View { get; set; }

    /// <summary>Debug: with --view, the file that gets every text shown on the canvas once the view has settled,
    /// one a line (UTF-8).</summary>
    public string? Texts { get; set; }

    /// <summary>Debug: the part of the canvas the screenshot keeps, in canvas units from its top left corner.</summary>
    public (float X, float Y, float Width, float Height)? Crop { get; set; }
}

namespace Brambleton.Engine;

/// <summary>Process-wide facts about the running game: folders, version, the quit request.</summary>
public static class Application
{
    [KeptOnReset("named by the host or a test before a reset as well as after; a reset never points anyone at the player's own folder")]
    private static string? _persistentDataPath;

    /// <summary>The per-user data folder (stored settings, downloaded sheets, caches, logs).</summary>
    public static string PersistentDataPath
    {
        get => _persistentDataPath ??= DefaultDataFolder();
        set => _persistentDataPath = value;
    }

    /// <summary>The folder the shipped resources are read from.</summary>
    public static string AssetsPath { get; set; } = DefaultAssetsPath;

    private static string DefaultAssetsPath => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The game's version, from the entry assembly unless set.</summary>
    public static string Version { get; set; } = DefaultVersion();

    /// <summary>The product's name, handed over by the game before anything reads it: it names the per-user data
    /// folder, the web requests' user agent and the in-game video.</summary>
    [KeptOnReset("handed over once by the game, before anything reads it")]
    public static string ProductName { get; set; } = "Game";

    /// <summary>Set once something asked the game to quit; the host loop ends the run.</summary>
    public static bool QuitRequested { get; private set; }

    public static event Action? QuitRequestedEvent;

    public static void Quit()
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        QuitRequestedEvent?.Invoke();
    }

    /// <summary>The assets folder and version worked out afresh, the quit request cleared.</summary>
    internal static void Reset()
    {
        AssetsPath = DefaultAssetsPath;
        Version = DefaultVersion();
        ResetQuit();
    }

    /// <summary>Clears the quit request; a new engine run starts fresh.</summary>
    public static void ResetQuit()
    {
        QuitRequested = false;
        QuitRequestedEvent = null;
    }

    public static string DefaultDataFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), ProductName);
        }

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", ProductName);
        }

        string root = string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg;
        return Path.Combine(root, ProductName);
    }

    /// <summary>The version of Directory.Build.props, which every assembly of the solution carries; read from the
    /// engine's own so tests and tools see the game's version, not their host's.</summary>
    private static string DefaultVersion()
    {
        var v = typeof(Application).Assembly.GetName().Version;
        return v is null ? "0.1.0" : $"{v.Major}.{v.Minor}.{v.Build}";
    }
}

namespace Brambleton.ConfigServer;

/// <summary>How one server runs; read from the settings (appsettings.json, BRAMBLETON_* variables, the command line).</summary>
public sealed class ConfigServerOptions
{
    public const int DefaultPort = 5117;

    /// <summary>The loopback port; 0 picks a free one (tests).</summary>
    public int Port { get; set; } = DefaultPort;

    public string DataFolder { get; set; } = "config-server-data";

    /// <summary>The project's API token, 64 lower-case hexadecimal characters. Never logged.</summary>
    public string ApiToken { get; set; } = string.Empty;

    /// <summary>Where an empty data folder is seeded from ("Configs" and "LanguageData" inside); null seeds nothing.</summary>
    public string? SeedFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "seed");

    /// <summary>Writes the log to the console; tests switch it off.</summary>
    public bool ConsoleLog { get; set; } = true;

    /// <summary>Lets Kestrel endpoints from the configuration listen beyond loopback; off unless set explicitly.</summary>
    public bool AllowRemote { get; set; }

    /// <summary>The simulator the forecasts run (Brambleton.Sim.dll); by default the one next to the server.</summary>
    public string? Simulator { get; set; }

    /// <summary>The console's pages; by default the "console" folder next to the server.</summary>
    public string ConsolePages { get; set; } = Brambleton.ConfigServer.ConsolePages.DefaultFolder;

    public static ConfigServerOptions FromConfiguration(IConfiguration configuration)
    {
        var options = new ConfigServerOptions();
        if (int.TryParse(configuration["port"], out int port))
        {
            options.Port = port;
        }

        options.DataFolder = configuration["data"] ?? options.DataFolder;
        options.ApiToken = configuration["token"] ?? configuration["ApiToken"] ?? string.Empty;
        options.SeedFolder = configuration["seed"] ?? options.SeedFolder;
        options.Simulator = configuration["Simulator"];
        options.AllowRemote = bool.TryParse(configuration["AllowRemote"], out bool remote) && remote;
        return options;
    }
}

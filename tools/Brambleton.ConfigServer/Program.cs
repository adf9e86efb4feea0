/*
 * Starts the configuration server, or runs a single command and exits. A first argument without a
 * leading dash is the command, and the rest are settings for both paths. Exit code 2 means wrong
 * usage and 1 a server that could not be built or was stopped for its addresses.
 */
using Brambleton.ConfigServer;

// dotnet run --project tools/Brambleton.ConfigServer -- [set-password | export DIR] --port 5117 --data DIR [--token TOKEN]
string? command = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : null;
string[] settings = command is null ? args : args[1..];
if (command is not null && command is not ("set-password" or "export"))
{
    Console.Error.WriteLine($"Unknown command \"{command}\". Commands: set-password (reads the console's admin password from standard input), export DIR (the published versions as static files).");
    return 2;
}

string? exportFolder = null;
if (command == "export")
{
    if (settings.Length == 0 || settings[0].StartsWith('-'))
    {
        Console.Error.WriteLine("export needs the folder to write: export DIR [--data DIR] [--token TOKEN]");
        return 2;
    }

    // The folder is taken out so that only options reach the configuration.
    exportFolder = settings[0];
    settings = settings[1..];
}

// Later sources win: the command line over the environment, and that over appsettings.json.
var configuration = new ConfigurationBuilder()
    .SetBasePath(AppContext.BaseDirectory)
    .AddJsonFile("appsettings.json", optional: true)
    .AddEnvironmentVariables("BRAMBLETON_")
    .AddCommandLine(settings)
    .Build();

ConfigServerOptions options = ConfigServerOptions.FromConfiguration(configuration);
if (command is not null)
{
    return ServerCommands.Run(command, options, exportFolder);
}

WebApplication app;
try
{
    app = ConfigServerApp.Build(options, settings);
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

await app.StartAsync();
// Checked after the start, when app.Urls holds the addresses actually bound.
if (LoopbackGuard.Problem(app.Urls, options.AllowRemote) is { } exposed)
{
    // Whatever configured it, a server that ended up listening beyond loopback stops at once.
    Console.Error.WriteLine(exposed);
    await app.StopAsync();
    return 1;
}

app.Logger.LogInformation("Serving {Data} on {Urls}", Path.GetFullPath(options.DataFolder), string.Join(", ", app.Urls));
await app.WaitForShutdownAsync();
return 0;

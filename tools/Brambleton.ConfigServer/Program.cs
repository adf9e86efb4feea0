using Brambleton.ConfigServer;

// dotnet run --project tools/Brambleton.ConfigServer -- --port 5117 --data DIR [--token TOKEN]
var configuration = new ConfigurationBuilder()
    .SetBasePath(AppContext.BaseDirectory)
    .AddJsonFile("appsettings.json", optional: true)
    .AddEnvironmentVariables("BRAMBLETON_")
    .AddCommandLine(args)
    .Build();

ConfigServerOptions options = ConfigServerOptions.FromConfiguration(configuration);
WebApplication app;
try
{
    app = ConfigServerApp.Build(options, args);
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

await app.StartAsync();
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

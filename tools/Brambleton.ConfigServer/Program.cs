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

app.Logger.LogInformation("Serving {Data} on http://127.0.0.1:{Port}", Path.GetFullPath(options.DataFolder), options.Port);
await app.RunAsync();
return 0;

using System.Net;
using Microsoft.AspNetCore.Http.Features;

namespace Brambleton.ConfigServer;

/// <summary>
/// The local configuration and translation server. Paths (the token sits in the path):
/// GET /api/project/{token}/versions[$stamp], GET /api/project/{token}/versions/{gameVersion},
/// GET /api/project/{token}/config/{version}/structured[$stamp], GET /api/project/{token}/config/{sheet}/{version},
/// GET /api/project/all/{token}/{version}[$stamp], POST /api/project/config/import/json (header "apikey").
/// </summary>
public static class ConfigServerApp
{
    public const string MaskedToken = "***";

    /// <summary>The largest request body taken: far above any sheet or the texts, far below what could hurt.</summary>
    public const int MaxRequestBytes = 2 * 1024 * 1024;

    public static WebApplication Build(ConfigServerOptions options, string[]? args = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (string.IsNullOrEmpty(options.ApiToken))
        {
            throw new InvalidOperationException("No API token set: put \"ApiToken\" in appsettings.json, set BRAMBLETON_APITOKEN or pass --token.");
        }

        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args ?? [],
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        if (options.ConsoleLog)
        {
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        }

        // The framework's own request lines carry the path and so the token; ours mask it.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, options.Port);
            k.Limits.MaxRequestBodySize = MaxRequestBytes;
        });
        builder.Services.Configure<FormOptions>(f =>
        {
            f.ValueLengthLimit = MaxRequestBytes;
            f.MultipartBodyLengthLimit = MaxRequestBytes;
        });
        if (LoopbackGuard.Problem(builder.Configuration, options.AllowRemote) is { } exposed)
        {
            throw new InvalidOperationException(exposed);
        }

        var store = new ProjectStore(options.DataFolder);
        var journal = new RequestJournal();
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(journal);
        builder.Services.AddSingleton(new ConsoleSessions());
        builder.Services.AddSingleton(options);

        WebApplication app = builder.Build();
        ILogger log = app.Logger;
        if (store.Open())
        {
            FolderImport.Run(store, options.DataFolder, options.SeedFolder, line => log.LogInformation("{Line}", line));
        }

        var forecasts = new Forecasts(store, Forecasts.FindSimulator(options.Simulator), Path.Combine(Path.GetTempPath(), "brambleton-forecasts-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)), log);
        app.Lifetime.ApplicationStopping.Register(forecasts.Dispose);
        new ConsoleApi(store, app.Services.GetRequiredService<ConsoleSessions>(), forecasts, log, options.ConsolePages).Map(app);
        var handler = new ProtocolHandler(store, journal, options.ApiToken, log);
        app.MapGet("/api/project/{**rest}", handler.Get);
        app.MapPost("/api/project/config/import/json", (Func<HttpContext, Task<IResult>>)handler.Upload);
        app.MapFallback((HttpContext context) =>
        {
            journal.Add(context.Request.Method + " " + Mask(context.Request.Path.Value ?? string.Empty, options.ApiToken) + " -> 404");
            return Error(StatusCodes.Status404NotFound, "Unknown path", 404);
        });
        return app;
    }

    /// <summary>The path as it may be logged: the token segment and any occurrence of the token become "***".</summary>
    public static string Mask(string path, string token)
    {
        string[] segments = path.Split('/');
        // "", "api", "project", then the token (or "all", then the token).
        if (segments.Length > 3 && segments[1] == "api" && segments[2] == "project")
        {
            int at = segments[3] == "all" ? 4 : 3;
            if (at < segments.Length && segments[3] != "config")
            {
                segments[at] = MaskedToken;
            }
        }

        string masked = string.Join('/', segments);
        return string.IsNullOrEmpty(token) ? masked : masked.Replace(token, MaskedToken, StringComparison.OrdinalIgnoreCase);
    }

    internal static IResult Error(int status, string message, int code) =>
        Results.Json(new Protocol.ServerErrorResponse { message = message, code = code }, Protocol.Json, statusCode: status);
}

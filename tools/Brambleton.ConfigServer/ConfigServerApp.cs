using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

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
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, options.Port));
        if (LoopbackGuard.Problem(builder.Configuration, options.AllowRemote) is { } exposed)
        {
            throw new InvalidOperationException(exposed);
        }

        var store = new ProjectStore(options.DataFolder);
        var journal = new RequestJournal();
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(journal);
        builder.Services.AddSingleton(options);

        WebApplication app = builder.Build();
        ILogger log = app.Logger;
        store.SeedIfEmpty(options.SeedFolder, line => log.LogInformation("{Line}", line));

        var handler = new Handler(store, journal, options.ApiToken, log);
        app.MapGet("/api/project/{**rest}", (HttpContext context) => handler.Get(context));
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

    private sealed class Handler
    {
        private readonly ProjectStore _store;
        private readonly RequestJournal _journal;
        private readonly byte[] _token;
        private readonly string _tokenText;
        private readonly ILogger _log;

        public Handler(ProjectStore store, RequestJournal journal, string token, ILogger log)
        {
            _store = store;
            _journal = journal;
            _tokenText = token;
            _token = Encoding.UTF8.GetBytes(token);
            _log = log;
        }

        public IResult Get(HttpContext context)
        {
            string path = context.Request.Path.Value ?? string.Empty;
            IResult result;
            try
            {
                result = Route(path);
            }
            catch (InvalidDataException e)
            {
                // A designer's broken file: the game falls back to what it has.
                _log.LogError("{Message}", e.Message);
                result = Error(StatusCodes.Status500InternalServerError, e.Message, 500);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.LogError("Reading the data folder failed: {Message}", e.Message);
                result = Error(StatusCodes.Status500InternalServerError, "The server could not read its data folder", 500);
            }

            Journal("GET", path, result);
            return result;
        }

        public async Task<IResult> Upload(HttpContext context)
        {
            string path = context.Request.Path.Value ?? string.Empty;
            IResult result;
            try
            {
                result = await UploadCore(context);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                _log.LogError("Storing an upload failed: {Message}", e.Message);
                result = Error(StatusCodes.Status500InternalServerError, "The server could not store the sheet", 500);
            }

            Journal("POST", path, result);
            return result;
        }

        private IResult Route(string path)
        {
            string[] s = path.Trim('/').Split('/');
            // s[0] = "api", s[1] = "project"
            if (s.Length == 5 && s[2] == "all")
            {
                return TokenValid(s[3]) ? Translations() : InvalidToken();
            }

            if (s.Length < 4)
            {
                return Error(StatusCodes.Status404NotFound, "Unknown path", 404);
            }

            if (!TokenValid(s[2]))
            {
                return InvalidToken();
            }

            string head = StripStamp(s[3]);
            if (head == "versions" && s.Length == 4)
            {
                return Results.Json(_store.Versions().Select(ToMeta).ToList(), Protocol.Json);
            }

            if (head == "versions" && s.Length == 5)
            {
                return BuildTimeVersions(s[4]);
            }

            if (head == "config" && s.Length == 6)
            {
                return StripStamp(s[5]) == "structured" ? AllSheets(s[4]) : OneSheet(s[4], s[5]);
            }

            return Error(StatusCodes.Status404NotFound, "Unknown path", 404);
        }

        private IResult Translations()
        {
            string? text = _store.Translations();
            // "[]" is the game's "nothing new": it keeps what it has.
            return Results.Text(text ?? "[]", "application/json", Encoding.UTF8);
        }

        private IResult BuildTimeVersions(string gameVersion)
        {
            var list = _store.Versions()
                .Where(v => v.Number == gameVersion || v.Number.StartsWith(gameVersion + ".", StringComparison.Ordinal))
                .Select(ToMeta)
                .ToList();
            return Results.Json(list, Protocol.Json);
        }

        private IResult AllSheets(string versionNumber)
        {
            StoredVersion? version = _store.FindVersion(versionNumber);
            if (version is null)
            {
                return Error(StatusCodes.Status404NotFound, "Version " + versionNumber + " not found", 404);
            }

            var response = new Protocol.ConfigServerResponse { configVersion = version.Number, configs = _store.Sheets(version) };
            return Results.Json(response, Protocol.Json);
        }

        private IResult OneSheet(string sheetName, string versionNumber)
        {
            if (!ProjectStore.IsSafeName(sheetName))
            {
                return Error(StatusCodes.Status400BadRequest, "Sheet names are made of letters, digits, \"_\" and \"-\"", 400);
            }

            StoredVersion? version = _store.FindVersion(versionNumber);
            Protocol.ConfigServerFile? sheet = version is null ? null : _store.Sheet(version, sheetName);
            return sheet is null
                ? Error(StatusCodes.Status404NotFound, "Sheet " + sheetName + " not found in version " + versionNumber, 404)
                : Results.Text(sheet.Content, "application/json", Encoding.UTF8);
        }

        private async Task<IResult> UploadCore(HttpContext context)
        {
            string? key = context.Request.Headers["apikey"];
            if (!TokenValid(key))
            {
                return InvalidToken();
            }

            if (!context.Request.HasFormContentType)
            {
                return Error(StatusCodes.Status400BadRequest, "Expected a URL-encoded form", 400);
            }

            IFormCollection form = await context.Request.ReadFormAsync(context.RequestAborted);
            string name = form["configName"].ToString();
            string data = form["data"].ToString();
            string versionNumber = form["versionNumber"].ToString();
            if (!ProjectStore.IsSafeName(name))
            {
                return Error(StatusCodes.Status400BadRequest, "Sheet names are made of letters, digits, \"_\" and \"-\"", 400);
            }

            string? rows = RowsOf(data);
            if (rows is null)
            {
                return Error(StatusCodes.Status400BadRequest, "\"data\" must be a JSON array of rows or a sheet with ConfigItems", 400);
            }

            StoredVersion? version = _store.UploadTarget(versionNumber);
            if (version is null)
            {
                return Error(StatusCodes.Status404NotFound, "No version for " + versionNumber, 404);
            }

            string file = _store.WriteSheet(version, name, rows);
            _log.LogInformation("Stored sheet {Name} in version {Version} ({File})", name, version.Number, Path.GetFileName(file));
            return Results.Json(new { message = "Imported " + name + " into " + version.Number, code = 200, version = version.Number }, Protocol.Json);
        }

        /// <summary>Sheets are kept as row arrays; a whole serialised sheet is reduced to its rows.</summary>
        private static string? RowsOf(string data)
        {
            JsonNode? node;
            try
            {
                node = JsonNode.Parse(data);
            }
            catch (JsonException)
            {
                return null;
            }

            if (node is JsonArray)
            {
                return data;
            }

            if (node is JsonObject obj)
            {
                foreach (var (member, value) in obj)
                {
                    if (string.Equals(member, "ConfigItems", StringComparison.OrdinalIgnoreCase) && value is JsonArray items)
                    {
                        return items.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
                    }
                }
            }

            return null;
        }

        private bool TokenValid(string? candidate) =>
            candidate is not null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(candidate), _token);

        private static IResult InvalidToken() => Error(StatusCodes.Status401Unauthorized, "Invalid API token", 0);

        private static string StripStamp(string segment)
        {
            int at = segment.IndexOf('$');
            return at < 0 ? segment : segment[..at];
        }

        private Protocol.VersionMeta ToMeta(StoredVersion v) => new()
        {
            id = v.Id,
            version = v.Number,
            active = v.Active,
            released = v.Released,
            last_config_modification = Protocol.ModificationOf(v.ConfigModifiedUtc),
            last_translation_modification = Protocol.ModificationOf(_store.TranslationsModifiedUtc()),
        };

        private void Journal(string method, string path, IResult result)
        {
            int status = result is IStatusCodeHttpResult { StatusCode: { } code } ? code : 200;
            string line = method + " " + Mask(path, _tokenText) + " -> " + status;
            _journal.Add(line);
            _log.LogInformation("{Line}", line);
        }
    }
}

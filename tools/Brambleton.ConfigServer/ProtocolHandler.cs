/*
 * Serves the game's GET requests from the project store and takes in the sheets it uploads. Get
 * and Answer share Route, which splits the path, checks the token and hands back either an answer
 * or a failure, with the other one null. Successful answers mostly pass through Cached, whose
 * dictionary is shared by all requests and emptied by the store's Changed event. Upload wraps
 * UploadCore, which validates a form step by step and writes to the store only at the end. Get and
 * Upload turn expected exceptions into error bodies and then journal the request with its token
 * masked.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brambleton.ConfigServer;

/// <summary>
/// The game's protocol over the store. Successful answers are made once and kept (<see cref="CachedAnswer"/>) until
/// the store changes; failures are made each time and never cached.
/// </summary>
public sealed class ProtocolHandler
{
    /// <summary>Enough for every version's sheets; past it answers are still right, only made each time.</summary>
    private const int MaxCached = 4096;

    /// <summary>
    /// Integer division gives whole MiB for the message. The text serves both places an oversized
    /// upload is noticed: the declared length in UploadCore and the 413 exception caught in Upload.
    /// </summary>
    private static readonly string TooLarge = $"The upload is larger than the {ConfigServerApp.MaxRequestBytes / (1024 * 1024)} MiB the server takes";

    private readonly ProjectStore _store;
    private readonly RequestJournal _journal;
    private readonly byte[] _token;
    private readonly string _tokenText;
    private readonly ILogger _log;
    /// <summary>
    /// Keys begin with the kind of answer ("versions/", "structured/", "sheet/"), so a version and
    /// a sheet of the same name cannot collide.
    /// </summary>
    private readonly ConcurrentDictionary<string, CachedAnswer> _answers = new(StringComparer.Ordinal);

    /// <summary>
    /// The token is kept twice: as UTF-8 bytes for the comparison in TokenValid, and as text
    /// because masking has to find it inside paths.
    /// </summary>
    public ProtocolHandler(ProjectStore store, RequestJournal journal, string token, ILogger log)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = store;
        _journal = journal;
        _tokenText = token;
        _token = Encoding.UTF8.GetBytes(token);
        _log = log;
        _store.Changed += _answers.Clear;
    }

    /// <summary>
    /// The status that gets journalled is read back from the response after writing, so it is what
    /// the client was really sent and not what was planned.
    /// </summary>
    public async Task Get(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        string path = context.Request.Path.Value ?? string.Empty;
        int status;
        try
        {
            (CachedAnswer? answer, IResult? failure) = Route(path);
            if (answer is not null)
            {
                await answer.WriteAsync(context);
                status = context.Response.StatusCode;
            }
            else
            {
                status = await WriteFailure(context, failure!);
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            _log.LogError("Reading the store failed: {Message}", e.Message);
            // The exception's own message goes only to the log; the client gets a fixed sentence.
            status = await WriteFailure(context, ConfigServerApp.Error(StatusCodes.Status500InternalServerError, "The server could not read its store", 500));
        }

        Journal("GET", path, status);
    }

    /// <summary>The body the protocol answers at <paramref name="path"/> (the export writes these); throws for a path
    /// that has no successful answer.</summary>
    public byte[] Answer(string path)
    {
        (CachedAnswer? answer, IResult? failure) = Route(path);
        // Route also checks the token here, so a caller must pass a path holding the right one.
        // The path is masked in the exception because it carries that token.
        return answer?.Body ?? throw new InvalidOperationException("No answer at " + ConfigServerApp.Mask(path, _tokenText) + ": " + failure);
    }

    /// <summary>
    /// The order of the catch blocks matters: the 413 case must stand before the last one, which
    /// also takes BadHttpRequestException and would report an oversized body as a plain 400.
    /// </summary>
    public async Task<IResult> Upload(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        string path = context.Request.Path.Value ?? string.Empty;
        IResult result;
        try
        {
            result = await UploadCore(context);
        }
        catch (StoreWriteException e)
        {
            _log.LogError("Storing an upload failed: {Message}", e.Message);
            result = ConfigServerApp.Error(e.Status, e.Message, e.Status);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            result = ConfigServerApp.Error(e.StatusCode, TooLarge, e.StatusCode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or BadHttpRequestException)
        {
            _log.LogError("Storing an upload failed: {Message}", e.Message);
            result = ConfigServerApp.Error(StatusCodes.Status400BadRequest, "The server could not read the upload: " + e.Message, 400);
        }

        // A result that carries no explicit status, such as the Results.Json of a successful
        // upload, is journalled as 200.
        Journal("POST", path, result is IStatusCodeHttpResult { StatusCode: { } code } ? code : 200);
        return result;
    }

    private static async Task<int> WriteFailure(HttpContext context, IResult failure)
    {
        context.Response.Headers.CacheControl = "no-store";
        await failure.ExecuteAsync(context);
        return context.Response.StatusCode;
    }

    /// <summary>
    /// Outer slashes are trimmed first, so "/api/project/T/config/Items/1.2/" gives six segments:
    /// the token T is s[2], "config" is s[3], the sheet s[4] and the version s[5]. The "all" form
    /// is tested first because its token sits one place later, in s[3].
    /// </summary>
    private (CachedAnswer? Answer, IResult? Failure) Route(string path)
    {
        string[] s = path.Trim('/').Split('/');
        // s[0] = "api", s[1] = "project"
        if (s.Length == 5 && s[2] == "all")
        {
            // The token is checked before Cached is called, here and below, so a kept answer is
            // not handed to a request with a wrong token.
            return TokenValid(s[3]) ? (Cached("texts", Translations), null) : (null, InvalidToken());
        }

        if (s.Length < 4)
        {
            return (null, ConfigServerApp.Error(StatusCodes.Status404NotFound, "Unknown path", 404));
        }

        if (!TokenValid(s[2]))
        {
            return (null, InvalidToken());
        }

        string head = StripStamp(s[3]);
        if (head == "versions" && s.Length == 4)
        {
            return (Cached("versions", () => Json(_store.Versions().Select(ToMeta).ToList(), CachedAnswer.Short)), null);
        }

        if (head == "versions" && s.Length == 5)
        {
            string gameVersion = s[4];
            // The added dot keeps the match on whole number parts: "1.2" finds "1.2" and "1.2.5"
            // but not "1.20".
            var list = _store.Versions().Where(v => v.Number == gameVersion || v.Number.StartsWith(gameVersion + ".", StringComparison.Ordinal)).ToList();
            // An empty list is a success but is not kept. The key holds text from the request, so
            // keeping these would let unknown version numbers use up the places MaxCached allows.
            return (list.Count == 0 ? Json(list, CachedAnswer.Short) : Cached("versions/" + gameVersion, () => Json(list.Select(ToMeta).ToList(), CachedAnswer.Short)), null);
        }

        if (head == "config" && s.Length == 6)
        {
            // The two forms put the version in different places: "config/1.2/structured" has it in
            // s[4], while "config/Items/1.2" has the sheet there and the version in s[5].
            return StripStamp(s[5]) == "structured" ? AllSheets(s[4]) : OneSheet(s[4], s[5]);
        }

        return (null, ConfigServerApp.Error(StatusCodes.Status404NotFound, "Unknown path", 404));
    }

    private CachedAnswer Translations()
    {
        // "[]" is the game's "nothing new": it keeps what it has.
        return new CachedAnswer(Encoding.UTF8.GetBytes(_store.Translations() ?? "[]"), "application/json; charset=utf-8", CachedAnswer.Short);
    }

    private (CachedAnswer?, IResult?) AllSheets(string versionNumber)
    {
        StoredVersion? version = _store.FindVersion(versionNumber);
        if (version is null)
        {
            return (null, ConfigServerApp.Error(StatusCodes.Status404NotFound, "Version " + versionNumber + " not found", 404));
        }

        // The key uses the key of the version that was found, not the text asked for, so different
        // requests that resolve to one version share an entry.
        return (Cached("structured/" + version.Key, () =>
        {
            var response = new Protocol.ConfigServerResponse { configVersion = version.Number, configs = _store.Sheets(version) };
            return Json(response, CachedAnswer.Immutable);
        }), null);
    }

    /// <summary>
    /// The name is checked before it reaches the store. The sheet is looked up on every request,
    /// even when its answer is already kept, because a missing one has to give 404.
    /// </summary>
    private (CachedAnswer?, IResult?) OneSheet(string sheetName, string versionNumber)
    {
        if (!ProjectStore.IsSafeName(sheetName))
        {
            return (null, ConfigServerApp.Error(StatusCodes.Status400BadRequest, "Sheet names are made of letters, digits, \"_\" and \"-\"", 400));
        }

        StoredVersion? version = _store.FindVersion(versionNumber);
        Protocol.ConfigServerFile? sheet = version is null ? null : _store.Sheet(version, sheetName);
        if (sheet is null)
        {
            return (null, ConfigServerApp.Error(StatusCodes.Status404NotFound, "Sheet " + sheetName + " not found in version " + versionNumber, 404));
        }

        // Lower-casing the name lets "Items" and "items" share one entry. The version cannot be
        // null here, since a sheet is only looked up once a version is found.
        return (Cached("sheet/" + version!.Key + "/" + sheetName.ToLowerInvariant(), () =>
            new CachedAnswer(Encoding.UTF8.GetBytes(sheet.Content), "application/json; charset=utf-8", CachedAnswer.Immutable)), null);
    }

    /// <summary>The kept answer, or a new one kept unless the store changed while it was made.</summary>
    private CachedAnswer Cached(string key, Func<CachedAnswer> make)
    {
        if (_answers.TryGetValue(key, out CachedAnswer? answer))
        {
            return answer;
        }

        // Read before make runs: if the generation moves meanwhile, the two numbers differ and the
        // answer is returned but not kept.
        long generation = _store.Generation;
        answer = make();
        if (generation == _store.Generation && _answers.Count < MaxCached)
        {
            // When two requests make the same answer at once, the first one added stays and the
            // other is still returned to its own caller.
            _answers.TryAdd(key, answer);
        }

        return answer;
    }

    /// <summary>
    /// Protocol.Json is needed because the wire types use public fields, which the serializer skips
    /// by default.
    /// </summary>
    private static CachedAnswer Json<T>(T value, string cacheControl) =>
        new(JsonSerializer.SerializeToUtf8Bytes(value, Protocol.Json), "application/json; charset=utf-8", cacheControl);

    /// <summary>An upload from the game never changes a published version: its rows go into a draft copied from the
    /// version it was meant for (the same draft for later uploads), which a designer checks and publishes.</summary>
    private async Task<IResult> UploadCore(HttpContext context)
    {
        string? key = context.Request.Headers["apikey"];
        if (!TokenValid(key))
        {
            return InvalidToken();
        }

        // Without a declared length ContentLength is null and this comparison is false; such a
        // body goes on to ReadFormAsync, and a 413 raised there is handled in Upload.
        if (context.Request.ContentLength > ConfigServerApp.MaxRequestBytes)
        {
            return ConfigServerApp.Error(StatusCodes.Status413PayloadTooLarge, TooLarge, 413);
        }

        if (!context.Request.HasFormContentType)
        {
            return ConfigServerApp.Error(StatusCodes.Status400BadRequest, "Expected a URL-encoded form", 400);
        }

        IFormCollection form = await context.Request.ReadFormAsync(context.RequestAborted);
        string name = form["configName"].ToString();
        string data = form["data"].ToString();
        string versionNumber = form["versionNumber"].ToString();
        if (!ProjectStore.IsSafeName(name))
        {
            return ConfigServerApp.Error(StatusCodes.Status400BadRequest, "Sheet names are made of letters, digits, \"_\" and \"-\"", 400);
        }

        string? rows = RowsOf(data);
        if (rows is null)
        {
            return ConfigServerApp.Error(StatusCodes.Status400BadRequest, "\"data\" must be a JSON array of rows or a sheet with ConfigItems", 400);
        }

        // The content is judged before any draft is looked for or added, so a refused sheet leaves
        // no empty draft behind.
        if (GameSheetRules.Unreadable(name, rows) is { } why)
        {
            return ConfigServerApp.Error(StatusCodes.Status400BadRequest, "The game cannot read sheet " + name + ": " + why, 400);
        }

        StoredVersion? version = _store.UploadTarget(versionNumber);
        if (version is null)
        {
            return ConfigServerApp.Error(StatusCodes.Status404NotFound, "No version for " + versionNumber, 404);
        }

        // The last draft based on this version is reused, so several sheets uploaded in a row
        // gather in one draft; a new one is added only when there is none.
        StoredVersion draft = _store.Drafts().LastOrDefault(d => d.BasedOnKey == version.Key) ?? _store.AddDraft(version.Key, note: "for an upload from the game into " + version.Number);
        _store.WriteDraftSheet(draft.Key, name, rows, name + " uploaded from the game");
        _log.LogInformation("Stored uploaded sheet {Name} in {Draft}", name, draft.Label);
        return Results.Json(new { message = "Imported " + name + " into " + draft.Label + "; publish it in the console", code = 200, version = version.Number, draft = draft.Key }, Protocol.Json);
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
            // An array is returned as the text that was sent, not written out again, so its
            // formatting and number spelling survive.
            return data;
        }

        if (node is JsonObject obj)
        {
            foreach (var (member, value) in obj)
            {
                // The member name matches in any case: {"configitems":[{"Id":1}]} yields only the
                // inner array. A member of that name that is not an array is passed over, and with
                // no match the upload is refused.
                if (string.Equals(member, "ConfigItems", StringComparison.OrdinalIgnoreCase) && value is JsonArray items)
                {
                    return items.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
                }
            }
        }

        return null;
    }

    /// <summary>
    /// FixedTimeEquals takes time that does not depend on where the bytes differ, so timing does
    /// not show how much of a guess was right. Different lengths give false at once, and a missing
    /// header arrives as null.
    /// </summary>
    private bool TokenValid(string? candidate) =>
        candidate is not null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(candidate), _token);

    /// <summary>
    /// The body's code is 0 although the HTTP status is 401, because the game recognises a wrong
    /// token by that 0.
    /// </summary>
    private static IResult InvalidToken() => ConfigServerApp.Error(StatusCodes.Status401Unauthorized, "Invalid API token", 0);

    /// <summary>
    /// Cuts at the first "$": "versions$17" becomes "versions", and a segment without one is
    /// returned whole.
    /// </summary>
    private static string StripStamp(string segment)
    {
        int at = segment.IndexOf('$', StringComparison.Ordinal);
        return at < 0 ? segment : segment[..at];
    }

    /// <summary>
    /// The translation date belongs to the whole store, so versions listed together show the same
    /// one, while the config date is the version's own.
    /// </summary>
    private Protocol.VersionMeta ToMeta(StoredVersion v) => new()
    {
        id = v.Id,
        version = v.Number,
        active = v.Active,
        released = v.Released,
        last_config_modification = Protocol.ModificationOf(v.ConfigModifiedUtc),
        last_translation_modification = Protocol.ModificationOf(_store.TranslationsModifiedUtc()),
    };

    /// <summary>
    /// GET paths contain the token, so the line is masked once, before it goes to both the journal
    /// and the log.
    /// </summary>
    private void Journal(string method, string path, int status)
    {
        string line = method + " " + ConfigServerApp.Mask(path, _tokenText) + " -> " + status;
        _journal.Add(line);
        _log.LogInformation("{Line}", line);
    }
}

/*
 * Serves the designers' pages and answers their JSON calls on top of the project store. Map
 * registers the routes; all but the pages, the session check and sign-in go through Read or Write,
 * which run the shared checks and then hand the request to a short lambda. Write checks in a fixed
 * order: session, origin and token, body, and only then the change. A lambda refuses a change by
 * throwing StoreWriteException, which Write turns into the answer, while a read answers a missing
 * item with Fail. The class keeps no state of its own between requests.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brambleton.ConfigServer;

/// <summary>
/// The designers' console: plain pages under /console/ and the JSON they speak under /console/api/. Every call but
/// the session check and sign-in needs a session; every writing call also needs the session's cross-site request
/// token and the console's own origin.
/// </summary>
public sealed class ConsoleApi
{
    /// <summary>The largest JSON a console request may send.</summary>
    public const int MaxJsonBytes = 256 * 1024;

    /// <summary>
    /// Web defaults write property names in camelCase, so v.Key reaches the page as "key"; renaming
    /// a member of an answer changes what the page must read.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private readonly ProjectStore _store;
    private readonly ConsoleSessions _sessions;
    private readonly DraftEditor _editor;
    private readonly Forecasts _forecasts;
    private readonly ILogger _log;
    private readonly string _pages;

    public ConsoleApi(ProjectStore store, ConsoleSessions sessions, Forecasts forecasts, ILogger log, string pagesFolder)
    {
        _store = store;
        _sessions = sessions;
        // Built on the same store as the reads, so the table sent back after an edit comes from
        // where the edit was written.
        _editor = new DraftEditor(store);
        _forecasts = forecasts;
        _log = log;
        _pages = pagesFolder;
    }

    /// <summary>
    /// The {key:long} constraint turns away a path whose key is no whole number before a handler
    /// runs, and Key relies on that.
    /// </summary>
    public void Map(WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.MapGet("/console/{page?}", Page);
        app.MapGet("/console/api/session", (HttpContext c) => _sessions.Of(c) is { } s
            ? Ok(new { signedIn = true, csrf = s.CsrfToken, passwordSet = true })
            : Ok(new { signedIn = false, csrf = string.Empty, passwordSet = _store.AdminPassword() is not null }));
        // The cast matters: without it the method group also fits RequestDelegate, since
        // Task<IResult> is a Task, and the returned result would be dropped instead of sent.
        app.MapPost("/console/api/sign-in", (Func<HttpContext, Task<IResult>>)SignIn);
        Write(app, "/console/api/sign-out", (c, _) => { _sessions.SignOut(c); return Ok(new { signedIn = false }); });

        Read(app, "/console/api/versions", _ => Versions());
        Read(app, "/console/api/versions/{key:long}", c => Version(Key(c)));
        Read(app, "/console/api/versions/{key:long}/sheets/{name}", c => Sheet(Key(c), (string)c.Request.RouteValues["name"]!));
        Read(app, "/console/api/texts", _ => Texts());
        Read(app, "/console/api/history", _ => Ok(_store.History().Select(h => new { at = h.AtUtc, h.Action, h.Version, h.Detail })));
        Read(app, "/console/api/forecasts/{id}", c => _forecasts.Find((string)c.Request.RouteValues["id"]!) is { } f ? Ok(f.View()) : Fail(404, "No such forecast"));

        // A missing "from" is refused as a store error, while one of the wrong kind makes GetValue
        // throw, which Write answers with 400.
        Write(app, "/console/api/drafts", (c, body) => Ok(Draft(_store.AddDraft(body["from"]?.GetValue<long>() ?? throw new StoreWriteException("Say which version to copy")))));
        Write(app, "/console/api/drafts/{key:long}/delete", (c, _) => { _store.DeleteDraft(Key(c)); return Ok(new { deleted = Key(c) }); });
        // Members are evaluated in the order written: the edit comes first, then the table is read
        // back with the new cell in it. A refused edit throws, so no table is read. A missing
        // value counts as empty text.
        Write(app, "/console/api/drafts/{key:long}/cell", (c, body) => Ok(new
        {
            problems = _editor.SetCell(Key(c), Text(body, "sheet"), Number(body, "row"), Text(body, "column"), body["value"]?.ToString() ?? string.Empty),
            table = Table(Key(c), Text(body, "sheet")),
        }));
        // An action other than "add" removes. A missing row becomes -1, which an add ignores and a
        // removal refuses, so leaving it out cannot delete row 0.
        Write(app, "/console/api/drafts/{key:long}/rows", (c, body) => Ok(new
        {
            problems = _editor.ChangeRows(Key(c), Text(body, "sheet"), Text(body, "action") == "add", body["row"]?.GetValue<int>() ?? -1),
            table = Table(Key(c), Text(body, "sheet")),
        }));
        Write(app, "/console/api/drafts/{key:long}/publish", (c, _) => Ok(Published(_store.Publish(Key(c)))));
        // Days and seeds may each be left out and then take their defaults.
        Write(app, "/console/api/drafts/{key:long}/forecast", (c, body) => Ok(_forecasts.Start(Key(c), body["days"]?.GetValue<int>() ?? Forecasts.DefaultDays, body["seeds"]?.GetValue<int>() ?? Forecasts.DefaultSeeds).View()));
        Write(app, "/console/api/versions/{key:long}/activate", (c, _) => Ok(Published(_store.SetActive(Key(c), true))));
        Write(app, "/console/api/versions/{key:long}/deactivate", (c, _) => Ok(Published(_store.SetActive(Key(c), false))));
        Write(app, "/console/api/versions/{key:long}/rollback", (c, _) => Ok(Published(_store.RollBackTo(Key(c)))));
        Write(app, "/console/api/texts", (c, body) =>
        {
            string language = Text(body, "language");
            string key = Text(body, "key");
            string text = body["text"]?.ToString() ?? string.Empty;
            // Checked before the store is touched. A text of exactly MaxCellLength characters
            // still passes, and a missing one is stored as the empty string.
            if (!TextTable.IsSafeLanguage(language) || !TextTable.IsSafeKey(key) || text.Length > DraftEditor.MaxCellLength)
            {
                throw new StoreWriteException($"Languages are two to eight letters, keys letters, digits and \"_\", texts at most {DraftEditor.MaxCellLength} characters") { Status = 422 };
            }

            _store.SetText(language, key, text);
            return Texts();
        });
    }

    private IResult Page(HttpContext context, string? page)
    {
        // Both /console and /console/ arrive without a page name and get the index.
        string name = string.IsNullOrEmpty(page) ? "index.html" : page;
        if (!ConsolePages.TryGet(_pages, name, out string? file, out string? type))
        {
            return Fail(404, "No such page");
        }

        Secure(context);
        // Must follow Secure, which sets no-store: this replaces it, so a browser may keep the
        // page but has to ask again before using it.
        context.Response.Headers.CacheControl = "no-cache";
        // Results.File reads a path that is not rooted as one under the web root, so the pages
        // folder should be given as an absolute path.
        return Results.File(file!, type!);
    }

    /// <summary>
    /// The cheap refusals come first and the slow password hash last, so a request that is
    /// throttled, malformed or from another origin never costs a hash.
    /// </summary>
    private async Task<IResult> SignIn(HttpContext context)
    {
        Secure(context);
        // No session exists yet, so there is no token to compare: with null only the origin is
        // checked.
        if (ConsoleSessions.ForgeryRefusal(context, null) is { } forged)
        {
            return Fail(403, forged);
        }

        // With failures at seconds 0, 5, 10, 15 and 20, a try at second 30 is told to wait 30 s,
        // until the oldest is a minute old.
        if (_sessions.Throttled() is { } wait)
        {
            return Fail(429, wait);
        }

        JsonObject? body;
        try
        {
            body = await Body(context);
        }
        catch (BadHttpRequestException e)
        {
            return Fail(e.StatusCode, "The request is too large");
        }

        if (body is null)
        {
            return Fail(400, "Send the password as JSON");
        }

        if (_store.AdminPassword() is null)
        {
            return Fail(403, "No admin password is set yet: run the server's set-password command on its machine");
        }

        // The hash takes a quarter of a second on purpose; it must not hold a request thread of the protocol.
        bool valid = await Task.Run(() => AdminPassword.Verify(_store, body["password"]?.ToString()));
        if (!valid)
        {
            // Only a wrong password counts towards the pause; the refusals above leave the count
            // alone.
            _sessions.Failed();
            _log.LogWarning("A console sign-in with a wrong password was refused");
            return Fail(401, "Wrong password");
        }

        // The session id leaves in the cookie and the token in the body. The page must send that
        // token back in the X-CSRF-Token header, or Write refuses its changes.
        ConsoleSessions.Session session = _sessions.SignIn(context);
        _log.LogInformation("Signed in to the console");
        return Ok(new { signedIn = true, csrf = session.CsrfToken });
    }

    /// <summary>
    /// Wraps a GET: headers first, so that refusals carry them too, then the session, then the
    /// answer. Looking up the session also renews its idle time.
    /// </summary>
    private void Read(WebApplication app, string pattern, Func<HttpContext, IResult> answer) =>
        app.MapGet(pattern, (HttpContext context) =>
        {
            Secure(context);
            if (_sessions.Of(context) is null)
            {
                return Fail(401, "Sign in first");
            }

            try
            {
                // SQLite, I/O and invalid data errors thrown in here become a 503 with their
                // message; other exceptions pass on to the host.
                return answer(context);
            }
            catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or InvalidDataException)
            {
                _log.LogError("A console read failed: {Message}", e.Message);
                return Fail(503, "The store could not be read: " + e.Message);
            }
        });

    /// <summary>
    /// Wraps a POST. The change runs only once the session, the origin, the token and the body have
    /// all passed, so a lambda may assume a signed-in caller and a non-null object.
    /// </summary>
    private void Write(WebApplication app, string pattern, Func<HttpContext, JsonObject, IResult> change) =>
        app.MapPost(pattern, async (HttpContext context) =>
        {
            Secure(context);
            ConsoleSessions.Session? session = _sessions.Of(context);
            if (session is null)
            {
                return Fail(401, "Sign in first");
            }

            // Comes before the body is read, so a forged request is turned away without its JSON
            // being taken in.
            if (ConsoleSessions.ForgeryRefusal(context, session) is { } forged)
            {
                _log.LogWarning("A console request was refused: {Reason}", forged);
                return Fail(403, forged);
            }

            JsonObject? body;
            try
            {
                body = await Body(context);
            }
            catch (BadHttpRequestException e)
            {
                // Body throws 413 for its own limit; a status raised by the server while reading
                // keeps its own code and message.
                return Fail(e.StatusCode, e.StatusCode == 413 ? $"The request is larger than the {MaxJsonBytes / 1024} KiB the console takes" : e.Message);
            }

            if (body is null)
            {
                return Fail(400, "The request is not a JSON object");
            }

            try
            {
                return change(context, body);
            }
            catch (StoreWriteException e)
            {
                _log.LogWarning("A console change was refused: {Message}", e.Message);
                // The exception carries its own status and problems, such as the 422 and the list
                // of new problems DraftEditor gives for an edit the game would refuse.
                return Results.Json(new { message = e.Message, problems = e.Problems }, statusCode: e.Status);
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or InvalidDataException)
            {
                // Mostly a member of the wrong kind: "days": "ten" makes GetValue throw, and that
                // is the caller's mistake, hence 400.
                return Fail(400, "The request could not be read: " + e.Message);
            }
        });

    /// <summary>Reads a JSON object of at most <see cref="MaxJsonBytes"/> (an empty body is an empty object); null
    /// when the body is not one.</summary>
    private static async Task<JsonObject?> Body(HttpContext context)
    {
        // Refuses early when the declared length is too large. Without a declared length the
        // comparison with null is false, and the loop below does the counting.
        if (context.Request.ContentLength > MaxJsonBytes)
        {
            throw new BadHttpRequestException("too large", StatusCodes.Status413PayloadTooLarge);
        }

        // Read whatever the length says or not (a chunked body has none), but never past the limit.
        var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        int read;
        while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
        {
            // Tested before the write, so the buffer stays within the limit: sixteen full chunks
            // of 16 KiB make exactly 256 KiB and pass, and one byte more throws.
            if (buffer.Length + read > MaxJsonBytes)
            {
                throw new BadHttpRequestException("too large", StatusCodes.Status413PayloadTooLarge);
            }

            buffer.Write(chunk, 0, read);
        }

        // Stands before the content type test because calls such as sign-out need no body and may
        // then come without a type.
        if (buffer.Length == 0)
        {
            return new JsonObject();
        }

        // A prefix test, so "application/json; charset=utf-8" passes. A plain HTML form cannot
        // send this type.
        if (context.Request.ContentType?.StartsWith("application/json", StringComparison.OrdinalIgnoreCase) != true)
        {
            return null;
        }

        try
        {
            // Valid JSON that is no object, such as [1], becomes null through the cast and is
            // refused like broken JSON.
            return JsonNode.Parse(buffer.ToArray()) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static void Secure(HttpContext context)
    {
        var headers = context.Response.Headers;
        // Scripts and styles load only from the console's own origin and inline ones are blocked,
        // so a page must keep its code in console.js and its styles in console.css.
        headers.ContentSecurityPolicy = "default-src 'self'; script-src 'self'; style-src 'self'; img-src 'self' data:; frame-ancestors 'none'; form-action 'self'";
        headers.XContentTypeOptions = "nosniff";
        headers["Referrer-Policy"] = "no-referrer";
        headers.XFrameOptions = "DENY";
        headers.CacheControl = "no-store";
    }

    private IResult Versions()
    {
        // Grouping only the active versions means a line without one forms no group and has no
        // live version, and MaxBy never meets an empty group.
        IReadOnlyList<StoredVersion> published = _store.Versions();
        // Per line, the version the game takes: the newest active one.
        var live = published.Where(v => v.Active).GroupBy(v => ProjectStore.LineOf(v.Number)).Select(g => g.MaxBy(v => ProjectStore.Weight(v.Number))!.Key).ToHashSet();
        return Ok(new
        {
            published = published.Reverse().Select(v => new
            {
                v.Key,
                v.Number,
                v.Id,
                v.Active,
                v.Released,
                modified = v.ConfigModifiedUtc,
                live = live.Contains(v.Key),
                basedOn = v.BasedOnNumber,
            }),
            drafts = _store.Drafts().Select(Draft),
        });
    }

    /// <summary>
    /// Working out the problems reads the draft's sheets and runs the game's rules over them, so
    /// listing costs more with each draft.
    /// </summary>
    private object Draft(StoredVersion d) => new
    {
        d.Key,
        d.Label,
        basedOn = d.BasedOnNumber,
        created = d.CreatedUtc,
        modified = d.ConfigModifiedUtc,
        problems = _editor.Problems(d),
    };

    private static object Published(StoredVersion v) => new { v.Key, v.Number, v.Id, v.Active, v.Released };

    private IResult Version(long key)
    {
        StoredVersion? version = _store.Find(key);
        if (version is null)
        {
            return Fail(404, "No such version");
        }

        // Only a draft is checked against the game's rules; a published version gets an empty list
        // without a check.
        return Ok(new
        {
            version.Key,
            version.Label,
            version.Number,
            draft = version.IsDraft,
            basedOn = version.BasedOnNumber,
            sheets = _store.Sheets(version).Select(s => s.Name),
            problems = version.IsDraft ? _editor.Problems(version) : [],
        });
    }

    /// <summary>
    /// Serves drafts and published versions alike; an unknown key and an unknown sheet give the
    /// same 404.
    /// </summary>
    private IResult Sheet(long key, string name) => _store.Find(key) is { } version && _store.Sheet(version, name) is { } sheet
        ? Ok(DraftEditor.Table(sheet.Name, sheet.Content))
        : Fail(404, "No such sheet");

    /// <summary>
    /// Gives null rather than a 404, because it runs after an edit that has already been stored.
    /// </summary>
    private DraftEditor.SheetTable? Table(long key, string name) =>
        _store.Find(key) is { } version && _store.Sheet(version, name) is { } sheet ? DraftEditor.Table(sheet.Name, sheet.Content) : null;

    private IResult Texts() => Ok(TextTable.Of(_store.TranslationsDocument()));

    private static long Key(HttpContext context) => long.Parse((string)context.Request.RouteValues["key"]!, CultureInfo.InvariantCulture);

    /// <summary>
    /// Missing and empty are refused alike. A number is accepted as its text, so 5 reads as "5".
    /// </summary>
    private static string Text(JsonObject body, string member) =>
        body[member]?.ToString() is { Length: > 0 } text ? text : throw new StoreWriteException($"\"{member}\" is missing") { Status = 400 };

    /// <summary>
    /// Takes only a JSON number that fits an int: 3 passes, while "3" and 1.5 are refused.
    /// </summary>
    private static int Number(JsonObject body, string member) =>
        body[member] is JsonValue v && v.TryGetValue(out int n) ? n : throw new StoreWriteException($"\"{member}\" must be a whole number") { Status = 400 };

    private static IResult Ok(object value) => Results.Json(value, Json);

    /// <summary>
    /// Has the same shape as the answer to a refused change, a message and a list of problems, so a
    /// page can read both alike.
    /// </summary>
    private static IResult Fail(int status, string message) => Results.Json(new { message, problems = Array.Empty<string>() }, Json, statusCode: status);
}

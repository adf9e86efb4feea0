/*
 * Calls the console's API as a browser session would, against a LiveServer seeded with the shipped
 * assets. The constructor stores the admin password and makes a client with a cookie container.
 * SignIn then obtains the session cookie and the request token, and Post sends that token with
 * each call, so a test that expects a write to succeed must sign in first. Drafts are often made
 * directly in the server's Store, which is also where effects are checked, while the game's own
 * routes are called through the same client to show that they go on answering.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Brambleton.ConfigServer;
using Brambleton.Tests.Foundation;
using Microsoft.Data.Sqlite;

namespace Brambleton.Tests.Config.Server;

/// <summary>The console's API over HTTP: who may call it, what it refuses, texts, a locked database, forecasts.</summary>
public sealed class ConsoleApiTests : IDisposable
{
    private const string Password = "the designers' password";
    private readonly TempDataFolder _folder = new(DateTime.UtcNow);
    private readonly LiveServer _server;
    /// <summary>
    /// The handler stores the session cookie here at sign-in and sends it with later requests, so
    /// the tests never pass it themselves.
    /// </summary>
    private readonly CookieContainer _cookies = new();
    private readonly HttpClient _http;
    /// <summary>
    /// Empty until SignIn fills it from the response. Post sends it unless the caller gives another
    /// value.
    /// </summary>
    private string _csrf = string.Empty;

    public ConsoleApiTests()
    {
        _server = new LiveServer(Path.Combine(_folder.Path, "data"), Path.Combine(AppContext.BaseDirectory, "assets"));
        // The password goes straight into the store of the running server, so it is in place
        // before the first request.
        AdminPassword.Set(_server.Store, Password);
        _http = new HttpClient(new HttpClientHandler { CookieContainer = _cookies }) { BaseAddress = new Uri(_server.BaseUrl) };
    }

    public void Dispose()
    {
        // Client and server stop before the pools are cleared, so no new connection is opened
        // afterwards. Only then is the database file free and its folder can go.
        _http.Dispose();
        _server.Dispose();
        SqliteConnection.ClearAllPools();
        _folder.Dispose();
    }

    [Fact]
    public async Task OnlyASignedInSessionReads_AndEveryWriteNeedsItsTokenAndTheConsolesOrigin()
    {
        Assert.Equal(HttpStatusCode.Unauthorized, (await _http.GetAsync("/console/api/versions")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Post("drafts", new { from = 1 })).StatusCode);
        // The password is right here and only the origin is foreign, so 403 shows that the origin
        // is checked for sign-in too.
        Assert.Equal(HttpStatusCode.Forbidden, (await Post("sign-in", new { password = Password }, origin: "http://evil.example")).StatusCode);

        HttpResponseMessage signedIn = await SignIn();
        // The header stays readable on the response although the cookie container has already
        // taken the cookie. Exactly one cookie may be set.
        string cookie = Assert.Single(signedIn.Headers.GetValues("Set-Cookie"));
        Assert.Contains("httponly", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(HttpStatusCode.OK, (await _http.GetAsync("/console/api/versions")).StatusCode);

        // The empty string matters: with null, Post would fall back to the stored token. The
        // session cookie is still sent, so the token is the only thing missing.
        HttpResponseMessage noToken = await Post("drafts", new { from = 1 }, csrf: string.Empty);
        Assert.Equal(HttpStatusCode.Forbidden, noToken.StatusCode);
        Assert.Contains("cross-site request token", await noToken.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // Now the token is right and the origin is wrong, so each of the two checks is shown to
        // refuse a write by itself.
        Assert.Equal(HttpStatusCode.Forbidden, (await Post("drafts", new { from = 1 }, origin: "http://evil.example")).StatusCode);
        Assert.Empty(_server.Store.Drafts());

        // The body is the same as in the refused calls. No Origin header is sent, so a missing
        // origin is accepted and only a foreign one is refused. The key 1 belongs to the seeded
        // version.
        Assert.Equal(HttpStatusCode.OK, (await Post("drafts", new { from = 1 })).StatusCode);
        Assert.Single(_server.Store.Drafts());
    }

    [Fact]
    public async Task ThePasswordIsKeptOnlyAsASaltedHash_AndRepeatedWrongOnesPauseSignIn()
    {
        // Searches the raw bytes of the database file for the password as UTF-8 text; IndexOf
        // gives -1 when it is not there.
        byte[] database = File.ReadAllBytes(_server.Store.DatabaseFile);
        Assert.Equal(-1, database.AsSpan().IndexOf(Encoding.UTF8.GetBytes(Password)));
        Assert.Equal(AdminPassword.Algorithm, _server.Store.AdminPassword()!.Value.Algorithm);

        // Uses up the allowed failures, each of which still gets 401. The attempt after the loop
        // has the right password and gets 429 all the same, so the pause holds for correct
        // passwords too.
        for (int i = 0; i < ConsoleSessions.MaxFailures; i++)
        {
            Assert.Equal(HttpStatusCode.Unauthorized, (await Post("sign-in", new { password = "wrong " + i })).StatusCode);
        }

        HttpResponseMessage paused = await Post("sign-in", new { password = Password });
        Assert.Equal(HttpStatusCode.TooManyRequests, paused.StatusCode);
        Assert.Contains("Too many failed sign-ins", await paused.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task ARequestPastItsSizeOrNotJson_IsRefusedWithItsReason()
    {
        await SignIn();
        StoredVersion draft = _server.Store.AddDraft(1);

        // The value alone is as long as the limit for the whole body, so the JSON around it takes
        // the request over and it gets 413. The next request is one character past the cell limit
        // but small enough as a body, so it gets 422 instead.
        HttpResponseMessage large = await Post("drafts/" + draft.Key + "/cell", new { sheet = "Products", row = 0, column = "Name", value = new string('x', ConsoleApi.MaxJsonBytes) });
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, large.StatusCode);

        HttpResponseMessage longCell = await Post("drafts/" + draft.Key + "/cell", new { sheet = "Products", row = 0, column = "Name", value = new string('x', DraftEditor.MaxCellLength + 1) });
        Assert.Equal(HttpStatusCode.UnprocessableEntity, longCell.StatusCode);

        // Built by hand because Post sends JSON only. The token is added so that the 400 is about
        // the form body and not about a missing token.
        using var form = new HttpRequestMessage(HttpMethod.Post, "/console/api/drafts/" + draft.Key + "/cell") { Content = new StringContent("sheet=Products", Encoding.UTF8, "application/x-www-form-urlencoded") };
        form.Headers.Add(ConsoleSessions.CsrfHeader, _csrf);
        Assert.Equal(HttpStatusCode.BadRequest, (await _http.SendAsync(form)).StatusCode);

        HttpResponseMessage noRow = await Post("drafts/" + draft.Key + "/cell", new { sheet = "Products", row = 999, column = "Income", value = "5" });
        Assert.Contains("Products has no row 999", await noRow.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task TextsShowTheKeysALanguageLacks_AndAChangedTextIsServedToTheGame()
    {
        // The English texts have two keys and the German ones only shop_title, so "greeting" is
        // the one key reported as missing for "de".
        _server.WriteTranslations("{\"content\":{\"en\":{\"shop_title\":\"Shop\",\"greeting\":\"Hello\"},\"de\":{\"shop_title\":\"Hofladen\"}}}");
        await SignIn();

        JsonNode texts = (await _http.GetFromJsonAsync<JsonNode>("/console/api/texts"))!;
        Assert.Equal("en", texts["languages"]![0]!.GetValue<string>());
        Assert.Equal(["greeting"], texts["missing"]!["de"]!.AsArray().Select(k => k!.GetValue<string>()));

        Assert.Equal(HttpStatusCode.OK, (await Post("texts", new { language = "de", key = "greeting", text = "Hallo" })).StatusCode);
        // A language that looks like a path is refused with 422, although key and text are the
        // same as in the call that worked.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await Post("texts", new { language = "../x", key = "greeting", text = "Hallo" })).StatusCode);

        string served = await _http.GetStringAsync("/api/project/all/" + LiveServer.Token + "/0.1$0");
        Assert.Equal("Hallo", JsonNode.Parse(served)!["content"]!["de"]!["greeting"]!.GetValue<string>());
        // The newest entry is at index 0. It is still the German change, so the refused language
        // left no entry, and "(none)" stands for the text that was missing before.
        Assert.Equal("de.greeting: (none) -> \"Hallo\"", _server.Store.History()[0].Detail);
    }

    [Fact]
    public async Task WhileAnotherProgramHoldsTheDatabase_AnEditFailsWithWhy_AndTheGameIsStillServed()
    {
        await SignIn();
        StoredVersion draft = _server.Store.AddDraft(1);
        using var other = new SqliteConnection("Data Source=" + _server.Store.DatabaseFile + ";Pooling=False");
        // The transaction that follows is not deferred, so it holds SQLite's write lock while the
        // requests below run. The inserted row is never committed; the rollback at the end drops
        // it.
        other.Open();
        using SqliteTransaction holding = other.BeginTransaction(deferred: false);
        using (SqliteCommand write = other.CreateCommand())
        {
            write.CommandText = "INSERT INTO history (at_ticks, action, detail) VALUES (0, 'other', 'holds the lock')";
            write.ExecuteNonQuery();
        }

        HttpResponseMessage edit = await Post("drafts/" + draft.Key + "/cell", new { sheet = "Products", row = 0, column = "Income", value = "7" });

        Assert.Equal(HttpStatusCode.ServiceUnavailable, edit.StatusCode);
        Assert.Contains("locked by another program; nothing was changed", await edit.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // Both reads, the game's and the console's, are made before the rollback, so they are
        // answered while the lock is still held.
        Assert.Equal(HttpStatusCode.OK, (await _http.GetAsync("/api/project/" + LiveServer.Token + "/config/0.1.0/structured$1")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await _http.GetAsync("/console/api/versions")).StatusCode);
        holding.Rollback();
    }

    [Fact]
    public async Task AForecastRunsTheSimulatorInTheBackground_BesideTheLiveVersion_WhileTheServerAnswersOn()
    {
        await SignIn();
        StoredVersion draft = _server.Store.AddDraft(1);
        string products = _server.SheetText("0.1.0", "Products");
        int income = JsonNode.Parse(products)![0]!["Income"]!.GetValue<int>();
        // Tripling the income, say from 5 to 15, sets the draft clearly apart from the live
        // version, which the comparison of gold per minute at the end depends on.
        _server.Store.WriteDraftSheet(draft.Key, "Products", ConfigStoreTests.WithCell(products, 0, "Income", income * 3), "richer tomatoes");

        // The answer carries only an id, as the simulation runs on in the background. The result
        // is fetched with that id further down.
        HttpResponseMessage started = await Post("drafts/" + draft.Key + "/forecast", new { days = 1, seeds = 1 });
        Assert.Equal(HttpStatusCode.OK, started.StatusCode);
        string id = JsonNode.Parse(await started.Content.ReadAsStringAsync())!["id"]!.GetValue<string>();
        Assert.Equal(HttpStatusCode.OK, (await _http.GetAsync("/api/project/" + LiveServer.Token + "/versions$1")).StatusCode);

        // While the first runs (a simulator run takes seconds), the queue takes three more, then says it is busy.
        for (int queued = 1; queued < Forecasts.MaxQueued; queued++)
        {
            Assert.Equal(HttpStatusCode.OK, (await Post("drafts/" + draft.Key + "/forecast", new { days = 1, seeds = 1 })).StatusCode);
        }

        // The loop counts from 1 because the first forecast takes a place too. With MaxQueued
        // accepted in all, this one is over the limit and gets 429.
        HttpResponseMessage busy = await Post("drafts/" + draft.Key + "/forecast", new { days = 1, seeds = 1 });
        Assert.Equal(HttpStatusCode.TooManyRequests, busy.StatusCode);
        Assert.Contains("Too many forecasts are waiting", await busy.Content.ReadAsStringAsync(), StringComparison.Ordinal);

        JsonNode forecast = null!;
        // Asks up to 600 times with 100 ms between, so it waits about a minute plus the time of
        // the requests. "failed" ends the loop as well, so that the check below reports it at
        // once.
        for (int i = 0; i < 600; i++)
        {
            forecast = (await _http.GetFromJsonAsync<JsonNode>("/console/api/forecasts/" + id))!;
            if (forecast["state"]!.GetValue<string>() is "done" or "failed")
            {
                break;
            }

            await Task.Delay(100);
        }

        Assert.Equal("done", forecast["state"]!.GetValue<string>());
        JsonArray results = forecast["results"]!.AsArray();
        // The draft comes first and the live version second; the comparison by index below relies
        // on that order.
        Assert.Equal(["draft", "0.1.0"], results.Select(r => r!["label"]!.GetValue<string>()));
        // A run that unlocks nothing would suggest that the simulator hardly played, so both
        // results must show unlocks in their first run.
        Assert.All(results, r => Assert.NotEmpty(r!["runs"]![0]!["unlocks"]!.AsArray()));
        Assert.True(results[0]!["goldPerMinute"]!.GetValue<double>() > results[1]!["goldPerMinute"]!.GetValue<double>());

        // One day past the limit is refused with 422 when it is asked for, and does not become a
        // forecast that fails later.
        HttpResponseMessage tooLong = await Post("drafts/" + draft.Key + "/forecast", new { days = Forecasts.MaxDays + 1, seeds = 1 });
        Assert.Equal(HttpStatusCode.UnprocessableEntity, tooLong.StatusCode);
    }

    /// <summary>
    /// Signs in with the right password and keeps the request token for later calls to Post. It
    /// fails the test itself if the answer is not 200, and returns the response so that a caller
    /// can look at the cookie.
    /// </summary>
    private async Task<HttpResponseMessage> SignIn()
    {
        HttpResponseMessage response = await Post("sign-in", new { password = Password });
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        _csrf = JsonNode.Parse(await response.Content.ReadAsStringAsync())!["csrf"]!.GetValue<string>();
        return response;
    }

    /// <summary>
    /// Sends JSON to a path below /console/api/. A null csrf means the current token, while an
    /// empty string sends the header without one; a null origin leaves the Origin header out
    /// altogether.
    /// </summary>
    private Task<HttpResponseMessage> Post(string path, object body, string? csrf = null, string? origin = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/console/api/" + path) { Content = JsonContent.Create(body) };
        request.Headers.Add(ConsoleSessions.CsrfHeader, csrf ?? _csrf);
        if (origin is not null)
        {
            request.Headers.Add("Origin", origin);
        }

        return _http.SendAsync(request);
    }
}

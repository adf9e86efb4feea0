using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Brambleton.ConfigServer;

/// <summary>
/// Who is signed in to the console: a random session id in an HttpOnly, SameSite=Strict cookie, and per session a
/// token every writing request must send in <c>X-CSRF-Token</c>. A request from another origin is refused whatever
/// it carries. Sessions live in memory: a restart signs everyone out.
/// </summary>
public sealed class ConsoleSessions
{
    public const string CookieName = "brambleton_console";
    public const string CsrfHeader = "X-CSRF-Token";

    /// <summary>Failed sign-ins allowed within <see cref="FailureWindow"/> before sign-in pauses.</summary>
    public const int MaxFailures = 5;

    private static readonly TimeSpan IdleLimit = TimeSpan.FromHours(8);
    private static readonly TimeSpan FailureWindow = TimeSpan.FromMinutes(1);

    private readonly ConcurrentDictionary<string, Session> _sessions = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<DateTime> _failures = new();
    private readonly TimeProvider _time;

    public ConsoleSessions(TimeProvider? time = null)
    {
        _time = time ?? TimeProvider.System;
    }

    /// <summary>The session of this request, or null when it is not signed in (or its session expired).</summary>
    public Session? Of(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!context.Request.Cookies.TryGetValue(CookieName, out string? id) || id is null || !_sessions.TryGetValue(id, out Session? session))
        {
            return null;
        }

        DateTime now = _time.GetUtcNow().UtcDateTime;
        if (now - session.LastSeenUtc > IdleLimit)
        {
            _sessions.TryRemove(id, out _);
            return null;
        }

        session.LastSeenUtc = now;
        return session;
    }

    /// <summary>Why this writing request may not go on; null when it carries its session's token from the console's
    /// own origin.</summary>
    public static string? ForgeryRefusal(HttpContext context, Session? session)
    {
        ArgumentNullException.ThrowIfNull(context);
        string? origin = context.Request.Headers.Origin;
        if (!string.IsNullOrEmpty(origin) && !string.Equals(origin, context.Request.Scheme + "://" + context.Request.Host.Value, StringComparison.OrdinalIgnoreCase))
        {
            return "A request from another site was refused";
        }

        if (session is null)
        {
            return null;
        }

        string sent = context.Request.Headers[CsrfHeader].ToString();
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(sent), Encoding.ASCII.GetBytes(session.CsrfToken))
            ? null
            : "The request lacks the page's cross-site request token; reload the page";
    }

    /// <summary>Why a sign-in may not be tried now (too many failures just before); null when it may.</summary>
    public string? Throttled()
    {
        DateTime now = _time.GetUtcNow().UtcDateTime;
        while (_failures.TryPeek(out DateTime oldest) && now - oldest > FailureWindow)
        {
            _failures.TryDequeue(out _);
        }

        if (_failures.Count < MaxFailures || !_failures.TryPeek(out DateTime first))
        {
            return null;
        }

        int wait = (int)Math.Ceiling((FailureWindow - (now - first)).TotalSeconds);
        return $"Too many failed sign-ins; try again in {Math.Max(wait, 1)} s";
    }

    public void Failed() => _failures.Enqueue(_time.GetUtcNow().UtcDateTime);

    /// <summary>Starts a session and sets its cookie.</summary>
    public Session SignIn(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var session = new Session(Token(), Token(), _time.GetUtcNow().UtcDateTime);
        _sessions[session.Id] = session;
        context.Response.Cookies.Append(CookieName, session.Id, new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = context.Request.IsHttps,
            Path = "/",
            IsEssential = true,
        });
        return session;
    }

    public void SignOut(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (context.Request.Cookies.TryGetValue(CookieName, out string? id) && id is not null)
        {
            _sessions.TryRemove(id, out _);
        }

        context.Response.Cookies.Delete(CookieName, new CookieOptions { Path = "/" });
    }

    private static string Token() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).Replace('+', '-').Replace('/', '_').TrimEnd('=');

    public sealed class Session(string id, string csrfToken, DateTime lastSeenUtc)
    {
        public string Id { get; } = id;

        public string CsrfToken { get; } = csrfToken;

        public DateTime LastSeenUtc { get; set; } = lastSeenUtc;
    }
}

/*
 * Chainable helpers that each put one header into the caller's own dictionary and return that same
 * instance, not a copy.
 */
using System.Text;

#pragma warning disable CA1050 // the helper lives in the global namespace, where callers reach it without a using
/// <summary>Builds request header tables; adding a name already present throws.</summary>
public static class WWWHeaders
{
    /// <summary>The Basic scheme: "Basic " + Base64 of "user:password".</summary>
    public static string CreateAuthorization(string aUserName, string aPassword) =>
        "Basic " + Convert.ToBase64String(Encoding.ASCII.GetBytes(aUserName + ":" + aPassword));

    /// <summary>
    /// User "a" with password "b" stores "Basic YTpi", the Base64 form of "a:b".
    /// </summary>
    public static Dictionary<string, string> AddAuthorizationHeader(this Dictionary<string, string> headers, string aUserName, string aPassword)
    {
        headers.Add("Authorization", CreateAuthorization(aUserName, aPassword));
        return headers;
    }

    public static Dictionary<string, string> AddCookieHeader(this Dictionary<string, string> headers, string aCookie)
    {
        headers.Add("Cookie", aCookie);
        return headers;
    }

    /// <summary>
    /// The dictionary's own comparer decides which names collide: with the default one, "Cookie"
    /// and "cookie" are two separate entries.
    /// </summary>
    public static Dictionary<string, string> AddHeaderField(this Dictionary<string, string> headers, string aFieldName, string aValue)
    {
        headers.Add(aFieldName, aValue);
        return headers;
    }
}

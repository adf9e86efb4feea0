/*
 * Tests whether a web address answers, blocking the caller for up to the client's timeout.
 */
namespace Tolmar.TolmarCode.Networking;

public static class NetworkHelper
{
    public const int TimeoutMilliseconds = 15000;

    /// <summary>
    /// Shared by all calls so that connections are reused.
    /// </summary>
    private static readonly HttpClient Client = new() { Timeout = TimeSpan.FromMilliseconds(TimeoutMilliseconds) };

    /// <summary>A blocking HEAD request; true only for status 200. Malformed text is false without a request.</summary>
    public static bool IsUrlReachable(string url)
    {
        // Relative text can be well formed, so TryCreate must also confirm an absolute address.
        if (string.IsNullOrWhiteSpace(url) || !Uri.IsWellFormedUriString(url, UriKind.RelativeOrAbsolute)
            || !Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
        {
            return false;
        }

        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Head, uri);
            using HttpResponseMessage response = Client.Send(request);
            return (int)response.StatusCode == 200;
        }
        catch (Exception)
        {
            // Timeouts, failed connections and unsupported schemes all count as unreachable.
            return false;
        }
    }
}

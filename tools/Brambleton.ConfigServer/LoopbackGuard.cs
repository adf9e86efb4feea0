using System.Net;

namespace Brambleton.ConfigServer;

/// <summary>
/// The server is for the designer's own machine: it listens on loopback only. Kestrel also takes endpoints from the
/// configuration (<c>Kestrel__Endpoints__Http__Url</c> in the environment, <c>--Kestrel:Endpoints:...</c> on the
/// command line), which would open it to the network; such an address is refused unless
/// <see cref="ConfigServerOptions.AllowRemote"/> says so.
/// </summary>
public static class LoopbackGuard
{
    /// <summary>Why the configured endpoints cannot be used; null when they all stay on this machine.</summary>
    public static string? Problem(IConfiguration configuration, bool allowRemote) =>
        Problem(configuration.GetSection("Kestrel:Endpoints").GetChildren().Select(e => e["Url"]).OfType<string>(), allowRemote);

    /// <summary>Why these addresses cannot be listened on; null when each one is loopback (or remote is allowed).</summary>
    public static string? Problem(IEnumerable<string> addresses, bool allowRemote)
    {
        if (allowRemote)
        {
            return null;
        }

        foreach (string address in addresses)
        {
            if (!IsLoopback(address))
            {
                return $"The configuration server listens on loopback only, but {address} is configured; set AllowRemote to true (--AllowRemote true) to open it to the network.";
            }
        }

        return null;
    }

    public static bool IsLoopback(string address)
    {
        // "http://*:5117" and "http://+:5117" are no URIs Uri accepts; they mean every interface.
        if (!Uri.TryCreate(address.Replace("://*", "://any", StringComparison.Ordinal).Replace("://+", "://any", StringComparison.Ordinal), UriKind.Absolute, out Uri? uri))
        {
            return false;
        }

        string host = uri.Host.Trim('[', ']');
        return host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));
    }
}

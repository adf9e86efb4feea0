using Brambleton.Engine;

namespace Tolmar.Modules.ConfigModule.Server;

/// <summary>
/// The build settings of the configuration and translation servers (brambleton.settings.json, BRAMBLETON_*
/// variables or the command line). The API token is a secret: it travels in request paths and is masked in
/// every log line.
/// </summary>
public static class ServerSettings
{
    public const string ApiTokenKey = "servers.apiToken";
    public const string RequestTimeoutKey = "servers.requestTimeoutSeconds";
    public const string ConfigServerUrlKey = "config.serverUrl";
    public const string ConfigDevelopServerUrlKey = "config.developServerUrl";
    public const string ConfigVersionKey = "config.version";
    public const string TranslationServerUrlKey = "translation.serverUrl";

    public const string DefaultServerUrl = "http://127.0.0.1:5117";
    public const string DefaultDevelopServerUrl = "http://127.0.0.1:5118";
    public const string DefaultVersion = "0.1";
    public const double DefaultRequestTimeoutSeconds = 10;

    public const string MaskedToken = "***";

    /// <summary>64 lower-case hexadecimal characters; empty when no setting holds it.</summary>
    public static string ApiToken => BuildSettings.Current.GetString(ApiTokenKey).Trim();

    public static string ConfigServerUrl => BuildSettings.Current.GetString(ConfigServerUrlKey, DefaultServerUrl);

    public static string ConfigDevelopServerUrl => BuildSettings.Current.GetString(ConfigDevelopServerUrlKey, DefaultDevelopServerUrl);

    public static string TranslationServerUrl => BuildSettings.Current.GetString(TranslationServerUrlKey, DefaultServerUrl);

    /// <summary>The configuration and translation version of this build.</summary>
    public static string Version => BuildSettings.Current.GetString(ConfigVersionKey, DefaultVersion);

    /// <summary>How long a request may take before it counts as failed ("Request timeout"); at least a tenth of a second.</summary>
    public static double RequestTimeoutSeconds
    {
        get
        {
            double seconds = BuildSettings.Current.GetDouble(RequestTimeoutKey, DefaultRequestTimeoutSeconds);
            return seconds > 0 ? Math.Max(0.1, seconds) : DefaultRequestTimeoutSeconds;
        }
    }

    /// <summary>A base URL with its trailing slashes removed, so that paths can be appended.</summary>
    public static string BaseUrl(string? url) => (url ?? string.Empty).Trim().TrimEnd('/');

    /// <summary>The text with every occurrence of the token replaced by "***".</summary>
    public static string Mask(string? text, string? token)
    {
        if (string.IsNullOrEmpty(text) || string.IsNullOrEmpty(token))
        {
            return text ?? string.Empty;
        }

        return BuildSettings.MaskSecret(text, token);
    }
}

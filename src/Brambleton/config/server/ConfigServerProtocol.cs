using System.Globalization;
using System.Text.Json;
using Tolmar.Modules.ConfigModule.Server;
using EngineJson = Brambleton.Engine.Json.EngineJsonSerializer;

namespace Tolmar.Modules.ConfigModule;

/// <summary>The configuration server's protocol in pure functions: safe sheet names, version weights and ceilings, hour stamps, and reading its answers.</summary>
public static class ConfigServerProtocol
{
    /// <summary>Sheet names become file names: only letters, digits, "_" and "-" are accepted.</summary>
    public static bool IsSafeSheetName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 128 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    /// <summary>
    /// The weight of a version number: the last part counts 1, the one before 1000, the one before that
    /// 1000 000, and so on. The factors are single-precision and truncated, exact up to four parts.
    /// Null when a part is not an integer.
    /// </summary>
    public static long? VersionWeight(string? version)
    {
        if (string.IsNullOrEmpty(version))
        {
            return null;
        }

        string[] parts = version.Split('.');
        long weight = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            if (!long.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out long part))
            {
                return null;
            }

            long factor = (long)MathF.Pow(1000f, parts.Length - 1 - i);
            weight += part * factor;
        }

        return weight;
    }

    /// <summary>The highest weight a server version may have: this build's version padded to three parts, plus 999.</summary>
    public static long? VersionCeiling(string? gameConfigVersion)
    {
        if (string.IsNullOrEmpty(gameConfigVersion))
        {
            return null;
        }

        string padded = gameConfigVersion;
        while (padded.Split('.').Length < 3)
        {
            padded += ".000";
        }

        return VersionWeight(padded) + 999;
    }

    /// <summary>The hour stamp of the version-list URL: UTC year, month, day, "-", hour, without leading zeros.</summary>
    public static string HourStamp(DateTime utc) => string.Create(CultureInfo.InvariantCulture, $"{utc.Year}{utc.Month}{utc.Day}-{utc.Hour}");

    /// <summary>An error body counts only when it is a JSON object with a numeric <c>code</c>: any other JSON
    /// would read as code 0 and pass for a refused token.</summary>
    internal static bool TryReadError(string body, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ServerErrorResponse? error, out string failure)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(body))
        {
            failure = "Response was not in the correct format! Could not parse JSON. Data: " + body;
            return false;
        }

        try
        {
            using JsonDocument doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty(nameof(ServerErrorResponse.code), out JsonElement code)
                || code.ValueKind != JsonValueKind.Number)
            {
                failure = "Response was not in the correct format! Could not parse JSON. Data: " + body;
                return false;
            }

            error = EngineJson.FromJson<ServerErrorResponse>(body);
            failure = string.Empty;
            return error is not null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            failure = e.ToString();
            return false;
        }
    }

    /// <summary>The version list; null when the body holds no list (the JSON null). Throws when it is not JSON.</summary>
    internal static VersionMeta[]? ReadVersionList(string body)
    {
        ServerMetaResponse? holder;
        try
        {
            holder = EngineJson.FromJson<ServerMetaResponse>("{\"Metas\":" + body + "}");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            throw new ConfigException("Version list is not readable: " + e.Message);
        }

        if (holder?.Metas is null)
        {
            return null;
        }

        var list = new List<VersionMeta>();
        foreach (VersionMeta? meta in holder.Metas)
        {
            if (meta is null)
            {
                continue;
            }

            meta.id ??= string.Empty;
            meta.version ??= string.Empty;
            meta.last_config_modification ??= new LastConfigModification();
            meta.last_config_modification.date ??= string.Empty;
            meta.last_translation_modification ??= new LastTranslationModification();
            meta.LocalFiles = [];
            list.Add(meta);
        }

        return list.ToArray();
    }

    /// <summary>Whole seconds since 1970 UTC of a modification date read as local time.</summary>
    internal static long ModificationSeconds(string? date)
    {
        if (string.IsNullOrWhiteSpace(date)
            || !(DateTime.TryParse(date, CultureInfo.CurrentCulture, DateTimeStyles.AllowWhiteSpaces, out DateTime parsed)
                 || DateTime.TryParse(date, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out parsed)))
        {
            throw new ConfigException("Could not parse datetime, check format! " + date);
        }

        DateTime utc = parsed.Kind == DateTimeKind.Utc ? parsed : DateTime.SpecifyKind(parsed, DateTimeKind.Local).ToUniversalTime();
        return (long)Math.Floor((utc - DateTime.UnixEpoch).TotalSeconds);
    }

    internal static string? FirstMissingFile(VersionMeta cached)
    {
        foreach (CachedFile? file in cached.LocalFiles ?? [])
        {
            if (file is not null && !File.Exists(file.Path + file.Name))
            {
                return file.Name;
            }
        }

        return null;
    }

    /// <summary>A server-given name as it may be shown in one log line.</summary>
    internal static string Printable(string? text) =>
        text is null ? "null" : new string(text.Select(c => char.IsControl(c) ? '?' : c).ToArray());
}

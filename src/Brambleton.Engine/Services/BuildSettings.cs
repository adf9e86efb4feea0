using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Brambleton.Engine;

/// <summary>
/// The build's fixed settings (server URLs, API token, legal pages, attribution ids, request time-out) from
/// a JSON object file. Nested objects flatten to dotted keys ("config.serverUrl"). A value is looked up in
/// the explicit overrides (command line), then the environment (<c>BRAMBLETON_</c> + the key upper-cased,
/// '.' and '-' as '_'), then the file. Keys match without regard to case.
/// </summary>
public sealed class BuildSettings
{
    public const string EnvironmentPrefix = "BRAMBLETON_";
    public const string Masked = "***";

    private static readonly string[] SecretWords = ["token", "key", "secret"];

    /// <summary>The text with every occurrence of the secret, in any case, replaced by <see cref="Masked"/>.
    /// Searched ordinally by hand: <c>string.Replace</c> with <c>OrdinalIgnoreCase</c> sets up the culture
    /// comparer, which loads the system's collation data (memory the game has no other use for).</summary>
    public static string MaskSecret(string text, string? secret)
    {
        if (string.IsNullOrEmpty(secret))
        {
            return text;
        }

        int at = text.IndexOf(secret, StringComparison.OrdinalIgnoreCase);
        if (at < 0)
        {
            return text;
        }

        var masked = new StringBuilder(text.Length);
        int from = 0;
        while (at >= 0)
        {
            masked.Append(text, from, at - from).Append(Masked);
            from = at + secret.Length;
            at = text.IndexOf(secret, from, StringComparison.OrdinalIgnoreCase);
        }

        return masked.Append(text, from, text.Length - from).ToString();
    }

    private readonly Dictionary<string, string> _file;
    private readonly Dictionary<string, string> _overrides;
    private readonly Func<string, string?> _environment;

    private BuildSettings(Dictionary<string, string> file, IReadOnlyDictionary<string, string>? overrides, Func<string, string?>? environment, string? source)
    {
        _file = file;
        _overrides = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (key, value) in overrides ?? new Dictionary<string, string>())
        {
            _overrides[key] = value;
        }

        _environment = environment ?? Environment.GetEnvironmentVariable;
        Source = source;
    }

    /// <summary>The settings the game reads; the host loads them at start.</summary>
    public static BuildSettings Current { get; set; } = Empty();

    /// <summary>Where the file values came from; null when there was no file.</summary>
    public string? Source { get; }

    /// <summary>Keys from the file and the overrides, in ordinal order.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            var keys = _file.Keys.Concat(_overrides.Keys).Distinct(StringComparer.OrdinalIgnoreCase).ToList();
            keys.Sort(StringComparer.OrdinalIgnoreCase);
            return keys;
        }
    }

    /// <summary>No file; still reads overrides and the environment.</summary>
    public static BuildSettings Empty(IReadOnlyDictionary<string, string>? overrides = null, Func<string, string?>? environment = null) =>
        new(new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase), overrides, environment, null);

    /// <summary>Loads the file; a missing or broken file is logged and gives no file values, never an exception.</summary>
    public static BuildSettings Load(string path, IReadOnlyDictionary<string, string>? overrides = null, Func<string, string?>? environment = null)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                Log.Warning($"Build settings: {path} not found; using defaults.");
                return Empty(overrides, environment);
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Build settings: could not read {path}: {e.Message}; using defaults.");
            return Empty(overrides, environment);
        }

        return Parse(text, path, overrides, environment);
    }

    /// <summary>Settings from JSON text; <paramref name="source"/> names it in log lines.</summary>
    public static BuildSettings Parse(string json, string source, IReadOnlyDictionary<string, string>? overrides = null, Func<string, string?>? environment = null)
    {
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the root is not a JSON object");
            }

            Flatten(doc.RootElement, string.Empty, values);
        }
        catch (JsonException e)
        {
            Log.Error($"Build settings: {source} is not valid JSON ({e.Message}); using defaults.");
            values.Clear();
        }

        return new BuildSettings(values, overrides, environment, source);
    }

    /// <summary>The environment variable that overrides a key: "config.serverUrl" gives BRAMBLETON_CONFIG_SERVERURL.</summary>
    public static string EnvironmentName(string key) =>
        EnvironmentPrefix + key.ToUpperInvariant().Replace('.', '_').Replace('-', '_');

    /// <summary>Keys naming a token, key or secret are never shown in the clear.</summary>
    public static bool IsSecret(string key) => SecretWords.Any(w => key.Contains(w, StringComparison.OrdinalIgnoreCase));

    /// <summary>The same file values with more overrides on top.</summary>
    public BuildSettings WithOverrides(IReadOnlyDictionary<string, string> overrides)
    {
        var merged = new Dictionary<string, string>(_overrides, StringComparer.OrdinalIgnoreCase);
        foreach (var (key, value) in overrides)
        {
            merged[key] = value;
        }

        return new BuildSettings(_file, merged, _environment, Source);
    }

    public bool Has(string key) => Lookup(key, out _) is not null;

    /// <summary>The effective text of a key; null when it is set nowhere.</summary>
    public string? Get(string key) => Lookup(key, out _);

    public string GetString(string key, string fallback = "") => Get(key) ?? fallback;

    public int GetInt(string key, int fallback) =>
        Typed(key, fallback, t => int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : null);

    public double GetDouble(string key, double fallback) =>
        Typed(key, fallback, t => double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v) ? v : null);

    public bool GetBool(string key, bool fallback) => Typed<bool>(key, fallback, t => t.Trim().ToLowerInvariant() switch
    {
        "true" or "1" or "yes" or "on" => true,
        "false" or "0" or "no" or "off" => false,
        _ => null,
    });

    /// <summary>One line per key with its effective value and origin; secrets masked.</summary>
    public override string ToString()
    {
        var text = new StringBuilder("Build settings (").Append(Source ?? "no file").Append("):");
        foreach (string key in Keys)
        {
            string value = Lookup(key, out string origin) ?? string.Empty;
            text.Append('\n').Append("  ").Append(key).Append(" = ").Append(Display(key, value));
            if (origin != "file")
            {
                text.Append(" (").Append(origin).Append(')');
            }
        }

        return text.ToString();
    }

    public void LogSummary() => Log.Info(ToString());

    private static string Display(string key, string value) => IsSecret(key) && value.Length > 0 ? Masked : value;

    private static void Flatten(JsonElement element, string prefix, Dictionary<string, string> into)
    {
        foreach (var member in element.EnumerateObject())
        {
            string key = prefix + member.Name;
            switch (member.Value.ValueKind)
            {
                case JsonValueKind.Object:
                    Flatten(member.Value, key + ".", into);
                    break;
                case JsonValueKind.String:
                    into[key] = member.Value.GetString()!;
                    break;
                case JsonValueKind.Null:
                    break;
                default:
                    into[key] = member.Value.GetRawText();
                    break;
            }
        }
    }

    private string? Lookup(string key, out string origin)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_overrides.TryGetValue(key, out string? value))
        {
            origin = "override";
            return value;
        }

        value = _environment(EnvironmentName(key));
        if (value is not null)
        {
            origin = "environment";
            return value;
        }

        origin = "file";
        return _file.TryGetValue(key, out value) ? value : null;
    }

    private T Typed<T>(string key, T fallback, Func<string, T?> parse)
        where T : struct
    {
        string? text = Get(key);
        if (text is null)
        {
            return fallback;
        }

        if (parse(text) is { } value)
        {
            return value;
        }

        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Build settings: {key} = \"{Display(key, text)}\" is not a {typeof(T).Name}; using {fallback}."));
        return fallback;
    }
}

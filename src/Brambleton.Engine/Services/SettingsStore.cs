using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Brambleton.Engine;

/// <summary>
/// The key-to-string store behind <see cref="StoredSettings"/>, kept in memory and persisted as one JSON
/// object (<c>{"Savegame": "{...}", "Sound": "Off"}</c>) in <c>settings.json</c>.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly JsonWriterOptions WriteOptions = new()
    {
        Indented = true,
        // The values are mostly JSON documents themselves; keep their quotes readable as \" rather than \u0022.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private bool _dirty;

    private SettingsStore(string? filePath) => FilePath = filePath;

    /// <summary>The file the store is saved to; null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Saves that found something to write; a frame log tells the frames that saved by it.</summary>
    public int Saves { get; private set; }

    /// <summary>Something changed since the last load or save.</summary>
    public bool IsDirty
    {
        get
        {
            lock (_gate)
            {
                return _dirty;
            }
        }
    }

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _values.Count;
            }
        }
    }

    /// <summary>The keys in ordinal order (a snapshot).</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (_gate)
            {
                var keys = _values.Keys.ToList();
                keys.Sort(StringComparer.Ordinal);
                return keys;
            }
        }
    }

    /// <summary>A store that is never written to disk (tests, tools).</summary>
    public static SettingsStore InMemory() => new(null);

    /// <summary>Loads <c>dataDir/settings.json</c>; a missing file gives an empty store, an unreadable one too.</summary>
    public static SettingsStore Open(string dataDir)
    {
        var store = new SettingsStore(Path.Combine(Path.GetFullPath(dataDir), FileName));
        store.Load();
        return store;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public string GetString(string key, string fallback = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out string? value) ? value : fallback;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= string.Empty;
        lock (_gate)
        {
            if (_values.TryGetValue(key, out string? old) && old == value)
            {
                return;
            }

            _values[key] = value;
            _dirty = true;
        }
    }

    /// <summary>The stored text read as an integer; <paramref name="fallback"/> when missing or not a number.</summary>
    public int GetInt(string key, int fallback = 0) =>
        int.TryParse(GetString(key, string.Empty), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public float GetFloat(string key, float fallback = 0f) =>
        float.TryParse(GetString(key, string.Empty), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : fallback;

    public void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.Remove(key))
            {
                _dirty = true;
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count > 0)
            {
                _values.Clear();
                _dirty = true;
            }
        }
    }

    /// <summary>
    /// Writes the file if anything changed. Returns false (and logs) when the write failed; the changes stay
    /// in memory and the next save tries again.
    /// </summary>
    public bool Save()
    {
        string json;
        lock (_gate)
        {
            if (!_dirty)
            {
                return true;
            }

            if (FilePath is null)
            {
                _dirty = false;
                return true;
            }

            json = Serialize(_values);
            _dirty = false;
            Saves++;
        }

        try
        {
            AtomicFile.WriteAllText(FilePath, json);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Stored settings: could not write {FilePath}: {e.Message}");
            lock (_gate)
            {
                _dirty = true;
            }

            return false;
        }
    }

    /// <summary>The store's content as the JSON text the file holds.</summary>
    public string ToJson()
    {
        lock (_gate)
        {
            return Serialize(_values);
        }
    }

    private static string Serialize(Dictionary<string, string> values)
    {
        var keys = values.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriteOptions))
        {
            writer.WriteStartObject();
            foreach (string key in keys)
            {
                writer.WriteString(key, values[key]);
            }

            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private void Load()
    {
        string path = FilePath!;
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Stored settings: could not read {path}: {e.Message}. Starting with empty settings.");
            return;
        }

        if (bytes.AsSpan().Trim(" \t\r\n"u8).IsEmpty)
        {
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes, ReadOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the root is not a JSON object");
            }

            foreach (var member in doc.RootElement.EnumerateObject())
            {
                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        _values[member.Name] = member.Value.GetString()!;
                        break;
                    case JsonValueKind.Null or JsonValueKind.Undefined:
                        break;
                    default:
                        // Another tool wrote a number, flag or object; keep its text rather than lose it.
                        _values[member.Name] = member.Value.GetRawText();
                        break;
                }
            }
        }
        catch (JsonException e)
        {
            _values.Clear();
            string? copy = KeepCorruptCopy(path);
            Log.Error($"Stored settings: {path} is not valid JSON ({e.Message}); "
                + (copy is null ? "could not keep a copy" : $"kept a copy as {copy}") + ". Starting with empty settings.");

            // The next save replaces the broken file with a readable one.
            _dirty = true;
        }
    }

    private static string? KeepCorruptCopy(string path)
    {
        string stamp = Clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string copy = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(copy); n++)
        {
            copy = $"{path}.corrupt-{stamp}-{n}";
        }

        try
        {
            File.Copy(path, copy);
            return copy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

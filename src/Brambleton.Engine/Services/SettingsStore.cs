using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Brambleton.Engine.Json;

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
    private readonly List<string> _loadProblems = new();
    private bool _dirty;
    private string? _saveProblem;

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

    /// <summary>
    /// Loads <c>dataDir/settings.json</c>; never throws for what the file holds. A missing or empty file gives an
    /// empty store; a damaged one is copied aside byte for byte and its readable members are loaded; one that
    /// exists but cannot be read (or is no regular file) gives an empty store that never writes
    /// (<see cref="ReadOnlyReason"/>).
    /// </summary>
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
    /// Writes the file if anything changed. Returns false (and logs) when the write failed or the store may not
    /// write (see <see cref="ReadOnlyReason"/>); the changes stay in memory and the next save tries again.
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

            if (ReadOnlyReason is { } reason)
            {
                Failed(reason, "nothing is written this run");
                return false;
            }

            json = Serialize(_values);
            _dirty = false;
            Saves++;
        }

        try
        {
            AtomicFile.WriteAllText(FilePath, json);
        }
        catch (Exception e) when (IoFailure.Is(e))
        {
            lock (_gate)
            {
                _dirty = true;
            }

            Failed($"could not write {FilePath}: {e.Message}", "the changes stay in memory and are saved as soon as that works");
            return false;
        }

        if (Interlocked.Exchange(ref _saveProblem, null) is not null)
        {
            Log.Info($"Stored settings: {FilePath} written again");
        }

        return true;
    }

    /// <summary>Why the last save did not reach the disk; null when it did (or nothing was saved yet).</summary>
    public string? SaveProblem => Volatile.Read(ref _saveProblem);

    /// <summary>
    /// Set when <see cref="FilePath"/> exists but could not be read, or was damaged and could not be copied aside:
    /// the store then never writes it, so the only copy of a farm is not replaced by a new game.
    /// </summary>
    public string? ReadOnlyReason { get; private set; }

    /// <summary>Where a damaged file was copied, byte for byte, before the readable part of it was loaded.</summary>
    public string? DamagedCopy { get; private set; }

    /// <summary>What was wrong with the file when it was read; empty when it read cleanly.</summary>
    public IReadOnlyList<string> LoadProblems => _loadProblems;

    /// <summary>Logs a failed save once per distinct reason; the game asks <see cref="SaveProblem"/> to tell the player.</summary>
    private void Failed(string reason, string consequence)
    {
        if (Interlocked.Exchange(ref _saveProblem, reason) != reason)
        {
            Log.Error($"Stored settings: {reason}; {consequence}");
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
                // An unpaired surrogate would make the writer throw and the whole save fail.
                writer.WriteString(JsonText.WellFormed(key), JsonText.WellFormed(values[key]));
            }

            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private void Load()
    {
        string path = FilePath!;
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing)
        {
            if (new FileInfo(path).LinkTarget is { } target)
            {
                Log.Warning($"Stored settings: {path} is a link to {target}, which does not exist; starting with empty settings");
            }

            return;
        }

        if (kind != FileKind.Regular)
        {
            // Reading a FIFO would wait for ever, and whatever it is, it is not ours to replace.
            ReadOnly($"{path} is {FileKinds.Describe(kind)}, not a settings file");
            return;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (IoFailure.Is(e))
        {
            ReadOnly($"{path} exists but cannot be read ({e.Message})");
            return;
        }

        if (bytes.AsSpan().Trim(" \t\r\n"u8).IsEmpty)
        {
            Log.Warning($"Stored settings: {path} is empty; starting with empty settings");
            return;
        }

        var values = ReadMembers(bytes, _loadProblems);
        foreach (var (key, value) in values)
        {
            _values[key] = value;
        }

        if (_loadProblems.Count == 0)
        {
            return;
        }

        DamagedCopy = KeepDamagedCopy(path, bytes);
        string found = string.Join("; ", _loadProblems);
        if (DamagedCopy is null)
        {
            ReadOnly($"{path} is damaged ({found}) and no copy of it could be kept");
            return;
        }

        Log.Error($"Stored settings: {path} is damaged ({found}); kept a copy as {DamagedCopy}. "
            + $"Starting with the {values.Count} setting(s) that could be read.");

        // The next save replaces the broken file with a readable one; the copy keeps what it held.
        _dirty = true;
    }

    private void ReadOnly(string reason)
    {
        ReadOnlyReason = reason;
        Log.Error($"Stored settings: {reason}. The game runs without saving, so that file is never replaced.");
    }

    /// <summary>
    /// The members of the settings object, one at a time, so one bad member costs only itself: text that is not
    /// UTF-8 or holds an unpaired surrogate is mended (U+FFFD), and a file cut off keeps the members before the cut.
    /// Each fault is added to <paramref name="problems"/>.
    /// </summary>
    private static List<KeyValuePair<string, string>> ReadMembers(byte[] bytes, List<string> problems)
    {
        var values = new List<KeyValuePair<string, string>>();
        ReadOnlySpan<byte> data = bytes;
        if (data.StartsWith("\uFEFF"u8))
        {
            data = data[3..];
        }

        var reader = new Utf8JsonReader(data, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problems.Add("the root is not a JSON object");
                return values;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = Text(ref reader, problems, "a key");
                if (!reader.Read())
                {
                    break;
                }

                string shown = key.Length > 40 ? key[..40] + "..." : key;
                switch (reader.TokenType)
                {
                    case JsonTokenType.String:
                        values.Add(new(key, Text(ref reader, problems, $"the value of '{shown}'")));
                        break;
                    case JsonTokenType.Null:
                        break;
                    case JsonTokenType.StartObject or JsonTokenType.StartArray:
                        {
                            // Another tool wrote an object or a list; keep its text rather than lose it.
                            int start = (int)reader.TokenStartIndex;
                            reader.Skip();
                            values.Add(new(key, JsonText.Utf8Leniently(data[start..(int)reader.BytesConsumed])));
                            break;
                        }

                    default:
                        values.Add(new(key, JsonText.Utf8Leniently(reader.ValueSpan)));
                        break;
                }
            }

            if (reader.TokenType != JsonTokenType.EndObject)
            {
                problems.Add("it ends before its last member");
            }
        }
        catch (JsonException e)
        {
            problems.Add($"it is not valid JSON after {values.Count} member(s) ({e.Message})");
        }

        return values;
    }

    private static string Text(ref Utf8JsonReader reader, List<string> problems, string what)
    {
        try
        {
            return reader.GetString() ?? string.Empty;
        }
        catch (InvalidOperationException)
        {
            problems.Add($"{what} holds bytes that are not UTF-8 or an unpaired surrogate, replaced by U+FFFD");
            return JsonText.DecodeLeniently(reader.ValueSpan);
        }
    }

    /// <summary>The bytes as read, beside the file; null when no copy could be written.</summary>
    private static string? KeepDamagedCopy(string path, byte[] bytes)
    {
        string stamp = Clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string copy = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(copy); n++)
        {
            copy = $"{path}.corrupt-{stamp}-{n}";
        }

        FileStream? stream = null;
        try
        {
            stream = new FileStream(copy, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            using (stream)
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            return copy;
        }
        catch (Exception e) when (IoFailure.Is(e))
        {
            Log.Error($"Stored settings: no copy of {path} could be written to {copy}: {e.Message}");
            if (stream is not null)
            {
                // Half a copy is no copy; it must not pass for one.
                TryDelete(copy);
            }

            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IoFailure.Is(e))
        {
        }
    }
}

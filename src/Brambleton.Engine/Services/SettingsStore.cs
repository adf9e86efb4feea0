using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Brambleton.Engine;

/// <summary>
/// The key-to-string store behind <see cref="StoredSettings"/>, kept in memory and persisted as one JSON
/// object (<c>{"Savegame": "{...}", "Sound": "Off"}</c>) in <c>settings.json</c>. A value may be given as work
/// to do later (<see cref="SetDeferred"/>): the savegame is copied on the main thread and written as text when the
/// file is written or the value is read, whichever comes first. With <see cref="WriteInBackground"/> the file is
/// written on another thread, one write at a time, the newest content winning over one still waiting.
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
    private readonly Dictionary<string, Lazy<string>> _deferred = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private bool _dirty;

    // The background writer: the newest write not yet started, and whether a write is under way.
    private readonly object _writeGate = new();
    private PendingWrite? _queued;
    private bool _writing;
    private int _writesStarted;

    private SettingsStore(string? filePath) => FilePath = filePath;

    /// <summary>The file the store is saved to; null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Saves that found something to write; a frame log tells the frames that saved by it.</summary>
    public int Saves { get; private set; }

    /// <summary>Write the file on another thread: <see cref="Save()"/> then only takes a copy of the values. The app
    /// sets it; tests and tools write where they call.</summary>
    public bool WriteInBackground { get; set; }

    /// <summary>Writes begun on the background thread (a write waiting there may be replaced by a newer one).</summary>
    public int BackgroundWrites => Volatile.Read(ref _writesStarted);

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
                return _values.Count + _deferred.Count;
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
                var keys = _values.Keys.Concat(_deferred.Keys).ToList();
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
            return _values.ContainsKey(key) || _deferred.ContainsKey(key);
        }
    }

    public string GetString(string key, string fallback = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        Lazy<string>? deferred;
        lock (_gate)
        {
            if (_values.TryGetValue(key, out string? value))
            {
                return value;
            }

            if (!_deferred.TryGetValue(key, out deferred))
            {
                return fallback;
            }
        }

        // Made here unless the writer made it already; made once either way.
        string made = deferred.Value;
        lock (_gate)
        {
            if (_deferred.TryGetValue(key, out var still) && ReferenceEquals(still, deferred))
            {
                _deferred.Remove(key);
                _values[key] = made;
            }
        }

        return made;
    }

    /// <summary>
    /// Stores a value to be made later, on the thread that first needs it: the writer of the file or a reader of
    /// the key. <paramref name="make"/> must work on data of its own (a copy), as it may run on another thread.
    /// </summary>
    public void SetDeferred(string key, Func<string> make)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(make);
        lock (_gate)
        {
            _values.Remove(key);
            _deferred[key] = new Lazy<string>(() => make() ?? string.Empty, LazyThreadSafetyMode.ExecutionAndPublication);
            _dirty = true;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= string.Empty;
        lock (_gate)
        {
            if (_deferred.Remove(key))
            {
                _dirty = true;
            }
            else if (_values.TryGetValue(key, out string? old) && old == value)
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
            if (_values.Remove(key) | _deferred.Remove(key))
            {
                _dirty = true;
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count + _deferred.Count > 0)
            {
                _values.Clear();
                _deferred.Clear();
                _dirty = true;
            }
        }
    }

    /// <summary>
    /// Writes the file if anything changed. Returns false (and logs) when the write failed; the changes stay
    /// in memory and the next save tries again. In the background the copy is taken now and true returned at
    /// once; <paramref name="written"/> (if given) is told the outcome when the file is written.
    /// </summary>
    public bool Save(Action<bool>? written = null)
    {
        PendingWrite job;
        lock (_gate)
        {
            if (!_dirty || FilePath is null)
            {
                _dirty = false;
                written?.Invoke(true);
                return true;
            }

            job = new PendingWrite(new Dictionary<string, string>(_values, StringComparer.Ordinal), _deferred.ToArray(), written);
            _dirty = false;
            Saves++;
        }

        if (!WriteInBackground)
        {
            return Write(job);
        }

        lock (_writeGate)
        {
            if (_queued is { } older)
            {
                // Not begun yet: the newer copy holds all it had, and its caller hears of the newer write.
                job.Superseded(older);
            }

            _queued = job;
            if (!_writing)
            {
                _writing = true;
                ThreadPool.UnsafeQueueUserWorkItem(static store => store.WriteQueued(), this, preferLocal: false);
            }
        }

        return true;
    }

    /// <summary>Waits until the background writer has written everything it was given (quit waits so).</summary>
    public void Flush()
    {
        lock (_writeGate)
        {
            while (_writing || _queued is not null)
            {
                Monitor.Wait(_writeGate);
            }
        }
    }

    private void WriteQueued()
    {
        while (true)
        {
            PendingWrite? job;
            lock (_writeGate)
            {
                job = _queued;
                _queued = null;
                if (job is null)
                {
                    _writing = false;
                    Monitor.PulseAll(_writeGate);
                    return;
                }
            }

            Interlocked.Increment(ref _writesStarted);
            Write(job);
        }
    }

    /// <summary>Makes the deferred values, then writes the file; on failure the store is left dirty to try again.</summary>
    private bool Write(PendingWrite job)
    {
        bool ok;
        try
        {
            foreach (var (key, value) in job.Deferred)
            {
                job.Values[key] = value.Value;
            }

            AtomicFile.WriteAllText(FilePath!, Serialize(job.Values));
            ok = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Stored settings: could not write {FilePath}: {e.Message}");
            ok = false;
        }
        catch (Exception e)
        {
            // A value that cannot be made (a savegame that cannot be written) must not end the writer.
            Log.Error($"Stored settings: could not make the values to write {FilePath}: {e}");
            ok = false;
        }

        if (!ok)
        {
            lock (_gate)
            {
                _dirty = true;
            }
        }

        job.Done(ok);
        return ok;
    }

    /// <summary>The store's content as the JSON text the file holds.</summary>
    public string ToJson()
    {
        KeyValuePair<string, Lazy<string>>[] deferred;
        Dictionary<string, string> values;
        lock (_gate)
        {
            values = new Dictionary<string, string>(_values, StringComparer.Ordinal);
            deferred = _deferred.ToArray();
        }

        foreach (var (key, value) in deferred)
        {
            values[key] = value.Value;
        }

        return Serialize(values);
    }

    /// <summary>A copy of the values to write, with the callers waiting to hear how it went.</summary>
    private sealed class PendingWrite
    {
        private readonly List<Action<bool>> _callers = new();

        public PendingWrite(Dictionary<string, string> values, KeyValuePair<string, Lazy<string>>[] deferred, Action<bool>? written)
        {
            Values = values;
            Deferred = deferred;
            if (written is not null)
            {
                _callers.Add(written);
            }
        }

        public Dictionary<string, string> Values { get; }

        public KeyValuePair<string, Lazy<string>>[] Deferred { get; }

        public void Superseded(PendingWrite older) => _callers.InsertRange(0, older._callers);

        public void Done(bool ok)
        {
            foreach (var caller in _callers)
            {
                caller(ok);
            }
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

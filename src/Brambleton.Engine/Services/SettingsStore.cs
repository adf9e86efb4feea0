using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Brambleton.Engine.Json;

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
    private readonly List<string> _loadProblems = new();
    private bool _dirty;
    private string? _saveProblem;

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
    /// Writes the file if anything changed. Returns false (and logs) when the write failed or the store may not
    /// write (see <see cref="ReadOnlyReason"/>); the changes stay in memory and the next save tries again. In the
    /// background the copy is taken now and true returned at once; <paramref name="written"/> (if given) is told
    /// the outcome when the file is written, and <see cref="SaveProblem"/> tells it to anyone who asks.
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

            if (ReadOnlyReason is { } reason)
            {
                Failed(reason, "nothing is written this run");
                written?.Invoke(false);
                return false;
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
        string? problem;
        try
        {
            foreach (var (key, value) in job.Deferred)
            {
                job.Values[key] = value.Value;
            }

            AtomicFile.WriteAllText(FilePath!, Serialize(job.Values));
            ok = true;
            problem = null;
        }
        catch (Exception e) when (IoFailure.Is(e))
        {
            problem = $"could not write {FilePath}: {e.Message}";
            ok = false;
        }
        catch (Exception e)
        {
            // A value that cannot be made (a savegame that cannot be written) must not end the writer.
            problem = $"could not make the values to write {FilePath}: {e}";
            ok = false;
        }

        if (!ok)
        {
            lock (_gate)
            {
                _dirty = true;
            }

            Failed(problem!, "the changes stay in memory and are saved as soon as that works");
        }
        else if (Interlocked.Exchange(ref _saveProblem, null) is not null)
        {
            Log.Info($"Stored settings: {FilePath} written again");
        }

        job.Done(ok);
        return ok;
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

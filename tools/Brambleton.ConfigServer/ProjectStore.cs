using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Brambleton.ConfigServer;

/// <summary>
/// The project in one SQLite file in the data folder: the versions with their sheets, the texts, the history of every
/// publish, activation and edit, and the console's admin password (a salted hash). A published version never changes
/// but for its active flag; a draft is an editable copy that publishing turns into the next version number. The
/// protocol sees published versions only.
/// </summary>
public sealed class ProjectStore
{
    public const string DatabaseFileName = "brambleton-config.db";
    public const string SeedVersion = "0.1.0";

    // The folder layout of earlier servers, read once by the import.
    public const string VersionsFolderName = "versions";
    public const string SheetsFolderName = "sheets";
    public const string MetaFileName = "meta.json";
    public const string TranslationsFileName = "translationData.json";

    /// <summary>The most versions a number line holds: the game weighs the last part up to 999.</summary>
    public const int MaxLastPart = 999;

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS versions (
            key INTEGER PRIMARY KEY AUTOINCREMENT,
            state TEXT NOT NULL CHECK (state IN ('published', 'draft')),
            id TEXT UNIQUE,
            number TEXT UNIQUE,
            active INTEGER NOT NULL DEFAULT 0,
            released INTEGER NOT NULL DEFAULT 0,
            based_on INTEGER REFERENCES versions(key),
            created_ticks INTEGER NOT NULL,
            modified_ticks INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS sheets (
            version_key INTEGER NOT NULL REFERENCES versions(key) ON DELETE CASCADE,
            name TEXT NOT NULL COLLATE NOCASE,
            content TEXT NOT NULL,
            PRIMARY KEY (version_key, name));
        CREATE TABLE IF NOT EXISTS texts (
            id INTEGER PRIMARY KEY CHECK (id = 1),
            content TEXT NOT NULL,
            modified_ticks INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS history (
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            at_ticks INTEGER NOT NULL,
            action TEXT NOT NULL,
            version TEXT,
            detail TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS admin (
            id INTEGER PRIMARY KEY CHECK (id = 1),
            algorithm TEXT NOT NULL,
            iterations INTEGER NOT NULL,
            salt BLOB NOT NULL,
            hash BLOB NOT NULL,
            set_ticks INTEGER NOT NULL);
        """;

    private const string VersionColumns = "v.key, v.state, v.id, v.number, v.active, v.released, v.based_on, b.number, v.created_ticks, v.modified_ticks";

    private readonly string _connectionString;
    private readonly object _cacheLock = new();
    private IReadOnlyList<StoredVersion>? _published;
    private (string? Text, DateTime Modified)? _texts;
    private long _generation;
    private long? _maxPageCount;

    public ProjectStore(string dataFolder)
    {
        DataFolder = Path.GetFullPath(dataFolder);
        DatabaseFile = Path.Combine(DataFolder, DatabaseFileName);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabaseFile,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // Also how long a write waits for a lock another program holds before it gives up.
            DefaultTimeout = 2,
        }.ToString();
    }

    /// <summary>Raised after every change, so that the answers made from the store are made anew.</summary>
    public event Action? Changed;

    public string DataFolder { get; }

    public string DatabaseFile { get; }

    /// <summary>Counts the changes since the start; answers made from the store remember the count they saw.</summary>
    public long Generation => Interlocked.Read(ref _generation);

    /// <summary>Tests only: caps the database at this many pages, so a write fails as on a full disk.</summary>
    internal long? MaxPageCount
    {
        get => _maxPageCount;
        set
        {
            _maxPageCount = value;
            // The limit is set on each connection as it opens; pooled ones would keep the old one.
            SqliteConnection.ClearAllPools();
        }
    }

    /// <summary>Names the game may turn into file names: letters, digits, "_" and "-".</summary>
    public static bool IsSafeName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 128 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    /// <summary>The game's weight of a version number: the last part counts 1, the one before 1000, and so on.</summary>
    public static long Weight(string version)
    {
        string[] parts = version.Split('.');
        long weight = 0;
        long factor = 1;
        for (int i = parts.Length - 1; i >= 0; i--)
        {
            if (!long.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out long part))
            {
                return -1;
            }

            weight += part * factor;
            factor *= 1000;
        }

        return weight;
    }

    /// <summary>Creates the database when there is none. Returns whether it was new (then the caller imports).</summary>
    public bool Open()
    {
        Directory.CreateDirectory(DataFolder);
        bool existed = File.Exists(DatabaseFile) && new FileInfo(DatabaseFile).Length > 0;
        using SqliteConnection connection = Connect();
        using (SqliteCommand wal = connection.CreateCommand())
        {
            // Readers go on while a writer (ours or another program's) holds the lock.
            wal.CommandText = "PRAGMA journal_mode=WAL;";
            wal.ExecuteNonQuery();
        }

        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = Schema;
        command.ExecuteNonQuery();
        return !existed || !Any(connection, "SELECT 1 FROM versions LIMIT 1");
    }

    // ---- reading: what the protocol serves ----

    /// <summary>The published versions, ordered by the game's weight, then by number.</summary>
    public IReadOnlyList<StoredVersion> Versions()
    {
        lock (_cacheLock)
        {
            if (_published is { } cached)
            {
                return cached;
            }
        }

        long generation = Generation;
        List<StoredVersion> list = QueryVersions("v.state = 'published'")
            .OrderBy(v => Weight(v.Number))
            .ThenBy(v => v.Number, StringComparer.Ordinal)
            .ToList();
        lock (_cacheLock)
        {
            if (generation == Generation)
            {
                _published = list;
            }
        }

        return list;
    }

    /// <summary>The drafts, oldest first.</summary>
    public IReadOnlyList<StoredVersion> Drafts() => QueryVersions("v.state = 'draft'").OrderBy(v => v.Key).ToList();

    public StoredVersion? FindVersion(string number) =>
        Versions().FirstOrDefault(v => string.Equals(v.Number, number, StringComparison.Ordinal));

    public StoredVersion? Find(long key) => QueryVersions("v.key = $key", ("$key", key)).FirstOrDefault();

    /// <summary>The published version an upload for <paramref name="versionNumber"/> is meant for: that exact number,
    /// else the newest version below the number's ceiling, as the game would choose it (active or not).</summary>
    public StoredVersion? UploadTarget(string versionNumber)
    {
        StoredVersion? exact = FindVersion(versionNumber);
        if (exact is not null)
        {
            return exact;
        }

        string[] parts = versionNumber.Split('.');
        string padded = parts.Length >= 3 ? versionNumber : versionNumber + string.Concat(Enumerable.Repeat(".000", 3 - parts.Length));
        long ceiling = Weight(padded);
        if (ceiling < 0)
        {
            return null;
        }

        ceiling += MaxLastPart;
        return Versions().Where(v => Weight(v.Number) > 0 && Weight(v.Number) <= ceiling).MaxBy(v => Weight(v.Number));
    }

    /// <summary>The sheets of a version (or draft) by name, in ordinal name order.</summary>
    public List<Protocol.ConfigServerFile> Sheets(StoredVersion version)
    {
        using SqliteConnection connection = Connect();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT name, content FROM sheets WHERE version_key = $key ORDER BY name COLLATE BINARY";
        command.Parameters.AddWithValue("$key", version.Key);
        var list = new List<Protocol.ConfigServerFile>();
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            list.Add(new Protocol.ConfigServerFile { Name = reader.GetString(0), Content = reader.GetString(1) });
        }

        return list;
    }

    /// <summary>One sheet of a version, its name matched in any case.</summary>
    public Protocol.ConfigServerFile? Sheet(StoredVersion version, string name)
    {
        if (!IsSafeName(name))
        {
            return null;
        }

        using SqliteConnection connection = Connect();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT name, content FROM sheets WHERE version_key = $key AND name = $name";
        command.Parameters.AddWithValue("$key", version.Key);
        command.Parameters.AddWithValue("$name", name);
        using SqliteDataReader reader = command.ExecuteReader();
        return reader.Read() ? new Protocol.ConfigServerFile { Name = reader.GetString(0), Content = reader.GetString(1) } : null;
    }

    /// <summary>The stored texts as stored (the translation server's document), or null when there are none.</summary>
    public string? TranslationsDocument() => CachedTexts().Text;

    /// <summary>The texts as the translation protocol serves them: with their modification date set; null when none.</summary>
    public string? Translations()
    {
        var (text, modifiedUtc) = CachedTexts();
        if (text is null)
        {
            return null;
        }

        JsonObject obj = ParseTexts(text);
        // The translation protocol gives all three members as text.
        Protocol.Modification modified = Protocol.ModificationOf(modifiedUtc);
        obj["last_modified"] = new JsonObject
        {
            ["date"] = modified.date,
            ["timezone"] = modified.timezone,
            ["timezone_type"] = modified.timezone_type.ToString(CultureInfo.InvariantCulture),
        };
        return obj.ToJsonString(Protocol.Json);
    }

    public DateTime TranslationsModifiedUtc() => CachedTexts().Modified;

    public IReadOnlyList<HistoryEntry> History(int limit = 200)
    {
        using SqliteConnection connection = Connect();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT seq, at_ticks, action, version, detail FROM history ORDER BY seq DESC LIMIT $limit";
        command.Parameters.AddWithValue("$limit", limit);
        var list = new List<HistoryEntry>();
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            list.Add(new HistoryEntry(reader.GetInt64(0), Utc(reader.GetInt64(1)), reader.GetString(2), reader.IsDBNull(3) ? null : reader.GetString(3), reader.GetString(4)));
        }

        return list;
    }

    /// <summary>The admin password's record: algorithm, iterations, salt and hash; null when none was set.</summary>
    public (string Algorithm, int Iterations, byte[] Salt, byte[] Hash)? AdminPassword()
    {
        using SqliteConnection connection = Connect();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT algorithm, iterations, salt, hash FROM admin WHERE id = 1";
        using SqliteDataReader reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetString(0), reader.GetInt32(1), (byte[])reader[2], (byte[])reader[3]) : null;
    }

    // ---- writing ----

    /// <summary>Stores a published version with its sheets. Each sheet must be one the game reads; the set as a whole
    /// is the caller's to check (the import keeps a set the game would not play as a draft).</summary>
    public StoredVersion AddPublished(string id, string number, bool active, bool released, DateTime modifiedUtc, IReadOnlyList<Protocol.ConfigServerFile> sheets, string action = "import")
    {
        RefuseUnreadable(sheets);
        return Write($"Storing version {number}", (c, t) =>
        {
            if (Any(c, "SELECT 1 FROM versions WHERE number = $n OR id = $i", ("$n", number), ("$i", id)))
            {
                throw new StoreWriteException($"A version numbered {number} or with the id {id} exists already");
            }

            long key = Insert(c, "published", id, number, active, released, null, modifiedUtc);
            InsertSheets(c, key, sheets);
            Record(c, action, number, $"{sheets.Count} sheets, {(active ? "active" : "inactive")}, {(released ? "released" : "not released")}");
            return Find(c, key)!;
        });
    }

    /// <summary>Stores a draft: an editable set of sheets, copied from <paramref name="basedOnKey"/> when given.</summary>
    public StoredVersion AddDraft(long? basedOnKey, IReadOnlyList<Protocol.ConfigServerFile>? sheets = null, string? note = null)
    {
        if (sheets is not null)
        {
            RefuseUnreadable(sheets);
        }

        return Write("Creating a draft", (c, t) =>
        {
            StoredVersion? basis = basedOnKey is { } b ? Find(c, b) ?? throw new StoreWriteException($"There is no version {b} to copy") : null;
            long key = Insert(c, "draft", null, null, false, false, basedOnKey, DateTime.UtcNow);
            if (sheets is null && basis is not null)
            {
                using SqliteCommand copy = c.CreateCommand();
                copy.CommandText = "INSERT INTO sheets (version_key, name, content) SELECT $key, name, content FROM sheets WHERE version_key = $from";
                copy.Parameters.AddWithValue("$key", key);
                copy.Parameters.AddWithValue("$from", basis.Key);
                copy.ExecuteNonQuery();
            }
            else
            {
                InsertSheets(c, key, sheets ?? []);
            }

            StoredVersion draft = Find(c, key)!;
            Record(c, "draft", draft.Label, note ?? (basis is null ? "new draft" : "copied from " + basis.Label));
            return draft;
        });
    }

    /// <summary>Replaces (or adds) one sheet of a draft. The text must be one the game reads.</summary>
    public void WriteDraftSheet(long draftKey, string name, string content, string detail)
    {
        if (!IsSafeName(name))
        {
            throw new StoreWriteException("Sheet names are made of letters, digits, \"_\" and \"-\"");
        }

        RefuseUnreadable([new Protocol.ConfigServerFile { Name = name, Content = content }]);
        Write($"Saving sheet {name}", (c, t) =>
        {
            StoredVersion draft = RequireDraft(c, draftKey);
            using SqliteCommand command = c.CreateCommand();
            // Keeps the stored spelling of an existing name: the game asks for it in any case.
            command.CommandText = """
                INSERT INTO sheets (version_key, name, content) VALUES ($key, $name, $content)
                ON CONFLICT (version_key, name) DO UPDATE SET content = excluded.content
                """;
            command.Parameters.AddWithValue("$key", draftKey);
            command.Parameters.AddWithValue("$name", name);
            command.Parameters.AddWithValue("$content", content);
            command.ExecuteNonQuery();
            Touch(c, draftKey);
            Record(c, "edit", draft.Label, detail);
            return 0;
        });
    }

    /// <summary>Removes a draft and its sheets.</summary>
    public void DeleteDraft(long draftKey)
    {
        Write("Removing the draft", (c, t) =>
        {
            StoredVersion draft = RequireDraft(c, draftKey);
            Execute(c, "DELETE FROM sheets WHERE version_key = $k", ("$k", draftKey));
            Execute(c, "DELETE FROM versions WHERE key = $k", ("$k", draftKey));
            Record(c, "delete draft", draft.Label, "removed");
            return 0;
        });
    }

    /// <summary>Publishes a draft as the next number of the line it was copied from (0.1.4 after 0.1.3), active and
    /// released. The game's rules are asked inside the write, so nothing changes in between.</summary>
    public StoredVersion Publish(long draftKey, string? line = null)
    {
        return Write("Publishing", (c, t) =>
        {
            StoredVersion draft = RequireDraft(c, draftKey);
            List<Protocol.ConfigServerFile> sheets = SheetsOf(c, draftKey);
            IReadOnlyList<string> problems = GameSheetRules.Problems(sheets);
            if (problems.Count > 0)
            {
                throw new StoreWriteException("The game would not play this draft: " + string.Join("; ", problems.Take(5)) + (problems.Count > 5 ? $" and {problems.Count - 5} more" : string.Empty));
            }

            string prefix = line ?? LineOf(draft.BasedOnNumber ?? SeedVersion);
            string number = NextNumber(c, prefix);
            string id = "brambleton-" + number;
            string changes = draft.BasedOnKey is { } b && Find(c, b) is { } basis
                ? SheetDiff.Describe(SheetsOf(c, basis.Key), sheets, basis.Label)
                : $"{sheets.Count} sheets";
            using (SqliteCommand command = c.CreateCommand())
            {
                command.CommandText = "UPDATE versions SET state = 'published', id = $id, number = $n, active = 1, released = 1, modified_ticks = $t WHERE key = $k";
                command.Parameters.AddWithValue("$id", id);
                command.Parameters.AddWithValue("$n", number);
                command.Parameters.AddWithValue("$t", DateTime.UtcNow.Ticks);
                command.Parameters.AddWithValue("$k", draftKey);
                command.ExecuteNonQuery();
            }

            Record(c, "publish", number, changes);
            return Find(c, draftKey)!;
        });
    }

    /// <summary>Switches a published version on or off for the game. Switched on, it gets a new modification date (see
    /// <see cref="RollBackTo"/>).</summary>
    public StoredVersion SetActive(long key, bool active)
    {
        return Write(active ? "Activating" : "Deactivating", (c, t) =>
        {
            StoredVersion version = RequirePublished(c, key);
            Execute(c, "UPDATE versions SET active = $a WHERE key = $k", ("$a", active ? 1 : 0), ("$k", key));
            if (active && !version.Active)
            {
                Touch(c, key);
            }

            Record(c, active ? "activate" : "deactivate", version.Number, version.Active == active ? "unchanged" : (active ? "active" : "inactive"));
            return Find(c, key)!;
        });
    }

    /// <summary>Makes an earlier version the one the game takes: it is activated and every newer version of its line
    /// is deactivated. Its sheets stay as they are, but it gets a new modification date: a game that stored a newer
    /// version's sheets keeps using its stored sheets while the date of the version it takes is the one it cached,
    /// so without a new date it would go on playing the newer sheets.</summary>
    public StoredVersion RollBackTo(long key)
    {
        return Write("Rolling back", (c, t) =>
        {
            StoredVersion version = RequirePublished(c, key);
            string line = LineOf(version.Number);
            var newer = QueryVersions(c, "v.state = 'published' AND v.active = 1")
                .Where(v => LineOf(v.Number) == line && Weight(v.Number) > Weight(version.Number))
                .ToList();
            Execute(c, "UPDATE versions SET active = 1 WHERE key = $k", ("$k", key));
            Touch(c, key);
            foreach (StoredVersion v in newer)
            {
                Execute(c, "UPDATE versions SET active = 0 WHERE key = $k", ("$k", v.Key));
            }

            string detail = "active" + (newer.Count == 0 ? string.Empty : "; deactivated " + string.Join(", ", newer.Select(v => v.Number)));
            Record(c, "roll back", version.Number, detail);
            return Find(c, key)!;
        });
    }

    /// <summary>Replaces the texts as a whole (import, tests). The document must be a JSON object.</summary>
    public void ReplaceTranslations(string document, DateTime? modifiedUtc = null, string detail = "replaced")
    {
        ParseTexts(document);
        Write("Saving the texts", (c, t) =>
        {
            StoreTexts(c, document, modifiedUtc ?? DateTime.UtcNow);
            Record(c, "texts", null, detail);
            return 0;
        });
    }

    /// <summary>Sets one text of one language; an empty text removes the key from that language.</summary>
    public void SetText(string language, string key, string text)
    {
        Write("Saving the text", (c, t) =>
        {
            string? current = ReadTexts(c).Text;
            JsonObject doc = current is null ? new JsonObject() : ParseTexts(current);
            if (doc["content"] is not JsonObject content)
            {
                content = new JsonObject();
                doc["content"] = content;
            }

            if (content[language] is not JsonObject texts)
            {
                texts = new JsonObject();
                content[language] = texts;
            }

            string? before = texts[key]?.GetValueKind() == JsonValueKind.String ? texts[key]!.GetValue<string>() : null;
            if (text.Length == 0)
            {
                texts.Remove(key);
            }
            else
            {
                texts[key] = text;
            }

            StoreTexts(c, doc.ToJsonString(Protocol.Json), DateTime.UtcNow);
            Record(c, "text", null, $"{language}.{key}: {Quote(before)} -> {Quote(text.Length == 0 ? null : text)}");
            return 0;
        });
    }

    public void SetAdminPassword(string algorithm, int iterations, byte[] salt, byte[] hash)
    {
        Write("Saving the admin password", (c, t) =>
        {
            using SqliteCommand command = c.CreateCommand();
            command.CommandText = """
                INSERT INTO admin (id, algorithm, iterations, salt, hash, set_ticks) VALUES (1, $a, $i, $s, $h, $t)
                ON CONFLICT (id) DO UPDATE SET algorithm = excluded.algorithm, iterations = excluded.iterations,
                    salt = excluded.salt, hash = excluded.hash, set_ticks = excluded.set_ticks
                """;
            command.Parameters.AddWithValue("$a", algorithm);
            command.Parameters.AddWithValue("$i", iterations);
            command.Parameters.AddWithValue("$s", salt);
            command.Parameters.AddWithValue("$h", hash);
            command.Parameters.AddWithValue("$t", DateTime.UtcNow.Ticks);
            command.ExecuteNonQuery();
            Record(c, "password", null, "admin password set");
            return 0;
        });
    }

    /// <summary>Tests of the game's client only: a published version never changes, but the client must cope with a
    /// server whose version changed under the same id, as earlier servers allowed.</summary>
    internal void OverwritePublishedSheet(string number, string name, string content, DateTime modifiedUtc)
    {
        Write("Overwriting", (c, t) =>
        {
            StoredVersion version = QueryVersions(c, "v.number = $n", ("$n", number)).Single();
            Execute(c, "INSERT INTO sheets (version_key, name, content) VALUES ($k, $name, $content) ON CONFLICT (version_key, name) DO UPDATE SET content = excluded.content", ("$k", version.Key), ("$name", name), ("$content", content));
            Execute(c, "UPDATE versions SET modified_ticks = $t WHERE key = $k", ("$t", modifiedUtc.Ticks), ("$k", version.Key));
            return 0;
        });
    }

    /// <summary>The number line of a version: all but its last part ("0.1" of "0.1.3").</summary>
    public static string LineOf(string number)
    {
        int at = number.LastIndexOf('.');
        return number.Split('.').Length >= 3 && at > 0 ? number[..at] : number;
    }

    private static string Quote(string? text) => text is null ? "(none)" : "\"" + text + "\"";

    private static JsonObject ParseTexts(string text)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The texts are not valid JSON: {e.Message}");
        }

        return node as JsonObject ?? throw new InvalidDataException("The texts must be a JSON object");
    }

    private void RefuseUnreadable(IReadOnlyList<Protocol.ConfigServerFile> sheets)
    {
        foreach (Protocol.ConfigServerFile sheet in sheets)
        {
            if (!IsSafeName(sheet.Name))
            {
                throw new StoreWriteException($"\"{sheet.Name}\" is no sheet name: letters, digits, \"_\" and \"-\" only");
            }

            if (GameSheetRules.Unreadable(sheet.Name, sheet.Content) is { } why)
            {
                throw new StoreWriteException($"The game cannot read sheet {sheet.Name}: {why}");
            }
        }
    }

    private (string? Text, DateTime Modified) CachedTexts()
    {
        lock (_cacheLock)
        {
            if (_texts is { } cached)
            {
                return cached;
            }
        }

        long generation = Generation;
        using SqliteConnection connection = Connect();
        var texts = ReadTexts(connection);
        lock (_cacheLock)
        {
            if (generation == Generation)
            {
                _texts = texts;
            }
        }

        return texts;
    }

    private static (string? Text, DateTime Modified) ReadTexts(SqliteConnection connection)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT content, modified_ticks FROM texts WHERE id = 1";
        using SqliteDataReader reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetString(0), Utc(reader.GetInt64(1))) : (null, DateTime.UnixEpoch);
    }

    private static void StoreTexts(SqliteConnection connection, string document, DateTime modifiedUtc) =>
        Execute(connection, "INSERT INTO texts (id, content, modified_ticks) VALUES (1, $c, $t) ON CONFLICT (id) DO UPDATE SET content = excluded.content, modified_ticks = excluded.modified_ticks", ("$c", document), ("$t", modifiedUtc.Ticks));

    private string NextNumber(SqliteConnection connection, string line)
    {
        int highest = -1;
        foreach (StoredVersion v in QueryVersions(connection, "v.state = 'published'"))
        {
            if (LineOf(v.Number) == line && int.TryParse(v.Number[(line.Length + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int last))
            {
                highest = Math.Max(highest, last);
            }
        }

        if (highest >= MaxLastPart)
        {
            throw new StoreWriteException($"The line {line} is full: the game reads at most {line}.{MaxLastPart}");
        }

        return line + "." + (highest + 1).ToString(CultureInfo.InvariantCulture);
    }

    private StoredVersion RequireDraft(SqliteConnection connection, long key) =>
        Find(connection, key) is { IsDraft: true } draft ? draft : throw new StoreWriteException($"There is no draft {key}; a published version cannot be changed, copy it into a draft");

    private StoredVersion RequirePublished(SqliteConnection connection, long key) =>
        Find(connection, key) is { IsDraft: false } version ? version : throw new StoreWriteException($"There is no published version {key}");

    private static List<Protocol.ConfigServerFile> SheetsOf(SqliteConnection connection, long key)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT name, content FROM sheets WHERE version_key = $key ORDER BY name COLLATE BINARY";
        command.Parameters.AddWithValue("$key", key);
        var list = new List<Protocol.ConfigServerFile>();
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            list.Add(new Protocol.ConfigServerFile { Name = reader.GetString(0), Content = reader.GetString(1) });
        }

        return list;
    }

    private static long Insert(SqliteConnection connection, string state, string? id, string? number, bool active, bool released, long? basedOn, DateTime modifiedUtc)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO versions (state, id, number, active, released, based_on, created_ticks, modified_ticks)
            VALUES ($state, $id, $number, $active, $released, $based, $created, $modified) RETURNING key
            """;
        command.Parameters.AddWithValue("$state", state);
        command.Parameters.AddWithValue("$id", (object?)id ?? DBNull.Value);
        command.Parameters.AddWithValue("$number", (object?)number ?? DBNull.Value);
        command.Parameters.AddWithValue("$active", active ? 1 : 0);
        command.Parameters.AddWithValue("$released", released ? 1 : 0);
        command.Parameters.AddWithValue("$based", (object?)basedOn ?? DBNull.Value);
        command.Parameters.AddWithValue("$created", DateTime.UtcNow.Ticks);
        command.Parameters.AddWithValue("$modified", modifiedUtc.Ticks);
        return (long)command.ExecuteScalar()!;
    }

    private static void InsertSheets(SqliteConnection connection, long key, IReadOnlyList<Protocol.ConfigServerFile> sheets)
    {
        foreach (Protocol.ConfigServerFile sheet in sheets)
        {
            Execute(connection, "INSERT INTO sheets (version_key, name, content) VALUES ($k, $n, $c)", ("$k", key), ("$n", sheet.Name), ("$c", sheet.Content));
        }
    }

    private static void Touch(SqliteConnection connection, long key) =>
        Execute(connection, "UPDATE versions SET modified_ticks = $t WHERE key = $k", ("$t", DateTime.UtcNow.Ticks), ("$k", key));

    private static void Record(SqliteConnection connection, string action, string? version, string detail) =>
        Execute(connection, "INSERT INTO history (at_ticks, action, version, detail) VALUES ($t, $a, $v, $d)", ("$t", DateTime.UtcNow.Ticks), ("$a", action), ("$v", (object?)version ?? DBNull.Value), ("$d", detail));

    private List<StoredVersion> QueryVersions(string where, params (string Name, object Value)[] parameters)
    {
        using SqliteConnection connection = Connect();
        return QueryVersions(connection, where, parameters);
    }

    private static List<StoredVersion> QueryVersions(SqliteConnection connection, string where, params (string Name, object Value)[] parameters)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = $"SELECT {VersionColumns} FROM versions v LEFT JOIN versions b ON b.key = v.based_on WHERE {where}";
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        var list = new List<StoredVersion>();
        using SqliteDataReader r = command.ExecuteReader();
        while (r.Read())
        {
            bool draft = r.GetString(1) == "draft";
            long key = r.GetInt64(0);
            list.Add(new StoredVersion(
                key,
                r.IsDBNull(2) ? string.Empty : r.GetString(2),
                r.IsDBNull(3) ? string.Empty : r.GetString(3),
                r.GetInt64(4) != 0,
                r.GetInt64(5) != 0,
                Utc(r.GetInt64(9)),
                draft,
                r.IsDBNull(6) ? null : r.GetInt64(6),
                r.IsDBNull(7) ? null : r.GetString(7),
                Utc(r.GetInt64(8))));
        }

        return list;
    }

    private static StoredVersion? Find(SqliteConnection connection, long key) =>
        QueryVersions(connection, "v.key = $key", ("$key", key)).FirstOrDefault();

    private static bool Any(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        return command.ExecuteScalar() is not null;
    }

    private static void Execute(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        command.ExecuteNonQuery();
    }

    private static DateTime Utc(long ticks) => new(ticks, DateTimeKind.Utc);

    private SqliteConnection Connect()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using SqliteCommand pragmas = connection.CreateCommand();
        pragmas.CommandText = "PRAGMA foreign_keys = ON;" + (MaxPageCount is { } pages ? $"PRAGMA max_page_count = {pages.ToString(CultureInfo.InvariantCulture)};" : string.Empty);
        pragmas.ExecuteNonQuery();
        return connection;
    }

    /// <summary>Runs one change in one transaction; a database that cannot be written just now becomes a clear refusal
    /// and nothing is changed. Every reader's cache is dropped afterwards.</summary>
    private T Write<T>(string what, Func<SqliteConnection, SqliteTransaction, T> change)
    {
        try
        {
            using SqliteConnection connection = Connect();
            using SqliteTransaction transaction = connection.BeginTransaction(deferred: false);
            T result = change(connection, transaction);
            transaction.Commit();
            return result;
        }
        catch (SqliteException e)
        {
            throw new StoreWriteException(what + " failed: " + Explain(e), e) { Status = StatusCodes.Status503ServiceUnavailable };
        }
        catch (IOException e)
        {
            throw new StoreWriteException(what + " failed: the database file cannot be written (" + e.Message + "); nothing was changed", e) { Status = StatusCodes.Status503ServiceUnavailable };
        }
        finally
        {
            Interlocked.Increment(ref _generation);
            lock (_cacheLock)
            {
                _published = null;
                _texts = null;
            }

            Changed?.Invoke();
        }
    }

    private static string Explain(SqliteException e) => e.SqliteErrorCode switch
    {
        5 or 6 => "the database file is locked by another program; nothing was changed, try again in a moment",
        13 => "the disk is full (or the database reached its size limit); nothing was changed, free some space and try again",
        8 => "the database file is read-only; nothing was changed",
        10 or 14 => "the database file cannot be written (" + e.Message + "); nothing was changed",
        _ => e.Message + "; nothing was changed",
    };
}

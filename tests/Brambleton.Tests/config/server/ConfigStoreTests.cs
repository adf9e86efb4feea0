/*
 * Drives ProjectStore directly, without a web server, on SQLite databases in a temporary folder. A
 * test first fills a store, either by writing version folders and running FolderImport over them
 * or through Seeded, which imports the shipped assets; Open comes before the import in both cases.
 * It then makes a draft, edits its sheets and publishes it, and reads the outcome back through
 * Versions, Drafts, Sheets and History. A refused write shows up as a StoreWriteException, after
 * which the tests check that the stored data is as it was.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brambleton.ConfigServer;
using Brambleton.Tests.Foundation;
using Microsoft.Data.Sqlite;

namespace Brambleton.Tests.Config.Server;

/// <summary>The server's store: the import of the folder layout, drafts, publishing, activation, the history, and a
/// database that cannot be written.</summary>
public sealed class ConfigStoreTests : IDisposable
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "assets", "Configs");
    private readonly TempDataFolder _folder = new(DateTime.UtcNow);
    /// <summary>
    /// Collects the importer's messages, which are where a test learns why a sheet or version was
    /// left out.
    /// </summary>
    private readonly List<string> _log = [];

    public void Dispose()
    {
        // Microsoft.Data.Sqlite keeps pooled connections open after they are closed, and on
        // Windows an open file cannot be deleted. The pools are therefore emptied before the
        // folder goes.
        SqliteConnection.ClearAllPools();
        _folder.Dispose();
    }

    [Fact]
    public void TheFirstStartImportsTheFolders_LeavingOutWhatTheGameCannotReadOrPlay_AndKeepsTheDates()
    {
        string data = Path.Combine(_folder.Path, "data");
        DateTime written = new(2026, 3, 1, 9, 30, 15, DateTimeKind.Utc);
        // Three folders for three outcomes: 0.1.0 is sound, Products in 0.1.1 breaks off in the
        // middle, and 0.1.2 parses but has a harvest time of -30 s. Since 0.1.2 is marked active,
        // the test also shows that this flag does not get an unplayable version published.
        LegacyVersion(data, "0.1.0", active: true, written);
        LegacyVersion(data, "0.1.1", active: false, written, ("Products", "[{\"Id\": 0,"));
        LegacyVersion(data, "0.1.2", active: true, written, ("Products", WithCell(File.ReadAllText(Path.Combine(Shipped, "Products.json")), 0, "HarvestTime", -30)));
        File.WriteAllText(Path.Combine(data, ProjectStore.TranslationsFileName), "{\"content\":{\"en\":{\"shop_title\":\"Shop\"}}}");

        var store = new ProjectStore(data);
        Assert.True(store.Open());
        // The seed folder is null, so what the store holds afterwards can only come from the
        // folders written above.
        FolderImport.Run(store, data, null, _log.Add);

        StoredVersion only = Assert.Single(store.Versions());
        Assert.Equal("0.1.0", only.Number);
        // The date comes from the file times that LegacyVersion set, not from the moment of the
        // import.
        Assert.Equal(written, only.ConfigModifiedUtc);
        Assert.Equal(50, store.Sheets(only).Count);
        Assert.Contains(_log, l => l.Contains("0.1.1/sheets/Products.json, the game cannot read it: Could not deserialize config as list", StringComparison.Ordinal));
        Assert.Contains(_log, l => l.Contains("Version 0.1.2", StringComparison.Ordinal) && l.Contains("Products row 0 takes -30 s", StringComparison.Ordinal));
        // Both unplayable versions are kept as drafts to mend, without the sheet the game could not read.
        Assert.Equal(2, store.Drafts().Count);
        // The first draft is the one from 0.1.1: 50 shipped sheets less the unreadable Products
        // leave 49.
        Assert.Equal(49, store.Sheets(store.Drafts()[0]).Count);
        Assert.Contains("Shop", store.TranslationsDocument(), StringComparison.Ordinal);

        // Open returned true above, when the database was new. Over the same folder it now returns
        // false, because the database exists.
        Assert.False(new ProjectStore(data).Open());
    }

    [Fact]
    public void ADraftIsPublishedAsTheNextNumber_APublishedVersionNeverChanges_AndEveryStepIsRecorded()
    {
        ProjectStore store = Seeded();
        StoredVersion seed = store.Versions().Single();
        StoredVersion draft = store.AddDraft(seed.Key);
        string products = store.Sheet(draft, "Products")!.Content;
        int before = JsonNode.Parse(products)![0]!["HarvestTime"]!.GetValue<int>();
        // Adding to the shipped value keeps the test free of a fixed number. If row 0 held 30, the
        // draft would now hold 37 and the publish entry below would read "30 -> 37".
        store.WriteDraftSheet(draft.Key, "Products", WithCell(products, 0, "HarvestTime", before + 7), "Products row 0 HarvestTime");

        // Publishing takes the next number after 0.1.0 and makes the version active and released
        // in the same step.
        StoredVersion published = store.Publish(draft.Key);

        Assert.Equal("0.1.1", published.Number);
        Assert.True(published.Active && published.Released && !published.IsDraft);
        Assert.Equal(["0.1.0", "0.1.1"], store.Versions().Select(v => v.Number));
        // The same call worked while this was a draft. The check on HarvestTime below shows that
        // the refused write left the published value alone.
        var refused = Assert.Throws<StoreWriteException>(() => store.WriteDraftSheet(published.Key, "Products", products, "again"));
        Assert.Contains("a published version cannot be changed", refused.Message, StringComparison.Ordinal);
        Assert.Equal(before + 7, JsonNode.Parse(store.Sheet(published, "Products")!.Content)![0]!["HarvestTime"]!.GetValue<int>());

        store.RollBackTo(seed.Key);
        // Versions come oldest first, so this means that 0.1.0 is active again and 0.1.1 is kept
        // but inactive.
        Assert.Equal([true, false], store.Versions().Select(v => v.Active));

        // History returns the newest entry first, so it is reversed to read in order of events:
        // index 4 is the publishing and 5 the roll back. The refused write has no entry.
        HistoryEntry[] history = store.History().Reverse().ToArray();
        Assert.Equal(["import", "texts", "draft", "edit", "publish", "roll back"], history.Select(h => h.Action));
        Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"against 0.1.0: Products row 0 HarvestTime: {before} -> {before + 7}"), history[4].Detail);
        Assert.Equal("active; deactivated 0.1.1", history[5].Detail);
        Assert.All(history, h => Assert.True(h.AtUtc > DateTime.UtcNow.AddMinutes(-5)));
    }

    [Fact]
    public void ADraftTheGameWouldNotPlay_IsNotPublished_AndNothingTheGameCannotReadIsStored()
    {
        ProjectStore store = Seeded();
        StoredVersion draft = store.AddDraft(store.Versions().Single().Key);
        // The rows are readable, so the draft accepts them although the first interval, 5 s, is
        // not above 40 s. Whether the game could play them is checked on publishing.
        store.WriteDraftSheet(draft.Key, "CustomerConstants", "[{\"Value\": 5}, {\"Value\": 60}, {\"Value\": 100}]", "intervals");

        var notPlayable = Assert.Throws<StoreWriteException>(() => store.Publish(draft.Key));
        Assert.Contains("the customer interval 5 s is not above 40 s", notPlayable.Message, StringComparison.Ordinal);

        // A text where a number belongs makes the sheet unreadable, and that is refused even in a
        // draft.
        var unreadable = Assert.Throws<StoreWriteException>(() => store.WriteDraftSheet(draft.Key, "Products", "[{\"Id\": \"zero\"}]", "broken"));
        Assert.StartsWith("The game cannot read sheet Products: Could not deserialize config as list.", unreadable.Message, StringComparison.Ordinal);
        Assert.Single(store.Versions());
        Assert.DoesNotContain("zero", store.Sheet(store.Drafts().Single(), "Products")!.Content, StringComparison.Ordinal);
    }

    [Fact]
    public void ALockedDatabaseOrAFullDisk_RefusesTheWriteWithAClearMessage_AndReadsGoOn()
    {
        ProjectStore store = Seeded();
        StoredVersion seed = store.Versions().Single();
        StoredVersion draft = store.AddDraft(seed.Key);
        string products = store.Sheet(draft, "Products")!.Content;

        using (var other = new SqliteConnection("Data Source=" + store.DatabaseFile + ";Pooling=False"))
        {
            // The transaction opened next is not deferred, so it takes SQLite's write lock at once
            // and keeps it until the rollback. The store's write below therefore meets a lock it
            // cannot get.
            other.Open();
            using SqliteTransaction holding = other.BeginTransaction(deferred: false);
            using (SqliteCommand write = other.CreateCommand())
            {
                write.CommandText = "INSERT INTO history (at_ticks, action, detail) VALUES (0, 'other', 'holds the lock')";
                write.ExecuteNonQuery();
            }

            var locked = Assert.Throws<StoreWriteException>(() => store.WriteDraftSheet(draft.Key, "Products", products, "edit"));
            // The exception carries an HTTP status; the console answers a cell edit with the same
            // 503 when the database is locked.
            Assert.Equal(503, locked.Status);
            Assert.Contains("the database file is locked by another program; nothing was changed", locked.Message, StringComparison.Ordinal);
            // These reads run while the other transaction is still open, so they must not need the
            // write lock.
            Assert.Equal(50, store.Sheets(seed).Count);
            Assert.Single(store.Versions());
            holding.Rollback();
        }

        // Capping the file at its present number of pages acts like a full disk: a write that
        // needs another page fails. The 4000 rows below are meant to be far more than the existing
        // pages have room for.
        store.MaxPageCount = PageCount(store);
        string big = JsonSerializer.Serialize(Enumerable.Range(0, 4000).Select(i => new { Id = i, Name = "row" + i.ToString(CultureInfo.InvariantCulture) }));
        var full = Assert.Throws<StoreWriteException>(() => store.WriteDraftSheet(draft.Key, "Extra", big, "a big sheet"));
        Assert.Equal(503, full.Status);
        Assert.Contains("the disk is full", full.Message, StringComparison.Ordinal);
        // The failed write must leave no part of the sheet behind. The draft is fetched anew so
        // that the check sees the stored state.
        Assert.Null(store.Sheet(store.Drafts().Single(), "Extra"));
        Assert.Equal(50, store.Sheets(seed).Count);

        // Null lifts the cap. The same write then succeeds on the same store, so the failure did
        // not leave it unusable.
        store.MaxPageCount = null;
        store.WriteDraftSheet(draft.Key, "Extra", big, "a big sheet");
        Assert.NotNull(store.Sheet(store.Drafts().Single(), "Extra"));
    }

    /// <summary>
    /// Returns a copy of the sheet text with one cell set, adding the member if the row lacks it.
    /// The row must exist, or the indexer throws. The result is written as compact JSON, so its
    /// white space can differ from the input beyond that cell.
    /// </summary>
    internal static string WithCell(string rows, int row, string member, int value)
    {
        JsonNode node = JsonNode.Parse(rows)!;
        node[row]![member] = value;
        return node.ToJsonString();
    }

    /// <summary>
    /// Gives a store with the shipped sheets and texts as published version 0.1.0 and no drafts.
    /// Its folder has no version folders, so the import takes the assets instead. Its history
    /// already starts with "import" and "texts".
    /// </summary>
    private ProjectStore Seeded()
    {
        var store = new ProjectStore(Path.Combine(_folder.Path, "seeded"));
        store.Open();
        FolderImport.Run(store, store.DataFolder, Path.Combine(AppContext.BaseDirectory, "assets"), _log.Add);
        return store;
    }

    /// <summary>
    /// Reads the size over a separate connection without pooling, so no handle stays behind. SQLite
    /// integers arrive as boxed long values, and a direct cast to int would throw.
    /// </summary>
    private static long PageCount(ProjectStore store)
    {
        using var connection = new SqliteConnection("Data Source=" + store.DatabaseFile + ";Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "PRAGMA page_count";
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>A version folder as earlier servers kept it: the shipped sheets, with some replaced.</summary>
    private static void LegacyVersion(string data, string number, bool active, DateTime written, params (string Name, string Content)[] replaced)
    {
        string folder = Path.Combine(data, ProjectStore.VersionsFolderName, number);
        string sheets = Path.Combine(folder, ProjectStore.SheetsFolderName);
        Directory.CreateDirectory(sheets);
        File.WriteAllText(Path.Combine(folder, ProjectStore.MetaFileName), JsonSerializer.Serialize(new { id = "brambleton-" + number, version = number, active, released = true }));
        foreach (string file in Directory.GetFiles(Shipped, "*.json"))
        {
            File.Copy(file, Path.Combine(sheets, Path.GetFileName(file)));
        }

        // Replacements come after the copying because they overwrite files of the same name. In
        // the other order File.Copy would throw on a file that exists.
        foreach (var (name, content) in replaced)
        {
            File.WriteAllText(Path.Combine(sheets, name + ".json"), content);
        }

        // Times are set after the last write, since writing a file renews its time. The folder's
        // own time comes last of all, because adding files to it changes that too.
        foreach (string path in Directory.GetFiles(sheets).Append(Path.Combine(folder, ProjectStore.MetaFileName)))
        {
            File.SetLastWriteTimeUtc(path, written);
        }

        Directory.SetLastWriteTimeUtc(sheets, written);
    }
}

/*
 * Turns sheets on disk into stored versions, then adds the texts. Run chooses the source:
 * ImportFolder when the versions folder has subfolders, otherwise the seed folder, otherwise
 * nothing. Both ways end in Store, which checks the sheets as a set and either publishes them or
 * keeps them as a draft. Bad input is mostly skipped with a line in the log, so one broken folder
 * or sheet does not stop the rest. Nothing here checks whether the store is already filled, so the
 * caller must run it only on an empty one.
 */
using System.Text;
using System.Text.Json;

namespace Brambleton.ConfigServer;

/// <summary>
/// Fills a new store once: from the folder layout of earlier servers when the data folder has one, else with one
/// version made of the shipped sheets and texts.
/// <code>
/// DATA/versions/&lt;folder&gt;/meta.json          id, version, active, released
/// DATA/versions/&lt;folder&gt;/sheets/&lt;Name&gt;.json   one sheet: a JSON array of rows
/// DATA/translationData.json                 all texts: { "content": { "en": { key: text } } }
/// </code>
/// A sheet the game cannot read is left out; a version whose sheets the game would not play becomes a draft, so the
/// game never gets it and a designer can mend it in the console. The folder itself is left as it was.
/// </summary>
public static class FolderImport
{
    /// <summary>
    /// Accepts "Version" as well as "version" and a comma after the last member, as hand-edited
    /// meta files may have.
    /// </summary>
    private static readonly JsonSerializerOptions Lenient = new() { PropertyNameCaseInsensitive = true, AllowTrailingCommas = true };

    /// <summary>Imports <paramref name="dataFolder"/>'s layout, or seeds from <paramref name="seedFolder"/> ("Configs" and
    /// "LanguageData" inside) when there is none. Returns the number of versions stored.</summary>
    public static int Run(ProjectStore store, string dataFolder, string? seedFolder, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        string versions = Path.Combine(dataFolder, ProjectStore.VersionsFolderName);
        // An empty versions folder counts as none, so the store is then seeded instead of being
        // left without a version.
        if (Directory.Exists(versions) && Directory.EnumerateDirectories(versions).Any())
        {
            return ImportFolder(store, dataFolder, log);
        }

        if (seedFolder is null || !Directory.Exists(Path.Combine(seedFolder, "Configs")))
        {
            log($"{store.DatabaseFile} holds no versions yet and there is nothing to import");
            return 0;
        }

        var sheets = new List<Protocol.ConfigServerFile>();
        // Sorted by ordinal so that the sheets come in the same order on each machine, whatever
        // order the file system lists them in.
        foreach (string file in Directory.GetFiles(Path.Combine(seedFolder, "Configs"), "*.json").Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (ProjectStore.IsSafeName(name))
            {
                sheets.Add(new Protocol.ConfigServerFile { Name = name, Content = File.ReadAllText(file, Encoding.UTF8) });
            }
        }

        // Seeded as active and released, with the present time as its modification date. The
        // shipped sheets go through the same rules as imported ones, so they too become a draft,
        // and 0 is returned, if the game would refuse them.
        int stored = Store(store, "brambleton-" + ProjectStore.SeedVersion, ProjectStore.SeedVersion, true, true, DateTime.UtcNow, sheets, "the shipped sheets", log);
        string texts = Path.Combine(seedFolder, "LanguageData", ProjectStore.TranslationsFileName);
        if (File.Exists(texts))
        {
            ImportTexts(store, texts, File.GetLastWriteTimeUtc(texts), log);
        }

        log($"Seeded {store.DatabaseFile} with version {ProjectStore.SeedVersion} ({sheets.Count} sheets)");
        return stored;
    }

    private static int ImportFolder(ProjectStore store, string dataFolder, Action<string> log)
    {
        string versions = Path.Combine(dataFolder, ProjectStore.VersionsFolderName);
        int stored = 0;
        // Version numbers already met. The number is noted before the sheets are read, so a folder
        // that ends as a draft also blocks later ones with its number.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // The order decides which duplicate wins: if folders "1.0" and "copy" both say version
        // 1.0, "1.0" sorts first and is stored, and "copy" is logged and skipped.
        foreach (string folder in Directory.GetDirectories(versions).Order(StringComparer.Ordinal))
        {
            string folderName = Path.GetFileName(folder);
            Protocol.StoredMeta meta;
            try
            {
                meta = ReadMeta(folder);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                log($"Not imported: {folderName}/{ProjectStore.MetaFileName} cannot be read ({e.Message})");
                // Only a meta file that exists but cannot be read skips the folder; a missing one
                // gives defaults.
                continue;
            }

            // A blank or missing version or id falls back to the folder's name, so a folder
            // without a meta file is still imported.
            string number = string.IsNullOrWhiteSpace(meta.Version) ? folderName : meta.Version.Trim();
            string id = string.IsNullOrWhiteSpace(meta.Id) ? folderName : meta.Id.Trim();
            if (!seen.Add(number))
            {
                log($"Not imported: {folderName} is a second version {number}");
                continue;
            }

            var sheets = new List<Protocol.ConfigServerFile>();
            string sheetFolder = Path.Combine(folder, ProjectStore.SheetsFolderName);
            if (Directory.Exists(sheetFolder))
            {
                foreach (string file in Directory.GetFiles(sheetFolder, "*.json").Order(StringComparer.Ordinal))
                {
                    string name = Path.GetFileNameWithoutExtension(file);
                    string content = File.ReadAllText(file, Encoding.UTF8);
                    // Names are compared without case because DraftEditor looks sheets up that
                    // way; with both "Items" and "items" stored, it could reach only one of them.
                    if (!ProjectStore.IsSafeName(name) || sheets.Any(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)))
                    {
                        log($"Not imported: {folderName}/{ProjectStore.SheetsFolderName}/{Path.GetFileName(file)} (not a sheet name, or a second sheet of that name)");
                    }
                    else if (GameSheetRules.Unreadable(name, content) is { } why)
                    {
                        // Leaves out just this sheet. Whether the version can do without it is
                        // decided later, when Store checks the remaining sheets together.
                        log($"Not imported: {folderName}/{ProjectStore.SheetsFolderName}/{Path.GetFileName(file)}, the game cannot read it: {why}");
                    }
                    else
                    {
                        sheets.Add(new Protocol.ConfigServerFile { Name = name, Content = content });
                    }
                }
            }

            // Adds 1 for a published version and 0 for a draft, so the total logged below leaves
            // drafts out.
            stored += Store(store, id, number, meta.Active, meta.Released, LastWrite(folder), sheets, folderName, log);
        }

        string texts = Path.Combine(dataFolder, ProjectStore.TranslationsFileName);
        if (File.Exists(texts))
        {
            ImportTexts(store, texts, File.GetLastWriteTimeUtc(texts), log);
        }

        log($"Imported {stored} versions from {versions} into {store.DatabaseFile}; the folder is no longer read");
        return stored;
    }

    /// <summary>
    /// Publishes the sheets if the game's rules find no problem in them, otherwise keeps them as a
    /// draft. Returns how many versions were published, 0 or 1.
    /// </summary>
    private static int Store(ProjectStore store, string id, string number, bool active, bool released, DateTime modifiedUtc, List<Protocol.ConfigServerFile> sheets, string from, Action<string> log)
    {
        IReadOnlyList<string> problems = GameSheetRules.Problems(sheets);
        if (problems.Count > 0)
        {
            // A draft does not take over the id, the active and released flags or the date; the
            // number survives only in this note.
            StoredVersion draft = store.AddDraft(null, sheets, $"imported from {from} as version {number}, which the game would not play: {string.Join("; ", problems.Take(3))}");
            // Names at most three problems and counts the rest: with five, the line lists three
            // and ends "and 2 more".
            log($"Version {number} ({from}) became {draft.Label}: the game would not play it ({string.Join("; ", problems.Take(3))}{(problems.Count > 3 ? $" and {problems.Count - 3} more" : string.Empty)})");
            return 0;
        }

        // Passes on the date found on disk rather than the time of the import, which the game
        // would take for a change.
        store.AddPublished(id, number, active, released, modifiedUtc, sheets, "import");
        return 1;
    }

    /// <summary>
    /// Texts the store rejects as invalid are logged and skipped, and the versions stored before
    /// them remain. A file that cannot be read at all throws to the caller.
    /// </summary>
    private static void ImportTexts(ProjectStore store, string file, DateTime modifiedUtc, Action<string> log)
    {
        try
        {
            store.ReplaceTranslations(File.ReadAllText(file, Encoding.UTF8), modifiedUtc, "imported from " + Path.GetFileName(file));
        }
        catch (InvalidDataException e)
        {
            log($"Not imported: {file} ({e.Message})");
        }
    }

    private static Protocol.StoredMeta ReadMeta(string folder)
    {
        string file = Path.Combine(folder, ProjectStore.MetaFileName);
        // A file holding just null deserializes to null, so it is treated like a missing one.
        return File.Exists(file)
            ? JsonSerializer.Deserialize<Protocol.StoredMeta>(File.ReadAllText(file), Lenient) ?? new Protocol.StoredMeta()
            : new Protocol.StoredMeta();
    }

    /// <summary>The version's modification date as earlier servers gave it: the newest write of its meta, its sheets
    /// folder and its sheets, so the game does not download it again after the import.</summary>
    private static DateTime LastWrite(string versionFolder)
    {
        string meta = Path.Combine(versionFolder, ProjectStore.MetaFileName);
        // Without a meta file the version folder's own date is the starting point.
        DateTime newest = File.Exists(meta) ? File.GetLastWriteTimeUtc(meta) : Directory.GetLastWriteTimeUtc(versionFolder);
        string sheets = Path.Combine(versionFolder, ProjectStore.SheetsFolderName);
        if (Directory.Exists(sheets))
        {
            // The folder's date is included because removing a sheet changes it, while no
            // remaining file would show that.
            newest = Max(newest, Directory.GetLastWriteTimeUtc(sheets));
            foreach (string file in Directory.GetFiles(sheets, "*.json"))
            {
                newest = Max(newest, File.GetLastWriteTimeUtc(file));
            }
        }

        return newest;
    }

    private static DateTime Max(DateTime a, DateTime b) => a > b ? a : b;
}

using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brambleton.ConfigServer;

/// <summary>
/// The project on disk. Every request reads the folder afresh, so an edited sheet is served at once:
/// <code>
/// DATA/versions/&lt;number&gt;/meta.json          id, version, active, released
/// DATA/versions/&lt;number&gt;/sheets/&lt;Name&gt;.json   one sheet: a JSON array of rows
/// DATA/translationData.json                 all translations: { "content": { "en": { key: text } } }
/// </code>
/// A version's modification date is the newest write time of its meta, its sheets folder and its sheets,
/// so saving a sheet makes the game download the version again on its next start.
/// </summary>
public sealed class ProjectStore
{
    public const string VersionsFolderName = "versions";
    public const string SheetsFolderName = "sheets";
    public const string MetaFileName = "meta.json";
    public const string TranslationsFileName = "translationData.json";
    public const string SeedVersion = "0.1.0";

    private static readonly UTF8Encoding Utf8NoBom = new(false);
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    private static readonly JsonSerializerOptions Lenient = new() { PropertyNameCaseInsensitive = true, AllowTrailingCommas = true };
    private readonly object _writeLock = new();

    public ProjectStore(string dataFolder)
    {
        DataFolder = Path.GetFullPath(dataFolder);
    }

    public string DataFolder { get; }

    public string VersionsFolder => Path.Combine(DataFolder, VersionsFolderName);

    public string TranslationsFile => Path.Combine(DataFolder, TranslationsFileName);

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

    /// <summary>Fills an empty data folder with one version made of the shipped sheets and translations.</summary>
    public bool SeedIfEmpty(string? seedFolder, Action<string> log)
    {
        if (Directory.Exists(VersionsFolder) && Directory.EnumerateDirectories(VersionsFolder).Any())
        {
            return false;
        }

        if (seedFolder is null || !Directory.Exists(Path.Combine(seedFolder, "Configs")))
        {
            log($"{DataFolder} holds no versions yet; add one under {VersionsFolderName}/");
            return false;
        }

        string versionFolder = Path.Combine(VersionsFolder, SeedVersion);
        string sheets = Path.Combine(versionFolder, SheetsFolderName);
        Directory.CreateDirectory(sheets);
        var meta = new Protocol.StoredMeta { Id = "brambleton-" + SeedVersion, Version = SeedVersion, Active = true, Released = true };
        File.WriteAllText(Path.Combine(versionFolder, MetaFileName), JsonSerializer.Serialize(meta, Indented), Utf8NoBom);

        int copied = 0;
        foreach (string file in Directory.GetFiles(Path.Combine(seedFolder, "Configs")).Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (IsSafeName(name))
            {
                File.Copy(file, Path.Combine(sheets, name + ".json"), overwrite: true);
                copied++;
            }
        }

        string seedTranslations = Path.Combine(seedFolder, "LanguageData", "translationData.json");
        if (File.Exists(seedTranslations) && !File.Exists(TranslationsFile))
        {
            File.Copy(seedTranslations, TranslationsFile);
        }

        log($"Seeded {DataFolder} with version {SeedVersion} ({copied} sheets)");
        return true;
    }

    /// <summary>All versions, ordered by the game's weight, then by folder name.</summary>
    public List<StoredVersion> Versions()
    {
        var list = new List<StoredVersion>();
        if (!Directory.Exists(VersionsFolder))
        {
            return list;
        }

        foreach (string folder in Directory.GetDirectories(VersionsFolder))
        {
            string folderName = Path.GetFileName(folder);
            Protocol.StoredMeta meta = ReadMeta(folder);
            string number = string.IsNullOrWhiteSpace(meta.Version) ? folderName : meta.Version.Trim();
            string id = string.IsNullOrWhiteSpace(meta.Id) ? folderName : meta.Id.Trim();
            list.Add(new StoredVersion(id, number, meta.Active, meta.Released, folder, LastWrite(folder)));
        }

        return list
            .OrderBy(v => Weight(v.Number))
            .ThenBy(v => Path.GetFileName(v.Folder), StringComparer.Ordinal)
            .ToList();
    }

    public StoredVersion? FindVersion(string number) =>
        Versions().FirstOrDefault(v => string.Equals(v.Number, number, StringComparison.Ordinal));

    /// <summary>The version an upload for <paramref name="versionNumber"/> goes to: that exact number, else the newest
    /// version below the number's ceiling, as the game would choose it (active or not).</summary>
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

        ceiling += 999;
        return Versions().Where(v => Weight(v.Number) > 0 && Weight(v.Number) <= ceiling).MaxBy(v => Weight(v.Number));
    }

    /// <summary>The sheets of a version by name, in name order. Throws <see cref="InvalidDataException"/> when one is not JSON.</summary>
    public List<Protocol.ConfigServerFile> Sheets(StoredVersion version)
    {
        var list = new List<Protocol.ConfigServerFile>();
        string folder = Path.Combine(version.Folder, SheetsFolderName);
        if (!Directory.Exists(folder))
        {
            return list;
        }

        foreach (string file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (!IsSafeName(name))
            {
                continue;
            }

            list.Add(new Protocol.ConfigServerFile { Name = name, Content = ReadValidJson(file) });
        }

        return list;
    }

    public Protocol.ConfigServerFile? Sheet(StoredVersion version, string name)
    {
        string? file = SheetFile(version, name);
        return file is null ? null : new Protocol.ConfigServerFile { Name = Path.GetFileNameWithoutExtension(file), Content = ReadValidJson(file) };
    }

    /// <summary>Stores an uploaded sheet, replacing the file of that name in any case. The write is atomic.</summary>
    public string WriteSheet(StoredVersion version, string name, string content)
    {
        if (!IsSafeName(name))
        {
            throw new ArgumentException("unsafe sheet name", nameof(name));
        }

        lock (_writeLock)
        {
            string folder = Path.Combine(version.Folder, SheetsFolderName);
            Directory.CreateDirectory(folder);
            string target = SheetFile(version, name) ?? Path.Combine(folder, name + ".json");
            string temp = target + ".upload";
            File.WriteAllText(temp, content, Utf8NoBom);
            File.Move(temp, target, overwrite: true);
            return target;
        }
    }

    /// <summary>The translations with their modification date set from the file; null when there is no file.</summary>
    public string? Translations()
    {
        string file = TranslationsFile;
        if (!File.Exists(file))
        {
            return null;
        }

        JsonNode? node;
        try
        {
            node = JsonNode.Parse(File.ReadAllText(file, Encoding.UTF8), documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{TranslationsFileName} is not valid JSON: {e.Message}");
        }

        if (node is not JsonObject obj)
        {
            throw new InvalidDataException($"{TranslationsFileName} must hold a JSON object");
        }

        // The translation protocol gives all three members as text.
        Protocol.Modification modified = Protocol.ModificationOf(File.GetLastWriteTimeUtc(file));
        obj["last_modified"] = new JsonObject
        {
            ["date"] = modified.date,
            ["timezone"] = modified.timezone,
            ["timezone_type"] = modified.timezone_type.ToString(CultureInfo.InvariantCulture),
        };
        return obj.ToJsonString(Protocol.Json);
    }

    public DateTime TranslationsModifiedUtc() =>
        File.Exists(TranslationsFile) ? File.GetLastWriteTimeUtc(TranslationsFile) : DateTime.UnixEpoch;

    private static string? SheetFile(StoredVersion version, string name)
    {
        if (!IsSafeName(name))
        {
            return null;
        }

        string folder = Path.Combine(version.Folder, SheetsFolderName);
        if (!Directory.Exists(folder))
        {
            return null;
        }

        return Directory.GetFiles(folder, "*.json")
            .Order(StringComparer.Ordinal)
            .FirstOrDefault(f => string.Equals(Path.GetFileNameWithoutExtension(f), name, StringComparison.OrdinalIgnoreCase));
    }

    private static string ReadValidJson(string file)
    {
        string text = File.ReadAllText(file, Encoding.UTF8);
        try
        {
            using JsonDocument _ = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Sheet {Path.GetFileName(file)} is not valid JSON: {e.Message}");
        }

        return text;
    }

    private static Protocol.StoredMeta ReadMeta(string folder)
    {
        string file = Path.Combine(folder, MetaFileName);
        if (!File.Exists(file))
        {
            return new Protocol.StoredMeta();
        }

        try
        {
            return JsonSerializer.Deserialize<Protocol.StoredMeta>(File.ReadAllText(file), Lenient)
                ?? new Protocol.StoredMeta();
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{Path.GetFileName(folder)}/{MetaFileName} is not valid JSON: {e.Message}");
        }
    }

    private static DateTime LastWrite(string versionFolder)
    {
        DateTime newest = File.Exists(Path.Combine(versionFolder, MetaFileName))
            ? File.GetLastWriteTimeUtc(Path.Combine(versionFolder, MetaFileName))
            : Directory.GetLastWriteTimeUtc(versionFolder);
        string sheets = Path.Combine(versionFolder, SheetsFolderName);
        if (Directory.Exists(sheets))
        {
            // The folder's own time changes when a sheet is added or removed.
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

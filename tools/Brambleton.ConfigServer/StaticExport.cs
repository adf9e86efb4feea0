using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Brambleton.ConfigServer;

/// <summary>
/// Writes the published versions as static files in the protocol's paths, each with a gzip copy beside it, so that a
/// static web server (nginx with <c>nginx.conf</c> of this folder), an object store or a CDN serves the game. The
/// stamps the game appends ("versions$..", "structured$..") and the translation version are mapped by the web server.
/// <code>
/// api/project/TOKEN/versions.json                    the version list
/// api/project/TOKEN/versions/0.1.json                the versions of a line (and of each number), build-time list
/// api/project/TOKEN/config/0.1.3/structured.json     all sheets of a version
/// api/project/TOKEN/config/Products/0.1.3.json       one sheet (also under its lower-case name)
/// api/project/all/TOKEN/translations.json            the texts
/// 404.json                                           the error body of a path that is not there
/// </code>
/// </summary>
public static class StaticExport
{
    public const string MarkerFile = ".brambleton-export";

    /// <summary>Writes the export into <paramref name="folder"/>, replacing an earlier export there; a folder with other
    /// files is refused. The files are written beside it first, so a web server never serves half an export.</summary>
    public static int Write(ProjectStore store, string token, string folder)
    {
        ArgumentNullException.ThrowIfNull(store);
        string target = Path.GetFullPath(folder);
        if (Directory.Exists(target) && Directory.EnumerateFileSystemEntries(target).Any() && !File.Exists(Path.Combine(target, MarkerFile)))
        {
            throw new IOException($"{target} holds files that are not an export; give an empty or new folder");
        }

        string temp = target.TrimEnd(Path.DirectorySeparatorChar) + ".writing-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Directory.Exists(temp))
        {
            Directory.Delete(temp, recursive: true);
        }

        int files = 0;
        var handler = new ProtocolHandler(store, new RequestJournal(), token, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        IReadOnlyList<StoredVersion> versions = store.Versions();
        string root = Path.Combine(temp, "api", "project", token);
        files += Put(Path.Combine(root, "versions.json"), handler.Answer("/api/project/" + token + "/versions"));
        var lists = versions.Select(v => ProjectStore.LineOf(v.Number)).Concat(versions.Select(v => v.Number)).Distinct(StringComparer.Ordinal);
        foreach (string list in lists)
        {
            files += Put(Path.Combine(root, "versions", list + ".json"), handler.Answer("/api/project/" + token + "/versions/" + list));
        }

        foreach (StoredVersion version in versions)
        {
            files += Put(Path.Combine(root, "config", version.Number, "structured.json"), handler.Answer("/api/project/" + token + "/config/" + version.Number + "/structured"));
            foreach (Protocol.ConfigServerFile sheet in store.Sheets(version))
            {
                byte[] body = handler.Answer("/api/project/" + token + "/config/" + sheet.Name + "/" + version.Number);
                files += Put(Path.Combine(root, "config", sheet.Name, version.Number + ".json"), body);
                if (!string.Equals(sheet.Name, sheet.Name.ToLowerInvariant(), StringComparison.Ordinal))
                {
                    files += Put(Path.Combine(root, "config", sheet.Name.ToLowerInvariant(), version.Number + ".json"), body);
                }
            }
        }

        files += Put(Path.Combine(temp, "api", "project", "all", token, "translations.json"), handler.Answer("/api/project/all/" + token + "/0.1"));
        files += Put(Path.Combine(temp, "404.json"), JsonSerializer.SerializeToUtf8Bytes(new Protocol.ServerErrorResponse { message = "Not found", code = 404 }, Protocol.Json));
        File.WriteAllText(Path.Combine(temp, MarkerFile), "written by the Brambleton configuration server's export\n", Encoding.UTF8);

        if (Directory.Exists(target))
        {
            Directory.Delete(target, recursive: true);
        }

        Directory.Move(temp, target);
        return files;
    }

    private static int Put(string path, byte[] body)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, body);
        using (FileStream file = File.Create(path + ".gz"))
        using (var gzip = new GZipStream(file, CompressionLevel.SmallestSize))
        {
            gzip.Write(body);
        }

        return 1;
    }
}

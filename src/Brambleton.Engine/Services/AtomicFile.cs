using System.Text;

namespace Brambleton.Engine;

/// <summary>Whole-file writes that a crash can never leave half written.</summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Writes the text as UTF-8 (no byte-order mark) to a temporary file in the same folder, flushes it to
    /// the disk and renames it over <paramref name="path"/>. Readers see the old file or the new one, never a mix.
    /// A path that is a symbolic link is written through: the file it points to is replaced, the link stays.
    /// </summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Target(Path.GetFullPath(path));
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // Same folder, so the rename stays on one file system and is atomic; a name of its own, so two writers
        // (two processes, or two saves in flight) never write into one temporary file.
        string temp = $"{full}.{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..8]}{TempSuffix}";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Deletes the temporary files that writes of <paramref name="path"/> left behind when the process
    /// was killed before its rename. Only for a caller that knows no other process writes the file now.</summary>
    public static int DeleteLeftovers(string path)
    {
        string full = Target(Path.GetFullPath(path));
        string? folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            return 0;
        }

        int deleted = 0;
        try
        {
            string name = Path.GetFileName(full);
            foreach (string file in Directory.EnumerateFiles(folder, name + ".*" + TempSuffix).Append(full + TempSuffix))
            {
                if (FileKinds.Of(file) == FileKind.Regular)
                {
                    TryDelete(file);
                    deleted++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return deleted;
    }

    /// <summary>The file a link points to at the end of its chain; the path itself when it is no link.</summary>
    public static string Target(string full)
    {
        try
        {
            var info = new FileInfo(full);
            if (info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is { } target)
            {
                return target.FullName;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return full;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

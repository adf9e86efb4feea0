namespace Brambleton.Engine;

/// <summary>
/// One copy of the game per data folder: an exclusive operating-system lock on <c>&lt;data&gt;/brambleton.lock</c>,
/// held while the process lives. The system drops it when the process ends in any way, kill -9 included, so a
/// crash never leaves the folder locked; the file itself stays and means nothing.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "brambleton.lock";

    // What a lock held by another process looks like: EWOULDBLOCK on Linux and macOS, sharing or lock
    // violation on Windows.
    private const int LinuxWouldBlock = 11;
    private const int MacWouldBlock = 35;
    private const int SharingViolation = unchecked((int)0x80070020);
    private const int LockViolation = unchecked((int)0x80070021);

    private FileStream? _stream;

    private DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>
    /// Takes the lock. Null with <paramref name="heldByAnother"/> true when another process holds it; null with it
    /// false when the lock file cannot be made at all (a read-only folder, say: then nothing can be written there
    /// either, and the game may run).
    /// </summary>
    public static DataFolderLock? TryTake(string dataDir, out bool heldByAnother, out string? problem)
    {
        string path = Path.Combine(Path.GetFullPath(dataDir), FileName);
        heldByAnother = false;
        problem = null;
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                // Who holds it, for a maintainer looking at the folder; the lock is the open file, not this text.
                stream.SetLength(0);
                stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
                stream.Flush();
            }
            catch (Exception e) when (IoFailure.Is(e))
            {
                // A full disk does not make the lock any less held.
            }

            return new DataFolderLock(stream, path);
        }
        catch (IOException e) when (e.HResult is LinuxWouldBlock or MacWouldBlock or SharingViolation or LockViolation)
        {
            heldByAnother = true;
            problem = $"another copy of the game is using the data folder {Path.GetDirectoryName(path)}";
            return null;
        }
        catch (Exception e) when (IoFailure.Is(e))
        {
            problem = $"the lock file {path} cannot be made ({e.Message})";
            return null;
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}

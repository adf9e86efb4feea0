using System.Runtime.InteropServices;

namespace Brambleton.Engine;

/// <summary>Looks up what a path names (<see cref="FileKind"/>) and refuses what the game must not open.</summary>
public static class FileKinds
{
    // The runtime's own portable stat (the one FileInfo uses): the mode is the second 32-bit field.
    private const int ModeOffset = 4;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;

    [KeptOnReset("a fact of the machine, found at most once")]
    private static bool _nativeMissing;

    public static FileKind Of(string path)
    {
        if (!OperatingSystem.IsWindows() && !_nativeMissing)
        {
            try
            {
                var status = new byte[256];
                if (Stat(path, status) != 0)
                {
                    return FileKind.Missing;
                }

                return (BitConverter.ToInt32(status, ModeOffset) & TypeMask) switch
                {
                    RegularType => FileKind.Regular,
                    DirectoryType => FileKind.Directory,
                    _ => FileKind.Special,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _nativeMissing = true;
            }
        }

        if (Directory.Exists(path))
        {
            return FileKind.Directory;
        }

        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>
    /// Throws an <see cref="IOException"/> when the path exists but is no regular file, before anything opens it:
    /// opening a FIFO waits for a writer (or reader) for ever, and the game must not hang on a file in its data folder.
    /// Callers treat it as any file that cannot be read or written.
    /// </summary>
    public static void RefuseSpecial(string path)
    {
        if (Of(path) is not (FileKind.Missing or FileKind.Regular) and var kind)
        {
            throw new IOException($"{path} is {Describe(kind)}, not a file");
        }
    }

    /// <summary>How a kind reads in a log line or a message.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a file",
        FileKind.Directory => "a folder",
        _ => "a pipe, device or socket",
    };

    /// <summary>The path goes as its UTF-8 bytes with a closing zero, as the file system takes it.</summary>
    private static int Stat(string path, byte[] output) => NativeStat(System.Text.Encoding.UTF8.GetBytes(path + "\0"), output);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int NativeStat(byte[] path, byte[] output);
}

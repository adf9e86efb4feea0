namespace Tolmar.Modules.ConfigModule;

/// <summary>One downloaded sheet file as a version description records it.</summary>
[Serializable]
public class CachedFile
{
    /// <summary>The lower-case sheet name, without extension.</summary>
    public string Name = string.Empty;

    /// <summary>The folder the file lies in; the file is <see cref="Path"/> followed by <see cref="Name"/>.</summary>
    public string Path = string.Empty;

    /// <summary>The file's last-write time right after it was written, in whole seconds since 1970-01-01 00:00
    /// on the device's local clock.</summary>
    public int Creation;

    /// <summary>A file's last-write time in the form <see cref="Creation"/> records it.</summary>
    public static int LastWriteSeconds(string file)
    {
        DateTime local = File.GetLastWriteTime(file);
        return (int)Math.Floor((local - new DateTime(1970, 1, 1)).TotalSeconds);
    }
}

namespace Brambleton.Engine;

/// <summary>The exceptions a file operation throws when the disk, the folder or the file says no: a full disk
/// (IOException), no permission, and a file grown past the process's size limit, which .NET reports as an
/// ArgumentOutOfRangeException. None of them may stop the game.</summary>
public static class IoFailure
{
    public static bool Is(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or NotSupportedException
            or System.Security.SecurityException;
}

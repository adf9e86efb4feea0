namespace Brambleton.Engine;

/// <summary>What a path names, looked up without opening it: opening a FIFO for reading waits for a writer, for
/// ever. Links are followed.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,

    /// <summary>A FIFO, a device, a socket: nothing the game reads or replaces.</summary>
    Special,
}

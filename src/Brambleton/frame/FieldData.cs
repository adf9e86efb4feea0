/*
 * Plain state of one slot in an enclosure's Fields list.
 */
using Tolmar.Brambleton.Processes;

namespace Tolmar.Brambleton.Frame;

/// <summary>One field slot.</summary>
public class FieldData
{
    public FieldProcess? FieldProcess;

    /// <summary>
    /// A new record starts at 0, Locked.
    /// </summary>
    public CurrentMode FieldMode;

    public enum CurrentMode
    {
        Locked = 0,
        Unlocked = 1,
        Empty = 2,
        Planted = 3,
        Finished = 4,
    }
}

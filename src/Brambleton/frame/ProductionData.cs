/*
 * Savegame record that pairs a slot's mode with its process, which may be null.
 */
using Tolmar.Brambleton.Processes;

namespace Tolmar.Brambleton.Frame;

/// <summary>One production slot.</summary>
public class ProductionData
{
    public ProductionProcess? ProductionProcess;

    /// <summary>
    /// Locked in a new record, being the zero value.
    /// </summary>
    public CurrentMode ProductionMode;

    public enum CurrentMode
    {
        Locked = 0,
        Unlocked = 1,
        Empty = 2,
        Producing = 3,
        Finished = 4,
    }
}

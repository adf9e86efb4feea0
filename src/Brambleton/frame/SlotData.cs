/*
 * Pairs the state of a field, animal or production slot with the timer attached to it, as plain
 * data without behaviour. FieldProcess and AnimalProcess carry a ProcessMode of the same enum
 * types, and the tutorial reads a FieldMode of Finished as a ripe crop.
 */
using Tolmar.Brambleton.Processes;

namespace Tolmar.Brambleton.Frame;

/// <summary>One field slot.</summary>
public class FieldData
{
    public FieldProcess? FieldProcess;

    public CurrentMode FieldMode;

    public enum CurrentMode
    {
        Locked = 0,
        /// <summary>
        /// FieldProcess uses this mode for a slot being opened.
        /// </summary>
        Unlocked = 1,
        Empty = 2,
        Planted = 3,
        Finished = 4,
    }
}

/// <summary>One animal.</summary>
public class AnimalData
{
    public bool AllowedToDropProduct;

    /// <summary>Products dropped and waiting to be collected.</summary>
    public int Products;

    public AnimalProcess? AnimalProcess;

    public CurrentMode AnimalMode;

    public enum CurrentMode
    {
        Arriving = 0,
        Unboxing = 1,
        Producing = 2,
        Waiting = 3,
        Finished = 4,
    }
}

/// <summary>One production slot.</summary>
public class ProductionData
{
    public ProductionProcess? ProductionProcess;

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

/*
 * Plain state of one animal, held in its enclosure's Animals list, with a process that may be
 * null.
 */
using Tolmar.Brambleton.Processes;

namespace Tolmar.Brambleton.Frame;

/// <summary>One animal.</summary>
public class AnimalData
{
    public bool AllowedToDropProduct;

    /// <summary>Products dropped and waiting to be collected.</summary>
    public int Products;

    public AnimalProcess? AnimalProcess;

    /// <summary>
    /// Without an initializer, a new record starts at 0, Arriving.
    /// </summary>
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

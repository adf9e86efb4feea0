using Brambleton.Engine.Json;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Modules.Processes;

namespace Tolmar.Brambleton.Processes;

/// <summary>An animal arriving, being unboxed or producing.</summary>
public class AnimalProcess : Process
{
    /// <summary>The animal this timer drives; linked again when the enclosure is set up.</summary>
    [JsonExclude]
    public Animal? TheAnimal;

    public AnimalData.CurrentMode ProcessMode;

    public AnimalProcess()
    {
    }
}

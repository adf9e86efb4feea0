using Brambleton.Engine.Json;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Modules.Processes;

namespace Tolmar.Brambleton.Processes;

/// <summary>A production slot producing or being opened.</summary>
public class ProductionProcess : Process
{
    /// <summary>The production slot this timer drives; linked again when the enclosure is set up.</summary>
    [JsonExclude]
    public Production? TheProduction;

    public ProductionData.CurrentMode ProcessMode;

    public ProductionProcess()
    {
    }
}

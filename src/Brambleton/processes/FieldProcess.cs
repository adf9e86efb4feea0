using Brambleton.Engine.Json;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Modules.Processes;

namespace Tolmar.Brambleton.Processes;

/// <summary>A field slot growing a crop (Planted) or being opened (Unlocked).</summary>
public class FieldProcess : Process
{
    /// <summary>The field slot this timer drives; linked again when the enclosure is set up.</summary>
    [JsonExclude]
    public Field? TheField;

    public FieldData.CurrentMode ProcessMode;

    public FieldProcess()
    {
    }
}

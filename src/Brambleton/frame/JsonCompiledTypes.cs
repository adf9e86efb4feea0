using System.Text.Json;
using Brambleton.Engine.Json;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Processes;

namespace Tolmar.Brambleton.Frame;

/// <summary>
/// The value types of the savegame, the sheets and the texts, named for the released build's ahead-of-time
/// compiler (see <see cref="JsonAheadOfTime"/>): this method is compiled into the image and never called. A type
/// left out here still reads; its serializer classes are then compiled when it is first read.
/// </summary>
public static class JsonCompiledTypes
{
    public static void Name(JsonSerializerOptions options)
    {
        JsonAheadOfTime.Common(options);
        JsonAheadOfTime.Enum<EnclosureTypes>(options);
        JsonAheadOfTime.Enum<AnimalData.CurrentMode>(options);
        JsonAheadOfTime.Enum<FieldData.CurrentMode>(options);
        JsonAheadOfTime.Enum<ProductionData.CurrentMode>(options);
        JsonAheadOfTime.Enum<CustomerData.WishTypes>(options);
        JsonAheadOfTime.Enum<CustomerProcess.ProcessType>(options);
    }
}

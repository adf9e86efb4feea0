using Tolmar.Modules.ConfigModule;

namespace Tolmar.Brambleton.Config;

/// <summary>The price of one slot (field, animal place, production place) of an enclosure.</summary>
public class SlotcostsConfigItem : ConfigItem
{
    public int EnclosureId;

    /// <summary>Informative only: an enclosure's rows are its slots 0, 1, 2, ... in sheet order.</summary>
    public int Slotnumber;

    public int Costs;
}

/*
 * Takes the last row's id as the maximum, -1 when empty.
 */
using Tolmar.Modules.ConfigModule;

namespace Tolmar.Brambleton.Config;

public class SlotcostsConfigSheet : ConfigSheet<SlotcostsConfigItem>
{
    public int GetMaxValue() => ConfigItems.Count == 0 ? -1 : ConfigItems[^1].Id;
}

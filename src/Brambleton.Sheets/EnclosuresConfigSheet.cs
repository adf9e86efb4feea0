using Tolmar.Modules.ConfigModule;

namespace Tolmar.Brambleton.Enclosures;

public class EnclosuresConfigSheet : ConfigSheet<EnclosuresConfigItem>
{
    /// <summary>The highest enclosure id (the last row's); -1 for a sheet without rows.</summary>
    public int GetMaxValue() => ConfigItems.Count == 0 ? -1 : ConfigItems[^1].Id;
}

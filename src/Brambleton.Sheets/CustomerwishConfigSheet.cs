using Tolmar.Modules.ConfigModule;

namespace Tolmar.Brambleton.Config;

public class CustomerwishConfigSheet : ConfigSheet<CustomerwishConfigItem>
{
    /// <summary>The highest level: the last row's <c>Upgrade</c>, not the number of rows.</summary>
    public int GetMaxValue() => ConfigItems.Count == 0 ? -1 : ConfigItems[^1].Upgrade;
}

using Tolmar.Brambleton.Config;
using Tolmar.Modules.ConfigModule;

namespace Tolmar.Brambleton.Frame;

/// <summary>
/// Whether the loaded sheets can be played, by the rules the configuration server also applies to every edit
/// (<see cref="SheetRules"/>). A downloaded set that fails is replaced by the shipped one as a whole, since mixing
/// the two could pair rows that were never meant to go together.
/// </summary>
public static class SheetCheck
{
    /// <summary>The problems found, each a short sentence; empty when the sheets can be played.</summary>
    public static List<string> Problems(IConfigModule config)
    {
        ArgumentNullException.ThrowIfNull(config);
        return SheetRules.Problems(config.GetSheets());
    }
}

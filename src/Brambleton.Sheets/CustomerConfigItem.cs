using Tolmar.Modules.ConfigModule;

namespace Tolmar.Brambleton.Config;

/// <summary>A customer constant, addressed by position: 0 the customer interval, 1 the video customer interval,
/// 2 the gold worth of a gift.</summary>
public class CustomerConfigItem : ConfigItem
{
    /// <summary>A note for the sheet's editors; the game does not read it.</summary>
    public string? Description;

    public int Value;
}

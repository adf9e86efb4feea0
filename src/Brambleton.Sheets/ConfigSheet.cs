namespace Tolmar.Modules.ConfigModule;

/// <summary>A loaded sheet: an id, a name and its rows.</summary>
public abstract class ConfigSheet
{
    public int Id;

    public string? Name;

    /// <summary>The rows seen as plain <see cref="ConfigItem"/>s.</summary>
    public virtual IEnumerable<ConfigItem> GetItems() => Array.Empty<ConfigItem>();
}

/// <summary>A sheet of rows of one type, in the order of the sheet text.</summary>
public class ConfigSheet<T> : ConfigSheet
    where T : ConfigItem
{
    public List<T> ConfigItems = new();

    public override IEnumerable<ConfigItem> GetItems() => ConfigItems;
}

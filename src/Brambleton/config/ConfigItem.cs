namespace Tolmar.Modules.ConfigModule;

/// <summary>One row of a configuration sheet. Concrete rows add public fields.</summary>
public abstract class ConfigItem
{
    /// <summary>The id of the sheet the row was loaded into; set by the module on every load.</summary>
    public int ConfigTableId;

    /// <summary>The row's id; -1 until the sheet text gives one.</summary>
    public int Id { get; set; } = -1;

    public string? Name { get; set; }
}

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

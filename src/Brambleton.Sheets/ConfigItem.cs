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

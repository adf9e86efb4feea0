namespace Tolmar.Modules.ConfigModule;

/// <summary>Sheet text as the module reads it: the row list with absent rows dropped, and the shape that tells a sheet
/// object from any other.</summary>
public static class SheetText
{
    /// <summary>Only tells whether a sheet object names its rows.</summary>
    public sealed class SheetShape<TItem>
    {
#pragma warning disable CA1805 // the serializer sets it; without the initialiser the compiler warns it is never assigned
        public List<TItem>? ConfigItems = null;
#pragma warning restore CA1805
    }

    /// <summary>A list that is absent counts as unreadable; absent rows ("[null]") are dropped.</summary>
    public static List<TItem> Rows<TItem>(List<TItem>? rows)
        where TItem : ConfigItem
    {
        if (rows is null)
        {
            throw new ConfigException("the text holds no rows");
        }

        rows.RemoveAll(row => row is null);
        return rows;
    }
}

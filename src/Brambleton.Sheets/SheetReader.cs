using Tolmar.Brambleton.Enclosures;
using Tolmar.Modules.ConfigModule;

namespace Tolmar.Brambleton.Config;

/// <summary>
/// Reads sheet text as the game's configuration module does: a list of rows, else a whole sheet object with its
/// rows. The module runs the same two steps (with a masked list between them, for text it masked on the device).
/// </summary>
public static class SheetReader
{
    private static readonly ISerializer Full = new FullJsonSerializer();

    /// <summary>The text as a list of rows; throws when it is not one.</summary>
    public static TSheet AsRows<TSheet, TItem>(ISerializer serializer, string content)
        where TSheet : ConfigSheet<TItem>, new()
        where TItem : ConfigItem
    {
        ArgumentNullException.ThrowIfNull(serializer);
        return new TSheet { ConfigItems = SheetText.Rows(serializer.DeSerialize<List<TItem>>(content)) };
    }

    /// <summary>The text as a sheet object (members Id, Name, ConfigItems); throws when it is not one with rows.</summary>
    public static TSheet AsSheetObject<TSheet, TItem>(ISerializer serializer, string content)
        where TSheet : ConfigSheet<TItem>, new()
        where TItem : ConfigItem
    {
        ArgumentNullException.ThrowIfNull(serializer);

        // An object without rows (an error body, say) is no sheet; it must fail so the caller can fall back.
        if (serializer.DeSerialize<SheetText.SheetShape<TItem>>(content)?.ConfigItems is null)
        {
            throw new ConfigException("the text is no sheet with rows");
        }

        TSheet sheet = serializer.DeSerialize<TSheet>(content) ?? throw new ConfigException("the text is empty");
        sheet.ConfigItems = SheetText.Rows(sheet.ConfigItems);
        return sheet;
    }

    /// <summary>Reads the text of the game's sheet <paramref name="sheetId"/> with the serializer the game installs, and
    /// names it; throws <see cref="ConfigException"/> with the game's words when the game could not read it.</summary>
    public static ConfigSheet Read(int sheetId, string content)
    {
        ConfigSheet sheet = SheetNames.Kind(sheetId) switch
        {
            SheetKind.Enclosures => Read<EnclosuresConfigSheet, EnclosuresConfigItem>(content),
            SheetKind.Slotcosts => Read<SlotcostsConfigSheet, SlotcostsConfigItem>(content),
            SheetKind.Products => Read<ProductsConfigSheet, ProductsConfigItem>(content),
            SheetKind.ProductionCosts => Read<ProductionCostsConfigSheet, ProductionCostsConfigItem>(content),
            SheetKind.Customer => Read<CustomerConfigSheet, CustomerConfigItem>(content),
            SheetKind.Demand => Read<CustomerwishConfigSheet, CustomerwishConfigItem>(content),
            SheetKind.Stock => Read<StockamountConfigSheet, StockamountConfigItem>(content),
            _ => Read<VideoincomeConfigSheet, VideoincomeConfigItem>(content),
        };
        sheet.Id = sheetId;
        sheet.Name = SheetNames.SheetName(sheetId);
        foreach (ConfigItem row in sheet.GetItems())
        {
            row.ConfigTableId = sheetId;
        }

        return sheet;
    }

    /// <summary>The row record the game reads sheet <paramref name="sheetId"/>'s rows into.</summary>
    public static Type RowType(int sheetId) => SheetNames.Kind(sheetId) switch
    {
        SheetKind.Enclosures => typeof(EnclosuresConfigItem),
        SheetKind.Slotcosts => typeof(SlotcostsConfigItem),
        SheetKind.Products => typeof(ProductsConfigItem),
        SheetKind.ProductionCosts => typeof(ProductionCostsConfigItem),
        SheetKind.Customer => typeof(CustomerConfigItem),
        SheetKind.Demand => typeof(CustomerwishConfigItem),
        SheetKind.Stock => typeof(StockamountConfigItem),
        _ => typeof(VideoincomeConfigItem),
    };

    /// <summary>Why the game could not read this text as any sheet; null when it could. Sheets the game does not
    /// know are read as plain rows.</summary>
    public static string? Unreadable(string sheetName, string content)
    {
        try
        {
            if (SheetNames.IdOf(sheetName) is { } id)
            {
                Read(id, content);
            }
            else
            {
                Read<ConfigSheet<PlainRow>, PlainRow>(content);
            }

            return null;
        }
        catch (ConfigException e)
        {
            return e.Message;
        }
    }

    private static TSheet Read<TSheet, TItem>(string content)
        where TSheet : ConfigSheet<TItem>, new()
        where TItem : ConfigItem
    {
        try
        {
            return AsRows<TSheet, TItem>(Full, content);
        }
        catch (Exception asList)
        {
            try
            {
                return AsSheetObject<TSheet, TItem>(Full, content);
            }
            catch (Exception)
            {
                // The module's own line for it, with the reason of the list, which is what a sheet's text is.
                throw new ConfigException("Could not deserialize config as list. Error: " + asList.Message);
            }
        }
    }

    /// <summary>A row of a sheet the game does not read by type.</summary>
    public sealed class PlainRow : ConfigItem
    {
    }
}

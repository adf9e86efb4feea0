using Brambleton.Engine;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Trade;
using Tolmar.Brambleton.UI;
using Tolmar.Core.UI;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Enclosures;

/// <summary>Stores a slot's harvest: room in the stock, and one unit flying into it.</summary>
internal static class SlotHarvest
{
    /// <summary>Whether the stock of the enclosure's product has room for one more; when not, the full-stock
    /// animation and a "Stock full!" note show at <paramref name="at"/>.</summary>
    public static bool RoomInStock(StockManager stock, EnclosureData data, RectTransform at)
    {
        if (stock.IsEnoughRoom(data.ConfigId, data.CurrentStock, data.PossibleStock))
        {
            return true;
        }

        stock.StockIsFullAnimation(at);
        RefusalNote.Show(at, TranslationKeys.StockFull);
        PlayerUI.PlayerUIInstance?.DisplayStockAmount(data.CurrentStock, data.PossibleStock, data.ConfigId);
        return false;
    }

    /// <summary>One unit of the enclosure's product flies from <paramref name="from"/> into the stock, which the
    /// display then shows.</summary>
    public static void StoreOne(StockManager stock, EnclosureData data, RectTransform from)
    {
        int id = data.ConfigId;
        stock.HarvestAnimation(id, from);
        stock.IncreaseStock(1, id);
        PlayerUI.PlayerUIInstance?.DisplayStockAmount(data.CurrentStock, data.PossibleStock, id);
    }
}

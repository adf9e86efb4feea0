using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Processes;
using Tolmar.Brambleton.Progression;
using Tolmar.Brambleton.Trade;
using Tolmar.Core.UI;
using Tolmar.Modules.Processes;

namespace Tolmar.Brambleton.Enclosures;

/// <summary>
/// What the three kinds of enclosure share beyond the enclosure frame: sheet look-ups, slot records, paying for a
/// slot, storing a harvest, pictures with a stand-in colour, viewport positions and the recurring achievement star.
/// </summary>
internal static class SlotEnclosureFrame
{
    public static EnclosuresConfigItem? Row(EnclosureData? data) =>
        data is null ? null : data.Config ?? Sheets.Enclosures?.ConfigItems.Find(r => r.Id == data.ConfigId);

    /// <summary>The first enclosure record with that id, as the stock manager finds it.</summary>
    public static EnclosureData? Record(int enclosureId) =>
        GameManager.GameManagerInstance?.PlayerData.EnclosuresSavegame?.EnclosureDatas.Find(r => r.ConfigId == enclosureId);

    public static string ProductName(int id) => Sheets.Product(id)?.Name ?? string.Empty;

    /// <summary>The enclosure's slot price rows in sheet order: slot i costs row i.</summary>
    public static List<SlotcostsConfigItem> SlotPrices(int enclosureId) =>
        Sheets.Slotcosts?.ConfigItems.FindAll(r => r.EnclosureId == enclosureId) ?? new List<SlotcostsConfigItem>();

    /// <summary>The stored slot record at <paramref name="index"/>, or a new one from <paramref name="create"/> put in
    /// its place (appended after the last).</summary>
    public static T StoredOrNew<T>(List<T> records, int index, Func<T> create)
        where T : class
    {
        if (index < records.Count && records[index] is { } stored)
        {
            return stored;
        }

        var record = create();
        if (index < records.Count)
        {
            records[index] = record;
        }
        else
        {
            records.Add(record);
        }

        return record;
    }

    /// <summary>Pays a slot's price. Without the gold nothing is paid and the stop sign shows at
    /// <paramref name="stopSignAt"/>, when there is one.</summary>
    public static bool TryPay(int price, RectTransform? stopSignAt)
    {
        var finance = FinanceManager.FinanceManagerInstance;
        if (finance is null || !finance.HasEnoughGold(price))
        {
            if (stopSignAt is not null)
            {
                finance?.DisplayStopSign(stopSignAt);
            }

            return false;
        }

        finance.DecreaseGold(price);
        PlayerUI.PlayerUIInstance?.DisplayGoldAmount(GameManager.GameManagerInstance?.PlayerData.Gold ?? 0);
        return true;
    }

    /// <summary>Whether the stock of the enclosure's product has room for one more; when not, the full-stock
    /// animation shows at <paramref name="at"/>.</summary>
    public static bool RoomInStock(StockManager stock, EnclosureData data, RectTransform at)
    {
        if (stock.IsEnoughRoom(data.ConfigId, data.CurrentStock, data.PossibleStock))
        {
            return true;
        }

        stock.StockIsFullAnimation(at);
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

    /// <summary>Shows a picture; an image drawn in its stand-in colour while the picture is missing turns white
    /// (keeping its alpha) once there is one.</summary>
    public static void Show(Image? image, Sprite? sprite)
    {
        if (image is null)
        {
            return;
        }

        image.Sprite = sprite;
        if (sprite is not null)
        {
            image.Color = Color.White.WithAlpha(image.Color.A);
        }
    }

    /// <summary>A world position in viewport units of <paramref name="canvas"/>: 0 to 1 from its lower left corner.</summary>
    public static Vector2 Viewport(Vector3 world, RectTransform canvas) =>
        new(world.X / canvas.LocalScale.X / canvas.SizeDelta.X, world.Y / canvas.LocalScale.Y / canvas.SizeDelta.Y);

    /// <summary>The star animation of the level reached, then the wait for the next star unless one runs.</summary>
    public static void AchievementReached(Enclosure e, Processor? achievements, Action startWait)
    {
        if (e.Data is not { } data)
        {
            return;
        }

        e.AchievementPanel?.SetActive(true);
        if (e.AchievementReachedTemplate is not null && e.AchievementPanel is not null)
        {
            var go = e.AchievementReachedTemplate.Instantiate(e.AchievementPanel.Transform);

            // The levels earned so far, before this one is recorded.
            string? picture = (data.HasBronzeStar, data.HasSilverStar, data.HasGoldStar) switch
            {
                (false, false, false) => "Achievements/achievementstern_bronze",
                (true, false, false) => "Achievements/achievementstern_silber",
                (true, true, false) => "Achievements/achievementstern_gold",
                _ => null,
            };
            if (picture is not null)
            {
                Show(go.GetComponent<Image>() ?? go.GetComponentInChildren<Image>(true), Resources.Load<Sprite>(picture));
            }
        }

        if (achievements is { Count: 0 })
        {
            startWait();
        }
    }

    /// <summary>Starts the wait for the next star: three harvest times, never shortened by a speed-up.</summary>
    public static void StartAchievementProcess(EnclosureData? data, Processor? achievements, ProcessEvent onEnded)
    {
        if (data is null || achievements is null)
        {
            return;
        }

        var process = new AchievementProcess();
        data.AchievementProcess = process;
        ProcessOwner.StartNew(achievements, process, 3 * (Sheets.Product(data.ConfigId)?.HarvestTime ?? 0), onEnded);
    }

    /// <summary>Puts a star up over the page; the ended wait stays in the record until the star is collected.</summary>
    public static void PutUpStar(Enclosure e)
    {
        if (e.Data is not { } data || e.StarTemplate is null || e.AchievementPanel is null)
        {
            return;
        }

        e.AchievementPanel.SetActive(true);
        var star = e.StarTemplate.Instantiate(e.AchievementPanel.Transform);
        star.GetComponent<AchievementStar>()?.Setup(data);
    }
}

/*
 * Plays the unlocking of enclosures, each a quest paid with gold and with goods of one product. A
 * test prepares a farm, uses GivePrice to set stock and purse to the price or just below it, and
 * lets TapUnlock press the real button on the page. It then compares the savegame records, the
 * pages and whatever else the unlock sets off, such as shop entries, dialogs and the reported
 * level. Enclosure ids count from 0, so the third enclosure has id 2.
 */
using Brambleton.Engine;
using Brambleton.Tests.Enclosures;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Progression;
using Tolmar.Core.UI;

namespace Brambleton.Tests.Progression;

public class QuestTests
{
    /// <summary>
    /// The id serves as the index into the sheet, which works only while the rows are in id order
    /// from 0.
    /// </summary>
    private static EnclosuresConfigItem Row(TestWorld world, int id) =>
        world.Config.GetSheet<EnclosuresConfigSheet, EnclosuresConfigItem>((int)ConfigSheetIds.Enclosures)!.ConfigItems[id];

    /// <summary>A stored farm with enclosures 0 to <paramref name="unlocked"/> - 1 unlocked, started again.</summary>
    private static TestWorld FarmWithUnlocked(int unlocked, Action? beforeScene = null)
    {
        // The first start gives a farm to store, and the restart loads it. One record more than
        // the unlocked ones is stored as the open quest: 2 unlocked gives ids 0, 1 and a locked 2.
        // The callback runs only in the second start.
        var world = new TestWorld().Start().PastTutorial();
        world.StoreFarm(unlocked + 1, unlocked);
        world.Restart(beforeScene: beforeScene).PastTutorial();
        return world;
    }

    /// <summary>Puts exactly the quest's price of enclosure <paramref name="id"/> into the stock and the purse.</summary>
    private static EnclosuresConfigItem GivePrice(TestWorld world, int id, int goodsShort = 0, int goldShort = 0)
    {
        // The goods belong to the product the row names, not to the enclosure being bought. Both
        // values are set rather than added, so earlier stock or gold does not blur the result.
        var row = Row(world, id);
        world.Record(row.PriceProductId).CurrentStock = row.PriceAmount - goodsShort;
        world.Player.Gold = row.PriceGold - goldShort;
        return row;
    }

    /// <summary>
    /// The page has to be opened before its button can be tapped; the frame afterwards lets the
    /// unlock take effect on screen.
    /// </summary>
    private static void TapUnlock(TestWorld world, int id)
    {
        world.GoTo(id);
        world.Tap(world.Enclosures().Enclosures[id].BtnUnlock!);
        world.Frames(1);
    }

    /// <summary>
    /// Destroyed signs are left out because they may still be listed as children.
    /// </summary>
    private static List<GameObject> StopSigns(Button button) =>
        button.Transform.Children.Select(c => c.GameObject).Where(g => g.Name == "StopSign" && !g.IsDestroyed).ToList();

    [Fact]
    public void UnlockingWithExactlyThePriceLeavesNothingAndOpensTheNextQuest()
    {
        RecordingAttributionService? tracking = null;
        // The service is installed while the world starts, so the variable is filled by the
        // callback and has a value only after Start.
        using var world = new TestWorld().Start(() => Attribution.Service = tracking = new RecordingAttributionService()).PastTutorial();
        var row = GivePrice(world, 1);
        // With a price of zero, the later checks for an empty purse and stock would prove nothing.
        Assert.True(row.PriceAmount > 0 && row.PriceGold > 0);
        // Set by hand so that the check for false further down can only pass if the unlock resets
        // it.
        world.Refs.CustomerManager.LockedProductWish = true;
        world.GoTo(1);
        var more = world.Refs.PlayerUI.ImgMoreCustomer!;
        Assert.Equal(0f, more.Color.A);

        TapUnlock(world, 1);
        // The more-customers button shows again at once on the page just unlocked.
        Assert.Equal(1f, more.Color.A);

        // Customers may again wish for a locked product: the next one.
        Assert.False(world.Refs.CustomerManager.LockedProductWish);
        Assert.Equal(0, world.Player.Gold);
        Assert.Equal(0, world.Record(row.PriceProductId).CurrentStock);
        Assert.True(world.Record(1).Unlocked);
        Assert.Equal(2, world.Player.SumUnlockedEnclosures);
        var records = world.Player.EnclosuresSavegame!.EnclosureDatas;
        // The unlock appends the next quest: ids 0 and 1 are open and a locked record with id 2
        // follows.
        Assert.Equal(new[] { true, true, false }, records.Select(r => r.Unlocked));
        Assert.Equal(2, records[^1].ConfigId);
        Assert.Equal(3, world.Enclosures().Enclosures.Count);
        Assert.True(world.Enclosures().Enclosures[1].UnlockedPanel!.ActiveSelf);
        // The reported level is the enclosure's id, 1, although two enclosures are unlocked by
        // now.
        Assert.Equal(("level_achieved", (int?)1), tracking!.Events[^1]);

        // The new product gets its shop entries, its count and its achievements row.
        var shop = world.Refs.ShopManager.ParentUpgrades!;
        Assert.NotNull(shop.Find("EggStock"));
        Assert.NotNull(shop.Find("EggCustomerWish"));
        Assert.Equal(0, world.Player.Achievements["Egg"]);
        Assert.Equal("Egg", world.Refs.AchievementManager.Achievements[^1].Name);
    }

    /// <summary>
    /// Each row lacks one unit of one thing only. Missing goods put a stop sign on the button and
    /// name the product; missing gold gives just the message.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true, "Still missing: 1 × Tomato")]
    [InlineData(0, 1, false, "Not enough gold")]
    public void AnUnpaidQuestTakesNothing_AndSaysWhy(int goodsShort, int goldShort, bool stopSign, string why)
    {
        using var world = new TestWorld().Start().PastTutorial();
        var row = GivePrice(world, 1, goodsShort, goldShort);
        long gold = world.Player.Gold;

        TapUnlock(world, 1);

        Assert.Equal(gold, world.Player.Gold);
        Assert.Equal(row.PriceAmount - goodsShort, world.Record(row.PriceProductId).CurrentStock);
        Assert.False(world.Record(1).Unlocked);
        Assert.Equal(1, world.Player.SumUnlockedEnclosures);
        // Still enclosure 0 and the locked 1: a refused unlock must not append the next quest.
        Assert.Equal(2, world.Player.EnclosuresSavegame!.EnclosureDatas.Count);
        Assert.Equal(stopSign ? 1 : 0, StopSigns(world.Enclosures().Enclosures[1].BtnUnlock!).Count);
        Assert.Equal(why, world.Refs.RefusalNote.Message);
    }

    /// <summary>The stock display is hidden on a locked page, so the board itself shows what the stock holds of the
    /// asked product and whether the gold is there.</summary>
    [Fact]
    public void TheBoardShowsWhatThePlayerHasAgainstWhatTheQuestAsks()
    {
        using var world = new TestWorld().Start().PastTutorial();
        var row = GivePrice(world, 1, goodsShort: 1, goldShort: 1);
        world.GoTo(1);
        var board = world.Enclosures().Enclosures[1].LockedPanel!.GetComponent<UnlockProgress>()!;
        // One short of the price on purpose: a price of 10 would read "9/10" in the short colour.
        Assert.Equal($"{row.PriceAmount - 1}/{row.PriceAmount}", board.TxtHave!.Value);
        Assert.Equal(board.ShortColor, board.TxtHave.Color);
        Assert.Equal(board.ShortColor, board.TxtGold!.Color);
        Assert.NotNull(board.ImgHaveStock!.Sprite);

        world.Refs.StockManager.IncreaseStock(1, row.PriceProductId);
        world.Player.Gold += 1;
        // The board follows stock and purse within one frame, without the page being opened again.
        // Paid goods turn to EnoughColor, while gold goes back to its own GoldColor.
        world.Frames(1);
        Assert.Equal($"{row.PriceAmount}/{row.PriceAmount}", board.TxtHave.Value);
        Assert.Equal(board.EnoughColor, board.TxtHave.Color);
        Assert.Equal(board.GoldColor, board.TxtGold.Color);
    }

    [Fact]
    public void TheThirdEnclosureBringsTheGiftOfferAndTheFirstSuperCustomer()
    {
        using var world = FarmWithUnlocked(2);
        GivePrice(world, QuestManager.GiftEnclosureId);
        // Makes sure that the super customer found after the tap comes from this unlock.
        Assert.Null(world.Refs.SuperCustomerManager.Current);

        TapUnlock(world, QuestManager.GiftEnclosureId);

        Assert.True(world.Record(2).Unlocked);
        Assert.True(DialogContainer.Instance.Get<RandomProductsDialog>()!.IsOpen);
        Assert.NotNull(world.Refs.SuperCustomerManager.Current);
        Assert.NotNull(world.Player.SuperCustomerData);
    }

    [Fact]
    public void UnlockingTheEnclosureWithId3ReportsLevel3()
    {
        RecordingAttributionService? tracking = null;
        using var world = FarmWithUnlocked(3, () => Attribution.Service = tracking = new RecordingAttributionService());
        GivePrice(world, 3);

        TapUnlock(world, 3);

        Assert.Equal(("level_achieved", (int?)3), tracking!.Events[^1]);
        // Records 0 to 3 were stored, and unlocking id 3 adds id 4, which makes five.
        Assert.Equal(5, world.Player.EnclosuresSavegame!.EnclosureDatas.Count);
    }

    [Fact]
    public void UnlockingTheHighestIdCreatesNothingMore()
    {
        // The empty edit leaves the rows as they are; only the cut to two matters. Id 1 is then
        // the highest, so its unlock finds no next row and the count stays at 2.
        static void TwoRows() => ProgressionFixture.PatchEnclosures(
            Tolmar.Modules.Core.ModuleManager.GetModule<Tolmar.Modules.ConfigModule.IConfigModule>()!, (_, _) => { }, keepRows: 2);
        using var world = new TestWorld().Start(TwoRows).PastTutorial();
        GivePrice(world, 1);

        TapUnlock(world, 1);

        Assert.True(world.Record(1).Unlocked);
        Assert.Equal(2, world.Player.EnclosuresSavegame!.EnclosureDatas.Count);
        Assert.Equal(2, world.Enclosures().Enclosures.Count);
    }
}

/*
 * Drives the shop of a headless game world by taps, wheel turns and frames, then checks gold,
 * levels, card texts and list height. Most tests open the shop with OpenShop, fetch a card's
 * component by name with Entry and purchase through Buy, which scrolls the button into view before
 * tapping it. Tests that need special upgrade sheets or a prepared farm must set them up before
 * the scene starts. Gold and levels are often written straight to the player, so a frame or a
 * restart has to follow before the cards are read.
 */
using System.Numerics;
using Brambleton.Engine;
using Brambleton.Tests.Enclosures;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Progression;
using Tolmar.Modules.ConfigModule;
using Tolmar.Modules.Core;

namespace Brambleton.Tests.Progression;

public class ShopTests
{
    /// <summary>
    /// Height one entry takes up in the list, 220 units: four entries make the content 880 high,
    /// and an entry that leaves shortens it by 220.
    /// </summary>
    private const float EntrySpace = 180f + 40f;

    /// <summary>
    /// Looked up anew at each use, so it follows the module registered at that moment; use it only
    /// once a world has registered one, as in the callback that runs before the scene.
    /// </summary>
    private static IConfigModule Config => ModuleManager.GetModule<IConfigModule>()!;

    /// <summary>
    /// Finds a direct child of the list by name and takes its component. A missing child and a
    /// missing component both throw with the name, so a misspelt entry fails here and not later as
    /// a null reference.
    /// </summary>
    private static T Entry<T>(TestWorld world, string name)
        where T : class =>
        world.Refs.ShopManager.ParentUpgrades!.Find(name)?.GameObject.GetComponent<T>() as T
            ?? throw new InvalidOperationException("no shop entry " + name);

    /// <summary>
    /// The tutorial has to be over first because it locks the bottom bar, and with it the shop
    /// button. The caller owns the returned world and disposes it.
    /// </summary>
    private static TestWorld OpenShop(Action? beforeScene = null)
    {
        var world = new TestWorld().Start(beforeScene).PastTutorial();
        world.Tap(world.Refs.ShopButton!);
        world.Frames(1);
        return world;
    }

    /// <summary>Taps an entry's button, turning the wheel first until the button is in view.</summary>
    private static void Buy(TestWorld world, Button button)
    {
        var view = world.Refs.ShopManager.ParentUpgrades!.Parent!;
        // Stops as soon as the whole button is in view, or after 40 wheel steps, so a button that
        // cannot be reached ends in a failed check and not in an endless loop.
        for (int i = 0; i < 40 && !Inside(button.Transform.WorldBounds, view.WorldBounds); i++)
        {
            // A negative step moves the list towards its later entries.
            world.Runner.Scroll(HeadlessRunner.CentreOf(view.GameObject), -1);
        }

        world.Tap(button);
        world.Frames(1);
    }

    /// <summary>
    /// Edges count as inside, so a button flush with the border of the view is ready to be tapped.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.XMin >= outer.XMin && inner.XMax <= outer.XMax && inner.YMin >= outer.YMin && inner.YMax <= outer.YMax;

    /// <summary>
    /// The order is checked as well as the names, and the height of 4 * 220 = 880 shows that no
    /// hidden entry takes up room.
    /// </summary>
    [Fact]
    public void ANewGameListsTheFixedEntriesThenTomatoStockAndDemand()
    {
        using var world = OpenShop();
        var content = world.Refs.ShopManager.ParentUpgrades!;
        Assert.Equal(new[] { "MoreCustomers", "VideoIncome", "TomatoStock", "TomatoCustomerWish" }, content.Children.Select(c => c.Name));
        Assert.Equal(4 * EntrySpace, content.Rect.Height, 0.01f);
    }

    /// <summary>
    /// Level n costs 10 * (n + 1), so the five purchases cost 10, 20, 30, 40 and 50. With the fifth
    /// the sheet is used up and the card leaves the list.
    /// </summary>
    [Fact]
    public void AStockSheetEndingAtLevel5SellsFiveLevelsAndLeaves()
    {
        using var world = OpenShop(() => ProgressionFixture.UpgradeSheet<StockamountConfigSheet, StockamountConfigItem>(
            Config, ConfigSheetIds.UpgradeStockTomato, 5, level => 10 * (level + 1)));
        world.Player.Gold = 1000;
        var entry = Entry<InstantiateUpgradesStockamount>(world, "TomatoStock");
        // Taken while the card is still listed, as the base for the height check after it has
        // gone.
        float height = world.Refs.ShopManager.ParentUpgrades!.Rect.Height;

        for (int level = 0; level < 5; level++)
        {
            Assert.Equal((10 * (level + 1)).ToString(System.Globalization.CultureInfo.InvariantCulture), entry.TxtUpgradeCosts!.Value);
            Assert.Equal("Level " + level, entry.TxtCurrentLevel!.Value);
            Buy(world, entry.BtnUpgrade!);
        }

        var tomato = world.Record(0);
        // Each level adds one place to the starting 10, so five levels give 15.
        Assert.Equal(15, tomato.PossibleStock);
        Assert.Equal(5, tomato.UpgradeStock);
        Assert.Equal(1000 - 150, world.Player.Gold);
        Assert.False(entry.GameObject.ActiveSelf);
        Assert.Equal(height - EntrySpace, world.Refs.ShopManager.ParentUpgrades!.Rect.Height, 0.01f);
    }

    /// <summary>
    /// The wished amount starts at 1 and grows by one per level, so level 4 already reaches amount
    /// 5. The card therefore goes after four purchases, while a stock sheet of the same length
    /// sells five.
    /// </summary>
    [Fact]
    public void ADemandSheetEndingAtLevel5LeavesAtLevel4()
    {
        using var world = OpenShop(() => ProgressionFixture.UpgradeSheet<CustomerwishConfigSheet, CustomerwishConfigItem>(
            Config, ConfigSheetIds.UpgradeDemandTomato, 5, _ => 10));
        world.Player.Gold = 1000;
        var entry = Entry<InstantiateUpgradesCustomerwish>(world, "TomatoCustomerWish");

        for (int level = 0; level < 3; level++)
        {
            Buy(world, entry.BtnUpgrade!);
            Assert.True(entry.GameObject.ActiveSelf);
        }

        Buy(world, entry.BtnUpgrade!);
        Assert.False(entry.GameObject.ActiveSelf);
        Assert.Equal(4, world.Record(0).UpgradeCustomerwish);
        Assert.Equal(5, world.Record(0).RequiredProductAmount);
    }

    /// <summary>
    /// Tests both sides of the limit: gold equal to the price buys and leaves 0, one gold less
    /// changes nothing and shows the refusal.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void BuyingNeedsTheWholePrice(int goldShort, bool bought)
    {
        using var world = OpenShop();
        var entry = Entry<InstantiateUpgradesStockamount>(world, "TomatoStock");
        // Read before the purchase, because the card moves on to the next level's price
        // afterwards.
        int price = entry.CurrentUpgradeCosts;
        world.Player.Gold = price - goldShort;

        Buy(world, entry.BtnUpgrade!);

        Assert.Equal(bought ? 0 : price - goldShort, world.Player.Gold);
        Assert.Equal(bought ? 11 : 10, world.Record(0).PossibleStock);
        Assert.Equal(bought ? 1 : 0, entry.CurrentLevel);
        Assert.Equal(bought ? string.Empty : "Not enough gold", world.Refs.RefusalNote.Message);
    }

    /// <summary>A card says what its next level gives, and a price out of reach looks it before it is tapped.</summary>
    [Fact]
    public void CardsShowWhatTheNextLevelGives_AndGreyAPriceOutOfReach()
    {
        using var world = OpenShop();
        var stock = Entry<InstantiateUpgradesStockamount>(world, "TomatoStock");
        var demand = Entry<InstantiateUpgradesCustomerwish>(world, "TomatoCustomerWish");
        var video = Entry<UpgradeVideoIncome>(world, "VideoIncome");
        // Each pair is the present value and the one after the next purchase.
        Assert.Equal(("10", "11"), (stock.TxtGainNow!.Value, stock.TxtGainNext!.Value));
        Assert.Equal(("x1", "x2"), (demand.TxtGainNow!.Value, demand.TxtGainNext!.Value));
        Assert.Equal(("100%", "110%"), (video.TxtCurrentIncome!.Value, video.TxtNextIncome!.Value));

        // One gold short. The amount is set directly, so a frame must pass before the price tag is
        // read.
        world.Player.Gold = stock.CurrentUpgradeCosts - 1;
        world.Frames(1);
        Assert.False(stock.PriceTag!.ShowsAffordable);
        Assert.Equal(Resources.Load<Sprite>("UI/button_grey"), stock.BtnUpgrade!.GetComponent<Image>()!.Sprite);
        // Grey is only a look here: the button still takes taps, which lets a tap on it be
        // answered with the refusal note.
        Assert.True(stock.BtnUpgrade.Interactable);

        world.Player.Gold = stock.CurrentUpgradeCosts;
        world.Frames(1);
        Assert.True(stock.PriceTag.ShowsAffordable);
        Buy(world, stock.BtnUpgrade);
        Assert.Equal(("11", "12"), (stock.TxtGainNow.Value, stock.TxtGainNext.Value));
        // The purchase used up exactly the gold the player had, so the next level is out of reach
        // at once.
        Assert.False(stock.PriceTag.ShowsAffordable);
    }

    /// <summary>
    /// Every level adds 10 percentage points, from 100% at level 0 to 200% at level 10. At the top
    /// this card stays in the list and drops its button, arrow and next values, unlike the stock
    /// and demand cards.
    /// </summary>
    [Fact]
    public void VideoIncomeShowsItsFactorsAndStaysWithoutButtonAtTheTop()
    {
        using var world = OpenShop();
        var entry = Entry<UpgradeVideoIncome>(world, "VideoIncome");
        Assert.Equal("100%", entry.TxtCurrentIncome!.Value);
        Assert.Equal("110%", entry.TxtNextIncome!.Value);
        world.Player.Gold = entry.CurrentUpgradeCosts;
        Buy(world, entry.BtnUpgrade!);
        Assert.Equal(1, world.Player.UpgradeVideoincomeCurrentLevel);
        Assert.Equal("110%", entry.TxtCurrentIncome!.Value);

        // Sets the top level directly instead of buying it step by step; the restart then builds
        // the card from that level.
        world.Player.UpgradeVideoincomeCurrentLevel = 10;
        world.Pause();
        world.Restart();

        // The restart made a new scene, so the card must be looked up again. ActiveSelf reads an
        // object's own flag, so the shop need not be opened for these checks.
        entry = Entry<UpgradeVideoIncome>(world, "VideoIncome");
        Assert.True(entry.GameObject.ActiveSelf);
        Assert.False(entry.BtnUpgrade!.GameObject.ActiveSelf);
        Assert.False(entry.TxtNextLevel!.GameObject.ActiveSelf);
        Assert.False(entry.TxtNextIncome!.GameObject.ActiveSelf);
        Assert.False(entry.ImgArrow!.GameObject.ActiveSelf);
        Assert.Equal("200%", entry.TxtCurrentIncome!.Value);
        Assert.Equal(2f, world.Player.CurrentPercentageVideos);
    }

    [Fact]
    public void TheListScrollsWithTheWheelAndByDragging()
    {
        using var world = new TestWorld().Start().PastTutorial();
        // Stores a larger farm and loads it by a restart, so that the list outgrows its view. The
        // height check below confirms this before any scrolling is judged.
        world.StoreFarm(5, 4);
        world.Restart().PastTutorial();
        world.Tap(world.Refs.ShopButton!);
        world.Frames(1);
        var content = world.Refs.ShopManager.ParentUpgrades!;
        var view = content.Parent!;
        Assert.True(content.Rect.Height > view.Rect.Height);
        var centre = HeadlessRunner.CentreOf(view.GameObject);

        world.Runner.Scroll(centre, -2);
        world.Frames(1);
        float afterWheel = content.AnchoredPosition.Y;
        Assert.True(afterWheel > 0, "the wheel moves the list");

        world.Drag(centre, centre + new Vector2(0, 200), frames: 10);
        // Gives the list time to come to rest, so that the position compared is where the drag
        // left it.
        world.Frames(30);
        Assert.True(content.AnchoredPosition.Y > afterWheel, "a drag upwards moves the list further");
    }

    /// <summary>
    /// The queue is full at five: with four waiting there is room for one more, with five the offer
    /// is greyed.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void MoreCustomersIsOfferedWhileTheQueueHasRoom_AndAGreyedButtonSaysWhy(int waiting, bool offered)
    {
        using var world = new TestWorld();
        var farm = Brambleton.Tests.Trade.TradeFixture.Farm(world);
        for (int i = 0; i < waiting; i++)
        {
            farm.Customers.Add(Brambleton.Tests.Trade.TradeFixture.Wish(0, 1));
        }

        // A stored customer timer comes back even with the queue full, so the head-up display's button shows too.
        farm.CustomerProcess = Brambleton.Tests.Trade.TradeFixture.StoredTimer(world, 600, 0);
        Brambleton.Tests.Trade.TradeFixture.StartWith(world, farm);
        world.Tap(world.Refs.ShopButton!);
        world.Frames(1);

        var entry = Entry<MoreCustomersUpgrade>(world, "MoreCustomers");
        Assert.Equal(offered, entry.BtnAd!.Interactable);
        // The icon fades to half opacity along with the button's lock, so both must agree.
        Assert.Equal(offered ? 1f : 0.5f, entry.ImgVideo!.Color.A);
        if (offered)
        {
            return;
        }

        // Both greyed buttons, the shop's and the head-up display's, say why a tap does nothing.
        world.Tap(entry.BtnAd);
        Assert.Equal("No room at the gate!", world.Refs.RefusalNote.Message);
        // Both buttons give the same text, so the first note is put away before the second button
        // is tried.
        world.Refs.RefusalNote.Hide();
        world.Tap(world.Refs.FarmButton!);
        world.Frames(1);
        world.Tap(world.Refs.PlayerUI!.BtnMoreCustomer!);
        Assert.Equal("No room at the gate!", world.Refs.RefusalNote.Message);
    }

    /// <summary>
    /// The egg store is full at 10 of 10 and the hen waits with a paused timer. One storage level
    /// raises the limit to 11, which alone must set her producing again.
    /// </summary>
    [Fact]
    public void MoreStorageLetsAHenWaitingForRoomGoOn()
    {
        var farm = new FarmSave(1, FarmSave.Egg);
        farm[FarmSave.Egg].CurrentStock = 10;
        farm.Data.Gold = 1000;
        var paused = FarmSave.AnimalTimer(Tolmar.Brambleton.Frame.AnimalData.CurrentMode.Producing, 60, -100);
        paused.Pause();
        farm.AddAnimal(FarmSave.Egg, Tolmar.Brambleton.Frame.AnimalData.CurrentMode.Waiting, paused);
        using var world = farm.Start();
        // Held from before the purchase, so the last check proves that this same hen changed her
        // state.
        var hen = FarmSave.Record(world, FarmSave.Egg).Animals[0];
        world.Tap(world.Refs.ShopButton!);
        world.Frames(1);

        Buy(world, Entry<InstantiateUpgradesStockamount>(world, "EggStock").BtnUpgrade!);

        Assert.Equal(11, FarmSave.Record(world, FarmSave.Egg).PossibleStock);
        Assert.Equal(Tolmar.Brambleton.Frame.AnimalData.CurrentMode.Producing, hen.AnimalMode);
    }
}

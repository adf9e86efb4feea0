/*
 * Checks the life of the super customer: its three wishes, the tap that starts its serving window,
 * payment or expiry, and the wait for the next one. Each test fills a stored farm with
 * ThreeUnlocked, starts a TestWorld on it and then acts through taps, dialog buttons and a clock
 * moved by hand. Farm data has to be complete before StartWith, which writes it as the savegame
 * the game loads. The wishes, the flags and the two processors are checked together, since serving
 * and spawning should never run at once. After a Restart the manager is fetched again, while a
 * Pause and Resume keeps the same one.
 */
using Brambleton.Tests.World;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Processes;
using Tolmar.Brambleton.Trade;

namespace Brambleton.Tests.Trade;

public class SuperCustomerTests
{
    /// <summary>
    /// Farm adds the next locked enclosure too, so the list holds ids 0 to 3. The loop gives the
    /// stock to the three unlocked ones and 0 to the locked one.
    /// </summary>
    private static PlayerData ThreeUnlocked(TestWorld w, int stock = 10)
    {
        var farm = TradeFixture.Farm(w, lastUnlocked: 2);
        foreach (var e in farm.EnclosuresSavegame!.EnclosureDatas)
        {
            e.CurrentStock = e.Unlocked ? stock : 0;
        }

        // This ordinary customer timer starts now and has 600 seconds to run, well beyond the 61
        // seconds the payment test lets pass in play.
        farm.CustomerProcess = TradeFixture.StoredTimer(w, 600, 0);

        // Past the first gift offer a gift timer runs; kept long here, so no offer covers the gate in these tests.
        farm.RewardProcess = new RewardProcess { Duration = 30 * 86400, StartTime = w.Clock.UtcNow, EndTime = w.Clock.UtcNow.AddDays(30) };
        return farm;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void WithThreeEnclosuresUnlockedTheWishesAreThoseThreeProducts(int seed)
    {
        var w = new TestWorld(seed);
        using var world = w.StartWith(ThreeUnlocked(w));
        var sm = world.SuperCustomers();
        Assert.Null(sm.Current);

        // Unlocking the third enclosure brings the first one.
        sm.InstantiateSupercustomer();

        // The ids are sorted before comparing, because the wishes may be drawn in any order.
        // Equality with 0, 1, 2 also proves that no product is wished for twice and that locked
        // enclosure 3 is left out.
        var wishes = world.Player.SuperCustomerData!;
        Assert.Equal(new[] { 0, 1, 2 }, new[] { wishes.FirstProductId, wishes.SecondProductId, wishes.ThirdProductId }.Order());
        Assert.All(new[] { wishes.FirstAmount, wishes.SecondAmount, wishes.ThirdAmount }, a => Assert.InRange(a, 5, 11));
        Assert.NotNull(sm.Current);
        Assert.Contains(sm.Current!.Transform, world.Customers().CustomerSorting);
        Assert.Contains(sm.Current.Name, CustomerLooks.Names);
        // Until the first tap neither phase runs: no serving window has begun, and no wait for a
        // successor either.
        Assert.False(world.Player.SupercustomerCurrentProcessSpawning || world.Player.SupercustomerCurrentProcessServing);
        Assert.Equal(0, sm.SupercustomerServingProcessor!.Count);

        // Only one waits at a time.
        sm.InstantiateSupercustomer();
        // Assert.Single with a condition fails on none as well as on two, so the second call must
        // neither add a figure nor remove the waiting one.
        Assert.Single(world.Customers().CustomerSorting, t => t.GameObject.GetComponent<Supercustomer>() is not null);
    }

    [Fact]
    public void AmountsReachOneAboveCapacityUntilTheStockIsFullyUpgraded()
    {
        var w = new TestWorld(seed: 11);
        using var world = w.StartWith(ThreeUnlocked(w));
        var sm = world.SuperCustomers();

        // The sets must be equal, so every amount from 5 to 11 has to turn up at least once in 600
        // draws and nothing else may. Range takes a start and a count: 5 and 7 give 5 to 11, one
        // above the PossibleStock of 10.
        var seen = Enumerable.Range(0, 600).Select(_ => sm.GetAmountForWish(0)).ToHashSet();
        Assert.Equal(Enumerable.Range(5, 7).ToHashSet(), seen);

        var stockSheet = world.Config.GetSheet<StockamountConfigSheet, StockamountConfigItem>((int)ConfigSheetIds.UpgradeStockTomato)!;
        // Only the upgrade level changes, to that of the sheet's last row. The extra unit then
        // drops out and the range becomes 5 to 10.
        world.Enclosure(0).UpgradeStock = stockSheet.ConfigItems[^1].Upgrade;
        seen = Enumerable.Range(0, 600).Select(_ => sm.GetAmountForWish(0)).ToHashSet();
        Assert.Equal(Enumerable.Range(5, 6).ToHashSet(), seen);
    }

    [Fact]
    public void ServingPaysHalfAsMuchAgainForAllThreeWishes()
    {
        // A small product sheet with fixed incomes stands in for the shipped one, so the expected
        // gold doesn't depend on the shipped prices.
        const string products = "[" +
            "{\"Id\":0,\"Name\":\"Tomato\",\"HarvestTime\":30,\"Income\":3}," +
            "{\"Id\":1,\"Name\":\"Egg\",\"HarvestTime\":60,\"Income\":2}," +
            "{\"Id\":2,\"Name\":\"Omlette\",\"HarvestTime\":120,\"Income\":5}," +
            "{\"Id\":3,\"Name\":\"Carrot\",\"HarvestTime\":180,\"Income\":14}]";
        var w = new TestWorld();
        var farm = ThreeUnlocked(w);
        var records = farm.EnclosuresSavegame!.EnclosureDatas;
        // Stock against wishes is 7 of 7, 5 of 5 and 5 of 6, so exactly one unit of product 2 is
        // missing at first.
        records[0].CurrentStock = 7;
        records[1].CurrentStock = 5;
        records[2].CurrentStock = 5;
        // With wishes already stored, the figure appears at start and InstantiateSupercustomer
        // isn't needed.
        farm.SuperCustomerData = new SuperCustomerData { FirstProductId = 0, FirstAmount = 7, SecondProductId = 1, SecondAmount = 5, ThirdProductId = 2, ThirdAmount = 6 };
        // The callback runs after the shipped sheets are loaded and before the farm is stored, so
        // the replaced prices hold by the time the game begins.
        using var world = w.StartWith(farm, () => w.Config.LoadConfigFromString<ProductsConfigSheet, ProductsConfigItem>(products, (int)ConfigSheetIds.Products));
        var sm = world.SuperCustomers();
        var figure = sm.Current!;
        var dialog = world.Dialog();

        // The tap opens the dialog and also starts the six-hour window, which is why the time left
        // begins at 06:00:00.
        world.TapFigure(figure.ImgHitbox!);
        Assert.True(dialog.IsOpen);
        Assert.Equal(new[] { "x 7", "x 5", "x 6" }, new[] { dialog.TxtFirst!.Value, dialog.TxtSecond!.Value, dialog.TxtThird!.Value });

        // What it pays, and what is there of each wish; one omelette short.
        Assert.Equal("91", dialog.TxtGold!.Value);
        Assert.Equal(new[] { "7/7", "5/5", "5/6" }, new[] { dialog.TxtFirstHave!.Value, dialog.TxtSecondHave!.Value, dialog.TxtThirdHave!.Value });
        Assert.Equal("Time left: 06:00:00", dialog.TxtTimeLeft!.Value);
        world.AdvanceSeconds(61);
        // 21600 seconds less 61 leaves 21539, which is 5 hours, 58 minutes and 59 seconds.
        Assert.Equal("Time left: 05:58:59", dialog.TxtTimeLeft.Value);

        // Deliver with the omelette short: nothing changes, the dialog stays open and says what is missing.
        world.Tap(dialog.BtnConfirm!);
        // A refused delivery takes no part of the goods: product 0 was fully in stock and still
        // keeps its 7 units.
        Assert.Equal(0, world.Player.Gold);
        Assert.Equal(7, world.Enclosure(0).CurrentStock);
        Assert.True(dialog.IsOpen);
        Assert.Equal("Still missing: 1 × Omelette", world.Refs.RefusalNote.Message);

        // The amount comes first and the product id second: one unit goes to enclosure 2, raising
        // it from 5 to the 6 wished for.
        world.Refs.StockManager.IncreaseStock(1, 2);
        world.Tap(dialog.BtnConfirm!);

        // By product: 7 × 3 × 1.5 = 31.5, cut to 31; 5 × 2 × 1.5 = 15; 6 × 5 × 1.5 = 45. The sum
        // is the 91 the dialog promised.
        Assert.Equal(31 + 15 + 45, world.Player.Gold);
        Assert.Equal(new[] { 0, 0, 0 }, Enumerable.Range(0, 3).Select(i => world.Enclosure(i).CurrentStock));
        Assert.False(dialog.IsOpen);
        Assert.Null(world.Player.SuperCustomerData);
        Assert.False(world.Player.ServingProcessHasStarted);
        // The figure still exists while it leaves, so its bubble and hit box are switched off and
        // it can't be tapped again.
        Assert.True(figure.AllowedToDestroy);
        Assert.True(figure.TxtIsGone!.GameObject.ActiveSelf);
        Assert.False(figure.ImgBubble!.GameObject.ActiveSelf);
        Assert.False(figure.ImgHitbox!.GameObject.ActiveSelf);

        // The wait for the next one begins.
        Assert.True(world.Player.SupercustomerCurrentProcessSpawning);
        Assert.False(world.Player.SupercustomerCurrentProcessServing);
        var spawning = Assert.Single(sm.SupercustomerSpawningProcessor!.Processes);
        // The wait for the next super customer is 21600 seconds, six hours, as long as the serving
        // window.
        Assert.Equal(21600, spawning.Duration);
        Assert.Equal(0, sm.SupercustomerServingProcessor!.Count);
    }

    [Fact]
    public void ASecondTapReopensTheDialogWithoutRestartingTheWindow()
    {
        var w = new TestWorld();
        using var world = w.StartWith(ThreeUnlocked(w, stock: 0));
        var sm = world.SuperCustomers();
        sm.InstantiateSupercustomer();
        var dialog = world.Dialog();

        world.TapFigure(sm.Current!.ImgHitbox!);
        Assert.True(dialog.IsOpen);
        Assert.True(world.Player.ServingProcessHasStarted);
        Assert.True(world.Player.SupercustomerCurrentProcessServing);
        var window = Assert.Single(sm.SupercustomerServingProcessor!.Processes);
        Assert.Equal(21600, window.Duration);
        // The end time is kept to prove that neither a later tap nor a restart moves it.
        var end = window.EndTime;
        // The timer text is read only after a frame has run, so that the figure has had a chance
        // to update it.
        world.Frames(1);
        Assert.True(sm.Current.TxtTimer!.GameObject.ActiveSelf);
        Assert.Equal("06:00:00", sm.Current.TxtTimer.Value);
        dialog.Close();

        world.Pause();
        world.Resume(TimeSpan.FromHours(1));
        world.Frames(2);
        world.TapFigure(sm.Current.ImgHitbox!);
        Assert.True(dialog.IsOpen);
        // Assert.Same asks for the very same process object, so replacing it with an equal one
        // would fail too.
        Assert.Same(window, Assert.Single(sm.SupercustomerServingProcessor.Processes));
        Assert.Equal(end, window.EndTime);
        Assert.Equal("05:00:00", sm.Current.TxtTimer.Value);
        dialog.Close();

        // After a restart within the window the same one waits, with its wishes and its window.
        var wishes = world.Player.SuperCustomerData!;
        // Two hours of the six have now passed. The process is loaded anew from the savegame, so
        // it is compared by its end time and not by reference.
        world.Restart(TimeSpan.FromHours(1));
        sm = world.SuperCustomers();
        Assert.NotNull(sm.Current);
        Assert.Equal(wishes.FirstAmount, world.Player.SuperCustomerData!.FirstAmount);
        world.TapFigure(sm.Current!.ImgHitbox!);
        var resumed = Assert.Single(sm.SupercustomerServingProcessor!.Processes);
        Assert.Equal(end, resumed.EndTime);
    }

    [Fact]
    public void AFirstSuperCustomerNeverTappedComesBackAfterARestartWithItsWishes()
    {
        var w = new TestWorld();
        using var world = w.StartWith(ThreeUnlocked(w));
        world.SuperCustomers().InstantiateSupercustomer();
        var wishes = world.Player.SuperCustomerData!;

        // Two days are far longer than the window, but the window only starts with a tap, so an
        // untapped super customer can't run out of time.
        world.Restart(TimeSpan.FromDays(2));

        var sm = world.SuperCustomers();
        Assert.NotNull(sm.Current);
        var again = world.Player.SuperCustomerData!;
        Assert.Equal(
            (wishes.FirstProductId, wishes.SecondProductId, wishes.ThirdProductId, wishes.FirstAmount, wishes.SecondAmount, wishes.ThirdAmount),
            (again.FirstProductId, again.SecondProductId, again.ThirdProductId, again.FirstAmount, again.SecondAmount, again.ThirdAmount));
        Assert.Equal(0, sm.SupercustomerServingProcessor!.Count);
        Assert.Equal(0, sm.SupercustomerSpawningProcessor!.Count);
    }

    [Fact]
    public void AWindowThatRanOutWhileClosedEndsAtStartAndTheNextOneStartsAfresh()
    {
        var w = new TestWorld(seed: 4);
        using var world = w.StartWith(ThreeUnlocked(w, stock: 0));
        var sm = world.SuperCustomers();
        sm.InstantiateSupercustomer();
        world.TapFigure(sm.Current!.ImgHitbox!);
        world.Dialog().Close();

        // Seven hours outlast the six-hour window, so it has to be ended while the game starts,
        // with no figure brought back.
        world.Restart(TimeSpan.FromHours(7));

        sm = world.SuperCustomers();
        Assert.Null(sm.Current);
        Assert.Null(world.Player.SuperCustomerData);
        Assert.False(world.Player.ServingProcessHasStarted);
        Assert.True(world.Player.SupercustomerCurrentProcessSpawning);
        Assert.False(world.Player.SupercustomerCurrentProcessServing);
        var spawning = Assert.Single(sm.SupercustomerSpawningProcessor!.Processes);
        // The new wait counts from this start and not from the moment the window ended, which
        // would leave only about 18000 seconds. One second of slack covers the frames run during
        // the start.
        Assert.InRange(spawning.Remaining, 21599f, 21600f);
        Assert.Equal(0, sm.SupercustomerServingProcessor!.Count);

        world.Pause();
        world.Resume(TimeSpan.FromHours(6));
        world.Frames(2);

        Assert.NotNull(sm.Current);
        Assert.NotNull(world.Player.SuperCustomerData);
        world.TapFigure(sm.Current!.ImgHitbox!);
        Assert.True(world.Player.ServingProcessHasStarted);
        Assert.Single(sm.SupercustomerServingProcessor.Processes);
        Assert.True(world.Player.SupercustomerCurrentProcessServing);
    }

    [Fact]
    public void AWindowRunningOutInPlaySendsItAwayUnpaid()
    {
        var w = new TestWorld();
        using var world = w.StartWith(ThreeUnlocked(w));
        var sm = world.SuperCustomers();
        sm.InstantiateSupercustomer();
        // The figure is held in a local because the manager's Current is null once it has gone.
        var figure = sm.Current!;
        world.TapFigure(figure.ImgHitbox!);
        world.Dialog().Close();

        world.Pause();
        // One second past the window; the frames that follow let the game notice that it has
        // ended.
        world.Resume(TimeSpan.FromHours(6) + TimeSpan.FromSeconds(1));
        world.Frames(2);

        Assert.True(figure.AllowedToDestroy);
        Assert.False(figure.ImgHitbox!.GameObject.ActiveSelf);
        Assert.False(figure.TxtTimer!.GameObject.ActiveSelf);
        Assert.Null(world.Player.SuperCustomerData);
        Assert.Equal(0, world.Player.Gold);
        Assert.Equal(10, world.Enclosure(0).CurrentStock);
        Assert.Single(sm.SupercustomerSpawningProcessor!.Processes);

        // Forty seconds in steps of 0.1 give the figure time to walk off and be destroyed, after
        // which it must also be gone from the sorting list.
        world.RunSeconds(40f, 0.1f);
        Assert.True(figure.IsDestroyed);
        Assert.Null(sm.Current);
        Assert.DoesNotContain(figure.Transform, world.Customers().CustomerSorting);
    }

    /// <summary>
    /// 3725 seconds are 1 hour, 2 minutes and 5 seconds. A negative rest, from a timer already past
    /// its end, shows as zero.
    /// </summary>
    [Theory]
    [InlineData(21600, "06:00:00")]
    [InlineData(21599, "05:59:59")]
    [InlineData(3725, "01:02:05")]
    [InlineData(59, "00:00:59")]
    [InlineData(0, "00:00:00")]
    [InlineData(-3, "00:00:00")]
    public void TimerTextShowsHoursMinutesAndSeconds(int seconds, string text) =>
        Assert.Equal(text, Supercustomer.GetTimeFormatSupercustomer(seconds));

    [Fact]
    public void ProfitIsCutToWholeGoldAfterTheFactor()
    {
        var w = new TestWorld();
        using var world = w.StartWith(ThreeUnlocked(w));
        var sm = world.SuperCustomers();

        // Tomato pays 5 a unit in the shipped sheet: 3 units are worth 15, half as much again 22.5.
        Assert.Equal(22, sm.CalculateProfit(0, 3));
        // A product id that the sheet doesn't have earns nothing and doesn't throw.
        Assert.Equal(0, sm.CalculateProfit(999, 3));
    }
}

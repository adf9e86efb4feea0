/*
 * Tests the animal pen from the outside: a save is prepared, a world is started from it, the egg
 * pen is opened, and the pen's objects are then compared with the saved record behind them.
 * Timers, stock and products have to be in the save before the start, because the start is what
 * restores animals, lying products and timers that ran out while the game was closed. After that,
 * time, taps and stock withdrawals drive the pen. The rule behind many cases is that stock plus
 * products lying in the pen may fill the capacity of 10 but an animal's drop may not exceed it.
 * Saved timers often last 60 s or 900 s, so a different duration afterwards shows that a new cycle
 * has begun.
 */
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Processes;
using Mode = Tolmar.Brambleton.Frame.AnimalData.CurrentMode;

namespace Brambleton.Tests.Enclosures;

public class AnimalEnclosureTests
{
    private const int Egg = FarmSave.Egg;

    /// <summary>The shipped hen lays every 45 s.</summary>
    private const int Lay = 45;

    /// <summary>
    /// The save unlocks the egg pen but holds no animal, so the pen itself has to create the first
    /// one, already producing and without an unboxing phase.
    /// </summary>
    [Fact]
    public void UnlockedEnclosureWithoutAnimalsGetsOneProducingAnimalAndShowsTheSecondPrice()
    {
        var farm = new FarmSave(1, Egg);
        using var world = farm.Start();

        var pen = FarmSave.Open<AnimalEnclosure>(world, Egg);
        var record = FarmSave.Record(world, Egg);
        var animal = Assert.Single(pen.Animals);
        Assert.Equal("Animal00", animal.GameObject.Name);
        var data = Assert.Single(record.Animals);
        Assert.Equal(Mode.Producing, data.AnimalMode);
        Assert.Equal(0, data.Products);
        Assert.Equal(Lay, data.AnimalProcess!.Duration);
        // The record and the processor must share one timer object; with two, the saved progress
        // would drift from the one that ends the cycle.
        Assert.Same(data.AnimalProcess, Assert.Single(pen.AnimalProcessor!.Processes));
        // The first animal was free, so the sign already offers the second one, at 40 gold.
        Assert.Equal("40", pen.TxtPriceNextAnimal!.Value);
        Assert.True(pen.AddAnimalSign!.ActiveInHierarchy);

        // One second past the 45 s cycle is enough for one product but far from a second, and the
        // animal starts its next cycle by itself.
        world.RunSeconds(Lay + 1);
        Assert.Single(pen.Products);
        Assert.Equal(1, data.Products);
        Assert.Equal(Mode.Producing, data.AnimalMode);
        Assert.Equal(Lay, data.AnimalProcess!.Duration);
    }

    /// <summary>A locked pen shows its offer only; the unlock sets it up again with the free first animal.</summary>
    [Fact]
    public void LockedPenShowsTheOfferAndGetsItsFirstAnimalWhenUnlocked()
    {
        // Leaving out the egg index keeps the egg pen locked in this save.
        var farm = new FarmSave(1);
        using var world = farm.Start();
        var pen = FarmSave.Open<AnimalEnclosure>(world, Egg);
        Assert.True(pen.LockedPanel!.ActiveSelf);
        Assert.False(pen.UnlockedPanel!.ActiveSelf);
        Assert.Equal("5", pen.TxtAmountProduct!.Value);
        Assert.Equal("40", pen.TxtAmountGold!.Value);
        // A locked pen must create neither animals nor a processor, so there is no timer that
        // could produce behind the offer.
        Assert.Empty(pen.Animals);
        Assert.Null(pen.AnimalProcessor);

        var record = FarmSave.Record(world, Egg);
        record.Unlocked = true;
        // Setup runs a second time on a pen that was already set up as locked. It must switch the
        // panels and create one animal only, and the text passed here is what ends up in that
        // animal's bubble.
        pen.Setup(record, "Bhwak!");
        world.Frames(1);
        Assert.False(pen.LockedPanel.ActiveSelf);
        var animal = Assert.Single(pen.Animals);
        Assert.Equal("Bhwak!", animal.TxtBubble!.Value);
        Assert.Equal(Mode.Producing, Assert.Single(record.Animals).AnimalMode);
        Assert.Single(pen.AnimalProcessor!.Processes);
    }

    /// <summary>Capacity 10 with 7 in stock and 3 lying: the finishing animals wait; collecting does not release
    /// them; each unit a customer takes lets exactly one go on, first in purchase order.</summary>
    [Fact]
    public void WaitingAnimalsGoOnOnlyWhenStockIsTaken_OneForEachFreePlace()
    {
        var farm = new FarmSave(1, Egg);
        // Product 0 gets stock of its own so that a unit of it can be withdrawn below, which must
        // leave the hens waiting.
        farm[0].CurrentStock = 5;
        farm[Egg].CurrentStock = 7;
        // 7 in stock and 3 lying make exactly 10, so neither hen may drop when the remaining 5 s
        // run out. The three lying products are all credited to the first hen.
        farm.AddAnimal(Egg, Mode.Producing, FarmSave.AnimalTimer(Mode.Producing, 60, 5), products: 3);
        farm.AddAnimal(Egg, Mode.Producing, FarmSave.AnimalTimer(Mode.Producing, 60, 5));
        using var world = farm.Start();
        var pen = FarmSave.Open<AnimalEnclosure>(world, Egg);
        var record = FarmSave.Record(world, Egg);
        Assert.Equal(3, pen.Products.Count);

        world.AdvanceSeconds(6);
        Assert.All(record.Animals, a => Assert.Equal(Mode.Waiting, a.AnimalMode));
        // A waiting animal keeps its finished timer instead of having it cleared.
        Assert.All(record.Animals, a => Assert.NotNull(a.AnimalProcess));
        Assert.Equal(3, pen.Products.Count);

        world.Tap(pen.Products[0]);
        world.Frames(1);
        // Collecting only moves a unit from the pen to the stock: 8 + 2 is still 10, so no place
        // becomes free.
        Assert.Equal(8, record.CurrentStock);
        Assert.Equal(2, pen.Products.Count);
        Assert.Equal(2, record.Animals[0].Products);
        Assert.All(record.Animals, a => Assert.Equal(Mode.Waiting, a.AnimalMode));

        // Stock taken from another product lets nobody go.
        world.Refs.StockManager.DecreaseStock(1, 0);
        Assert.All(record.Animals, a => Assert.Equal(Mode.Waiting, a.AnimalMode));

        // A customer takes one unit: stock 7, lying 2, room for one.
        world.Refs.StockManager.DecreaseStock(1, Egg);
        // Stock 7 and 2 lying make 9, so the first hen drops the product she was holding back,
        // which fills the total to 10 again, and starts a fresh 45 s cycle. Nothing is left for
        // the second hen. The change is checked without running a frame, so it has to happen
        // inside the stock withdrawal.
        Assert.Equal(Mode.Producing, record.Animals[0].AnimalMode);
        Assert.Equal(3, record.Animals[0].Products);
        Assert.Equal(Lay, record.Animals[0].AnimalProcess!.Duration);
        Assert.Equal(Mode.Waiting, record.Animals[1].AnimalMode);
        Assert.Equal(3, pen.Products.Count);

        world.Refs.StockManager.DecreaseStock(1, Egg);
        // Now 6 + 3 is 9, and the one free place goes to the second hen, whose product brings the
        // total back to 10 with 4 lying.
        Assert.Equal(Mode.Producing, record.Animals[1].AnimalMode);
        Assert.Equal(1, record.Animals[1].Products);
        Assert.Equal(4, pen.Products.Count);
    }

    /// <summary>
    /// A tap at full stock must be refused without losing anything: the product, the stock and the
    /// animal's own product count stay as they were.
    /// </summary>
    [Fact]
    public void FullStockKeepsAProductLyingAndShowsTheStopSign()
    {
        var farm = new FarmSave(1, Egg);
        farm[Egg].CurrentStock = 10;
        // With 30 s left the hen cannot finish during the test, so the one restored product is the
        // only one in the pen.
        farm.AddAnimal(Egg, Mode.Producing, FarmSave.AnimalTimer(Mode.Producing, 60, 30), products: 1);
        using var world = farm.Start();
        var pen = FarmSave.Open<AnimalEnclosure>(world, Egg);

        world.Tap(pen.Products[0]);
        world.Frames(1);
        Assert.Single(pen.Products);
        Assert.Equal(10, FarmSave.Record(world, Egg).CurrentStock);
        Assert.Equal(1, FarmSave.Record(world, Egg).Animals[0].Products);
        // The stop sign is hung below the refused product, which shows the player which tap
        // failed.
        Assert.True(world.Refs.StockManager.StopSign!.Transform.IsChildOf(pen.Products[0].Transform));
        Assert.Equal("Stock full!", world.Refs.RefusalNote.Message);
        Assert.True(world.Refs.PlayerUI.ShowsStockFull);
    }

    /// <summary>Stored products come back as objects only: the stored timer is the one that runs on.</summary>
    [Fact]
    public void RestoredProductsDoNotStartProductions()
    {
        var farm = new FarmSave(1, Egg);
        var timer = FarmSave.AnimalTimer(Mode.Producing, 60, 30);
        farm.AddAnimal(Egg, Mode.Producing, timer, products: 3);
        using var world = farm.Start();
        var pen = FarmSave.Open<AnimalEnclosure>(world, Egg);
        var data = FarmSave.Record(world, Egg).Animals[0];

        Assert.Equal(3, pen.Products.Count);
        Assert.Equal(3, data.Products);
        // Three restored products but one timer: had restoring gone through the full drop path,
        // each product could have started another cycle.
        var running = Assert.Single(pen.AnimalProcessor!.Processes);
        Assert.Same(data.AnimalProcess, running);
        // The saved 30 s carry on instead of beginning again at 45 s.
        Assert.InRange(running.Remaining, 29, 30);

        // Passing the saved end gives exactly one more product, and the finished timer is replaced
        // in the processor, not joined by a second one.
        world.AdvanceSeconds(31);
        Assert.Equal(4, pen.Products.Count);
        Assert.Equal(4, data.Products);
        Assert.Single(pen.AnimalProcessor.Processes);
    }

    /// <summary>
    /// Both animals finished while the game was closed, one producing and one unboxing, and each
    /// has to move on at the start according to its own mode.
    /// </summary>
    [Fact]
    public void ProductionEndedWhileClosedDropsAtStartAndTheNextCycleRuns()
    {
        var farm = new FarmSave(1, Egg);
        // The timer ended 600 s ago, time enough for 13 cycles of 45 s, yet only one product may
        // appear: time away completes the running cycle and does not add further ones.
        farm.AddAnimal(Egg, Mode.Producing, FarmSave.AnimalTimer(Mode.Producing, 60, -600));
        farm.AddAnimal(Egg, Mode.Unboxing, FarmSave.AnimalTimer(Mode.Unboxing, 300, -10));
        using var world = farm.Start();
        var pen = FarmSave.Open<AnimalEnclosure>(world, Egg);
        var animals = FarmSave.Record(world, Egg).Animals;

        Assert.Single(pen.Products);
        Assert.Equal(1, animals[0].Products);
        Assert.Equal(Mode.Producing, animals[0].AnimalMode);
        // The new cycle counts from the start of the game, not from the old end, so nearly the
        // full 45 s remain.
        Assert.InRange(animals[0].AnimalProcess!.Remaining, Lay - 1, Lay);
        // Leaving the crate starts production but drops nothing, which is why the pen holds a
        // single product.
        Assert.Equal(Mode.Producing, animals[1].AnimalMode);
        Assert.Equal(Lay, animals[1].AnimalProcess!.Duration);
        Assert.Equal(2, pen.AnimalProcessor!.Count);
    }

    /// <summary>
    /// Waiting has to survive in the save as a mode of its own. The timer is paused and long over,
    /// so neither loading nor passing time may be taken as the end of a cycle.
    /// </summary>
    [Fact]
    public void WaitingAnimalStaysWaitingAcrossARestartUntilStockIsTaken()
    {
        var farm = new FarmSave(1, Egg);
        farm[Egg].CurrentStock = 10;
        var paused = FarmSave.AnimalTimer(Mode.Producing, 60, -100);
        paused.Pause();
        farm.AddAnimal(Egg, Mode.Waiting, paused);
        using var world = farm.Start();
        var pen = FarmSave.Open<AnimalEnclosure>(world, Egg);
        var data = FarmSave.Record(world, Egg).Animals[0];

        world.AdvanceSeconds(120);
        Assert.Equal(Mode.Waiting, data.AnimalMode);
        Assert.Empty(pen.Products);
        // It says what it waits for, not a frozen "00:00".
        Assert.Equal("Stock full!", pen.Animals[0].TxtProductTimer!.Value);
        Assert.True(pen.Animals[0].AlloweWalking);

        // Three places become free, but one animal holds one finished product, so only one is
        // dropped and one new cycle starts.
        world.Refs.StockManager.DecreaseStock(3, Egg);
        Assert.Equal(Mode.Producing, data.AnimalMode);
        Assert.Single(pen.Products);
        Assert.Single(pen.AnimalProcessor!.Processes);
        Assert.NotSame(paused, data.AnimalProcess);
        // The label is refreshed with the next frame, so it is read only after one.
        world.Frames(1);
        Assert.Matches(@"^\d\d:\d\d$", pen.Animals[0].TxtProductTimer!.Value);
    }

    /// <summary>"Stock full!" beside a stock showing 3/10 read as a contradiction: while the goods lying in the pen
    /// fill the stock the waiting animal asks for them to be collected, and says "Stock full!" once the stock itself
    /// is. Its label stands over the goods and follows it as it hops.</summary>
    [Fact]
    public void AWaitingAnimalSaysWhatFillsTheStock_AboveTheGoodsLyingInThePen()
    {
        var farm = new FarmSave(1, Egg);
        // 4 in stock plus 6 lying reach the capacity of 10, so the finished hen has to wait
        // although the stock alone is far from full.
        farm[Egg].CurrentStock = 4;
        farm.AddAnimal(Egg, Mode.Producing, FarmSave.AnimalTimer(Mode.Producing, 60, -100), products: 6);
        using var world = farm.Start();
        var pen = FarmSave.Open<AnimalEnclosure>(world, Egg);
        var hen = pen.Animals[0];
        var data = FarmSave.Record(world, Egg).Animals[0];
        world.AdvanceSeconds(1);
        Assert.Equal(Mode.Waiting, data.AnimalMode);
        Assert.Equal("Collect the goods!", hen.TxtProductTimer!.Value);

        // Drawn after every egg, wherever the hen hops.
        var label = hen.TxtProductTimer.Transform;
        Assert.Same(pen.LabelLayer, label.Parent);
        // A later sibling is drawn on top, so the label layer has to come after the parent that
        // holds the animals and products.
        Assert.True(pen.LabelLayer!.GetSiblingIndex() > pen.ProductionParent!.GetSiblingIndex());
        world.RunSeconds(8);
        var body = hen.ImgAnimal!.Transform.WorldBounds;
        Assert.InRange(label.WorldBounds.Center.X, body.XMin, body.XMax);
        // The lower edge of the label may sit from 10 below to 40 above the top of the hen's
        // picture, which leaves room for her hopping.
        Assert.InRange(label.WorldBounds.YMin, body.YMax - 10f, body.YMax + 40f);

        // The eggs collected, the stock itself is full.
        foreach (var egg in pen.Products.ToList())
        {
            // Collecting removes the product from the pen's own list, so the loop runs over a
            // copy.
            world.Tap(egg);
        }

        world.Frames(2);
        // All six fit: 4 + 6 is 10. The total is unchanged, so the hen still waits, but now the
        // stock itself is the cause.
        Assert.Equal(10, FarmSave.Record(world, Egg).CurrentStock);
        Assert.Equal("Stock full!", hen.TxtProductTimer.Value);
    }

    /// <summary>With 900 s of production a speed-up gives 450 s cycles; an animal bought meanwhile still takes
    /// 300 s to unbox. The speed-up is back in force before an animal that finished while closed starts again.</summary>
    [Fact]
    public void SpeedUpHalvesProductionButNotUnboxing()
    {
        var farm = new FarmSave(1, Egg);
        farm.Data.Gold = 1000;
        // 3000 s of the speed-up are left, which outlasts the whole test, so both hens are
        // measured while it is in force.
        farm[Egg].SpeedProcess = FarmSave.Timed(new SpeedProcess(), 3600, 3000);
        farm.AddAnimal(Egg, Mode.Producing, FarmSave.AnimalTimer(Mode.Producing, 900, -20));
        using var world = farm.Start(sheets: w => FarmSave.HarvestTime(w, Egg, 900));
        var pen = FarmSave.Open<AnimalEnclosure>(world, Egg);
        var animals = FarmSave.Record(world, Egg).Animals;

        Assert.Single(pen.SpeedupProcessor!.Processes);
        // The hen finished 20 s before the start, so her new cycle was created during loading. 450
        // instead of 900 proves the speed-up was restored before the animals were.
        Assert.Equal(450, animals[0].AnimalProcess!.Duration);

        world.Tap(pen.AddAnimalSign!);
        Assert.Equal(2, animals.Count);
        Assert.Equal(Mode.Unboxing, animals[1].AnimalMode);
        Assert.Equal(300, animals[1].AnimalProcess!.Duration);
        Assert.Equal(1000 - 40, world.Player.Gold);

        // One second past the 300 s of unboxing, the bought hen starts her first cycle, and this
        // one is halved.
        world.AdvanceSeconds(301);
        Assert.Equal(Mode.Producing, animals[1].AnimalMode);
        Assert.Equal(450, animals[1].AnimalProcess!.Duration);
    }

    /// <summary>
    /// The hen finished 10 s ago and the speed-up ended 30 s ago, so her next cycle has to take the
    /// full 45 s.
    /// </summary>
    [Fact]
    public void SpeedUpThatEndedWhileClosedNoLongerHalves()
    {
        var farm = new FarmSave(1, Egg);
        farm[Egg].SpeedProcess = FarmSave.Timed(new SpeedProcess(), 3600, -30);
        farm.AddAnimal(Egg, Mode.Producing, FarmSave.AnimalTimer(Mode.Producing, 60, -10));
        using var world = farm.Start();
        var pen = FarmSave.Open<AnimalEnclosure>(world, Egg);

        Assert.Empty(pen.SpeedupProcessor!.Processes);
        // The expired speed-up stays in the record although nothing runs it, so a non-null value
        // there does not mean that a speed-up is active.
        Assert.NotNull(FarmSave.Record(world, Egg).SpeedProcess);
        Assert.Equal(Lay, FarmSave.Record(world, Egg).Animals[0].AnimalProcess!.Duration);
    }

    /// <summary>
    /// The limit is inclusive: at 300 s left a renewal is accepted, at 301 s it is ignored. A
    /// speed-up that is already over counts as renewable too.
    /// </summary>
    [Theory]
    [InlineData(301, false)]
    [InlineData(300, true)]
    [InlineData(-5, true)]
    public void SpeedUpIsRenewedOnlyInItsLastFiveMinutes(double left, bool renewed)
    {
        var farm = new FarmSave(1, Egg);
        farm[Egg].SpeedProcess = FarmSave.Timed(new SpeedProcess(), 3600, left);
        using var world = farm.Start();
        var pen = FarmSave.Open<AnimalEnclosure>(world, Egg);
        var old = FarmSave.Record(world, Egg).SpeedProcess!;

        pen.SpeedUpProduction();
        var current = FarmSave.Record(world, Egg).SpeedProcess!;
        Assert.Equal(renewed, !ReferenceEquals(old, current));
        var running = Assert.Single(pen.SpeedupProcessor!.Processes);
        Assert.Same(current, running);
        // A renewal starts a fresh 3600 s and does not add the old remainder; a refused one leaves
        // the old timer running on. The second of slack covers time spent while the test runs.
        Assert.InRange(current.Remaining, renewed ? 3599 : left - 1, renewed ? 3600 : left);
    }

    /// <summary>A star level reached starts the wait of three harvest times, unshortened by a speed-up and not
    /// restarted by the next level; a wait that ended while the game was closed is over at start and kept.</summary>
    [Fact]
    public void AchievementWaitIsThreeHarvestTimesAndSurvivesARestart()
    {
        var farm = new FarmSave(1, Egg);
        farm[Egg].SpeedProcess = FarmSave.Timed(new SpeedProcess(), 3600, 3000);
        using var world = farm.Start();
        var pen = FarmSave.Open<AnimalEnclosure>(world, Egg);
        var record = FarmSave.Record(world, Egg);

        pen.AchievementReached();
        Assert.True(pen.AchievementPanel!.ActiveSelf);
        var wait = record.AchievementProcess!;
        // Three times 45 s is 135 s. The running speed-up would have made it about 67 s if it
        // counted here.
        Assert.Equal(3 * Lay, wait.Duration);
        world.AdvanceSeconds(100);
        record.HasBronzeStar = true;
        // After 100 s a further star level is reported; the same timer object must stay, with 35 s
        // left, or each level would push the end further away.
        pen.AchievementReached();
        Assert.Same(wait, record.AchievementProcess);
        Assert.Same(wait, Assert.Single(pen.AchievementProcessor!.Processes));

        // 100 s before the restart and 100 s away exceed the 135 s. The restart builds the farm
        // anew, so pen and record are fetched again.
        world.Restart(TimeSpan.FromSeconds(100));
        pen = FarmSave.Open<AnimalEnclosure>(world, Egg);
        record = FarmSave.Record(world, Egg);
        Assert.NotNull(record.AchievementProcess);
        Assert.Empty(pen.AchievementProcessor!.Processes);
        Assert.True(pen.AchievementPanel!.ActiveSelf);
    }

    /// <summary>The twentieth animal hides the buy button; the price text is left as it was.</summary>
    [Fact]
    public void TwentiethAnimalHidesTheBuyButton()
    {
        var farm = new FarmSave(1, Egg);
        farm.Data.Gold = 10000;
        for (int i = 0; i < 19; i++)
        {
            // With 50 s left no hen finishes during the test, so only the purchase can change the
            // pen.
            farm.AddAnimal(Egg, Mode.Producing, FarmSave.AnimalTimer(Mode.Producing, 60, 50));
        }

        using var world = farm.Start();
        var pen = FarmSave.Open<AnimalEnclosure>(world, Egg);
        Assert.Equal("3,400", pen.TxtPriceNextAnimal!.Value);

        world.Tap(pen.AddAnimalSign!);
        Assert.Equal(20, pen.Animals.Count);
        Assert.Equal("Animal20", pen.Animals[19].GameObject.Name);
        Assert.Equal(10000 - 3400, world.Player.Gold);
        Assert.False(pen.AddAnimalSign!.ActiveInHierarchy);
        Assert.Equal("3,400", pen.TxtPriceNextAnimal.Value);

        // After the restart the button must stay hidden because of the 20 saved animals alone,
        // with no purchase to trigger it.
        world.Restart();
        pen = FarmSave.Open<AnimalEnclosure>(world, Egg);
        Assert.Equal(20, pen.Animals.Count);
        Assert.False(pen.AddAnimalSign!.ActiveInHierarchy);
    }

    /// <summary>
    /// 39 gold is one short of the price of 40, the closest case that must fail.
    /// </summary>
    [Fact]
    public void BuyingWithoutEnoughGoldChangesNothing()
    {
        var farm = new FarmSave(1, Egg);
        farm.Data.Gold = 39;
        using var world = farm.Start();
        var pen = FarmSave.Open<AnimalEnclosure>(world, Egg);

        world.Tap(pen.AddAnimalSign!);
        Assert.Single(pen.Animals);
        Assert.Equal(39, world.Player.Gold);
        Assert.Equal("40", pen.TxtPriceNextAnimal!.Value);
        Assert.True(world.Refs.FinanceManager.StopSign!.Transform.IsChildOf(pen.AddAnimalSign!.Transform));
    }

    /// <summary>
    /// Children are drawn in list order, later ones on top. Animals lower in the pen look nearer,
    /// so they come later, and products follow after all animals.
    /// </summary>
    [Fact]
    public void LowerAnimalsAreDrawnInFrontAndProductsOverAll()
    {
        var farm = new FarmSave(1, Egg);
        for (int i = 0; i < 5; i++)
        {
            farm.AddAnimal(Egg, Mode.Producing, FarmSave.AnimalTimer(Mode.Producing, 60, 50), products: 1);
        }

        using var world = farm.Start();
        var pen = FarmSave.Open<AnimalEnclosure>(world, Egg);
        // Half a second of frames lets the hens move, so the order must hold while they walk and
        // not just after loading.
        world.Frames(30);

        var children = pen.ProductionParent!.Children;
        var animals = children.Take(5).Select(c => c.GameObject.GetComponent<Animal>()).ToList();
        Assert.All(animals, Assert.NotNull);
        var heights = animals.Select(a => a!.Transform.LocalPosition.Y).ToList();
        // Heights must already be in descending order; the lowest animal is last and so in front.
        Assert.Equal(heights.OrderByDescending(h => h), heights);
        Assert.All(children.Skip(5), c => Assert.NotNull(c.GameObject.GetComponent<AnimalProduct>()));
    }
}

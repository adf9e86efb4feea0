/*
 * Checks the workshop, an enclosure whose slots turn two ingredients from other enclosures into
 * its own product. Each test builds a FarmSave, starts a world on it and opens the Omlette page,
 * because only a page in view can be tapped. A tap drives a slot from locked through opening to
 * empty, and from producing to finished and back to empty. Stocks, slot modes and timers are read
 * from the savegame records, panels and texts from the live slots. Small sheets for recipes,
 * prices or times are loaded before the scene starts.
 */
using System.Numerics;
using Brambleton.Engine;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using AnimalMode = Tolmar.Brambleton.Frame.AnimalData.CurrentMode;
using Mode = Tolmar.Brambleton.Frame.ProductionData.CurrentMode;

namespace Brambleton.Tests.Enclosures;

public class ProductionEnclosureTests
{
    private const int Egg = FarmSave.Egg;
    private const int Omlette = FarmSave.Omlette;

    [Fact]
    public void NewWorkshopHasSlotZeroFreeAndFivePricedSlotsInTwoColumns()
    {
        var farm = new FarmSave(2, Egg, Omlette);
        // Two different stocks, so that the ingredient texts checked at the end cannot be mixed up
        // unnoticed.
        farm[0].CurrentStock = 4;
        farm[Egg].CurrentStock = 3;
        using var world = farm.Start();
        var shop = FarmSave.Open<ProductionEnclosure>(world, Omlette);
        world.Frames(1);

        var slots = shop.Productions;
        Assert.Equal(6, slots.Count);
        Assert.Equal(new[] { "Slot00", "Slot01", "Slot02", "Slot03", "Slot04", "Slot05" }, slots.Select(s => s.GameObject.Name));
        // The stored farm holds no slot records, so these six were added when the enclosure was
        // set up: the first is free, the others locked.
        var modes = FarmSave.Record(world, Omlette).Productions.Select(p => p.ProductionMode).ToArray();
        Assert.Equal(new[] { Mode.Empty, Mode.Locked, Mode.Locked, Mode.Locked, Mode.Locked, Mode.Locked }, modes);
        Assert.False(slots[0].LockedPanel!.ActiveSelf);
        Assert.Equal(new[] { "120", "200", "350", "590", "1,000" }, slots.Skip(1).Select(s => s.TxtSlotCosts!.Value));
        Assert.All(slots.Skip(1), s => Assert.True(s.LockedPanel!.ActiveSelf));

        // Positions are rounded to whole units, so that tiny float differences do not count as
        // further columns or rows.
        var columns = slots.Select(s => MathF.Round(s.Transform.Position.X)).Distinct().ToList();
        var rows = slots.Select(s => MathF.Round(s.Transform.Position.Y)).Distinct().ToList();
        Assert.Equal(2, columns.Count);
        Assert.Equal(3, rows.Count);
        // The step to the next column equals the slot width, so the columns touch. Slot 2 lies
        // under slot 0, one height of 125 and a gap of 18 lower.
        Assert.Equal(133f, slots[1].Transform.Position.X - slots[0].Transform.Position.X, 2);
        Assert.Equal(125f + 18f, slots[0].Transform.Position.Y - slots[2].Transform.Position.Y, 2);
        Assert.Equal(new Vector2(133, 125), slots[0].Transform.Rect.Size);

        // The order is first ingredient, its amount, second ingredient, its amount: three tomatoes
        // and one egg.
        Assert.Equal((0, 3, Egg, 1), shop.Recipe);
        Assert.Equal("4", shop.TxtFirstIngredient!.Value);
        Assert.Equal("3", shop.TxtSecondIngredient!.Value);
    }

    /// <summary>With recipe amounts 2 and 3, stocks of 2 and 3 are enough and are used up; 2 and 2 are not, and
    /// nothing is taken. Each amount belongs to its own ingredient, whatever the order of the recipe rows.</summary>
    [Theory]
    [InlineData(2, 3, true, false)]
    [InlineData(2, 2, false, false)]
    [InlineData(1, 3, false, false)]
    [InlineData(2, 3, true, true)]
    [InlineData(3, 2, false, true)]
    public void ProducingTakesBothIngredientsOnlyWhenBothSuffice(int tomatoes, int eggs, bool starts, bool rowsReversed)
    {
        var farm = new FarmSave(2, Egg, Omlette);
        farm[0].CurrentStock = tomatoes;
        farm[Egg].CurrentStock = eggs;
        // The recipe has to be loaded before the scene starts, since the enclosure already shows
        // it when its page opens.
        using var world = farm.Start(sheets: w => RecipeTwoAndThree(w, rowsReversed));
        var shop = FarmSave.Open<ProductionEnclosure>(world, Omlette);
        // The tomato comes first even when the egg row is listed first, and each amount stays with
        // its ingredient. Swapped amounts would wrongly accept 3 tomatoes and 2 eggs.
        Assert.Equal((0, 2, Egg, 3), shop.Recipe);
        var slot = shop.Productions[0];

        world.Tap(slot);
        var record = FarmSave.Record(world, Omlette).Productions[0];
        if (starts)
        {
            Assert.Equal(Mode.Producing, record.ProductionMode);
            // The stocks were exactly the recipe's 2 and 3, so both must drop to zero.
            Assert.Equal(0, FarmSave.Record(world, 0).CurrentStock);
            Assert.Equal(0, FarmSave.Record(world, Egg).CurrentStock);
            Assert.Equal(90, record.ProductionProcess!.Duration);
            Assert.Equal("0", shop.TxtFirstIngredient!.Value);
            Assert.True(slot.ProducingPanel!.ActiveSelf);
        }
        else
        {
            Assert.Equal(Mode.Empty, record.ProductionMode);
            Assert.Null(record.ProductionProcess);
            // Both stocks must be untouched, even that of the ingredient there was enough of: a
            // refusal may not take one and then fail on the other.
            Assert.Equal(tomatoes, FarmSave.Record(world, 0).CurrentStock);
            Assert.Equal(eggs, FarmSave.Record(world, Egg).CurrentStock);
            Assert.True(world.Refs.StockManager.StopSign!.Transform.IsChildOf(slot.Transform));
            // Builds the expected note from the shortfalls above zero. With 3 tomatoes and 2 eggs
            // they are -1 and 1, so only "1 × Egg" is named.
            var missing = new[] { (2 - tomatoes, "Tomato"), (3 - eggs, "Egg") }.Where(m => m.Item1 > 0).Select(m => $"{m.Item1} × {m.Item2}");
            Assert.Equal("Still missing: " + string.Join(", ", missing), world.Refs.RefusalNote.Message);
        }
    }

    [Fact]
    public void TheIngredientTextsPulseAfterARefusalOnlyUntilThePageChanges()
    {
        // The farm has no stock at all, so the tap is refused for both ingredients and both texts
        // pulse.
        var farm = new FarmSave(2, Egg, Omlette);
        using var world = farm.Start();
        var shop = FarmSave.Open<ProductionEnclosure>(world, Omlette);
        var texts = new[] { shop.TxtFirstIngredient!, shop.TxtSecondIngredient! };
        // Taken before the refusal, because the pulse changes the colours and they must come back
        // afterwards.
        var colours = texts.Select(t => t.Color).ToArray();

        world.Tap(shop.Productions[0]);
        world.Frames(10);
        Assert.All(texts, t => Assert.NotNull(t.GetComponent<Animator>()?.Controller));

        // Leaving the page ends the pulse, and the return must not start it again.
        world.GoTo(Egg);
        world.GoTo(Omlette);
        world.Frames(10);
        // A text without an animator and one whose animator has no controller both pass; either
        // way nothing pulses.
        Assert.All(texts, t => Assert.Null(t.GetComponent<Animator>()?.Controller));
        Assert.Equal(colours, texts.Select(t => t.Color));
        Assert.All(texts, t => Assert.Equal(Vector3.One, t.Transform.LocalScale));
    }

    [Fact]
    public void ASlotWithoutAPriceRowCannotBeBought()
    {
        var farm = new FarmSave(2, Egg, Omlette);
        // Far more than any slot costs here, so a refusal cannot come from the gold.
        farm.Data.Gold = 100000;
        // Drops only the Omlette rows from slot 2 on. Slot 1 and the other enclosures keep their
        // prices.
        using var world = farm.Start(sheets: w => SlotPrices(w, keep: r => (int)r["EnclosureId"]! != Omlette || (int)r["Slotnumber"]! < 2));
        var shop = FarmSave.Open<ProductionEnclosure>(world, Omlette);
        var unpriced = shop.Productions[3];
        // A missing price shows as a question mark and must not count as zero, or the slot could
        // be had for nothing.
        Assert.Equal("?", unpriced.TxtSlotCosts!.Value);

        world.Tap(unpriced);

        Assert.Equal(Mode.Locked, unpriced.ProductionData!.ProductionMode);
        Assert.Equal(100000, world.Player.Gold);
        // The refusal takes the same way as too little gold: the finance manager's stop sign hangs
        // on the tapped slot.
        Assert.True(world.Refs.FinanceManager.StopSign!.Transform.IsChildOf(unpriced.Transform));
    }

    [Fact]
    public void ProductionRunsShowsItsTimerAndIsCollectedIntoTheStock()
    {
        var farm = new FarmSave(2, Egg, Omlette);
        // Exactly enough for one production.
        farm[0].CurrentStock = 3;
        farm[Egg].CurrentStock = 1;
        using var world = farm.Start();
        var shop = FarmSave.Open<ProductionEnclosure>(world, Omlette);
        var slot = shop.Productions[0];
        var record = FarmSave.Record(world, Omlette);

        world.Tap(slot);
        world.Frames(1);
        // The timer starts at 90 seconds; after 61 of them 29 are left.
        Assert.Equal("01:30", slot.TxtProducingTimer!.Value);
        world.AdvanceSeconds(61);
        Assert.Equal("00:29", slot.TxtProducingTimer.Value);

        // 121 seconds in all, well past the 90.
        world.AdvanceSeconds(60);
        Assert.Equal(Mode.Finished, record.Productions[0].ProductionMode);
        Assert.Null(record.Productions[0].ProductionProcess);
        Assert.True(slot.FinishedPanel!.ActiveSelf);
        // The ended process leaves the processor as well as the record, so nothing runs on for a
        // finished slot.
        Assert.Empty(shop.ProductionProcessor!.Processes);

        world.Tap(slot);
        Assert.Equal(Mode.Empty, record.Productions[0].ProductionMode);
        // The finished unit reaches the stock only with this tap, not when the timer ends.
        Assert.Equal(1, record.CurrentStock);
    }

    [Fact]
    public void FullStockLeavesTheUnitInTheSlot()
    {
        var farm = new FarmSave(2, Egg, Omlette);
        farm[Omlette].CurrentStock = 10;
        // A slot stored as finished needs no process. The tap finds the stock at 10 of 10, so the
        // unit waits in the slot and is not lost.
        farm[Omlette].Productions.Add(new ProductionData { ProductionMode = Mode.Finished });
        using var world = farm.Start();
        var shop = FarmSave.Open<ProductionEnclosure>(world, Omlette);

        world.Tap(shop.Productions[0]);
        Assert.Equal(Mode.Finished, FarmSave.Record(world, Omlette).Productions[0].ProductionMode);
        Assert.Equal(10, FarmSave.Record(world, Omlette).CurrentStock);
        Assert.NotNull(world.Refs.StockManager.StopSign);
        Assert.Equal("Stock full!", world.Refs.RefusalNote.Message);
    }

    /// <summary>A production that ended while the game was closed is ready at start; an opening that ended leaves an
    /// empty slot; one still running keeps its time.</summary>
    [Fact]
    public void TimersThatEndedWhileClosedMoveTheirSlotsOnAtStart()
    {
        var farm = new FarmSave(2, Egg, Omlette);
        var slots = farm[Omlette].Productions;
        // The last number is the end in seconds from the start of the world: this one ended an
        // hour ago, the next a second ago, and the third began 20 seconds ago and has 100 to go.
        slots.Add(new ProductionData { ProductionMode = Mode.Producing, ProductionProcess = FarmSave.ProductionTimer(Mode.Producing, 120, -3600) });
        slots.Add(new ProductionData { ProductionMode = Mode.Unlocked, ProductionProcess = FarmSave.ProductionTimer(Mode.Unlocked, 300, -1) });
        slots.Add(new ProductionData { ProductionMode = Mode.Producing, ProductionProcess = FarmSave.ProductionTimer(Mode.Producing, 120, 100) });
        using var world = farm.Start();
        var shop = FarmSave.Open<ProductionEnclosure>(world, Omlette);
        var records = FarmSave.Record(world, Omlette).Productions;

        // The three stored slots move on by their timers, and the three missing ones are added as
        // locked.
        Assert.Equal(new[] { Mode.Finished, Mode.Empty, Mode.Producing, Mode.Locked, Mode.Locked, Mode.Locked }, records.Select(r => r.ProductionMode));
        Assert.Null(records[0].ProductionProcess);
        Assert.Null(records[1].ProductionProcess);
        // The processor runs the very process of the record and no copy, so the savegame always
        // holds the current timer.
        Assert.Same(records[2].ProductionProcess, Assert.Single(shop.ProductionProcessor!.Processes));
        Assert.True(shop.Productions[0].FinishedPanel!.ActiveSelf);
        Assert.True(shop.Productions[2].ProducingPanel!.ActiveSelf);

        world.Pause();
        // One second more than the third slot still needed.
        world.Restart(TimeSpan.FromSeconds(101));
        // The restart builds the farm anew, so the enclosure has to be fetched again.
        shop = FarmSave.Open<ProductionEnclosure>(world, Omlette);
        Assert.Equal(Mode.Finished, FarmSave.Record(world, Omlette).Productions[2].ProductionMode);
    }

    /// <summary>A production started under a speed-up takes half the time; one started before keeps its time; the
    /// opening of a bought slot is never halved.</summary>
    [Fact]
    public void SpeedUpHalvesNewProductionsOnly()
    {
        var farm = new FarmSave(2, Egg, Omlette);
        farm.Data.Gold = 500;
        // Enough for two productions at 3 tomatoes and 1 egg each, one before the speed-up and one
        // under it.
        farm[0].CurrentStock = 6;
        farm[Egg].CurrentStock = 2;
        // 1200 seconds outlast the opening of the second slot, and their half, 600, cannot be
        // confused with its 300.
        using var world = farm.Start(sheets: w => FarmSave.HarvestTime(w, Omlette, 1200));
        var shop = FarmSave.Open<ProductionEnclosure>(world, Omlette);
        var records = FarmSave.Record(world, Omlette).Productions;

        world.Tap(shop.Productions[0]);
        Assert.Equal(1200, records[0].ProductionProcess!.Duration);
        shop.SpeedUpProduction();
        // The running production keeps its time; the range leaves up to a second for the frames
        // since the tap.
        Assert.InRange(records[0].ProductionProcess!.Remaining, 1199, 1200);

        world.Tap(shop.Productions[1]);
        Assert.Equal(Mode.Unlocked, records[1].ProductionMode);
        // The speed-up is active by now, and the opening still takes its full 300 seconds.
        Assert.Equal(300, records[1].ProductionProcess!.Duration);
        Assert.Equal(500 - 120, world.Player.Gold);
        // Ends the opening, while the speed-up of an hour runs on for the next production.
        world.AdvanceSeconds(301);
        Assert.Equal(Mode.Empty, records[1].ProductionMode);

        world.Tap(shop.Productions[1]);
        Assert.Equal(600, records[1].ProductionProcess!.Duration);
    }

    /// <summary>Eggs taken as an ingredient make room in the egg stock, so a waiting hen drops its egg.</summary>
    [Fact]
    public void TakingAnAnimalProductReleasesAWaitingAnimal()
    {
        var farm = new FarmSave(2, Egg, Omlette);
        farm[0].CurrentStock = 3;
        farm[Egg].CurrentStock = 10;
        // The hen's timer ran out 10 seconds ago and is paused: her egg is ready, but the stock of
        // 10 has no room for it.
        var paused = FarmSave.AnimalTimer(AnimalMode.Producing, 60, -10);
        paused.Pause();
        farm.AddAnimal(Egg, AnimalMode.Waiting, paused);
        using var world = farm.Start();
        var shop = FarmSave.Open<ProductionEnclosure>(world, Omlette);
        var hen = FarmSave.Record(world, Egg).Animals[0];

        world.Tap(shop.Productions[0]);
        // The production takes one egg, 10 - 1. The released egg does not fill the stock up again,
        // because it lies in the enclosure as a product first.
        Assert.Equal(9, FarmSave.Record(world, Egg).CurrentStock);
        // Back to producing, with one product on her record and one product object in her
        // enclosure.
        Assert.Equal(AnimalMode.Producing, hen.AnimalMode);
        Assert.Equal(1, hen.Products);
        Assert.Single(FarmSave.Open<AnimalEnclosure>(world, Egg).Products);
    }

    /// <summary>
    /// The limit is the same as for fields: 15 is still a tap, 16 is a swipe.
    /// </summary>
    [Theory]
    [InlineData(15f, true)]
    [InlineData(16f, false)]
    public void APointerThatMovedMoreThanFifteenIsNoTap(float distance, bool acts)
    {
        var farm = new FarmSave(2, Egg, Omlette);
        // The ingredients suffice for one production, so only the distance decides whether it
        // starts.
        farm[0].CurrentStock = 3;
        farm[Egg].CurrentStock = 1;
        using var world = farm.Start();
        var slot = FarmSave.Open<ProductionEnclosure>(world, Omlette).Productions[0];
        world.Frames(1);

        var from = HeadlessRunner.CentreOf(slot.GameObject);
        world.Drag(from, from + new Vector2(0, distance));
        var mode = FarmSave.Record(world, Omlette).Productions[0].ProductionMode;
        Assert.Equal(acts ? Mode.Producing : Mode.Empty, mode);
    }

    /// <summary>The shipped slot prices without the rows <paramref name="keep"/> refuses.</summary>
    private static void SlotPrices(TestWorld world, Func<System.Text.Json.Nodes.JsonNode, bool> keep)
    {
        var asset = Resources.Load<TextAsset>(GameSheets.ResourcePath((int)ConfigSheetIds.Slotcosts))!;
        var rows = System.Text.Json.Nodes.JsonNode.Parse(System.Text.Encoding.UTF8.GetString(asset.Bytes))!.AsArray();
        // Each row is cloned, because a JSON node can have only one parent and these still belong
        // to the parsed array.
        var kept = new System.Text.Json.Nodes.JsonArray(rows.Where(r => keep(r!)).Select(r => r!.DeepClone()).ToArray());
        world.Config.LoadConfigFromString<SlotcostsConfigSheet, SlotcostsConfigItem>(kept.ToJsonString(), (int)ConfigSheetIds.Slotcosts).Name = "SlotCosts";
    }

    /// <summary>Two tomatoes and three eggs an omelette; <paramref name="reversed"/> lists the egg row first.</summary>
    private static void RecipeTwoAndThree(TestWorld world, bool reversed = false)
    {
        // The ids match the constants above: production 2 is the Omlette, ingredient 0 the tomato
        // and 1 the egg. Amounts of 2 and 3 differ from each other and from the shipped recipe.
        string tomato = """{"Id": 0, "Name": "Omlette", "ProductionId": 2, "IngredientId": 0, "Amount": 2}""";
        string egg = """{"Id": 1, "Name": "Omlette", "ProductionId": 2, "IngredientId": 1, "Amount": 3}""";
        world.Config.LoadConfigFromString<ProductionCostsConfigSheet, ProductionCostsConfigItem>(
            reversed ? $"[{egg}, {tomato}]" : $"[{tomato}, {egg}]",
            (int)ConfigSheetIds.ProductionCosts);
    }
}

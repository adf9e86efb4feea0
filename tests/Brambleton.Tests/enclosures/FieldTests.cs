/*
 * Checks the life of a single field: bought and opening, empty, planted, ripe and harvested,
 * together with the refusals on the way. Taps and drags drive the Field, which changes its
 * FieldData and lets the enclosure's FieldProcessor run the timer. When a timer ends, the field
 * moves on and drops its process. Most tests call PastTutorial first, because during the tutorial
 * only the tap of the current step counts. The last tests cover the timer text and the layout, and
 * Overlap also serves the layout test of the head-up display.
 */
using System.Numerics;
using Brambleton.Engine;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;

namespace Brambleton.Tests.Enclosures;

public class FieldTests
{
    [Fact]
    public void PlantGrowHarvest_FillsTheStockOneUnitPerField()
    {
        using var world = new TestWorld().Start().PastTutorial();
        world.Tap(world.Field(0));
        var growing = world.Field(0).Fielddata!.FieldProcess!;
        // The process carries the same mode as the field, which tells a growing timer from an
        // opening one.
        Assert.Equal((FieldData.CurrentMode.Planted, 30, FieldData.CurrentMode.Planted), (world.Mode(0), growing.Duration, growing.ProcessMode));
        Assert.True(world.Field(0).PlantedPanel!.ActiveSelf);

        world.AdvanceSeconds(10);
        Assert.Equal("00:20", world.Field(0).TxtTimer!.Value);
        // A tap on a growing crop must neither restart its timer nor harvest early.
        world.Tap(world.Field(0));
        Assert.Equal(FieldData.CurrentMode.Planted, world.Mode(0));

        world.AdvanceSeconds(20);
        Assert.Equal(FieldData.CurrentMode.Finished, world.Mode(0));
        // The end of the timer clears it in both places, the field's data and the processor's
        // list.
        Assert.Null(world.Field(0).Fielddata!.FieldProcess);
        Assert.True(world.Field(0).FinishedPanel!.ActiveSelf);
        Assert.Empty(world.FirstFields().FieldProcessor!.Processes);

        Assert.Equal("0/10", world.Refs.PlayerUI.TxtStockAmount!.Value);
        world.Tap(world.Field(0));
        Assert.Equal(FieldData.CurrentMode.Empty, world.Mode(0));
        // One field gives one unit, and the stock text follows in the same tap.
        Assert.Equal(1, world.Record(0).CurrentStock);
        Assert.False(world.Field(0).FinishedPanel!.ActiveSelf);
        Assert.Equal("1/10", world.Refs.PlayerUI.TxtStockAmount!.Value);
    }

    [Fact]
    public void BuyingFieldThree_CostsItsPrice_AndItsOpeningRunsOnAcrossRestarts()
    {
        using var world = new TestWorld().Start().PastTutorial();
        // Field 3 is the first locked one and costs 20, so 80 must remain.
        world.Player.Gold = 100;
        world.Tap(world.Field(0));
        world.Tap(world.Field(3));

        Assert.Equal(80, world.Player.Gold);
        Assert.Equal("80", world.Refs.PlayerUI.TxtGoldAmount!.Value);
        var opening = world.Field(3).Fielddata!.FieldProcess!;
        Assert.Equal((FieldData.CurrentMode.Unlocked, 300, FieldData.CurrentMode.Unlocked), (world.Mode(3), opening.Duration, opening.ProcessMode));
        Assert.True(world.Field(3).UnlockedPanel!.ActiveSelf);
        world.AdvanceSeconds(100);
        // 100 of 300 seconds are gone, and 200 seconds read 03:20.
        Assert.Equal("03:20", world.Field(3).TxtUnlockedTimer!.Value);

        // Closed for a minute: the crop ripened meanwhile, the opening goes on where it was.
        world.Restart(TimeSpan.FromSeconds(60));
        Assert.Equal(80, world.Player.Gold);
        Assert.Equal(FieldData.CurrentMode.Finished, world.Mode(0));
        Assert.Equal(FieldData.CurrentMode.Unlocked, world.Mode(3));
        // 300 - 100 - 60 leaves 140 seconds; half a second either way allows for the frames run in
        // between.
        Assert.InRange(world.Field(3).Fielddata!.FieldProcess!.Remaining, 139.5f, 140.5f);
        // The restart builds new field objects, so the restored process has to be tied to the
        // field that now shows it.
        Assert.Same(world.Field(3), world.Field(3).Fielddata!.FieldProcess!.TheField);

        // One second more than the 140 left, so the opening ends while the game is closed.
        world.Restart(TimeSpan.FromSeconds(141));
        Assert.Equal(FieldData.CurrentMode.Empty, world.Mode(3));
        Assert.Null(world.Field(3).Fielddata!.FieldProcess);
        Assert.False(world.Field(3).LockedPanel!.ActiveSelf);
        Assert.Empty(world.FirstFields().FieldProcessor!.Processes);
    }

    [Theory]
    [InlineData(FieldData.CurrentMode.Planted, FieldData.CurrentMode.Finished)]
    [InlineData(FieldData.CurrentMode.Unlocked, FieldData.CurrentMode.Empty)]
    [InlineData(FieldData.CurrentMode.Empty, FieldData.CurrentMode.Empty)]
    public void AFieldStoredWithoutItsTimer_IsMovedOnAsIfTheTimerHadEnded(FieldData.CurrentMode stored, FieldData.CurrentMode restored)
    {
        // Only the mode is stored and no process, so no timer could ever move this field on;
        // without the repair at start it would stay planted or opening for good.
        var farm = new FarmSave(1);
        farm[0].Fields.Add(new FieldData { FieldMode = stored });
        using var world = farm.Start();
        Assert.Equal(restored, world.Mode(0));

        // And it takes its next tap: harvested, or planted.
        world.PastTutorial();
        world.Tap(world.Field(0));
        // Only the field stored as planted has become ripe and adds a unit; the other two are
        // empty by now and get planted.
        Assert.Equal(restored == FieldData.CurrentMode.Finished ? 1 : 0, world.Record(0).CurrentStock);
        Assert.Equal(restored == FieldData.CurrentMode.Finished ? FieldData.CurrentMode.Empty : FieldData.CurrentMode.Planted, world.Mode(0));
    }

    [Fact]
    public void ABoughtField_SparklesForTwoAndAHalfSeconds()
    {
        using var world = new TestWorld().Start().PastTutorial();
        // Exactly the price: a purchase may bring the gold down to zero.
        world.Player.Gold = 20;
        world.Tap(world.Field(3));
        var sparkles = world.Field(3).PSysUnlockedField!;
        Assert.True(sparkles.Emitting);

        // Checks just before and just after the end of the burst: 2.3 seconds, then 2.6, around
        // the limit of 2.5.
        world.Runner.RunSeconds(Field.BurstSeconds - 0.2f);
        Assert.True(sparkles.Emitting);
        world.Runner.RunSeconds(0.3f);
        Assert.False(sparkles.Emitting);
    }

    [Fact]
    public void BuyingWithTooLittleGold_ShowsAStopSignAndChangesNothing()
    {
        using var world = new TestWorld().Start().PastTutorial();
        // One less than the price. The second tap shows that a repeated refusal does not pile up
        // signs.
        world.Player.Gold = 19;
        world.Tap(world.Field(3));
        world.Tap(world.Field(3));

        Assert.Equal((19L, FieldData.CurrentMode.Locked), (world.Player.Gold, world.Mode(3)));
        Assert.Single(StopSigns(world.Field(3)));
        // The finance manager holds the very sign that hangs on the field, which lets it know that
        // one is already showing.
        Assert.Same(world.Refs.FinanceManager.StopSign, StopSigns(world.Field(3))[0]);
        Assert.Equal("Not enough gold", world.Refs.RefusalNote.Message);
    }

    /// <summary>
    /// The three cases are one free place, exactly full, and a stock far above its capacity. The
    /// last one is refused only if the check compares sizes and does not look for equality.
    /// </summary>
    [Theory]
    [InlineData(9, 10, true)]
    [InlineData(10, 10, false)]
    [InlineData(28, 10, false)]
    public void HarvestingRipeCrops_NeedsRoomInTheStock(int stock, int capacity, bool harvested)
    {
        using var world = new TestWorld().Start().PastTutorial();
        // Ripening takes a tap and the growing time, so it comes before the stock is set and the
        // listener is added; what follows belongs to the harvest alone.
        world.Ripen(0);
        world.Record(0).CurrentStock = stock;
        world.Record(0).PossibleStock = capacity;
        var changes = new List<int>();
        world.Refs.StockManager.OnChangeProductIntensity += changes.Add;

        world.Tap(world.Field(0));

        Assert.Equal(harvested ? stock + 1 : stock, world.Record(0).CurrentStock);
        Assert.Equal(harvested ? FieldData.CurrentMode.Empty : FieldData.CurrentMode.Finished, world.Mode(0));
        // A harvest reports the product id once, here 0, and a refusal reports nothing.
        Assert.Equal(harvested ? new[] { 0 } : Array.Empty<int>(), changes);
        Assert.Equal(harvested ? 0 : 1, StopSigns(world.Field(0)).Count);
        Assert.Equal(harvested ? string.Empty : "Stock full!", world.Refs.RefusalNote.Message);
        // Full now either way: the stock display says so, not only "10/10".
        Assert.True(world.Refs.PlayerUI.ShowsStockFull);
        var stockText = world.Refs.PlayerUI.TxtStockAmount!;
        // Both outcomes end with a full stock, but the text pulses only after a refusal.
        Assert.Equal(!harvested, stockText.GetComponent<Animator>()!.Controller is not null);
        if (harvested)
        {
            // The flying crop is a child of the canvas and not of the field, which is already
            // empty again.
            Assert.Single(world.Refs.Canvas.Transform.Children, c => c.Name == "HarvestAnimation");
        }
        else
        {
            // Looking at another enclosure ends the pulsing, and its stock has room.
            world.GoTo(1);
            Assert.False(world.Refs.PlayerUI.ShowsStockFull);
            Assert.Null(stockText.GetComponent<Animator>()!.Controller);
            // The animation scales and colours the text, so ending it must also put both back, or
            // the text would stay as the last frame left it.
            Assert.Equal(Vector3.One, stockText.Transform.LocalScale);
            Assert.Equal(Color.White, stockText.Color);
        }
    }

    [Fact]
    public void TwoQuickTapsOnAFullSlot_ShowOneStopSign_AndTheSignRemovesItself()
    {
        using var world = new TestWorld().Start().PastTutorial();
        world.Ripen(0);
        world.Record(0).CurrentStock = 10;

        world.Tap(world.Field(0));
        world.Tap(world.Field(0));
        // The second tap comes while the first sign is still there and must not add another.
        Assert.Single(StopSigns(world.Field(0)));

        // Long enough for the sign to remove itself. The next refusal must then show a new one, so
        // the old reference may not block it.
        world.Runner.RunSeconds(1.5f);
        Assert.Empty(StopSigns(world.Field(0)));
        world.Tap(world.Field(0));
        Assert.Single(StopSigns(world.Field(0)));
    }

    /// <summary>
    /// The straight-line distance counts, and 15 is still a tap: 9 across and 12 up give the root
    /// of 81 + 144, exactly 15.
    /// </summary>
    [Theory]
    [InlineData(15f, 0f, true)]
    [InlineData(16f, 0f, false)]
    [InlineData(9f, 12f, true)]
    [InlineData(0f, -16f, false)]
    public void APointerThatMovedMoreThanFifteenPixels_IsASwipeNotATap(float dx, float dy, bool planted)
    {
        using var world = new TestWorld().Start().PastTutorial();
        world.DragOn(world.Field(0), new Vector2(dx, dy));
        Assert.Equal(planted ? FieldData.CurrentMode.Planted : FieldData.CurrentMode.Empty, world.Mode(0));
    }

    /// <summary>
    /// The world stays in the tutorial here. The first number says how many steps are done, so the
    /// tap is judged by the step after them.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(1, 1, true)]
    [InlineData(1, 0, false)]
    [InlineData(2, 2, true)]
    [InlineData(3, 0, false)] // step four waits for the ripe crop of field 0
    [InlineData(4, 1, false)] // serving the first customer: no field counts
    [InlineData(5, 1, true)]  // harvesting: any field counts
    [InlineData(6, 0, false)]
    public void DuringTheTutorial_OnlyTheTapItsStepAsksForCounts(int stepsDone, int field, bool counts)
    {
        using var world = new TestWorld().Start();
        var p = world.Player;
        // The first stepsDone entries are true: 4 gives true for steps one to four. Six flags are
        // filled from the seven entries, so the last entry is not used.
        bool[] steps = Enumerable.Range(0, 7).Select(i => i < stepsDone).ToArray();
        (p.TutorialStepOne, p.TutorialStepTwo, p.TutorialStepThree, p.TutorialStepFour, p.TutorialStepFive, p.TutorialStepSix) =
            (steps[0], steps[1], steps[2], steps[3], steps[4], steps[5]);
        // Shown by hand, so that the check at the end proves that the tap on field 2 hides it.
        world.Field(2).TutorialPanel!.SetActive(true);

        world.Tap(world.Field(field));

        // An empty field that accepts its tap gets planted, even in the harvesting step, so the
        // mode shows whether the tap counted.
        Assert.Equal(counts ? FieldData.CurrentMode.Planted : FieldData.CurrentMode.Empty, world.Mode(field));
        if (field == 2)
        {
            Assert.False(world.Field(2).TutorialPanel!.ActiveSelf);
        }
    }

    [Fact]
    public void DuringTheTutorial_HarvestsOfRipeFieldsAreCounted()
    {
        using var world = new TestWorld().Start();
        var p = world.Player;
        // With three steps done, the tutorial waits for the harvest of field 0.
        p.TutorialStepOne = p.TutorialStepTwo = p.TutorialStepThree = true;
        // The mode is written straight into the data to save the growing time; CheckCurrentMode
        // then brings the field in line with it.
        world.Field(0).Fielddata!.FieldMode = FieldData.CurrentMode.Finished;
        world.Field(0).CheckCurrentMode();

        world.Tap(world.Field(0));

        Assert.Equal(1, p.SumPlantedTomatoes);
        Assert.Equal(1, world.Record(0).CurrentStock);
    }

    /// <summary>
    /// Minutes are not split into hours: 3725 seconds are 62 minutes and 5 seconds. A negative
    /// time, as of a timer just past its end, shows as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(3600, "60:00")]
    [InlineData(3725, "62:05")]
    [InlineData(-1, "00:00")]
    public void TimerTexts_ShowTotalMinutesAndSeconds(int seconds, string text) => Assert.Equal(text, Field.FormatTimer(seconds));

    [Fact]
    public void TheFieldGrid_FitsThePageWithoutOverlaps()
    {
        using var world = new TestWorld().Start();
        // The layout needs a frame before the bounds can be read.
        world.Frames(1);
        var page = world.FirstFields().Transform.WorldBounds;
        var cells = world.FirstFields().Fields.Select(f => f.Transform.WorldBounds).ToList();

        Assert.All(cells, c => Assert.True(c.XMin >= page.XMin && c.XMax <= page.XMax && c.YMin >= page.YMin && c.YMax <= page.YMax, $"{c} outside {page}"));
        for (int i = 0; i < cells.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no cell with itself.
            for (int j = i + 1; j < cells.Count; j++)
            {
                Assert.False(Overlap(cells[i], cells[j]), $"Field0{i} overlaps Field0{j}");
            }
        }

        // Four to a row, in slot order from the top left.
        Assert.Equal(cells[0].YMin, cells[3].YMin, 3);
        // Y grows upwards, so the second row has to end below the lower edge of the first.
        Assert.True(cells[4].YMax < cells[0].YMin);
        Assert.True(cells[1].XMin > cells[0].XMax);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at 133 and one starting there are apart.
    /// </summary>
    internal static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    /// <summary>
    /// A sign can be destroyed and still be listed among the children, so destroyed ones are left
    /// out of the count.
    /// </summary>
    private static List<GameObject> StopSigns(Field field) =>
        field.Transform.Children.Select(c => c.GameObject).Where(g => g.Name == "StopSign" && !g.IsDestroyed).ToList();
}

/*
 * Plays a farm in a headless TestWorld and checks how its enclosures are placed, paged through and
 * sped up. The tests act through the extension methods on the world, such as GoTo and Tap, and
 * then read both the savegame records and the live enclosures built from them. A farm edited in
 * the savegame takes effect only after Restart, which builds the enclosures again. Time passes as
 * frames run or AdvanceSeconds is called, so growing times and the speed-up of 3600 seconds can be
 * compared exactly.
 */
using System.Numerics;
using Brambleton.Engine;
using Brambleton.Tests.Trade;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Progression;
using Tolmar.Modules.Processes;

namespace Brambleton.Tests.Enclosures;

public class EnclosureManagerTests
{
    [Fact]
    public void NewGame_HasTheFirstFieldsOpenAndTheSecondEnclosureLockedWithItsOffer()
    {
        using var world = new TestWorld().Start();
        var enclosures = world.Enclosures().Enclosures;

        Assert.Equal(new[] { "Tomato", "Egg" }, enclosures.Select(e => e.Name));
        var records = world.Player.EnclosuresSavegame!.EnclosureDatas;
        // Two records exist though only enclosure 0 is open: the first locked enclosure gets its
        // record as soon as it is offered.
        Assert.Equal(new[] { 0, 1 }, records.Select(r => r.ConfigId));
        Assert.Equal(new[] { true, false }, records.Select(r => r.Unlocked));
        Assert.All(records, r => Assert.Equal((10, 0, 1), (r.PossibleStock, r.CurrentStock, r.RequiredProductAmount)));

        var fields = world.FirstFields().Fields;
        // The index is appended without padding, so the names run from Field00 to Field09 and then
        // Field010 to Field019.
        Assert.Equal(Enumerable.Range(0, 20).Select(i => "Field0" + i), fields.Select(f => f.Name));
        Assert.All(fields.Take(3), f => Assert.Equal(FieldData.CurrentMode.Empty, f.Fielddata!.FieldMode));
        Assert.All(fields.Skip(3), f => Assert.True(f.LockedPanel!.ActiveSelf));
        Assert.Equal(new[] { "20", "26", "34" }, fields.Skip(3).Take(3).Select(f => f.TxtPrice!.Value));
        // The last price is over a thousand and must carry the thousands separator.
        Assert.Equal("1,300", fields[19].TxtPrice!.Value);
        Assert.Equal(20, world.Record(0).Fields.Count);

        var locked = enclosures[1];
        Assert.True(locked.LockedPanel!.ActiveSelf);
        Assert.False(locked.UnlockedPanel!.ActiveSelf);
        Assert.Equal(("5", "40"), (locked.TxtAmountProduct!.Value, locked.TxtAmountGold!.Value));
        // A locked enclosure has no speed-up processor, so code that walks over the enclosures
        // must expect null here.
        Assert.Null(locked.SpeedupProcessor);
        Assert.True(world.Enclosures().IsInitialized);
        Assert.False(world.Enclosures().IsEnclosureUnlocked(1));
        // Id 7 has no record at all and counts as locked instead of throwing.
        Assert.False(world.Enclosures().IsEnclosureUnlocked(7));
    }

    [Theory]
    [InlineData(5, 4, 5)] // 0 to 3 unlocked, 4 locked: 0 to 4 are placed
    [InlineData(4, 4, 5)] // the locked one behind them has no record yet: it gets one
    [InlineData(0, 0, 2)] // a savegame without records starts as a new farm
    public void StoredFarm_PlacesTheUnlockedEnclosuresAndTheFirstLockedOne(int records, int unlocked, int placed)
    {
        using var world = new TestWorld().Start();
        // The world must be running first, because StoreFarm edits the player's live records. It
        // ends with a pause that writes them, and Restart then reads them back.
        world.StoreFarm(records, unlocked);
        world.Restart();

        Assert.Equal(Enumerable.Range(0, placed), world.Enclosures().Enclosures.Select(e => e.Data!.ConfigId));
        var stored = world.Player.EnclosuresSavegame!.EnclosureDatas;
        Assert.Equal(Enumerable.Range(0, placed), stored.Select(r => r.ConfigId));
        // Whatever was stored, the list ends with exactly one locked record: with 4 records, all
        // unlocked, a fifth is added for the enclosure on offer.
        Assert.False(stored[^1].Unlocked);
        Assert.True(stored[0].Unlocked);
        Assert.All(stored, r => Assert.NotNull(r.Config));
    }

    [Fact]
    public void FullyUnlockedFarm_PlacesEveryRowAndHandsTheBubbleTextsOutInOrder()
    {
        using var world = new TestWorld().Start();
        // With all 22 unlocked there is no further row to offer, so 22 are placed and not 23,
        // unlike the case of 4 unlocked records above.
        world.StoreFarm(22, 22);
        world.Restart();

        var enclosures = world.Enclosures().Enclosures;
        Assert.Equal(22, enclosures.Count);
        var sounds = enclosures.Where(e => e is AnimalEnclosure).Select(e => (e.Data!.ConfigId, e.AnimalSound));
        // The texts go to the animal enclosures by their order among themselves: id 5 is the
        // second of them and gets the second text.
        Assert.Equal(new[] { (1, "Bhwak!"), (5, "Mähä!"), (9, "Oink!"), (12, "Määh!"), (16, "Muuh!"), (21, "Suumm!") }, sounds);
        Assert.All(enclosures.Where(e => e is not AnimalEnclosure), e => Assert.Equal(string.Empty, e.AnimalSound));
    }

    [Fact]
    public void SwipingToTheLockedEnclosure_HidesTheCustomerControls_AndTimersGoOnMeanwhile()
    {
        using var world = new TestWorld().Start().PastTutorial();
        var ui = world.Refs.PlayerUI;
        // Plants field 0 while its page is in view; its 30 seconds then run on during the swipe.
        world.Tap(world.Field(0));

        world.GoTo(1);
        Assert.Equal(1, world.Enclosures().CurrentEnclosure);
        Assert.False(world.Enclosures().ImgBackBackground!.Enabled);
        Assert.Equal(0f, ui.TxtCustomerTimer!.Color.A);
        Assert.Equal(0f, ui.BtnMoreCustomer!.GetComponent<Image>()!.Color.A);
        Assert.Equal(0f, ui.ImgMoreCustomer!.Color.A);

        // The first page is out of view, its crop ripens all the same.
        world.AdvanceSeconds(31);
        // 31 seconds are just over the tomato's 30, so the crop must be ripe before its page is
        // shown again.
        Assert.Equal(FieldData.CurrentMode.Finished, world.Mode(0));

        world.GoTo(0);
        Assert.True(world.Enclosures().ImgBackBackground!.Enabled);
        Assert.Equal(1f, ui.TxtCustomerTimer.Color.A);
        Assert.Equal(1f, ui.ImgMoreCustomer.Color.A);

        // Staying on a page changes nothing.
        ui.TxtCustomerTimer.Color = ui.TxtCustomerTimer.Color.WithAlpha(0.3f);
        world.Frames(5);
        // 0.3 is neither the hidden 0 nor the shown 1. If it survives five frames, the colours are
        // written when the page changes and not in each frame.
        Assert.Equal(0.3f, ui.TxtCustomerTimer.Color.A);
    }

    /// <summary>
    /// The two flags are independent: the video decides about the speed-up button, the queue about
    /// the more-customers button.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AfterAPageChangeTheSpeedUpAndMoreCustomersButtonsLookAsPressableAsTheyAre(bool videoReady, bool fullQueue)
    {
        var w = new TestWorld();
        var farm = TradeFixture.Farm(w);
        // The condition includes fullQueue, so the loop adds five wishes, enough to fill the
        // queue, or none.
        for (int i = 0; fullQueue && i < 5; i++)
        {
            farm.Customers.Add(TradeFixture.Wish(0, 1));
        }

        // A stored timer comes back even with the queue full, so the more-customers button shows.
        farm.CustomerProcess = TradeFixture.StoredTimer(w, 600, 0);
        using var world = w.StartWith(farm);
        // The service is replaced after the start, so the buttons learn of it only through the
        // page changes below.
        RewardedVideos.Service = new ScriptedRewardedVideoService { Ready = videoReady };
        var ui = world.Refs.PlayerUI;

        // Leaving page 0 hides the customer controls; coming back must restore the alpha that fits
        // their state, 0.5 when the queue is full, and not simply 1.
        world.GoTo(1);
        world.GoTo(0);

        Assert.Equal(videoReady, ui.BtnSpeedup!.Interactable);
        Assert.Equal(!fullQueue, ui.BtnMoreCustomer!.Interactable);
        float alpha = fullQueue ? 0.5f : 1f;
        Assert.Equal(alpha, ui.BtnMoreCustomer.GetComponent<Image>()!.Color.A);
        Assert.Equal(alpha, ui.ImgMoreCustomer!.Color.A);
    }

    [Fact]
    public void ASwipeThatStartsOnAField_TurnsThePageAndLeavesTheField_AndASwipeBackReturns()
    {
        using var world = new TestWorld().Start().PastTutorial();
        var list = world.Refs.EnclosureSwipeList;
        // Field 2 is open and empty, so a tap would plant it. It must still be empty after the
        // swipe.
        var from = HeadlessRunner.CentreOf(world.Field(2).GameObject);

        world.Drag(from, from - new Vector2(300, 0), frames: 12);
        // The list glides on after the release. Its page is read only once it rests, with two more
        // frames for the manager to follow.
        world.Runner.RunUntil(() => !list.IsScrolling, 300);
        world.Frames(2);
        Assert.Equal((1, 1), (list.Page, world.Enclosures().CurrentEnclosure));
        Assert.Equal(FieldData.CurrentMode.Empty, world.Mode(2));

        // The locked page does not let the farm go further, but back it goes.
        var middle = new Vector2(360, 700);
        world.Drag(middle, middle - new Vector2(300, 0), frames: 12);
        world.Runner.RunUntil(() => !list.IsScrolling, 300);
        Assert.Equal(1, list.Page);
        world.Drag(middle, middle + new Vector2(300, 0), frames: 12);
        world.Runner.RunUntil(() => !list.IsScrolling, 300);
        world.Frames(2);
        Assert.Equal((0, 0), (list.Page, world.Enclosures().CurrentEnclosure));
    }

    [Fact]
    public void TheSpeedUpButton_AsksForAVideo_AndAWatchedOneSpeedsUpTheEnclosureInView()
    {
        // Consent is stored in the callback of Start, before the game reads its settings, so that
        // the tap leads straight to a video.
        using var world = new TestWorld().Start(() => StoredSettings.SetString(AdManager.ConsentKey, "true")).PastTutorial();
        var videos = new ScriptedRewardedVideoService();
        RewardedVideos.Service = videos;

        world.Tap(world.Refs.BtnSpeedup);
        world.Frames(3);

        // One tap asks for one video, and the reward goes to the enclosure of the current page,
        // here 0.
        Assert.Single(videos.Shown);
        Assert.Equal(3600, world.Record(0).SpeedProcess!.Duration);
        world.Tap(world.Field(0));
        // 30 seconds halved: the field was planted after the speed-up began.
        Assert.Equal(15, world.Field(0).Fielddata!.FieldProcess!.Duration);
    }

    /// <summary>
    /// The odd times show the rounding down: 601 / 2 is 300 and 31 / 2 is 15.
    /// </summary>
    [Theory]
    [InlineData(600, 300)]
    [InlineData(601, 300)]
    [InlineData(31, 15)]
    public void SpeedUp_HalvesTheGrowingTimeByIntegerDivision_ButNotTheOpening(int harvestTime, int halved)
    {
        using var world = new TestWorld().Start().PastTutorial();
        // The sheet is replaced before the first tap, because a field takes its growing time when
        // it is planted.
        world.Config.LoadConfigFromString<Tolmar.Brambleton.Config.ProductsConfigSheet, Tolmar.Brambleton.Config.ProductsConfigItem>(
            $"[{{\"Id\": 0, \"Name\": \"Tomato\", \"HarvestTime\": {harvestTime}, \"Income\": 5}}]", 2);
        world.Tap(world.Field(0));
        Assert.Equal(harvestTime, world.Field(0).Fielddata!.FieldProcess!.Duration);

        // The order matters: field 0 is planted before the speed-up and keeps its full time, field
        // 1 after it and gets half.
        world.FirstFields().SpeedUpProduction();
        // Pays for field 3, whose price is 20. Its opening takes 300 seconds with or without a
        // speed-up.
        world.Player.Gold = 100;
        world.Tap(world.Field(1));
        world.Tap(world.Field(3));

        Assert.Equal(halved, world.Field(1).Fielddata!.FieldProcess!.Duration);
        Assert.Equal(harvestTime, world.Field(0).Fielddata!.FieldProcess!.Duration);
        Assert.Equal(300, world.Field(3).Fielddata!.FieldProcess!.Duration);
    }

    [Fact]
    public void SpeedUp_IsRenewedOnlyInItsLastFiveMinutes()
    {
        // Frames of a quarter second keep the process clock exact, so 301 and 300 seconds are what they say; the
        // clock is read at the start of a frame, so each step ends with one.
        using var world = new TestWorld();
        world.Runner.FrameSeconds = 0.25f;
        world.Start();
        var fields = world.FirstFields();
        fields.SpeedUpProduction();
        var first = world.Record(0).SpeedProcess!;
        Assert.Equal(3600, first.Duration);

        // 3298.75 seconds and one frame of 0.25 make 3299, which leaves 301 of 3600: one second
        // too early for a renewal.
        world.AdvanceSeconds(3298.75, frames: 1);
        Assert.Equal(301f, first.Remaining);
        fields.SpeedUpProduction();
        Assert.Same(first, world.Record(0).SpeedProcess);

        // 0.75 and 0.25 make one second more, so exactly 300 remain, and the limit itself allows
        // the renewal.
        world.AdvanceSeconds(0.75, frames: 1);
        fields.SpeedUpProduction();
        var second = world.Record(0).SpeedProcess!;
        Assert.NotSame(first, second);
        // The replaced process is paused and leaves the processor; otherwise two speed-ups would
        // run side by side.
        Assert.True(first.IsPaused);
        Assert.Equal(new Process[] { second }, fields.SpeedupProcessor!.Processes);
        // The new hour starts afresh: the 300 seconds left of the old one are not added.
        Assert.Equal(3600f, second.Remaining);
    }

    [Fact]
    public void SpeedUpThatEndedWhileClosed_IsEndedAtStart_AndDurationsAreWholeAgain()
    {
        using var world = new TestWorld().Start().PastTutorial();
        world.FirstFields().SpeedUpProduction();
        world.Tap(world.Field(0));
        Assert.Equal(15, world.Field(0).Fielddata!.FieldProcess!.Duration);

        // One second longer than the speed-up lasts, and far longer than the 15 seconds the crop
        // still needed.
        world.Restart(TimeSpan.FromSeconds(3601));
        var fields = world.FirstFields();
        Assert.Empty(fields.SpeedupProcessor!.Processes);
        // The record keeps the ended process, so a process in the record does not mean that the
        // speed-up is active; HasEnded has to be asked.
        Assert.True(world.Record(0).SpeedProcess!.HasEnded);
        Assert.Equal(FieldData.CurrentMode.Finished, world.Mode(0));
        world.Tap(world.Field(1));
        Assert.Equal(30, world.Field(1).Fielddata!.FieldProcess!.Duration);
    }
}

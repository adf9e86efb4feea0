/*
 * Drives the customer queue through a simulated farm and checks arrival timers, wishes, payment,
 * departures and what is restored from a stored state. A test usually builds a farm with
 * TradeFixture, changes its stored fields before StartWith loads it, then moves the clock, taps
 * customers or calls the manager directly. Results are read in two places that have to agree: the
 * live customers held by the manager and the records in world.Player.Customers. The queue holds
 * five, and its timer runs only while a place is free. Product 0 is the tomato and product 1 the
 * egg, whose enclosure is still locked unless a test asks for more unlocked ones.
 */
using Brambleton.Engine;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Processes;
using Tolmar.Brambleton.Trade;

namespace Brambleton.Tests.Trade;

public class CustomerManagerTests
{
    /// <summary>
    /// The rows pair the customer counter with the wait in seconds before division: 10 up to
    /// counter 5, 20 at 6 and 8, 30 at 15, 40 at 20, and 50 from 21. The divisor then cuts that
    /// value and the fraction is dropped: counter 8 with divisor 7 gives 20 / 7 = 2.86, so 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 10)]
    [InlineData(3, 1, 10)]
    [InlineData(5, 1, 10)]
    [InlineData(6, 1, 20)]
    [InlineData(8, 1, 20)]
    [InlineData(15, 1, 30)]
    [InlineData(20, 1, 40)]
    [InlineData(21, 1, 50)]
    [InlineData(22, 1, 50)]
    [InlineData(22, 2, 25)]
    [InlineData(8, 7, 2)]
    public void IntervalShrinksForTheFirstCustomersAndByTheDivisor(int counter, int divisor, int seconds)
    {
        var w = new TestWorld();
        var farm = TradeFixture.Farm(w);
        farm.CustomerCounter = counter;
        farm.ReduceCustomerTimerValue = divisor;
        using var world = w.StartWith(farm);

        // The queue is empty, so a timer of that length runs (the shipped base is 50 s).
        var timer = Assert.Single(world.Customers().Processor!.Processes);
        Assert.Equal(seconds, timer.Duration);
        // The player's stored process and the one in the processor must be the same object, not
        // two equal ones; otherwise the saved timer and the running timer could drift apart.
        Assert.Same(world.Player.CustomerProcess, timer);
    }

    /// <summary>
    /// Zero is replaced while the farm loads, before the interval is worked out, so no division by
    /// zero happens. The player then holds 1 and the timer keeps the undivided 50 seconds.
    /// </summary>
    [Fact]
    public void AStoredDivisorOfZeroCountsAsOne()
    {
        var w = new TestWorld();
        var farm = TradeFixture.Farm(w);
        farm.ReduceCustomerTimerValue = 0;
        using var world = w.StartWith(farm);
        Assert.Equal(1, world.Player.ReduceCustomerTimerValue);
        Assert.Equal(50, world.Player.CustomerProcess!.Duration);
    }

    /// <summary>
    /// Two limits meet here. 270 seconds is four whole minutes and so worth four customers, but
    /// with two already waiting only 5 - 2 = 3 places are free, and the fourth is dropped.
    /// </summary>
    [Fact]
    public void FourAndAHalfMinutesAwayFillTheThreeFreePlaces()
    {
        var w = new TestWorld();
        var farm = TradeFixture.Farm(w);
        farm.Customers.Add(TradeFixture.Wish(0, 1));
        farm.Customers.Add(TradeFixture.Wish(0, 1));
        // The arguments are the length of the timer and the seconds already elapsed, so this one
        // has 50 seconds left and is sure to run out during the 270 seconds away.
        farm.CustomerProcess = TradeFixture.StoredTimer(w, 60, 10);
        using var world = w.StartWith(farm);
        Assert.Equal(2, world.Customers().Customer.Count);

        world.Restart(TimeSpan.FromSeconds(270));

        Assert.Equal(5, world.Player.Customers.Count);
        Assert.Equal(5, world.Customers().Customer.Count);
        Assert.Equal(270, world.Customers().OfflineTimeInSeconds, 3);
        // The stored timer ran out while away and found the queue full: no timer runs.
        Assert.Null(world.Player.CustomerProcess);
        Assert.Equal(0, world.Customers().Processor!.Count);
    }

    /// <summary>
    /// One second short of the first whole minute. The time away earns no customer and the stored
    /// 60-second timer has not run out either, so it carries on with about one second left.
    /// </summary>
    [Fact]
    public void FiftyNineSecondsAwayBringNobody()
    {
        var w = new TestWorld();
        var farm = TradeFixture.Farm(w);
        farm.Customers.Add(TradeFixture.Wish(0, 1));
        farm.Customers.Add(TradeFixture.Wish(0, 1));
        farm.CustomerProcess = TradeFixture.StoredTimer(w, 60, 0);
        using var world = w.StartWith(farm);

        world.Restart(TimeSpan.FromSeconds(59));

        Assert.Equal(2, world.Customers().Customer.Count);
        var timer = Assert.Single(world.Customers().Processor!.Processes);
        // The range is loose because the frames run at start and restart also use up a little of
        // the last second.
        Assert.InRange(timer.Remaining, 0.5f, 1.01f);
    }

    /// <summary>
    /// Whole minutes are counted and the result is held between 0 and 5. 299.99 seconds is still 4,
    /// 300 is 5, a full day stays at 5, and a negative time away gives 0 rather than a negative
    /// count.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(59.9, 0)]
    [InlineData(60, 1)]
    [InlineData(179, 2)]
    [InlineData(299.99, 4)]
    [InlineData(300, 5)]
    [InlineData(86400, 5)]
    [InlineData(-600, 0)]
    public void TimeAwayGivesOneCustomerPerMinuteUpToFive(double seconds, int customers) =>
        Assert.Equal(customers, CustomerManager.CustomersForTimeAway(seconds));

    /// <summary>
    /// The first argument of ChooseWishProduct is the number of customers already waiting. Below
    /// four the choice between the unlocked and the next locked product is about even; at four the
    /// locked one is certain, as long as no locked wish is waiting.
    /// </summary>
    [Fact]
    public void WithOnlyTheFirstEnclosureHalfTheWishesAreForTheLockedProduct()
    {
        var w = new TestWorld(seed: 42);
        using var world = w.StartWith(TradeFixture.Farm(w));
        var cm = world.Customers();

        int locked = 0;
        const int draws = 4000;
        for (int i = 0; i < draws; i++)
        {
            // The remainder keeps the waiting count between 0 and 3. A count of 4 would force the
            // locked product and spoil the measured share.
            string? product = cm.ChooseWishProduct(i % 4, out bool lockedWish);
            Assert.Equal(lockedWish ? "Egg" : "Tomato", product);
            locked += lockedWish ? 1 : 0;
        }

        // With 4000 even draws the standard deviation of the share is about 0.008, so the band of
        // 0.04 on either side is roughly five deviations wide. A changed seed should still pass,
        // while a clearly uneven choice fails.
        Assert.InRange(locked / (double)draws, 0.46, 0.54);
        // The list of possible wishes names only what is unlocked. The egg reaches a customer
        // through the separate locked choice and must not appear here.
        Assert.Equal(new[] { "Tomato" }, cm.PossibleWishProducts);

        // With four waiting the newcomer asks for the locked product, unless a locked wish waits already.
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal("Egg", cm.ChooseWishProduct(4, out bool lockedWish));
            Assert.True(lockedWish);
        }

        // Raising the flag by hand stands for a locked wish in the queue. The counts below run
        // from 0 to 5, so they include four waiting and show that the flag outranks the rule that
        // would otherwise force the egg.
        cm.LockedProductWish = true;
        for (int i = 0; i < 200; i++)
        {
            Assert.Equal("Tomato", cm.ChooseWishProduct(i % 6, out bool lockedWish));
            Assert.False(lockedWish);
        }
    }

    /// <summary>
    /// Several seeds are used because the place in the queue where the locked wish falls depends on
    /// the random draws; the rule must hold wherever it lands.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void OnlyOneLockedWishWaitsAtATimeAndOnlyItsRecordIsMarked(int seed)
    {
        var w = new TestWorld(seed);
        using var world = w.StartWith(TradeFixture.Farm(w));
        var cm = world.Customers();

        // Two calls are enough to fill the empty queue to five. Each newcomer sees the ones before
        // it, so the fifth is chosen with four waiting.
        cm.SuccessfullyWatchedVideo();
        cm.SuccessfullyWatchedVideo();

        var records = world.Player.Customers;
        Assert.Equal(5, records.Count);
        // FindIndex gives -1 when no record matches, hence the check below. The index is used
        // again for the live customers, which works because both lists keep the same order.
        int first = records.FindIndex(r => r.ProductId == 1);
        Assert.True(first >= 0, "the fifth customer at the latest asks for the locked product");
        Assert.Equal(1, records.Count(r => r.ProductId == 1));
        Assert.True(cm.LockedProductWish);
        // Comparing the two sequences place by place proves that the mark sits on the egg record
        // itself and not on neighbours created while the flag was up.
        Assert.Equal(records.Select(r => r.ProductId == 1), records.Select(r => r.HasLockedWish));
        Assert.True(cm.Customer[first].HasLockedWish);
    }

    /// <summary>
    /// With nothing left to unlock there is no locked product to offer, so even the case of four
    /// waiting, reached here when i % 6 is 4, has to fall back to an unlocked one.
    /// </summary>
    [Fact]
    public void WithEveryEnclosureUnlockedNobodyGetsALockedWish()
    {
        var w = new TestWorld(seed: 5);
        using var world = w.StartWith(TradeFixture.Farm(w, lastUnlocked: 21));
        var cm = world.Customers();

        for (int i = 0; i < 500; i++)
        {
            string? product = cm.ChooseWishProduct(i % 6, out bool lockedWish);
            Assert.False(lockedWish);
            Assert.Contains(product, cm.PossibleWishProducts);
        }

        cm.SuccessfullyWatchedVideo();
        cm.SuccessfullyWatchedVideo();
        Assert.Equal(5, world.Player.Customers.Count);
        Assert.False(cm.LockedProductWish);
        Assert.All(world.Player.Customers, r => Assert.False(r.HasLockedWish));
        // The records are checked against the enclosures themselves, so a wish for a locked
        // product would be caught even if its mark were missing.
        Assert.All(world.Player.Customers, r => Assert.True(world.Enclosure(r.ProductId).Unlocked));
    }

    /// <summary>
    /// The two demands differ, 3 tomatoes against 1 egg, so an amount taken from the wrong
    /// enclosure shows up whichever product the random draw picks.
    /// </summary>
    [Fact]
    public void WishAmountIsTheEnclosuresDemand()
    {
        var w = new TestWorld();
        var farm = TradeFixture.Farm(w);
        farm.EnclosuresSavegame!.EnclosureDatas[0].RequiredProductAmount = 3;
        farm.EnclosuresSavegame.EnclosureDatas[1].RequiredProductAmount = 1;
        using var world = w.StartWith(farm);

        world.Customers().SuccessfullyWatchedVideo();
        Assert.All(world.Player.Customers, r => Assert.Equal(r.ProductId == 0 ? 3 : 1, r.Amount));
        // The label is compared with the customer's own data, which catches a bubble that shows
        // another amount than the one that will be charged.
        Assert.All(world.Customers().Customer, c => Assert.Equal("x" + c.Customerdata!.Amount, c.TxtAmount!.Value));
    }

    /// <summary>
    /// Three tomatoes at 5 gold each make 15, and the stock falls from 5 to 5 - 3 = 2. The record
    /// goes at once, while the figure lives on with AllowedToDestroy set so that it can walk out.
    /// </summary>
    [Fact]
    public void ServedCustomerPaysIncomeTimesAmountAndLeaves()
    {
        var w = new TestWorld();
        var farm = TradeFixture.Farm(w);
        farm.EnclosuresSavegame!.EnclosureDatas[0].CurrentStock = 5;
        farm.Customers.Add(TradeFixture.Wish(0, 3));
        // A timer with its whole minute still to run keeps newcomers out for the length of the
        // test, so the counts below concern the stored customer alone.
        farm.CustomerProcess = TradeFixture.StoredTimer(w, 60, 0);
        using var world = w.StartWith(farm);
        var customer = Assert.Single(world.Customers().Customer);

        world.TapCustomer(customer);

        Assert.Equal(15, world.Player.Gold);
        Assert.Equal(2, world.Enclosure(0).CurrentStock);
        Assert.Empty(world.Player.Customers);
        Assert.True(customer.AllowedToDestroy);
        // The hit box has to go off in the same step as the payment, because the figure stays on
        // screen while it leaves and could be tapped again.
        Assert.False(customer.ImgHitbox!.GameObject.ActiveSelf);
        Assert.False(customer.ImgBubble!.GameObject.ActiveSelf);

        // A second tap finds no hit box: nothing is paid twice.
        world.TapAt(HeadlessRunner.CentreOf(customer.Figure!.GameObject));
        Assert.Equal(15, world.Player.Gold);
    }

    /// <summary>
    /// A refusal still costs the farm its customer. Gold and stock stay as they were, the record is
    /// removed and the note names the shortfall, here 2 wished - 1 in stock = 1 tomato.
    /// </summary>
    [Fact]
    public void CustomerWhoseWishExceedsTheStockLeavesWithoutTrade()
    {
        var w = new TestWorld();
        var farm = TradeFixture.Farm(w);
        farm.EnclosuresSavegame!.EnclosureDatas[0].CurrentStock = 1;
        farm.Gold = 40;
        farm.Customers.Add(TradeFixture.Wish(0, 2));
        farm.Customers.Add(TradeFixture.Wish(1, 1, locked: true));
        farm.CustomerProcess = TradeFixture.StoredTimer(w, 60, 0);
        using var world = w.StartWith(farm);
        var cm = world.Customers();
        Assert.True(cm.LockedProductWish);

        var tomato = cm.Customer.Single(c => c.Customerdata!.ProductId == 0);
        world.TapCustomer(tomato);

        Assert.Equal(40, world.Player.Gold);
        Assert.Equal(1, world.Enclosure(0).CurrentStock);
        Assert.Single(world.Player.Customers);
        Assert.True(tomato.AllowedToDestroy);
        Assert.Equal("Still missing: 1 × Tomato", world.Refs.RefusalNote.Message);
        // After a refusal the bubble's parts turn transparent by colour, unlike after a sale,
        // where the bubble's object is switched off straight away.
        Assert.Equal(0f, tomato.ImgBubble!.Color.A);
        Assert.Equal(0f, tomato.ImgProduct!.Color.A);
        Assert.Equal(0f, tomato.TxtAmount!.Color.A);
        Assert.True(cm.LockedProductWish, "only the locked wish's own departure clears the mark");

        // The egg customer was stored with its mark, so it is the one that raised the flag at
        // start. Its departure lowers the flag, and the next newcomer may ask for a locked product
        // again.
        var egg = cm.Customer.Single(c => c.Customerdata!.ProductId == 1);
        world.TapCustomer(egg);
        Assert.False(cm.LockedProductWish);
        Assert.Empty(world.Player.Customers);
    }

    /// <summary>
    /// A full queue has neither a running timer nor a stored one, so time spent away cannot count
    /// towards the next arrival. When a place frees up the wait starts from its full length instead
    /// of being already used up by the ten minutes.
    /// </summary>
    [Fact]
    public void AFullQueueRunsNoTimerAndServingOneStartsAFullInterval()
    {
        var w = new TestWorld();
        var farm = TradeFixture.Farm(w);
        for (int i = 0; i < 5; i++)
        {
            farm.Customers.Add(TradeFixture.Wish(0, 4));
        }

        using var world = w.StartWith(farm);
        var cm = world.Customers();
        Assert.Equal(5, cm.Customer.Count);
        Assert.Equal(0, cm.Processor!.Count);
        Assert.Null(world.Player.CustomerProcess);

        world.Pause();
        world.Resume(TimeSpan.FromMinutes(10));
        world.Frames(3);
        Assert.Equal(5, cm.Customer.Count);

        // A customer from the middle of the queue is taken, so the timer has to start for any
        // freed place and not just for the first or last.
        world.TapCustomer(cm.Customer[2]);
        var timer = Assert.Single(cm.Processor.Processes);
        Assert.Equal(50, timer.Duration);
        Assert.InRange(timer.Remaining, 49f, 50f);
        Assert.Equal(4, world.Player.Customers.Count);
    }

    /// <summary>
    /// Eleven seconds covers one 10-second interval but not two, so exactly one customer comes. The
    /// arrival raises the counter from 3 to 4, which still lies in the 10-second range, and the
    /// following timer is made with that length.
    /// </summary>
    [Fact]
    public void ARunningTimerBringsTheNextCustomerAndStartsAnother()
    {
        var w = new TestWorld();
        var farm = TradeFixture.Farm(w);
        farm.CustomerCounter = 3;
        using var world = w.StartWith(farm);
        var cm = world.Customers();
        Assert.Equal(10, world.Player.CustomerProcess!.Duration);

        world.Pause();
        world.Resume(TimeSpan.FromSeconds(11));
        world.Frames(2);

        Assert.Single(cm.Customer);
        Assert.Equal(4, world.Player.CustomerCounter);
        Assert.Equal(10, world.Player.CustomerProcess!.Duration);
        Assert.Single(cm.Processor!.Processes);
    }

    /// <summary>
    /// With a single place free the reward adds one customer, not its usual number. That fills the
    /// queue, so the timer that was still running must leave both the processor and the player's
    /// stored state.
    /// </summary>
    [Fact]
    public void MoreCustomersWithFourWaitingAddsOneAndDropsTheTimer()
    {
        var w = new TestWorld();
        var farm = TradeFixture.Farm(w);
        for (int i = 0; i < 4; i++)
        {
            farm.Customers.Add(TradeFixture.Wish(0, 1));
        }

        farm.CustomerProcess = TradeFixture.StoredTimer(w, 60, 5);
        using var world = w.StartWith(farm);
        var cm = world.Customers();
        Assert.Equal(1, cm.Processor!.Count);

        cm.SuccessfullyWatchedVideo();

        Assert.Equal(5, cm.Customer.Count);
        Assert.Equal(5, world.Player.Customers.Count);
        Assert.Equal(0, cm.Processor.Count);
        Assert.Null(world.Player.CustomerProcess);
    }

    /// <summary>
    /// At 5 gold a tomato the plain prices are 5, 20 and 20, and the rows expect 10, 30 and 40. The
    /// extra is therefore 5, 10 and 20, so even level 0 pays more than an ordinary sale.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 10)]
    [InlineData(5, 4, 30)]
    [InlineData(10, 4, 40)]
    public void VideoCustomerPaysItsWishRaisedByTheVideoIncome(int level, int amount, int gold)
    {
        var w = new TestWorld();
        var farm = TradeFixture.Farm(w);
        farm.UpgradeVideoincomeCurrentLevel = level;
        farm.EnclosuresSavegame!.EnclosureDatas[0].RequiredProductAmount = amount;
        // A locked wish waits, so the video customer asks for the tomato.
        farm.Customers.Add(TradeFixture.Wish(1, 1, locked: true));
        farm.CustomerProcess = TradeFixture.StoredTimer(w, 60, 0);
        using var world = w.StartWith(farm);
        var cm = world.Customers();
        Assert.Null(cm.VideoCustomer);
        // The video customer has its own 600-second timer, separate from the one for the queue,
        // and it starts along with the world.
        Assert.Equal(600, world.Player.CustomerVideoProcess!.Duration);

        world.Pause();
        world.Resume(TimeSpan.FromSeconds(600));
        world.Frames(2);

        var video = cm.VideoCustomer!;
        Assert.NotNull(video);
        Assert.True(video.HasVideoWish);
        // The video customer is kept outside the stored queue, so it takes none of the five places
        // and is not among the saved records.
        Assert.DoesNotContain(world.Player.Customers, r => r.wishType == CustomerData.WishTypes.VideoWish);
        Assert.True(video.ImgVideo!.GameObject.ActiveSelf);
        Assert.False(video.ImgProduct!.GameObject.ActiveSelf);
        // No new wait begins while the video customer stands there; the timer returns only after
        // the reward, as checked further down.
        Assert.Equal(0, cm.VideoProcessor!.Count);

        world.TapCustomer(video);
        Assert.False(video.ImgHitbox!.GameObject.ActiveSelf);
        // The tap only starts the request for a video and blocks further taps. Gold must not move
        // until the finished video is reported.
        Assert.Equal(0, world.Player.Gold);

        // The ad manager reports the finished video.
        cm.RewardVideowish(video);
        Assert.Equal(gold, world.Player.Gold);
        Assert.True(video.AllowedToDestroy);
        Assert.Equal(1, cm.VideoProcessor.Count);

        // A repeated report for the same customer has to be harmless: it has already been sent
        // off, so the gold stays the same.
        cm.RewardVideowish(video);
        Assert.Equal(gold, world.Player.Gold);
    }

    /// <summary>
    /// The tap switches the hit box off, so each way of not finishing has to switch it on again. If
    /// one path forgot to, the second tap would miss and the customer would stand there for good.
    /// </summary>
    [Theory]
    [InlineData("skipped")]
    [InlineData("failed")]
    [InlineData("not ready")]
    [InlineData("notice declined")]
    public void AVideoCustomerWhoseVideoDidNotFinishCanBeTappedAgain(string outcome)
    {
        var w = new TestWorld();
        var farm = TradeFixture.Farm(w);
        farm.Customers.Add(TradeFixture.Wish(1, 1, locked: true));
        farm.CustomerProcess = TradeFixture.StoredTimer(w, 60, 0);
        using var world = w.StartWith(farm, () =>
        {
            // Consent is stored for the other three outcomes so that their tap goes straight to
            // the video. Without it the notice appears first, which is what the declined case
            // needs.
            if (outcome != "notice declined")
            {
                StoredSettings.SetString(Tolmar.Brambleton.Progression.AdManager.ConsentKey, "true");
            }
        });
        var videos = new ScriptedRewardedVideoService { Ready = outcome != "not ready" };
        RewardedVideos.Service = videos;
        if (outcome is "skipped" or "failed")
        {
            // Only one outcome is queued and the first tap uses it up, so the second tap gets a
            // video that finishes.
            videos.NextOutcomes.Enqueue(outcome == "failed" ? VideoResult.Failed : VideoResult.Skipped);
        }

        var cm = world.Customers();
        world.Pause();
        world.Resume(TimeSpan.FromSeconds(600));
        world.Frames(2);
        var video = cm.VideoCustomer!;

        world.TapCustomer(video);
        world.Frames(3);
        if (outcome == "notice declined")
        {
            world.Tap(world.Find("btn_Close"));
        }

        // The no-video and failure dialogs close with their button.
        if (GameObject.Find("BtnOk") is { } ok)
        {
            world.Tap(ok);
        }

        // These frames give closing dialogs time to disappear. A dialog still open would catch the
        // second tap.
        world.Frames(30);
        Assert.False(Tolmar.Core.UI.DialogContainer.Instance.IsDialogOpen);
        Assert.Same(video, cm.VideoCustomer);
        Assert.False(video.AllowedToDestroy);
        Assert.Equal(0, world.Player.Gold);

        videos.Ready = true;
        world.TapCustomer(video);
        world.Frames(1);
        if (outcome == "notice declined")
        {
            world.Tap(world.Find("btn_Activate"));
        }

        world.Frames(3);
        // The exact sum depends on the wish, which is tested elsewhere; what counts here is that
        // the second try pays and sends the customer off.
        Assert.True(world.Player.Gold > 0);
        Assert.True(video.AllowedToDestroy);
        Assert.Equal(1, cm.VideoProcessor!.Count);
    }

    /// <summary>
    /// Without templates no figure can be built when the timers run out. Both must start again all
    /// the same, since a timer that simply ended would leave the farm without visitors until the
    /// next start.
    /// </summary>
    [Fact]
    public void ACustomerThatCannotBeMadeIsTriedAgainLater_BothTimersRunOn()
    {
        var w = new TestWorld();
        using var world = w.StartWith(TradeFixture.Farm(w));
        var cm = world.Customers();
        // ToList makes a copy, which is needed because Clear empties the very list the templates
        // are restored to below.
        var templates = cm.CustomerTemplates.ToList();
        cm.CustomerTemplates.Clear();

        world.Pause();
        world.Resume(TimeSpan.FromSeconds(600));
        world.Frames(2);

        Assert.Empty(cm.Customer);
        Assert.Null(cm.VideoCustomer);
        Assert.Equal(1, cm.Processor!.Count);
        Assert.Equal(1, cm.VideoProcessor!.Count);

        cm.CustomerTemplates.AddRange(templates);
        world.AdvanceSeconds(600);
        Assert.NotEmpty(cm.Customer);
        Assert.NotNull(cm.VideoCustomer);
    }

    /// <summary>
    /// The stored timer of 3600 seconds holds the fifth ordinary customer back until after the
    /// video customer, due at 600. The remaining 3000 seconds then bring 600 + 3000 = 3600 and let
    /// it in.
    /// </summary>
    [Fact]
    public void AVideoCustomersLockedWishHoldsNoOrdinaryLockedWishBack()
    {
        var w = new TestWorld();
        var farm = TradeFixture.Farm(w);
        for (int i = 0; i < 4; i++)
        {
            farm.Customers.Add(TradeFixture.Wish(0, 1));
        }

        farm.CustomerProcess = TradeFixture.StoredTimer(w, 3600, 0);
        using var world = w.StartWith(farm);
        var cm = world.Customers();

        // With four waiting, the newcomer asks for the locked product: here the video customer.
        world.AdvanceSeconds(600);
        Assert.Equal(1, cm.VideoCustomer!.Customerdata!.ProductId);
        // The video customer asks for the egg yet leaves the flag down, because the flag speaks
        // only for the stored queue.
        Assert.False(cm.LockedProductWish);

        // So the fifth ordinary customer still asks for it.
        world.AdvanceSeconds(3000);
        var fifth = world.Player.Customers[4];
        Assert.Equal((1, true), (fifth.ProductId, fifth.HasLockedWish));
    }

    /// <summary>
    /// Both conditions are needed: the record must carry the mark and its product must be the
    /// locked one. A marked tomato or an unmarked egg leaves the flag down.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, false)]
    [InlineData(1, true, true)]
    public void AtStartOnlyAStoredCustomerWishingTheLockedProductHoldsLockedWishesBack(int productId, bool marked, bool held)
    {
        // Older versions marked every record made while the flag was up, whoever had raised it.
        var w = new TestWorld();
        var farm = TradeFixture.Farm(w);
        farm.Customers.Add(TradeFixture.Wish(productId, 1, locked: marked));
        farm.CustomerProcess = TradeFixture.StoredTimer(w, 60, 0);
        using var world = w.StartWith(farm);
        Assert.Equal(held, world.Customers().LockedProductWish);
    }

    [Fact]
    public void OnlyTheCustomerWhoAsksForTheLockedProductHoldsTheNextLockedWishBack()
    {
        // Stored as older versions wrote it: every record made while the locked wish waited is marked too.
        var w = new TestWorld();
        var farm = TradeFixture.Farm(w);
        farm.Customers.Add(TradeFixture.Wish(1, 1, locked: true));
        farm.Customers.Add(TradeFixture.Wish(0, 1, locked: true));
        farm.Customers.Add(TradeFixture.Wish(0, 1, locked: true));
        farm.CustomerProcess = TradeFixture.StoredTimer(w, 60, 0);
        using var world = w.StartWith(farm);
        var cm = world.Customers();
        Assert.True(cm.LockedProductWish);
        // Loading also corrects the records themselves. If the two tomato marks stayed, their
        // departure could lower the flag while the egg customer is still waiting.
        Assert.Equal(new[] { true, false, false }, world.Player.Customers.Select(c => c.HasLockedWish));

        // Over hours of play the others leave unserved (no stock) and newcomers come: one locked wish at a time.
        for (int round = 0; round < 40; round++)
        {
            // ToList is needed because a tap changes the list being walked through. Customers
            // already on their way out are skipped, as they can no longer be tapped.
            foreach (var c in cm.Customer.Where(c => c.Customerdata!.ProductId == 0 && !c.AllowedToDestroy).ToList())
            {
                world.TapCustomer(c);
                world.Frames(2);
            }

            // Two minutes outlast the longest interval of 50 seconds, so newcomers arrive in each
            // round and their wishes are drawn with the egg customer still present.
            world.AdvanceSeconds(120);
            var records = world.Player.Customers;
            Assert.Equal(1, records.Count(r => r.ProductId == 1));
            Assert.Equal(1, records.Count(r => r.HasLockedWish));
            Assert.True(cm.LockedProductWish);
        }
    }

    /// <summary>
    /// The picture follows the stock without a frame being run in between, so the change must come
    /// from the stock call itself. For a wish of 2 the stock goes 1, 2, 1 and the colour goes grey,
    /// white, grey.
    /// </summary>
    [Fact]
    public void ProductPictureTurnsGreyWhenTheStockCannotServeAndColouredTheMomentItCan()
    {
        var w = new TestWorld();
        var farm = TradeFixture.Farm(w);
        farm.EnclosuresSavegame!.EnclosureDatas[0].CurrentStock = 1;
        farm.Customers.Add(TradeFixture.Wish(0, 2));
        farm.CustomerProcess = TradeFixture.StoredTimer(w, 60, 0);
        using var world = w.StartWith(farm);
        var customer = Assert.Single(world.Customers().Customer);
        Assert.Equal(Customer.NotEnoughTint, customer.ImgProduct!.Color);
        Assert.True(customer.ImgProduct.Color.A < 1f && customer.ImgProduct.Color.R >= 0.5f, "faded, yet light enough to tell the product");

        // The amount comes first and the enclosure second; the call with 5 and 1 further down
        // therefore adds five eggs, not one of something else.
        world.Refs.StockManager.IncreaseStock(1, 0);
        Assert.Equal(Color.White, customer.ImgProduct.Color);
        Assert.Equal(Color.White, customer.ImgProductAnim!.Color);

        world.Refs.StockManager.DecreaseStock(1, 0);
        Assert.Equal(Customer.NotEnoughTint, customer.ImgProduct.Color);

        // Other products leave it alone.
        world.Refs.StockManager.IncreaseStock(5, 1);
        Assert.Equal(Customer.NotEnoughTint, customer.ImgProduct.Color);
    }

    /// <summary>
    /// Hiding works on the drawing and the hit box but leaves the object active, because a
    /// switched-off object would stop walking as well.
    /// </summary>
    [Fact]
    public void HiddenCustomersCannotBeTappedAndKeepWalking()
    {
        var w = new TestWorld();
        var farm = TradeFixture.Farm(w);
        farm.Customers.Add(TradeFixture.Wish(0, 1));
        farm.CustomerProcess = TradeFixture.StoredTimer(w, 60, 0);
        using var world = w.StartWith(farm);
        var cm = world.Customers();
        var customer = Assert.Single(cm.Customer);

        cm.SetCustomerVisible(false);
        Assert.Equal(0f, customer.Figure!.Color.A);
        Assert.False(customer.ImgBubble!.Enabled);
        Assert.False(customer.ImgHitbox!.Enabled);
        var before = customer.Transform.LocalPosition;
        world.TapAt(HeadlessRunner.CentreOf(customer.ImgHitbox.GameObject));
        Assert.Single(world.Player.Customers);
        // Six seconds is longer than the longest pause of five, so the figure must have moved even
        // if it had just begun to idle.
        world.RunSeconds(6f);
        Assert.NotEqual(before, customer.Transform.LocalPosition);

        cm.SetCustomerVisible(true);
        Assert.Equal(1f, customer.Figure.Color.A);
        world.TapCustomer(customer);
        Assert.Empty(world.Player.Customers);
    }

    [Fact]
    public void MoreCustomersButtonGreysOutWhileTheQueueIsFull()
    {
        var w = new TestWorld();
        var farm = TradeFixture.Farm(w);
        for (int i = 0; i < 4; i++)
        {
            farm.Customers.Add(TradeFixture.Wish(0, 9));
        }

        farm.CustomerProcess = TradeFixture.StoredTimer(w, 60, 0);
        using var world = w.StartWith(farm);
        var cm = world.Customers();
        // The button and its image are made by hand and handed to the manager. They share one
        // object, and the manager has to change both: whether it can be pressed and how solid it
        // looks.
        var button = new GameObject("MoreCustomers", world.Refs.Hud.GameObject).AddComponent<Button>();
        var image = button.GameObject.AddComponent<Image>();
        cm.BtnMoreCustomer = button;

        cm.SuccessfullyWatchedVideo();
        Assert.False(button.Interactable);
        Assert.Equal(0.5f, image.Color.A);

        world.TapCustomer(cm.Customer[0]);
        Assert.True(button.Interactable);
        Assert.Equal(1f, image.Color.A);
    }

    /// <summary>
    /// Later siblings are drawn over earlier ones, so the height must never rise along the sibling
    /// order. Equal heights are allowed in either order.
    /// </summary>
    [Fact]
    public void CustomersLowerOnScreenAreDrawnInFront()
    {
        var w = new TestWorld(seed: 9);
        using var world = w.StartWith(TradeFixture.Farm(w));
        var cm = world.Customers();
        cm.SuccessfullyWatchedVideo();
        cm.SuccessfullyWatchedVideo();
        // Walking for a while mixes up the heights, so the order has to be renewed as they move
        // and not just set on arrival.
        world.RunSeconds(8f);

        var byIndex = cm.CustomerSorting.OrderBy(t => t.GetSiblingIndex()).ToList();
        Assert.Equal(5, byIndex.Count);
        for (int i = 1; i < byIndex.Count; i++)
        {
            Assert.True(byIndex[i - 1].LocalPosition.Y >= byIndex[i].LocalPosition.Y);
        }
    }

    /// <summary>
    /// The two timers are treated differently. The queue timer keeps its progress, 60 - 30 = 30
    /// seconds left, while the video timer begins again at its full 600.
    /// </summary>
    [Fact]
    public void StoredQueueComesBackWithItsWishesAndTheVideoTimerStartsAnew()
    {
        var w = new TestWorld();
        var farm = TradeFixture.Farm(w);
        farm.Customers.Add(TradeFixture.Wish(0, 2));
        farm.Customers.Add(TradeFixture.Wish(1, 1, locked: true));
        farm.CustomerProcess = TradeFixture.StoredTimer(w, 60, 30);
        farm.CustomerVideoProcess = new CustomerProcess { Type = CustomerProcess.ProcessType.Video, Duration = 600 };
        using var world = w.StartWith(farm);
        var cm = world.Customers();

        Assert.Equal(new[] { (0, 2), (1, 1) }, cm.Customer.Select(c => (c.Customerdata!.ProductId, c.Customerdata.Amount)));
        Assert.True(cm.LockedProductWish);
        Assert.InRange(world.Player.CustomerProcess!.Remaining, 29f, 30.1f);
        Assert.InRange(world.Player.CustomerVideoProcess!.Remaining, 599f, 600f);
        Assert.All(cm.Customer, c => Assert.Contains(c.Name, CustomerLooks.Names));
    }

    /// <summary>
    /// Five queue customers and one super customer make six figures for six looks, so comparing the
    /// sorted names proves that each look appears exactly once.
    /// </summary>
    [Fact]
    public void LooksAreDrawnEvenly_NoTwoAtTheGateAlike_AndEachAboutAsOftenOverManyCustomers()
    {
        var w = new TestWorld(seed: 5);
        using var world = w.StartWith(TradeFixture.Farm(w, lastUnlocked: 2));
        var cm = world.Customers();
        world.SuperCustomers().InstantiateSupercustomer();
        cm.SuccessfullyWatchedVideo();
        cm.SuccessfullyWatchedVideo();
        world.Frames(2);
        var atGate = cm.CustomerParent!.Children.Where(c => c.GameObject.GetComponent<GateWalker>() is not null)
            .Select(c => c.GameObject.Name).ToList();
        Assert.Equal(6, atGate.Count);
        Assert.Equal(CustomerLooks.Names.Order(), atGate.Order());

        // Serve the queue again and again: every look comes, none crowds the others out.
        var counts = CustomerLooks.Names.ToDictionary(n => n, _ => 0);
        // A customer who is still walking out stays in the live list over several rounds. The set
        // makes sure it is counted only once.
        var seen = new HashSet<Customer>();
        for (int round = 0; round < 120; round++)
        {
            cm.SuccessfullyWatchedVideo();
            world.Frames(2);
            foreach (var c in cm.Customer.ToList())
            {
                if (seen.Add(c))
                {
                    counts[c.Name]++;
                }

                // The click handler is called directly, so figures that overlap on screen cannot
                // get in each other's way.
                cm.OnClickOnCustomer(c);
            }

            world.RunSeconds(0.3f);
        }

        int total = counts.Values.Sum();
        Assert.True(total >= 300, $"only {total} customers came");
        // The share is a whole-number division before the factors apply: 305 customers give 305 /
        // 6 = 50, so each look must come between 40 and 60 times.
        Assert.All(counts.Values, n => Assert.InRange(n, total / 6 * 0.8, total / 6 * 1.2));
    }
}

/*
 * Tests the game simulator at two levels. The first class mostly plays whole runs: command line
 * arguments go through SimOptions.Parse into Simulation.Run, and the assertions read the SimReport
 * that comes back; the session plan, the first-session watch, the bot's hands and the parser are
 * also tested directly. The second class plays no game: it builds small farms by hand, breaks one
 * rule at a time, passes them to Invariants.Check and reads the failures collected in the
 * SimReport that the checker was given. Both classes reset the game's static state in Dispose,
 * which xUnit calls after each test case.
 */
using Brambleton.Engine;
using Brambleton.Sim;
using Brambleton.Tests.Trade;
using Brambleton.Tests.World;
using TextureActions;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Scenes;
using Tolmar.Core.UI;

namespace Brambleton.Tests.Sim;

/// <summary>The simulator plays a few days in CI: the bot and the monkey, with every invariant after every frame.</summary>
public sealed class SimulationTests : IDisposable
{
    public void Dispose() => HeadlessGame.ResetStatics();

    /// <summary>
    /// Parse returns null for a line it refuses, so a mistyped argument in a test stops here with
    /// the parser's reason instead of a null reference later. Options a test leaves out keep their
    /// defaults, such as three sessions a day of five minutes.
    /// </summary>
    private static SimReport Run(params string[] args)
    {
        var options = SimOptions.Parse(args, out string error) ?? throw new InvalidOperationException(error);
        return new Simulation(options).Run();
    }

    [Fact]
    public void Bot_PlaysTwoDays_EveryInvariantHolds_TheFirstUnlocksComeOnTheFirstDay()
    {
        var report = Run("--days", "2", "--seed", "5");

        Assert.True(report.Passed, string.Join("\n", report.Failures));
        Assert.Equal("bot", report.Mode);
        Assert.Equal(new[] { 0, 1 }, report.DayReports.Select(d => d.Day));
        Assert.Equal(22, report.EnclosureCount);
        // Two days of three sessions of five minutes, in frames of 100 ms, and not more than a few taps beyond.
        Assert.InRange(report.Frames, 2 * 3 * 3000, (2 * 3 * 3000) + 300);
        Assert.All(report.DayReports, d => Assert.True(d.Gold >= 0 && d.StockValue >= 0 && d.CustomersServed > 0));
        // Compares the unlock order with its own sorted copy, so the ids must never fall from one
        // unlock to the next.
        Assert.Equal(report.Unlocks.Select(u => u.EnclosureId).Order(), report.Unlocks.Select(u => u.EnclosureId));

        // The shipped economy: the first unlock in the first session, the third enclosure on the first day.
        Assert.Equal(("Egg", 0, 0), (report.Unlocks[0].Name, report.Unlocks[0].Day, report.Unlocks[0].Session));
        // The second unlock is the third enclosure, because one is open from the start and is not
        // listed among the unlocks.
        Assert.Equal(("Omlette", 0), (report.Unlocks[1].Name, report.Unlocks[1].Day));
        // Day 1 is the second day, as days count from 0. The two counts are added because either a
        // super customer or a gift is enough.
        Assert.True(report.DayReports[1].SuperCustomersServed + report.DayReports[1].GiftsTaken > 0);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void FirstSessionWithoutVideos_UnlocksTwoEnclosures_AndNeverLeavesThePlayerAMinuteWithNothingUseful(int seed)
    {
        var report = Run("--first-session", "--no-videos", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.True(report.Passed, string.Join("\n", report.Failures));
        var first = report.FirstSession!;
        // The last argument is a precision: the length is compared to one decimal, so a few frames
        // more or less do not matter.
        Assert.Equal(30, first.Minutes, 1);
        Assert.Equal(30, first.ByMinute.Count);
        Assert.True(first.Unlocks.Count >= 2, "unlocked: " + string.Join(", ", first.Unlocks));
        Assert.True(first.LongestIdleSeconds <= 60, $"{first.LongestIdleSeconds} s with nothing useful from minute {first.LongestIdleFromMinute}");
        Assert.Equal(0, first.IdleStretchesOverAMinute);
        // The rate must agree with the minute table: all gold earned in the thirty minutes,
        // divided by 30, to one decimal.
        Assert.Equal(first.ByMinute.Sum(m => m.Earned) / 30.0, first.GoldPerMinute, 1);
    }

    [Fact]
    public void ThreeFiveMinuteSessionsADay_ReachTheLastEnclosureBetweenDayThirtyAndSixty()
    {
        // Sixty days is only the upper limit; the run stops early once the last enclosure is
        // unlocked. If that never happens, the count of unlocks below falls short.
        var report = Run("--days", "60", "--seed", "1", "--stop-at-last-unlock");

        Assert.True(report.Passed, string.Join("\n", report.Failures));
        // One less than the number of enclosures, since the one open from the start needs no
        // unlock: 22 enclosures give 21 unlocks.
        Assert.Equal(report.EnclosureCount - 1, report.Unlocks.Count);
        Assert.InRange(report.Unlocks[^1].HoursSinceStart / 24, 30, 60);
        // The run ends with the last unlock's day.
        Assert.Equal(report.Unlocks[^1].Day + 1, report.DayReports.Count);
    }

    [Fact]
    public void UsefulMeansGoldStockOrAPlanting_NotATimerEndingOrWaiting()
    {
        // The watch is fed by hand, with the time in seconds as second argument. The same player
        // object is changed in place between the calls, so the watch can notice a change only
        // against values it remembered from the frame before.
        var report = new FirstSessionReport();
        var watch = new FirstSessionWatch(report);
        var player = PlayerData.NewGame(1, 1);
        var tomato = new EnclosureData { ConfigId = 0, Unlocked = true };
        tomato.Fields.Add(new FieldData { FieldMode = FieldData.CurrentMode.Empty });
        player.EnclosuresSavegame = new EnclosuresSavegame();
        player.EnclosuresSavegame.EnclosureDatas.Add(tomato);

        // Gives the watch its starting values; the planting at 10 is the first useful thing.
        watch.Frame(player, 0);
        tomato.Fields[0].FieldMode = FieldData.CurrentMode.Planted;
        watch.Frame(player, 10);
        tomato.Fields[0].FieldMode = FieldData.CurrentMode.Finished;
        watch.Frame(player, 40);
        tomato.CurrentStock = 1;
        tomato.Fields[0].FieldMode = FieldData.CurrentMode.Empty;
        watch.Frame(player, 95);
        player.Gold += 5;
        watch.Frame(player, 100);

        // A customer whose wish is in stock waits from 100 to the end: serving is there to be done all along.
        tomato.CurrentStock = 2;
        player.Customers.Add(new CustomerData { ProductId = 0, Amount = 2, wishType = CustomerData.WishTypes.ProductWish });
        // If serving did not count as useful, the stretch from 101 to 200 would be 99 seconds,
        // longer than the 85 expected below, and a second one over a minute.
        for (int second = 101; second <= 200; second++)
        {
            watch.Frame(player, second);
        }

        watch.End(200);

        // Planted at 10, ripe at 40 (not useful), harvested at 95: the one long stretch.
        Assert.Equal(85, report.LongestIdleSeconds);
        Assert.Equal(10 / 60.0, report.LongestIdleFromMinute, 2);
        Assert.Equal(1, report.IdleStretchesOverAMinute);
        // The 5 gold came at second 100, which lies in minute 1. Second 200 lies in minute 3, so
        // the table has four entries, those without income included.
        Assert.Equal(new[] { 0L, 5L, 0L, 0L }, report.ByMinute.Select(m => m.Earned));
    }

    [Fact]
    public void Monkey_PlaysAFewDays_EveryInvariantHolds()
    {
        var report = Run("--days", "2", "--seed", "12", "--monkey", "--session-minutes", "3");

        Assert.True(report.Passed, string.Join("\n", report.Failures));
        Assert.Equal("monkey", report.Mode);
        Assert.Equal(2, report.DayReports.Count);
        // It did a bit of everything, the clock jumps and restarts included.
        foreach (string kind in new[] { "tap", "button", "swipe", "pause", "clock-forward", "clock-back", "restart" })
        {
            // A kind that never occurred is absent from the table; the default of 0 turns that
            // into a failure naming the kind instead of a missing-key exception. The seed is part
            // of the test, since this one run has to contain every kind.
            Assert.True(report.MonkeyActions.GetValueOrDefault(kind) > 0, kind);
        }
    }

    /// <summary>The bot's hands reach only what a player could tap: not a button under an open dialog, not one
    /// switched off, not one hidden.</summary>
    [Fact]
    public void TheBotsHands_ReachOnlyWhatShows()
    {
        // The farm fixture needs the world as its argument, so the world is made first and only
        // then started with that farm.
        var w = new TestWorld(seed: 3);
        using var world = w.StartWith(TradeFixture.Farm(w));
        var shop = world.Find("BtnShop").GetComponent<Button>()!;
        Assert.True(Hands.CanPress(shop));

        world.Tap(world.Find("BtnSettings"));
        world.Frames(60);
        Assert.True(DialogContainer.Instance.Get<SettingsDialog>()!.IsOpen);
        // The button itself is still active and interactable here; only the dialog lying over it
        // makes it unreachable.
        Assert.False(Hands.CanTap(shop.GameObject), "the shop button shows through the settings dialog");
        DialogContainer.Instance.Get<SettingsDialog>()!.Close();
        world.Frames(60);
        Assert.True(Hands.CanPress(shop));

        shop.Interactable = false;
        Assert.False(Hands.CanPress(shop));
        // Switched on again so that hiding is the only reason left for the last check to find no
        // point to tap.
        shop.Interactable = true;
        shop.GameObject.SetActive(false);
        Assert.Null(Hands.TapPoint(shop.GameObject));
    }

    [Fact]
    public void SameSeed_SameGame()
    {
        // Both runs happen in one test, before Dispose, so state left over from the first can show
        // up as a difference, just like randomness that does not come from the seed.
        var a = Run("--days", "1", "--seed", "9", "--session-minutes", "2", "--monkey");
        var b = Run("--days", "1", "--seed", "9", "--session-minutes", "2", "--monkey");

        Assert.Equal(a.Frames, b.Frames);
        Assert.Equal(a.MonkeyActions, b.MonkeyActions);
        Assert.Equal(a.DayReports.Select(d => (d.Gold, d.StockValue, d.EnclosuresUnlocked)), b.DayReports.Select(d => (d.Gold, d.StockValue, d.EnclosuresUnlocked)));
    }

    [Fact]
    public void Report_IsWrittenAsJsonAndAChart_ThatReadBack()
    {
        var report = Run("--days", "1", "--seed", "2", "--session-minutes", "1", "--sessions", "2");
        string json = report.ToJson();

        var back = SimReport.FromJson(json);
        Assert.NotNull(back);
        Assert.Equal(report.DayReports.Count, back!.DayReports.Count);
        Assert.Equal(report.Seed, back.Seed);
        // Reading back would still work if writer and reader changed their names together; the
        // literal names pin the format for other readers of the file.
        Assert.Contains("\"dayReports\"", json);
        Assert.Contains("\"customersServed\"", json);

        var decoded = PngCodec.Decode(Chart.Png(report));
        Assert.NotNull(decoded);
        Assert.Equal((Chart.Width, Chart.Height), (decoded!.Width, decoded.Height));
    }

    [Theory]
    // Three five-minute sessions a day, four hours apart.
    [InlineData(new[] { "--days", "2" }, "0/0 0h 5m, 0/1 4h 5m, 0/2 8h 5m, 1/0 24h 5m, 1/1 28h 5m, 1/2 32h 5m")]
    // One session a week long plays through the rest of the week.
    [InlineData(new[] { "--days", "7", "--sessions", "1", "--session-minutes", "10080" }, "0/0 0h 10080m")]
    // Longer than the gap to the next: that one is dropped; the last stops at the end of the last day.
    [InlineData(new[] { "--days", "2", "--sessions", "2", "--session-minutes", "1500" }, "0/0 0h 1500m, 1/1 30h 1080m")]
    public void ThePlan_SpreadsTheSessions_ALongOnePlaysThroughTheNext(string[] args, string expected)
    {
        // Only the timetable is computed, no game is played. In the last case 1500 minutes are 25
        // hours, so the sessions due at 6 h and 24 h fall inside the first one and are dropped;
        // the next starts at 30 h and is cut at 48 h, which leaves 18 hours or 1080 minutes.
        var plan = Simulation.Plan(SimOptions.Parse(args, out _)!);

        Assert.Equal(expected, string.Join(", ", plan.Select(p => $"{p.Day}/{p.Session} {p.Start.TotalHours}h {p.Length.TotalMinutes}m")));
    }

    [Theory]
    [InlineData("--days", "0")]
    [InlineData("--days", "x")]
    [InlineData("--frame-ms", "2")]
    [InlineData("--seed")]
    [InlineData("--fast")]
    public void BadCommandLine_IsRefusedWithAReason(params string[] args)
    {
        // The rows cover numbers out of range, a value that is no number, an option without its
        // value and an unknown option.
        Assert.Null(SimOptions.Parse(args, out string error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void CommandLine_OfTheIssue_IsRead()
    {
        var o = SimOptions.Parse(new[] { "--days", "30", "--seed", "1", "--report", "out" }, out _);

        Assert.NotNull(o);
        Assert.Equal((30, 1, "out", false, 3, 5.0), (o!.Days, o.Seed, o.ReportDir, o.Monkey, o.SessionsPerDay, o.SessionMinutes));
        // Help also yields null options, but with an empty error, which is how a caller tells it
        // from a bad command line.
        Assert.Null(SimOptions.Parse(new[] { "--help" }, out string help));
        Assert.Empty(help);
    }
}

/// <summary>The checks themselves: each broken rule is caught and reported with where it happened.</summary>
public sealed class InvariantTests : IDisposable
{
    private static readonly DateTime Now = HeadlessGame.Epoch;

    public void Dispose() => HeadlessGame.ResetStatics();

    /// <summary>
    /// Starts at the same moment the timers are measured from, so an offset from Now is an offset
    /// on the checker's clock. Each test case gets its own instance, so a moved clock does not
    /// carry over.
    /// </summary>
    private readonly ManualClock _clock = new(Now);

    /// <summary>
    /// Ids run from 0 in list order with the open enclosures first: Farm(3, 1) has ids 0 to 3, and
    /// only 3 is locked. The rule tests break exactly this shape.
    /// </summary>
    private static PlayerData Farm(int unlocked, int locked)
    {
        var p = new PlayerData { Gold = 10, EnclosuresSavegame = new EnclosuresSavegame() };
        for (int i = 0; i < unlocked + locked; i++)
        {
            p.EnclosuresSavegame.EnclosureDatas.Add(new EnclosureData { ConfigId = i, Unlocked = i < unlocked, PossibleStock = 10, CurrentStock = 1 });
        }

        return p;
    }

    /// <summary>A started field timer that has not been ended by a tick, due at <paramref name="end"/>.</summary>
    private static Tolmar.Brambleton.Processes.FieldProcess Running(DateTime end)
    {
        var p = new Tolmar.Brambleton.Processes.FieldProcess { Duration = 30 };
        p.Start();
        // Set after Start so that the chosen end stands, whatever Start worked out from the
        // duration.
        p.EndTime = end;
        return p;
    }

    [Fact]
    public void ATimerStillRunningASecondAfterAFrameFoundItDue_IsLate_WhateverTheWallClockDid()
    {
        var (report, checks) = Checker();
        var farm = Farm(1, 1);
        var fields = farm.EnclosuresSavegame!.EnclosureDatas[0].Fields;
        fields.Add(new FieldData { FieldProcess = Running(Now.AddSeconds(5)) });

        // The system time jumps a day ahead: the frames that follow have a second to end the timer.
        _clock.MoveWallClock(TimeSpan.FromDays(1));
        // The checks fall 0.0 to 0.9 seconds after the timer was first found due, and the loop
        // leaves the clock at 1.0. The step after it makes 1.1, past the second allowed.
        for (int frame = 0; frame < 10; frame++)
        {
            checks.Check(farm, null, clock: _clock);
            _clock.AdvanceSeconds(0.1);
        }

        Assert.True(report.Passed, string.Join("\n", report.Failures));
        _clock.AdvanceSeconds(0.1);
        checks.Check(farm, null, clock: _clock);
        Assert.Equal("timer-late", Assert.Single(report.Failures).Kind);
        Assert.Contains("field 0 of enclosure 0", report.Failures[0].Message);
    }

    /// <summary>
    /// The report is returned with the checker because failures are read from it. The position
    /// numbers all differ, so a mixed-up field in a FailurePoint would show.
    /// </summary>
    private static (SimReport Report, Invariants Checks) Checker()
    {
        var report = new SimReport();
        return (report, new Invariants(report, 100) { Seed = 7, Day = 3, Session = 1, Frame = 1234, SessionFrame = 34, EnclosureCount = 22 });
    }

    [Fact]
    public void AHealthyFarm_PassesEveryCheck()
    {
        var (report, checks) = Checker();
        var farm = Farm(3, 1);
        // Due a moment ago: the frame that ends it has not come yet.
        farm.EnclosuresSavegame!.EnclosureDatas[0].Fields.Add(new FieldData { FieldProcess = Running(Now.AddSeconds(-0.9)) });
        checks.Check(farm, null, clock: _clock);
        // With all 22 enclosures open none is left to lock, so a farm without a locked one is
        // healthy here, unlike four open ones out of 22.
        checks.Check(Farm(22, 0), null, clock: _clock);

        Assert.True(report.Passed, string.Join("\n", report.Failures));
    }

    [Theory]
    [InlineData("gold-negative")]
    [InlineData("stock-negative")]
    [InlineData("enclosure-order")]
    [InlineData("enclosure-locks-two")]
    [InlineData("enclosure-locks-none")]
    [InlineData("customers")]
    [InlineData("exception")]
    public void EachBrokenRule_IsReported_WithSeedDayAndFrame(string fault)
    {
        var (report, checks) = Checker();
        var p = Farm(3, 1);
        var records = p.EnclosuresSavegame!.EnclosureDatas;
        switch (fault)
        {
            case "gold-negative": p.Gold = -1; break;
            case "stock-negative": records[1].CurrentStock = -2; break;
            case "enclosure-order": records[2].ConfigId = 5; break;
            case "enclosure-locks-two": records[2].Unlocked = false; break;
            case "enclosure-locks-none": records[3].Unlocked = true; break;
            case "customers": p.Customers.AddRange(Enumerable.Range(0, 6).Select(_ => new CustomerData())); break;
            // This fault arrives through the log, not the farm, so the Check below sees a healthy
            // farm and must add no second failure.
            case "exception": checks.OnLog(LogSeverity.Error, "Exception in Field.Update on 'Field00': System.NullReferenceException"); break;
        }

        checks.Check(p, null, clock: _clock);

        var failure = Assert.Single(report.Failures);
        // The endings only tell the two test rows apart: both "enclosure-locks-two" and
        // "enclosure-locks-none" expect a kind starting with "enclosure-locks".
        Assert.StartsWith(fault.Replace("-two", string.Empty).Replace("-none", string.Empty), failure.Kind);
        Assert.Equal(new FailurePoint(7, 3, 1, 1234, 34), failure.At);
        Assert.Contains("seed 7, day 3", failure.ToString());
        Assert.False(report.Passed);
    }

    [Fact]
    public void TwoSuperCustomersAtTheGate_AreCaught_HiddenOrDeepAsTheyMayBe_ButNotOneOnItsWayOut()
    {
        HeadlessGame.ResetStatics();
        var (report, checks) = Checker();
        var gate = new GameObject("Gate");
        var refs = new GameSceneRefs { Gate = gate.Transform };
        var waiting = new GameObject("Waiting", gate).AddComponent<Tolmar.Brambleton.Trade.Supercustomer>();
        var leaving = new GameObject("Leaving", gate).AddComponent<Tolmar.Brambleton.Trade.Supercustomer>();
        // Marks this one as on its way out, so only the waiting one counts and the first check
        // passes.
        leaving.AllowedToDestroy = true;
        checks.Check(Farm(3, 1), refs, clock: _clock);
        Assert.True(report.Passed, string.Join("\n", report.Failures));

        var row = new GameObject("Row", gate);
        row.SetActive(false);
        // Sits at Gate/Row/Place/Hidden under the inactive row, so a search of direct or active
        // children alone would miss it.
        new GameObject("Hidden", new GameObject("Place", row)).AddComponent<Tolmar.Brambleton.Trade.Supercustomer>();
        checks.Check(Farm(3, 1), refs, clock: _clock);
        var failure = Assert.Single(report.Failures);
        Assert.Equal("super-customers", failure.Kind);
        // Three are under the gate by now, but the leaving one stays out of the count.
        Assert.StartsWith("2 super customers", failure.Message);
    }

    [Theory]
    [InlineData("{\"Gold\": 10,", "cannot be read back")]
    [InlineData("null", "cannot be read back")]
    [InlineData("{\"Gold\": 10, \"NotAField\": 3}", "differs")]
    public void AStoredSavegameThatDoesNotReadBack_IsCaught_OnceWhileItStays(string stored, string reason)
    {
        var (report, checks) = Checker();
        var farm = Farm(3, 1);
        // The farm's own written text must pass first, so that the later failure can come only
        // from the stored text.
        checks.Check(farm, null, Savegame.Write(farm));
        Assert.True(report.Passed, string.Join("\n", report.Failures));

        for (int frame = 0; frame < 5; frame++)
        {
            checks.Check(farm, null, stored);
        }

        // The check on closing sees the same bad text again and must not report it a second time.
        checks.CheckClosed(stored);
        var failure = Assert.Single(report.Failures);
        Assert.Equal("savegame", failure.Kind);
        Assert.Contains(reason, failure.Message);
    }

    [Fact]
    public void AFaultThatLasts_CountsOnce_OneThatComesBack_CountsAgain_WithWhatLedUpToIt()
    {
        var report = new SimReport();
        var log = new ActionLog();
        var checks = new Invariants(report, 100, log) { EnclosureCount = 22 };
        var broken = Farm(1, 1);
        broken.Gold = -5;
        log.Add("tap BtnUnlock");
        for (int i = 0; i < 50; i++)
        {
            checks.Frame = i;
            // Broken in frames 0 to 19, healthy from 20 to 29, broken again from 30 to 49: two
            // failures, at frames 0 and 30, however many frames each lasts.
            checks.Check(i is >= 20 and < 30 ? Farm(1, 1) : broken, null, clock: _clock);
        }

        Assert.Equal(2, report.FailureCounts["gold-negative"]);
        Assert.Equal(new long[] { 0, 30 }, report.Failures.Select(f => f.At.Frame));
        // The action was logged before the first frame, so it is the last entry the failure
        // carries as what came before it.
        Assert.EndsWith("tap BtnUnlock", Assert.Single(report.Failures[0].After));
    }
}

/*
 * Tests how ProcessOwner and a Processor carry timers that live in the player's data through
 * start, save, restart and end. Owners holds the data, the processor and the end handlers;
 * StartAll fills the records and starts their processes, Initialize picks them up again from data
 * that was read back. A test moves the ProcessClock first and calls Processor.Update after it,
 * since a running timer is only looked at in a tick. Restart joins two Owners through the written
 * savegame text, so nothing but the data passes from one to the next. The process clock is static,
 * which is why each test creates its own ProcessClock and disposes it.
 */
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Processes;
using Tolmar.Modules.Processes;

namespace Brambleton.Tests.Processes;

public sealed class OwnerPatternTests : IDisposable
{
    private readonly ProcessClock _clock = new();

    public void Dispose() => _clock.Dispose();

    /// <summary>
    /// Stands in for the managers: a customer and a field timer are dropped at their end, a speed-up is paused
    /// and kept in its record, as the two end styles of the savegame say.
    /// </summary>
    private sealed class Owners
    {
        public Owners(PlayerData data) => Data = data;

        public PlayerData Data { get; }

        public Processor Processor { get; } = new();

        public List<string> Ends { get; } = new();

        private EnclosureData Enclosure => Data.EnclosuresSavegame!.EnclosureDatas[0];

        /// <summary>
        /// Builds one enclosure with one field, because the Enclosure property and the field
        /// handlers read index 0 of both lists without a check.
        /// </summary>
        public static PlayerData NewGame()
        {
            var data = PlayerData.NewGame(1, 1);
            data.EnclosuresSavegame = new EnclosuresSavegame { EnclosureDatas = { new EnclosureData { Fields = { new FieldData() } } } };
            return data;
        }

        /// <summary>
        /// Takes the three durations in seconds. Each process is put into its record before it is
        /// started, so the same object is held by the data and by the processor, and a later save
        /// writes the running times.
        /// </summary>
        public void StartAll(int customer, int field, int speed)
        {
            Data.CustomerProcess = new CustomerProcess { Type = CustomerProcess.ProcessType.Wish };
            ProcessOwner.StartNew(Processor, Data.CustomerProcess, customer, OnCustomerEnded);
            Enclosure.Fields[0].FieldProcess = new FieldProcess { ProcessMode = FieldData.CurrentMode.Planted };
            ProcessOwner.StartNew(Processor, Enclosure.Fields[0].FieldProcess!, field, OnFieldEnded);
            Enclosure.SpeedProcess = new SpeedProcess();
            ProcessOwner.StartNew(Processor, Enclosure.SpeedProcess, speed, OnSpeedEnded);
        }

        /// <summary>What each manager does while it initialises after a start.</summary>
        public void Initialize()
        {
            // The order of these calls fixes the order in Ends when several timers ran out while
            // closed: customer comes before speed. A record without a customer is passed on as
            // null, which Restore answers with false.
            ProcessOwner.Restore(Processor, Data.CustomerProcess, OnCustomerEnded);
            if (Enclosure.Fields[0].FieldProcess is { } field)
            {
                ProcessOwner.Restore(Processor, field, OnFieldEnded);
            }

            ProcessOwner.Restore(Processor, Enclosure.SpeedProcess, OnSpeedEnded);
        }

        private void OnCustomerEnded(Process p)
        {
            Processor.RemoveProcess(p);
            // Clearing the record as well as the processor keeps an ended customer out of the next
            // savegame, so a later Initialize has nothing to restore for it.
            Data.CustomerProcess = null;
            Ends.Add("customer");
        }

        private void OnFieldEnded(Process p)
        {
            Processor.RemoveProcess(p);
            Enclosure.Fields[0].FieldProcess = null;
            Enclosure.Fields[0].FieldMode = FieldData.CurrentMode.Finished;
            Ends.Add("field");
        }

        private void OnSpeedEnded(Process p)
        {
            // The record is left in place, so the paused flag and the ended state are saved with
            // it. Every later Initialize finds the ended process and comes through this handler
            // again.
            p.Pause();
            Processor.RemoveProcess(p);
            Ends.Add("speed");
        }
    }

    /// <summary>
    /// Plays closing and reopening the game. The text is written before the wall clock moves, and
    /// the process clock is anchored to the new wall time before Initialize, because Restore
    /// compares each saved end with the current process time.
    /// </summary>
    private Owners Restart(Owners before, double closedSeconds)
    {
        string document = Savegame.Write(before.Data);
        _clock.AdvanceWallClock(closedSeconds);
        _clock.RestartApp();
        Assert.True(Savegame.TryRead(document, out PlayerData? data, out string error), error);
        var after = new Owners(data!);
        after.Initialize();
        return after;
    }

    [Fact]
    public void Restart_EndsTimersThatRanOutWhileClosed_AndResumesTheOthers()
    {
        var first = new Owners(Owners.NewGame());
        first.StartAll(customer: 60, field: 3600, speed: 600);
        _clock.Advance(10);
        first.Processor.Update();

        // 910 seconds have passed since the start: 10 played and 900 closed. The customer (60) and
        // the speed-up (600) are over, while the field (3600) has 2690 left.
        var second = Restart(first, closedSeconds: 900);

        // Handled during start-up, as a tick would have.
        Assert.Equal(new[] { "customer", "speed" }, second.Ends);
        Assert.Null(second.Data.CustomerProcess);
        var speed = second.Data.EnclosuresSavegame!.EnclosureDatas[0].SpeedProcess!;
        Assert.True(speed.HasEnded);
        var field = Assert.IsType<FieldProcess>(Assert.Single(second.Processor));
        Assert.Equal(3600f - 10 - 900, field.Remaining);
        Assert.Equal(ProcessClock.T0, field.StartTime);

        // 2689 of the remaining 2690 seconds leave the field one second short, so Ends stays at
        // two. The next second lands exactly on the end, and the extra Update shows that the end
        // is handled only once.
        _clock.Advance(2689);
        second.Processor.Update();
        Assert.Equal(2, second.Ends.Count);
        _clock.Advance(1);
        second.Processor.Update();
        second.Processor.Update();

        Assert.Equal(new[] { "customer", "speed", "field" }, second.Ends);
        Assert.Equal(0, second.Processor.Count);
        Assert.Equal(FieldData.CurrentMode.Finished, second.Data.EnclosuresSavegame.EnclosureDatas[0].Fields[0].FieldMode);

        // The ended speed-up stays in its record, paused, and is handled again on the next start.
        var third = Restart(second, closedSeconds: 60);
        Assert.Equal(new[] { "speed" }, third.Ends);
        Assert.True(third.Data.EnclosuresSavegame!.EnclosureDatas[0].SpeedProcess!.HasEnded);
        Assert.Empty(third.Processor);
        Assert.Contains("\"SpeedProcess\":{\"_isPaused\":true", Savegame.Write(third.Data));
    }

    [Theory]
    [InlineData(50.0, false, "Refreshed")] // 50 s closed: still 40 s to go
    [InlineData(90.0, false, "Ended")] // ends exactly at the restart: the first tick ends it
    [InlineData(90.5, true, "")] // ended while closed: handled at once, no tick needed
    public void Restore_ByWhereTheEndFalls(double closedSeconds, bool endedAtOnce, string firstTick)
    {
        // The customer has 90 of its 100 seconds left when the game closes, so the cases fall
        // before, on and after its end. Field and speed last 1000 seconds and stay running in all
        // of them.
        var first = new Owners(Owners.NewGame());
        first.StartAll(customer: 100, field: 1000, speed: 1000);
        _clock.Advance(10);

        var second = Restart(first, closedSeconds);
        var events = new List<string>();
        // Subscribing after the restore records only what the first tick raises. If the customer
        // ended during the restore its record is already null, nothing is subscribed, and the
        // joined text stays empty.
        if (second.Data.CustomerProcess is { } p)
        {
            p.EventRefreshed += _ => events.Add("Refreshed");
            p.EventEnded += _ => events.Add("Ended");
        }

        Assert.Equal(endedAtOnce, second.Ends.Contains("customer"));
        second.Processor.Update();
        Assert.Equal(firstTick, string.Join(",", events));
    }

    [Fact]
    public void Resume_ReanchorsTheClock_AndTimersThatRanOutEndOnTheNextTickNotDuringTheResume()
    {
        var owners = new Owners(Owners.NewGame());
        owners.StartAll(customer: 60, field: 3600, speed: 3600);
        _clock.Advance(10);

        _clock.AdvanceWallClock(120); // in the background: the game time stands still
        // 60 less the 10 played: moving the wall clock alone does not reach the process clock
        // until it is anchored again.
        Assert.Equal(50f, owners.Data.CustomerProcess!.Remaining);
        _clock.ResumeApp();

        // The customer is now 70 seconds past its end, yet anchoring the clock calls no end
        // handler; that waits for Update.
        Assert.Empty(owners.Ends);
        Assert.Equal(3600f - 130, owners.Data.EnclosuresSavegame!.EnclosureDatas[0].Fields[0].FieldProcess!.Remaining);
        owners.Processor.Update();
        Assert.Equal(new[] { "customer" }, owners.Ends);
    }

    [Fact]
    public void StartNew_AttachesTheEndHandlerOnce_AndTakesTheStartFromTheProcessClock()
    {
        var processor = new Processor();
        var process = new RewardProcess();
        int ends = 0;
        // Kept in one variable so that both StartNew calls pass the same delegate; two separate
        // lambdas would be different handlers.
        ProcessEvent onEnded = _ => ends++;
        _clock.AdvanceWallClock(5); // the owner's wall clock is ahead of the process clock

        ProcessOwner.StartNew(processor, process, 900, onEnded);
        Assert.Equal(ProcessClock.T0, process.StartTime);
        Assert.Equal(ProcessClock.T0.AddSeconds(900), process.EndTime);

        // Starting the running process again must neither attach the handler a second time nor add
        // the process twice, as the two counts of 1 show after the end.
        ProcessOwner.StartNew(processor, process, 900, onEnded);
        _clock.Advance(900);
        processor.Update();

        Assert.Equal(1, ends);
        Assert.Equal(1, processor.Count);
        Assert.False(ProcessOwner.Restore(processor, null, onEnded));
    }
}

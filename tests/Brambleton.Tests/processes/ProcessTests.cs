/*
 * Checks a single process against the static process clock: its states, its times, and the exact
 * events it raises and in what order. A test sets up a process, attaches an EventRecorder, moves
 * the ProcessClock and calls Tick or another operation, then compares the recorded names. Moving
 * the clock changes what IsRunning and Remaining report, but it takes a tick to turn a process
 * whose time is over into an ended one. That gap is the "timeOver" state which many cases here
 * rely on.
 */
using Tolmar.Brambleton.Processes;
using Tolmar.Modules.Processes;

namespace Brambleton.Tests.Processes;

public sealed class ProcessTests : IDisposable
{
    private readonly ProcessClock _clock = new();

    public void Dispose() => _clock.Dispose();

    /// <summary>
    /// Returns a process that is already started, so a recorder attached afterwards does not hold
    /// its first Started event.
    /// </summary>
    private FieldProcess Started(int duration)
    {
        var p = new FieldProcess { Duration = duration };
        p.Start();
        return p;
    }

    [Fact]
    public void GetNow_FollowsGameTimeFromTheAnchor()
    {
        _clock.Advance(2.5f);

        Assert.Equal(ProcessClock.T0.AddSeconds(2.5), ProcessModule.GetNow());

        var later = ProcessClock.T0.AddHours(3);
        // A new anchor replaces the 2.5 seconds counted so far instead of adding to them.
        _clock.Module.SetTime(later);
        Assert.Equal(later, ProcessModule.GetNow());
    }

    [Fact]
    public void GetNow_FollowsRealTime_AStallInFull_NotTheFramesLengths()
    {
        // A window caps a frame at 0.1 s for its animations; the process clock still counts the whole stall.
        _clock.Utc.AdvanceSeconds(20);
        Brambleton.Engine.GameLoop.Tick(0.1f);

        Assert.Equal(ProcessClock.T0.AddSeconds(20), ProcessModule.GetNow());
        Assert.Equal(0.1, Brambleton.Engine.Time.GameTime, 6);
    }

    [Fact]
    public void Start_RefreshesEachTickAndEndsExactlyOnceAtTheEnd()
    {
        var p = Started(60);
        var rec = new EventRecorder(p);

        // These ticks fall on seconds 1 to 59, all before the end at 60, so each one refreshes.
        for (int i = 0; i < 59; i++)
        {
            _clock.Advance(1);
            p.Tick();
        }

        Assert.Equal(Enumerable.Repeat("Refreshed", 59), rec.Events);
        rec.Events.Clear();

        // Second 60 is the end itself and raises Ended in place of Refreshed. The two ticks at
        // second 61 must add nothing.
        _clock.Advance(1);
        p.Tick();
        _clock.Advance(1);
        p.Tick();
        p.Tick();

        Assert.Equal("Ended", rec.Joined);
        Assert.True(p.HasEnded);
        Assert.Equal(ProcessClock.T0.AddSeconds(60), p.EndTime);
    }

    [Fact]
    public void Start_SetsTimesFromTheProcessClock_NotFromTheOwnersStartTime()
    {
        _clock.Advance(10);
        var p = new FieldProcess { StartTime = ProcessClock.T0.AddDays(-3), Duration = 100 };

        p.Start();

        Assert.Equal(ProcessClock.Now, p.StartTime);
        Assert.Equal(ProcessClock.Now.AddSeconds(100), p.EndTime);
        Assert.Equal(100f, p.Remaining);
    }

    [Theory]
    [InlineData("running", "Started")] // times unchanged
    [InlineData("timeOver", "Refreshed,Started")] // restarted; setting the end of an open process refreshes
    [InlineData("ended", "Started")] // restarted afresh
    public void Start_EventOrder(string state, string expected)
    {
        var p = Started(100);
        DateTime end = p.EndTime;
        // 10 of 100 seconds leave the process running, so Start keeps its end. 150 seconds pass
        // the end, and only the extra tick below tells "ended" from "timeOver", where the process
        // is still open and moving its end raises Refreshed.
        _clock.Advance(state == "running" ? 10 : 150);
        if (state == "ended")
        {
            p.Tick();
        }

        var rec = new EventRecorder(p);
        p.Start();

        Assert.Equal(expected, rec.Joined);
        Assert.Equal(state == "running" ? end : ProcessClock.Now.AddSeconds(100), p.EndTime);
        Assert.True(p.IsRunning);
    }

    [Theory]
    [InlineData(-3600, true)] // ended while the game was closed
    [InlineData(0, false)] // ends exactly now: the next tick ends it
    [InlineData(600, false)] // still running
    public void StartResumed_EndsAtOnceOnlyWhenTheEndHasPassed(int endFromNow, bool endedAtOnce)
    {
        var p = Started(1000);
        DateTime start = p.StartTime;
        // As read from the savegame: same times, not started.
        p.Started = false;
        // Deliberately out of step with the duration of 1000: an end worked out again from start
        // and duration would be 1000 seconds from now instead of, say, 600, and the EndTime check
        // below would fail.
        p.EndTime = ProcessClock.Now.AddSeconds(endFromNow);
        var rec = new EventRecorder(p);

        p.StartResumed();

        // A process whose end has passed is marked as ended without an Ended event, so a caller
        // has to read HasEnded after StartResumed to notice it.
        Assert.Equal("Started", rec.Take());
        Assert.Equal(endedAtOnce, p.HasEnded);
        Assert.Equal(start, p.StartTime);
        Assert.Equal(1000, p.Duration);
        Assert.Equal(ProcessClock.Now.AddSeconds(endFromNow), p.EndTime);

        p.Tick();
        // The tick after resuming is silent for an ended process, ends the one whose end is
        // exactly now, and refreshes the one with 600 seconds left.
        Assert.Equal(endedAtOnce ? string.Empty : endFromNow == 0 ? "Ended" : "Refreshed", rec.Take());
    }

    [Fact]
    public void StartResumed_OnARunningProcess_DoesNothing()
    {
        var p = Started(100);
        var rec = new EventRecorder(p);

        p.StartResumed();

        Assert.Equal(string.Empty, rec.Joined);
    }

    [Theory]
    [InlineData("notStarted")]
    [InlineData("timeOver")]
    [InlineData("ended")]
    public void NotRunning_ReportsMinusOneAndZero(string state)
    {
        // All three states count as not running. Exactly 100 of 100 seconds is already over, and
        // without a tick the process stays open, which is what IsOpenEnd reports for "timeOver"
        // alone.
        var p = new AnimalProcess { Duration = 100 };
        if (state != "notStarted")
        {
            p.Start();
            _clock.Advance(100);
        }

        if (state == "ended")
        {
            p.Tick();
        }

        Assert.False(p.IsRunning);
        Assert.Equal(-1f, p.Remaining);
        Assert.Equal(0f, p.Normalized);
        Assert.Equal(state == "timeOver", p.IsOpenEnd);
    }

    [Fact]
    public void Running_RemainingAndNormalized()
    {
        var p = Started(100);
        _clock.Advance(25);

        Assert.Equal(75f, p.Remaining);
        // 25 of 100 seconds have passed, so Normalized counts up from the start while Remaining
        // counts down.
        Assert.Equal(0.25f, p.Normalized);
        Assert.Equal(100f, p.AbsoluteTime);
    }

    [Fact]
    public void Normalized_OfARunningProcessWithoutDuration_IsZeroNotNaN()
    {
        var p = Started(100);
        // Changing the duration after the start leaves the end 100 seconds ahead. The process is
        // therefore still running when its share of a zero duration is asked for.
        p.Duration = 0;

        Assert.True(p.IsRunning);
        Assert.Equal(0f, p.Normalized);
    }

    [Fact]
    public void EndTime_OfAnUnstartedProcess_IsTheZeroTimeEvenWhenStored()
    {
        var p = new FieldProcess();
        // The end is stored before any start, and reading it gives the default time as long as the
        // process has not started.
        p.EndTime = ProcessClock.T0.AddHours(1);

        Assert.Equal(default, p.EndTime);
    }

    [Fact]
    public void Pause_StopsRefreshesButNotTheEnd_AndResumeAfterTheEndKeepsTheFlag()
    {
        var p = Started(10);
        var rec = new EventRecorder(p);
        p.Pause();
        Assert.True(p.IsPaused);

        // At 5 seconds the paused tick is silent; at 10 seconds the end is raised all the same, so
        // a pause does not hold back the time.
        _clock.Advance(5);
        p.Tick();
        Assert.Equal(string.Empty, rec.Take());

        _clock.Advance(5);
        p.Tick();
        Assert.Equal("Ended", rec.Take());

        // Resume has no effect on an ended process and Start does not clear the flag either. Only
        // the Resume made while the process runs again takes it away.
        p.Resume();
        p.Start();

        Assert.True(p.IsPaused); // the flag outlived the end and the restart
        p.Resume();
        Assert.False(p.IsPaused);
    }

    /// <summary>
    /// Starting from 100 seconds, taking 30 leaves 70 and taking 100 puts the end on now. Taking
    /// 200 would put it 100 seconds into the past, so it is held at now and TimeReduced is not
    /// raised. The process itself is not ended here; the following tick does that.
    /// </summary>
    [Theory]
    [InlineData(30f, "Refreshed,TimeReduced(30),Refreshed", 70f, "Refreshed")]
    [InlineData(100f, "Refreshed,TimeReduced(100),Refreshed", -1f, "Ended")] // lands exactly on now
    [InlineData(200f, "Refreshed,Refreshed", -1f, "Ended")] // past now: the end becomes now
    public void ReduceTime_EventOrder(float seconds, string expected, float remaining, string nextTick)
    {
        var p = Started(100);
        var rec = new EventRecorder(p);

        p.ReduceTime(seconds);

        Assert.Equal(expected, rec.Take());
        Assert.Equal(remaining, p.Remaining);
        Assert.False(p.HasEnded);
        Assert.True(p.EndTime >= ProcessClock.Now);
        p.Tick();
        Assert.Equal(nextTick, rec.Take());
    }

    [Fact]
    public void ReduceTime_OnAProcessThatIsNotRunning_DoesNothing()
    {
        var p = new FieldProcess { Duration = 100 };
        var rec = new EventRecorder(p);

        p.ReduceTime(10);

        Assert.Equal(string.Empty, rec.Joined);
    }

    [Fact]
    public void Abort_RefreshesThenAborts_AndTheNextTickEnds()
    {
        var p = Started(100);
        _clock.Advance(20);
        var rec = new EventRecorder(p);

        p.Abort();

        Assert.Equal("Refreshed,Aborted", rec.Take());
        // Abort moves the end back to the start, 20 seconds before now. This leaves the process
        // over but not ended, so handlers of EventEnded are still called by the next tick, after
        // those of EventAborted.
        Assert.Equal(p.StartTime, p.EndTime);
        Assert.False(p.HasEnded);
        p.Tick();
        Assert.Equal("Ended", rec.Take());
    }

    [Theory]
    [InlineData("notStarted", 0, "Cannot abort AnimalProcess(0) because it isn't running!")]
    [InlineData("timeOver", 0, "Cannot abort AnimalProcess(0) because it isn't running!")]
    [InlineData("ended", 42, "Cannot abort AnimalProcess(42) because it isn't running!")]
    public void Abort_WhenNotRunning_ThrowsAndChangesNothing(string state, int id, string message)
    {
        var p = new AnimalProcess { Duration = 100, Identifier = id };
        if (state != "notStarted")
        {
            p.Start();
            _clock.Advance(120);
        }

        if (state == "ended")
        {
            p.Tick();
        }

        // Taken before the call to show that a refused abort leaves the end as it was. For the
        // process that never started this is the default time.
        DateTime end = p.EndTime;
        var rec = new EventRecorder(p);

        var e = Assert.Throws<ProcessException>(p.Abort);

        Assert.Equal(message, e.Message);
        Assert.Equal(end, p.EndTime);
        Assert.Equal(string.Empty, rec.Joined);
    }

    /// <summary>
    /// Skip ticks by itself, so two events come from one call: the moved end refreshes, then the
    /// tick refreshes or ends. 30 of 100 seconds leave 70, while 100 or 150 reach the end and
    /// Remaining becomes -1.
    /// </summary>
    [Theory]
    [InlineData(false, 30f, "Refreshed,Refreshed", 70f)] // starts without EventStarted
    [InlineData(true, 30f, "Refreshed,Refreshed", 70f)]
    [InlineData(false, 150f, "Refreshed,Ended", -1f)]
    [InlineData(true, 100f, "Refreshed,Ended", -1f)]
    public void Skip_MovesTheEndAndTicks(bool startedBefore, float seconds, string expected, float remaining)
    {
        var p = new FieldProcess { Duration = 100 };
        if (startedBefore)
        {
            p.Start();
        }

        var rec = new EventRecorder(p);

        p.Skip(seconds);

        Assert.Equal(expected, rec.Joined);
        Assert.True(p.HasStarted);
        Assert.Equal(remaining, p.Remaining);
    }

    [Fact]
    public void InvokeBaseEvents_ResendsStartedThenRefreshedOrEnded()
    {
        var p = new FieldProcess { Duration = 10 };
        var rec = new EventRecorder(p);
        // The events sent depend on the state: none before the start, Started and Refreshed while
        // running, Started and Ended after the end. Take empties the recorder between the steps so
        // that each check sees one call only.
        p.InvokeBaseEvents();
        Assert.Equal(string.Empty, rec.Take());

        p.Start();
        rec.Take();
        p.InvokeBaseEvents();
        Assert.Equal("Started,Refreshed", rec.Take());

        _clock.Advance(10);
        p.Tick();
        rec.Take();
        p.InvokeBaseEvents();
        Assert.Equal("Started,Ended", rec.Take());
    }

    [Fact]
    public void SetId_AssignsOnceAndRecordsEveryCall()
    {
        var a = new RewardProcess();
        var b = new RewardProcess { Identifier = 7 };

        // Process.Ids is static and was emptied when the ProcessClock was created, so its whole
        // content can be compared. The second call keeps the identifier but records it again, and
        // a preset 7 is kept and recorded too.
        a.SetId();
        int id = a.Identifier;
        a.SetId();
        b.SetId();

        Assert.NotEqual(0, id);
        Assert.Equal(id, a.Identifier);
        Assert.Equal(new[] { id, id, 7 }, Process.Ids);
        Assert.DoesNotContain(Process.FindUnusedId(), Process.Ids);
    }

    [Fact]
    public void Handlers_AreCalledInSubscriptionOrder_AndRemovingAnAbsentOneIsHarmless()
    {
        var p = new SpeedProcess { Duration = 5 };
        var calls = new List<int>();
        ProcessEvent first = _ => calls.Add(1);
        ProcessEvent second = _ => calls.Add(2);
        // Taking off a handler that was never added must do nothing, which lets callers write
        // "remove, then add" without adding a handler twice.
        p.EventStarted -= first;
        p.EventStarted += first;
        p.EventStarted += second;

        p.Start();

        Assert.Equal(new[] { 1, 2 }, calls);
    }

    [Fact]
    public void ToString_NamesTheKindAndTheTimes()
    {
        var p = Started(30);

        string s = p.ToString();

        Assert.StartsWith("Tolmar.Brambleton.Processes.FieldProcess(Id = 0, Start = ", s);
        Assert.EndsWith(", RemainingSeconds = 30)", s);
    }
}

/*
 * Covers the Processor, which holds processes in the order they were added and ticks them in
 * Update, and at the end the simpler list in ProcessModule. The tests start processes themselves,
 * because adding one to a processor does not start it. Two of them change the list from inside an
 * event handler while Update is walking it, and pin down which processes are still ticked in that
 * walk. Current and the lookups are checked against the order of adding.
 */
using Tolmar.Brambleton.Processes;
using Tolmar.Modules.Processes;

namespace Brambleton.Tests.Processes;

public sealed class ProcessorTests : IDisposable
{
    private readonly ProcessClock _clock = new();
    private readonly Processor _processor = new();

    public void Dispose() => _clock.Dispose();

    [Fact]
    public void AddAndRemove_IgnoreDuplicatesNullAndAbsent()
    {
        var added = new List<Process>();
        var removed = new List<Process>();
        _processor.Added += (s, p) => { Assert.Same(_processor, s); added.Add(p); };
        _processor.Removed += (_, p) => removed.Add(p);
        var a = new FieldProcess();
        var b = new CustomerProcess();

        // Only calls that change the list raise an event: a and b are added once each, a is
        // removed once, and the repeated and null calls pass silently. That leaves b alone.
        _processor.AddProcess(a);
        _processor.AddProcess(a);
        _processor.AddProcess(null!);
        _processor.AddProcess(b);
        _processor.RemoveProcess(a);
        _processor.RemoveProcess(a);
        _processor.RemoveProcess(null!);

        Assert.Equal(new Process[] { a, b }, added);
        Assert.Equal(new Process[] { a }, removed);
        Assert.Equal(1, _processor.Count);
        Assert.False(_processor.Contains(a));
        Assert.False(_processor.Contains(null!));
        Assert.True(_processor.Contains(b));
    }

    [Fact]
    public void Update_AnEndHandlerRemovingItsProcess_DefersTheNextOneToTheNextFrame()
    {
        // Both processes run out at the same moment, and each handler takes its own process off
        // the list during Update.
        var first = new CustomerProcess { Duration = 10 };
        var second = new CustomerProcess { Duration = 10 };
        var ended = new List<Process>();
        foreach (var p in new[] { first, second })
        {
            _processor.AddProcess(p);
            p.Start();
            p.EventEnded += e => { ended.Add(e); _processor.RemoveProcess(e); };
        }

        _clock.Advance(10);
        _processor.Update();
        // Removing the first process in the middle of the walk makes this Update pass over the
        // second. It is over but not ended until the next call, so ends that fall together can be
        // handled on different frames.
        Assert.Equal(new Process[] { first }, ended);
        Assert.True(second.IsOpenEnd);

        _processor.Update();
        Assert.Equal(new Process[] { first, second }, ended);
        Assert.Equal(0, _processor.Count);
    }

    [Fact]
    public void Update_TicksAProcessAddedBehindTheWalkInTheSameWalk()
    {
        var first = new SpeedProcess { Duration = 10 };
        var late = new SpeedProcess { Duration = 100 };
        // Started before it is added, because a process that is not running would raise no
        // Refreshed when ticked.
        late.Start();
        var lateRefreshes = 0;
        late.EventRefreshed += _ => lateRefreshes++;
        // The add happens inside Update, while the first process is being ticked. The new one
        // lands behind it in the list and is reached in the same walk, hence one refresh after a
        // single Update.
        first.EventRefreshed += _ => _processor.AddProcess(late);
        _processor.AddProcess(first);
        first.Start();

        _processor.Update();

        Assert.Equal(1, lateRefreshes);
    }

    [Fact]
    public void Current_IsTheFirstOpenProcess_IncludingOneWhoseTimeIsOverButNotTicked()
    {
        var notStarted = new FieldProcess { Duration = 5 };
        var ended = new FieldProcess { Duration = 5 };
        var overNotTicked = new FieldProcess { Duration = 5 };
        var running = new FieldProcess { Duration = 50 };
        ended.Start();
        overNotTicked.Start();
        // Both five-second processes are now over. Only the one ticked on the next line is closed,
        // and the 50-second one is started afterwards so that it still runs.
        _clock.Advance(5);
        ended.Tick();
        running.Start();
        // The unstarted and the ended process are added in front, so Current has to pass over them
        // to find the first open one.
        foreach (var p in new[] { notStarted, ended, overNotTicked, running })
        {
            _processor.AddProcess(p);
        }

        Assert.Same(overNotTicked, _processor.Current);
        _processor.RemoveProcess(overNotTicked);
        Assert.Same(running, _processor.Current);
        _processor.RemoveProcess(running);
        Assert.Null(_processor.Current);
    }

    [Fact]
    public void Lookups_ByIdAndKind()
    {
        var field = new FieldProcess { Identifier = 3 };
        var speed = new SpeedProcess { Identifier = 4 };
        var field2 = new FieldProcess { Identifier = 5 };
        _processor.AddProcess(field);
        _processor.AddProcess(speed);
        _processor.AddProcess(field2);

        Assert.Same(speed, _processor.Find(4));
        Assert.Null(_processor.Find(9));
        Assert.Equal(new[] { field, field2 }, _processor.OfType<FieldProcess>());
        Assert.Empty(_processor.OfType<RewardProcess>());
        Assert.Same(speed, _processor.FirstOrDefault<SpeedProcess>());
        Assert.Null(_processor.FirstOrDefault<AnimalProcess>());
        Assert.Equal(new Process[] { field, speed, field2 }, _processor.ToList());
        // Reading the property twice must give the same object, so a caller can keep the
        // reference.
        Assert.Same(_processor.Processes, _processor.Processes);
    }

    [Fact]
    public void Module_KeepsARegisteredListCreatedOnFirstRead()
    {
        var module = new ProcessModule();
        var p = new RewardProcess();

        // Two adds and one remove leave one entry here. The same calls on a Processor would leave
        // none, since it ignores the second add.
        module.AddProcess(p);
        module.AddProcess(p);
        module.RemoveProcess(p);

        Assert.Equal(new IProcessable[] { p }, module.Processes);
        // The list can be replaced as a whole, and later reads give the content of the new one.
        module.Processes = new List<IProcessable>();
        Assert.Empty(module.Processes);
    }
}

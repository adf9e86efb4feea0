using BenchmarkDotNet.Attributes;
using Tolmar.Brambleton.Processes;
using Tolmar.Modules.Processes;

namespace Brambleton.Bench.Processes;

/// <summary>
/// One frame of an owner's timers: every process ticked against the process clock. Runs every frame for every
/// processor, so it must not allocate.
/// </summary>
[MemoryDiagnoser]
public class ProcessorUpdateBench
{
    private readonly Processor _running = new();
    private readonly Processor _mixed = new();
    private int _refreshes;

    [Params(20, 200)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The engine reads its real time once per frame; the processes see that reading.
        new ProcessModule().SetTime(DateTime.UtcNow);
        ProcessEvent onRefresh = _ => _refreshes++;
        for (int i = 0; i < Count; i++)
        {
            var p = new FieldProcess { Duration = 1_000_000 };
            p.EventRefreshed += onRefresh;
            _running.AddProcess(p);
            p.Start();

            // Running, paused, ended and never started, as a real enclosure holds them.
            var m = new AnimalProcess { Duration = (i % 4) == 2 ? 0 : 1_000_000 };
            m.EventRefreshed += onRefresh;
            _mixed.AddProcess(m);
            if ((i % 4) != 3)
            {
                m.Start();
            }

            if ((i % 4) == 1)
            {
                m.Pause();
            }
        }

        _mixed.Update();
    }

    [Benchmark(Baseline = true)]
    public void UpdateRunning()
    {
        _running.Update();
    }

    [Benchmark]
    public void UpdateMixed()
    {
        _mixed.Update();
    }
}

/*
 * Times the farm with a stopwatch and prints the figures to the console. WriteFarm stores a farm
 * for the app to open, Restore repeats the first frame, and Run either looks for what allocates or
 * goes through frames, savegame work and starts after different absences, mostly through Measure.
 * Building a BenchWorld, or a savegame text through Farms, resets the engine's shared state, so
 * only the world built last may be run.
 */
using System.Diagnostics;
using Tolmar.Brambleton.Frame;

namespace Brambleton.Bench.Game;

/// <summary>
/// Quick figures without BenchmarkDotNet (seconds instead of minutes), for profiling: <c>dotnet run -c Release
/// --project bench/Brambleton.Bench -- probe</c>. The figures of record come from the benchmarks.
/// </summary>
public static class Probe
{
    /// <summary>Stores the full farm as the savegame of a data folder, left at the current time, for timing the app on
    /// it: <c>probe write-farm DIR</c>.</summary>
    public static void WriteFarm(string dataDir, bool busy = false)
    {
        // Busy: every timer six hours from its end, so that nothing ends while the app runs (steady frames).
        var farm = FullFarm.Create(BenchWorld.SheetsOnly(), DateTime.UtcNow, busy ? TimeSpan.FromHours(6) : null);
        Directory.CreateDirectory(dataDir);
        var store = Brambleton.Engine.SettingsStore.Open(dataDir);
        store.SetString(Savegame.Key, Savegame.Write(farm));
        store.Save();
        Console.WriteLine($"full farm stored in {Path.Combine(dataDir, Brambleton.Engine.SettingsStore.FileName)}");
    }

    /// <summary>The full farm's first frame again and again, for a profiler to sample.</summary>
    public static void Restore(int times)
    {
        // Made before the loop because generating it resets the engine; inside, it would undo a
        // built scene.
        string asLeft = Farms.AsLeft();
        double total = 0;
        for (int i = 0; i < times; i++)
        {
            var w = new BenchWorld();
            // Even passes read the pictures from disk and odd ones keep those of the pass before,
            // so pass 0 has to be a reading one.
            w.Build(asLeft, keepPictures: i % 2 == 1);
            // Clears what the build and the last pass left behind, so that the collections counted
            // below come from the frame itself.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            var clock = Stopwatch.StartNew();
            w.Frame();
            double ms = clock.Elapsed.TotalMilliseconds;
            total += ms;
            if (i < 8)
            {
                Console.WriteLine($"  {(i % 2 == 1 ? "pictures kept" : "pictures read")} {ms:F1} ms, {(GC.GetAllocatedBytesForCurrentThread() - bytes) / 1024} KiB, GCs {GC.CollectionCount(0) - g0}/{GC.CollectionCount(1) - g1}/{GC.CollectionCount(2) - g2}");
            }
        }

        // The average covers every pass, with pictures read and kept alike, though only the first
        // eight are printed.
        Console.WriteLine($"first frame, full farm: {total / times:F1} ms on average over {times}");
        long live = GC.GetTotalMemory(forceFullCollection: true);
        var info = GC.GetGCMemoryInfo();
        Console.WriteLine($"managed heap after the last start: {live / 1048576.0:F1} MB live, {info.TotalCommittedBytes / 1048576.0:F1} MB committed");
    }

    public static void Run(bool sample = false)
    {
        if (sample)
        {
            var w = new BenchWorld();
            w.Start(Farms.Busy());
            w.Frames(600);
            // Created after the 600 settling frames, because it starts to listen at once and would
            // count the start-up too.
            using (var sampler = new AllocationSampler())
            {
                // With one sample per 100 KB or so, small allocations need many frames to show:
                // 100 bytes a frame come to 10 MB here, about 100 samples.
                w.Frames(100_000);
                foreach (var (type, n) in sampler.Types.OrderByDescending(t => t.Value))
                {
                    Console.WriteLine($"{n,6} {type}");
                }
            }

            // Each behaviour's Update on its own, the clock moving as in play: who allocates.
            var update = typeof(Brambleton.Engine.Behaviour).GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
            var byType = new Dictionary<string, long>();
            foreach (var b in Brambleton.Engine.EngineObject.FindObjectsOfType<Brambleton.Engine.Behaviour>())
            {
                // Bound to the base method, but Update is virtual, so the call reaches the
                // override of this object. The delegate is made before the byte count is read,
                // which keeps its own allocation out of the figure.
                var call = (Action)Delegate.CreateDelegate(typeof(Action), b, update);
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 600; i++)
                {
                    w.Clock.AdvanceSeconds(1f / 60f);
                    call();
                }

                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                string key = b.GetType().Name;
                // Objects of one class are added together, so the figure printed is for all of
                // them per frame, not for one.
                byType[key] = byType.GetValueOrDefault(key) + bytes;
            }

            foreach (var (type, bytes) in byType.Where(t => t.Value > 0).OrderByDescending(t => t.Value))
            {
                Console.WriteLine($"{bytes / 600.0,10:F1} B/frame {type}");
            }

            return;
        }

        var world = new BenchWorld();
        world.Start(Farms.Busy());
        world.Frames(600);
        var refs = world.Refs;
        Console.WriteLine($"enclosures {refs.EnclosureManager.Enclosures.Count}, customers {world.Player.Customers.Count}, super customer {(refs.SuperCustomerManager.Current is null ? "absent" : "present")}, slots {refs.EnclosureManager.Enclosures.Sum(e => e.Data!.Fields.Count + e.Data.Animals.Count + e.Data.Productions.Count)}");
        Measure("full farm frame", 3000, world.Frame);
        var times = new List<double>();
        for (int i = 0; i < 600; i++)
        {
            var one = Stopwatch.StartNew();
            world.Frame();
            times.Add(one.Elapsed.TotalMilliseconds);
        }

        times.Sort();
        // The indexes are 50, 95 and 99 % of the 600 sorted times and must change with the loop
        // count above.
        Console.WriteLine($"  frames over 10 s: median {times[300]:F3} ms, 95th {times[570]:F3} ms, 99th {times[594]:F3} ms, max {times[^1]:F3} ms");
        // Ticks the engine alone: unlike world.Frame, this leaves the UTC clock standing still.
        Measure("  engine tick", 3000, () => Brambleton.Engine.GameLoop.Tick(1f / 60f));
        var render = new Brambleton.Engine.NullRenderBackend();
        Measure("  render walk", 3000, () => Brambleton.Engine.UIRenderer.Render(render));
        for (int round = 0; round < 3; round++)
        {
            Farms.FlyIcons(world);
            world.Frames(2);
            // No warm-up, because its 50 calls would use up much of the icons' short flight. The
            // 200 frames after it let them land before the next round.
            Measure("full farm frame, icons flying", 80, world.Frame, warmup: false);
            world.Frames(200);
        }

        // Resets the engine, so the world and refs used above must not be run from here on.
        string asLeft = Farms.AsLeft();
        var restored = new BenchWorld();
        restored.Start(asLeft);
        restored.Frames(10);
        string text = Savegame.Write(restored.Player);
        Console.WriteLine($"savegame: {text.Length} characters");
        Measure("savegame save on the main thread (stamp, copy)", 200, () => restored.Refs.GameManager.SaveGame());
        Measure("savegame text (the store's writer)", 200, () => Savegame.Write(restored.Player));
        Measure("savegame read", 200, () => Savegame.TryRead(text, out _, out _));

        // -1 stands for a new game, other values for days away. Kinds repeat in mixed order so
        // that one-time costs of the first starts can be told from the usual time.
        foreach (int days in new[] { -1, 0, -1, 0, 30, 0, 30, -1, 0, 30 })
        {
            var w = new BenchWorld(BenchWorld.Epoch.AddDays(Math.Max(days, 0)));
            var build = Stopwatch.StartNew();
            w.Build(days < 0 ? null : asLeft);
            double built = build.Elapsed.TotalMilliseconds;
            var clock = Stopwatch.StartNew();
            w.Frame();
            double first = clock.Elapsed.TotalMilliseconds;
            var records = w.Player.EnclosuresSavegame!.EnclosureDatas;
            // Counts finished fields and productions only; what the animals made is summed as
            // goods below.
            int ripe = records.Sum(r => r.Fields.Count(f => f.FieldMode == FieldData.CurrentMode.Finished) + r.Productions.Count(p => p.ProductionMode == ProductionData.CurrentMode.Finished));
            int goods = records.Sum(r => r.Animals.Sum(a => a.Products));
            Console.WriteLine($"first frame, {(days < 0 ? "new game" : days + " days away")}: {first:F1} ms (scene built in {built:F1} ms); {ripe} slots ready, {goods} goods lying about, {w.Player.Customers.Count} customers");
        }
    }

    /// <summary>
    /// Runs up to 50 unmeasured calls first, never more than n, then prints averages over n calls.
    /// Only this thread's allocations count, and the whole-number division drops fractions: 2,999
    /// bytes over 3,000 calls print as 0.
    /// </summary>
    private static void Measure(string name, int n, Action action, bool warmup = true)
    {
        for (int i = 0; warmup && i < Math.Min(n, 50); i++)
        {
            action();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < n; i++)
        {
            action();
        }

        double ms = clock.Elapsed.TotalMilliseconds / n;
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / n;
        Console.WriteLine($"{name}: {ms:F3} ms, {bytes} B allocated per call");
    }
}

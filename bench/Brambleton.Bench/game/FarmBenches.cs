using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Brambleton.Engine;
using Tolmar.Brambleton.Frame;

namespace Brambleton.Bench.Game;

/// <summary>Shared start of the farm benchmarks: the full farm's savegame text.</summary>
internal static class Farms
{
    /// <summary>Every timer with six hours to run (the longest timer of the sheets is the super customer's six-hour
    /// cycle): the hour or so of game time a benchmark runs sees no timer end.</summary>
    public static string Busy() => Savegame.Write(FullFarm.Create(BenchWorld.SheetsOnly(), BenchWorld.Epoch, TimeSpan.FromHours(6)));

    /// <summary>Timers part-way through their sheet durations, as a farm left a moment ago.</summary>
    public static string AsLeft() => Savegame.Write(FullFarm.Create(BenchWorld.SheetsOnly(), BenchWorld.Epoch));

    /// <summary>Five product icons and five coins in flight from the page shown, as after a harvest and a sale.</summary>
    public static void FlyIcons(BenchWorld world)
    {
        var refs = world.Refs;
        var page = refs.EnclosureManager.Enclosures[refs.EnclosureManager.CurrentEnclosure].Transform;
        for (int i = 0; i < 5; i++)
        {
            refs.StockManager.HarvestAnimation(refs.EnclosureManager.CurrentEnclosure, page);
            refs.FinanceManager.EarnMoneyAnimation(page);
        }
    }
}

/// <summary>
/// One headless frame of the full farm (22 enclosures, 314 slots busy, five customers, a super customer): the engine
/// tick, the audio update and the render walk, as the app's headless loop runs it.
/// </summary>
[MemoryDiagnoser]
public class FarmFrameBench
{
    private readonly BenchWorld _world = new();

    [GlobalSetup]
    public void Setup()
    {
        _world.Start(Farms.Busy());
        // Customers walk in and settle; every timer text has been written once.
        _world.Frames(600);
    }

    /// <summary>The farm as it plays on, nobody tapping.</summary>
    [Benchmark]
    public void Frame() => _world.Frame();
}

/// <summary>The same frame with ten reward icons in flight: they fly for 1.6 to 2.4 s, so each iteration times 80
/// frames of a fresh flight.</summary>
[MemoryDiagnoser]
public class FarmFrameWithIconsBench
{
    private readonly BenchWorld _world = new();

    [GlobalSetup]
    public void Setup()
    {
        _world.Start(Farms.Busy());
        _world.Frames(600);
    }

    [IterationSetup]
    public void Icons()
    {
        // The last iteration's icons land first (landing is an event, not the steady state), then ten new ones.
        _world.Frames(150);
        Farms.FlyIcons(_world);
        _world.Frames(2);
    }

    [Benchmark]
    [InvocationCount(80, 1)]
    public void Frame() => _world.Frame();
}

/// <summary>Writing and reading the full farm's savegame.</summary>
[MemoryDiagnoser]
public class FullFarmSavegameBench
{
    private readonly BenchWorld _world = new();
    private string _text = string.Empty;
    private string _folder = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _world.Start(Farms.AsLeft());
        _world.Frames(10);
        _text = Savegame.Write(_world.Player);
        _folder = Path.Combine(Path.GetTempPath(), "brambleton-bench-save-" + Environment.ProcessId);
        Directory.CreateDirectory(_folder);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, true);

    /// <summary>The document text of the live tree.</summary>
    [Benchmark]
    public string Serialize() => Savegame.Write(_world.Player);

    /// <summary>What a save does on the main thread: stamp, copy the farm, store the copy under "Savegame" to be
    /// written as text by the store's writer.</summary>
    [Benchmark]
    public void SaveGame() => _world.Refs.GameManager.SaveGame();

    /// <summary>The whole autosave on one thread: SaveGame, the text made from the copy, the stored settings written
    /// to disk (temp file, flush, rename); in the app all but SaveGame runs on the store's writer thread.</summary>
    [Benchmark]
    public bool SaveGameToDisk()
    {
        _world.Refs.GameManager.SaveGame();
        var store = SettingsStore.Open(_folder);
        store.SetString(Savegame.Key, StoredSettings.GetString(Savegame.Key));
        return store.Save();
    }

    /// <summary>The document read back into a tree, with the checks the game makes at start.</summary>
    [Benchmark]
    public PlayerData? Read()
    {
        Savegame.TryRead(_text, out var data, out _);
        return data;
    }

    /// <summary>Reading plus the repair pass against the sheets (nothing to repair).</summary>
    [Benchmark]
    public int ReadAndCheck()
    {
        Savegame.TryRead(_text, out var data, out _);
        return SavegameRepair.Run(data!, BenchWorld.Config).Count;
    }
}

/// <summary>
/// The game scene's first frame, in which the game manager reads the savegame and the managers restore the farm:
/// a new game, the full farm as just left, and the full farm after 30 days away (every timer ended and settled).
/// The scene is created before the timing; only the first frame is timed. With <see cref="PicturesRead"/> the
/// pictures the farm shows are read from disk in that frame, as on the very first start; without, they are in
/// memory already, as after the loading screen of a later start.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 20)]
public class FirstFrameBench
{
    private string? _savegame;
    private BenchWorld _world = new();

    [Params("new game", "full farm", "full farm, 30 days away")]
    public string Start { get; set; } = "full farm";

    [Params(true, false)]
    public bool PicturesRead { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _savegame = Start == "new game" ? null : Farms.AsLeft();
        // Once, so that "in memory" has something to keep.
        new BenchWorld().Start(_savegame);
    }

    [IterationSetup]
    public void Build()
    {
        _world = new BenchWorld(Start.EndsWith("away", StringComparison.Ordinal) ? BenchWorld.Epoch.AddDays(30) : BenchWorld.Epoch);
        _world.Build(_savegame, keepPictures: !PicturesRead);
    }

    [Benchmark]
    public void FirstFrame() => _world.Frame();
}

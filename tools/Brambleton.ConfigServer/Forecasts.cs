/*
 * Plays a draft's sheets and those of the matching active version through the simulator and keeps
 * the outcome for later lookup. Start checks the request, registers a Forecast and queues it; the
 * single worker thread takes it from the queue, and Run plays the draft side, then the active
 * side. RunSide writes the sheets to a work folder, starts one process per seed through Simulate
 * and reads each report into a SeedResult. The Forecast object is shared between the worker, which
 * fills it in, and callers of Find, who read it through View. Dispose ends the worker.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brambleton.ConfigServer;

/// <summary>
/// Forecasts of a draft's pacing: the game's simulator (tools/Brambleton.Sim, its bot) plays the draft's sheets and
/// the active version's for a few seeds and days, each run a child process of its own, one at a time on a worker of
/// their own, so a forecast never holds a request. The active version's runs are kept: a published version never
/// changes.
/// </summary>
public sealed class Forecasts : IDisposable
{
    public const int DefaultDays = 3;
    public const int DefaultSeeds = 3;
    public const int MaxDays = 30;
    /// <summary>
    /// With both limits reached and an active version to compare with, one forecast costs 2 x 5 =
    /// 10 simulator runs of 30 days each.
    /// </summary>
    public const int MaxSeeds = 5;

    /// <summary>Forecasts waiting or running at most; a designer gets a clear "busy" past it.</summary>
    public const int MaxQueued = 4;

    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(10);

    private readonly ProjectStore _store;
    private readonly string? _simulator;
    private readonly string _workFolder;
    private readonly ILogger _log;
    /// <summary>
    /// Finished forecasts stay here, so Find still answers for their ids.
    /// </summary>
    private readonly ConcurrentDictionary<string, Forecast> _all = new(StringComparer.Ordinal);
    /// <summary>
    /// The active side's results by version key, days and seeds. Only the worker reads and adds
    /// entries.
    /// </summary>
    private readonly ConcurrentDictionary<string, SideResult> _kept = new(StringComparer.Ordinal);
    private readonly BlockingCollection<Forecast> _queue = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _worker;

    public Forecasts(ProjectStore store, string? simulator, string workFolder, ILogger log)
    {
        _store = store;
        _simulator = simulator;
        _workFolder = workFolder;
        _log = log;
        _worker = new Thread(Work) { IsBackground = true, Name = "forecasts", Priority = ThreadPriority.BelowNormal };
        // Started last: the worker reads the fields set above.
        _worker.Start();
    }

    /// <summary>The simulator next to the server (its dll, run with the same dotnet), or null when it is not there.</summary>
    public static string? FindSimulator(string? configured)
    {
        // A configured path replaces the default one entirely; when its file is missing the result
        // is null, and Start then refuses with status 503.
        string path = configured ?? Path.Combine(AppContext.BaseDirectory, "Brambleton.Sim.dll");
        return File.Exists(path) ? path : null;
    }

    public Forecast? Find(string id) => _all.TryGetValue(id, out Forecast? f) ? f : null;

    /// <summary>Queues a forecast of a draft; refuses one the game would not play, or when too many wait.</summary>
    public Forecast Start(long draftKey, int days, int seeds)
    {
        if (_simulator is null)
        {
            throw new StoreWriteException("The simulator is not installed next to the server (Brambleton.Sim.dll); forecasts cannot run") { Status = 503 };
        }

        if (days < 1 || days > MaxDays || seeds < 1 || seeds > MaxSeeds)
        {
            throw new StoreWriteException($"A forecast runs 1 to {MaxDays} days and 1 to {MaxSeeds} seeds") { Status = 422 };
        }

        // An unknown key and the key of a published version both end here as 404.
        StoredVersion draft = _store.Find(draftKey) is { IsDraft: true } d ? d : throw new StoreWriteException($"There is no draft {draftKey}") { Status = 404 };
        // The sheets are read once, here, and travel with the forecast, so edits saved while it
        // waits in the queue do not change what is played.
        List<Protocol.ConfigServerFile> sheets = _store.Sheets(draft);
        IReadOnlyList<string> problems = GameSheetRules.Problems(sheets);
        if (problems.Count > 0)
        {
            throw new StoreWriteException("The game would not play this draft, so there is nothing to forecast: " + string.Join("; ", problems.Take(3))) { Status = 422, Problems = problems };
        }

        // Done is set for failed forecasts too, so a failure also frees its place. With one
        // running and three waiting, the next is refused.
        if (_all.Values.Count(f => !f.Done) >= MaxQueued)
        {
            throw new StoreWriteException("Too many forecasts are waiting; try again when one has finished") { Status = 429 };
        }

        // The version the game plays now: the newest active one of the line the draft came from.
        string line = ProjectStore.LineOf(draft.BasedOnNumber ?? ProjectStore.SeedVersion);
        // For a draft based on 0.1.3 the line is "0.1"; with 0.1.2 and 0.1.4 active, 0.1.4 is
        // taken (weight 1004 against 1002). When the line has no active version this is null, and
        // only the draft is played.
        StoredVersion? active = _store.Versions().Where(v => v.Active && ProjectStore.LineOf(v.Number) == line).MaxBy(v => ProjectStore.Weight(v.Number));
        var forecast = new Forecast(Guid.NewGuid().ToString("N"), draft, sheets, active, days, seeds);
        _all[forecast.Id] = forecast;
        _queue.Add(forecast);
        _log.LogInformation("Forecast {Id} of {Draft} queued: {Days} days, {Seeds} seeds", forecast.Id, draft.Label, days, seeds);
        return forecast;
    }

    public void Dispose()
    {
        // Cancelling wakes the worker if it is waiting for the next forecast. The join comes
        // before the two disposals because the worker uses both the token and the queue.
        _stop.Cancel();
        _queue.CompleteAdding();
        _worker.Join(TimeSpan.FromSeconds(5));
        _stop.Dispose();
        _queue.Dispose();
    }

    private void Work()
    {
        try
        {
            // Blocks while the queue is empty and hands out forecasts in the order they were
            // added. Run turns the failures it expects into a "failed" state, so the loop goes on
            // to the next one.
            foreach (Forecast forecast in _queue.GetConsumingEnumerable(_stop.Token))
            {
                Run(forecast);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private void Run(Forecast forecast)
    {
        // Each forecast has a folder of its own, named by its id, with one subfolder per side; the
        // finally block removes it as a whole.
        string folder = Path.Combine(_workFolder, forecast.Id);
        try
        {
            forecast.State = "running";
            forecast.Draft = RunSide(forecast, "draft", forecast.DraftSheets, Path.Combine(folder, "draft"), 0);
            if (forecast.Active is { } active)
            {
                // Days and seeds are part of the key because they change the result: version key
                // 12 played for 3 days with 3 seeds is kept as "12/3/3".
                string key = string.Create(CultureInfo.InvariantCulture, $"{active.Key}/{forecast.Days}/{forecast.Seeds}");
                // The lookup comes first because the argument of GetOrAdd is evaluated before the
                // call, which would play every seed again. If RunSide throws, nothing is kept and
                // the next forecast plays the version anew.
                forecast.Live = _kept.TryGetValue(key, out SideResult? kept)
                    ? kept
                    : _kept.GetOrAdd(key, RunSide(forecast, active.Number, _store.Sheets(active), Path.Combine(folder, "active"), forecast.Seeds));
            }

            forecast.State = "done";
            _log.LogInformation("Forecast {Id} done", forecast.Id);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or JsonException or System.ComponentModel.Win32Exception or Microsoft.Data.Sqlite.SqliteException)
        {
            forecast.State = "failed";
            forecast.Error = e.Message;
            _log.LogError("Forecast {Id} failed: {Message}", forecast.Id, e.Message);
        }
        finally
        {
            // Set after the state, error and results: View shows results only once it sees this
            // flag, so they must be complete by then.
            forecast.Done = true;
            // The reports are already parsed into memory, so the files are no longer needed.
            TryDelete(folder);
        }
    }

    private SideResult RunSide(Forecast forecast, string label, IReadOnlyList<Protocol.ConfigServerFile> sheets, string folder, int runsBefore)
    {
        string sheetFolder = Path.Combine(folder, "sheets");
        Directory.CreateDirectory(sheetFolder);
        foreach (Protocol.ConfigServerFile sheet in sheets)
        {
            File.WriteAllText(Path.Combine(sheetFolder, sheet.Name + ".json"), sheet.Content);
        }

        var side = new SideResult(label);
        // Both sides play the same seeds, from 1 up, so their figures compare like with like.
        for (int seed = 1; seed <= forecast.Seeds; seed++)
        {
            string report = Path.Combine(folder, "seed" + seed.ToString(CultureInfo.InvariantCulture));
            // The run's place among all runs of the forecast, from 0. With 3 seeds, seed 2 of the
            // active side is run 3 + 2 - 1 = 4.
            int run = runsBefore + seed - 1;
            Simulate(forecast, sheetFolder, seed, report, run);
            // Read only after Simulate has returned, when the process has exited. A missing report
            // throws an IOException, which fails the forecast.
            side.Runs.Add(SeedResult.Read(seed, Path.Combine(report, "report.json")));
        }

        return side;
    }

    private void Simulate(Forecast forecast, string sheets, int seed, string report, int run)
    {
        // The dotnet that runs this server (set by the dotnet host), else the one on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(_simulator)!,
        };
        // The simulator's dll is the first argument because the program started is dotnet.
        // ArgumentList quotes each entry itself, so folders with spaces arrive whole.
        foreach (string arg in new[] { _simulator!, "--days", forecast.Days.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--sheets", sheets, "--report", report, "--progress", "--quiet" })
        {
            start.ArgumentList.Add(arg);
        }

        using Process process = Process.Start(start) ?? throw new InvalidOperationException("The simulator did not start");
        int totalRuns = forecast.Seeds * (forecast.Active is null ? 1 : 2);
        // The error output is read and dropped: left unread, a full pipe would block the
        // simulator.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            // "progress day N of M"
            string[] words = line.Split(' ');
            // Lines of any other shape are skipped. NumberStyles.None accepts digits only, without
            // sign or spaces.
            if (words.Length == 5 && words[0] == "progress" && int.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out int day))
            {
                // Day 1 of 3 in run 4 of 6 runs gives (4 + 1/3) / 6, about 0.72.
                forecast.Progress = Math.Min(1, (run + (double)day / forecast.Days) / totalRuns);
            }
        }

        if (!process.WaitForExit(RunLimit))
        {
            // Ends the processes the simulator started as well; the exception then marks the
            // forecast as failed.
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException("The simulator did not finish in time");
        }

        // Exit 1 means an invariant failed: the report says which, and the page shows it.
        if (process.ExitCode is not (0 or 1))
        {
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"The simulator stopped with exit code {process.ExitCode}"));
        }

        // Counts the run as whole whatever its last progress line said: run 4 of 6 ends at 5/6.
        forecast.Progress = Math.Min(1, (run + 1.0) / totalRuns);
    }

    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>One forecast: what it plays, how far it is, and what came out.</summary>
    public sealed class Forecast(string id, StoredVersion draftVersion, IReadOnlyList<Protocol.ConfigServerFile> draftSheets, StoredVersion? active, int days, int seeds)
    {
        public string Id { get; } = id;

        public StoredVersion DraftVersion { get; } = draftVersion;

        public IReadOnlyList<Protocol.ConfigServerFile> DraftSheets { get; } = draftSheets;

        public StoredVersion? Active { get; } = active;

        public int Days { get; } = days;

        public int Seeds { get; } = seeds;

        /// <summary>
        /// Goes from "queued" to "running", then to "done" or "failed".
        /// </summary>
        public volatile string State = "queued";

        public volatile bool Done;

        public double Progress { get; set; }

        public string? Error { get; set; }

        public SideResult? Draft { get; set; }

        /// <summary>
        /// Stays null when there was no active version to play; View then leaves this side out.
        /// </summary>
        public SideResult? Live { get; set; }

        /// <summary>
        /// Results appear only for a forecast that finished without an error; until then they are
        /// null.
        /// </summary>
        public object View() => new
        {
            id = Id,
            draft = DraftVersion.Label,
            active = Active?.Number,
            days = Days,
            seeds = Seeds,
            state = State,
            progress = Math.Round(Progress, 3),
            error = Error,
            results = Done && Error is null ? new[] { Draft, Live }.OfType<SideResult>().Select(s => s.View()).ToArray() : null,
        };
    }

    /// <summary>The runs of one set of sheets.</summary>
    public sealed class SideResult(string label)
    {
        public string Label { get; } = label;

        public List<SeedResult> Runs { get; } = [];

        /// <summary>
        /// Averages over the seeds, except that the longest idle time is the worst of them and
        /// failures are added up: idle times of 40, 55 and 48 give 55. Average throws on an empty
        /// list; Start's minimum of one seed keeps it filled.
        /// </summary>
        public object View() => new
        {
            label = Label,
            goldPerMinute = Math.Round(Runs.Average(r => r.GoldPerMinute), 1),
            firstSessionUnlocks = Math.Round(Runs.Average(r => r.FirstSessionUnlocks), 1),
            longestIdleSeconds = Math.Round(Runs.Max(r => r.LongestIdleSeconds), 1),
            unlocks = Math.Round(Runs.Average(r => r.Unlocks.Count), 1),
            failures = Runs.Sum(r => r.Failures),
            runs = Runs.Select(r => new { seed = r.Seed, unlocks = r.Unlocks.Select(u => new { name = u.Name, hours = u.Hours }), r.GoldPerMinute, r.FirstSessionUnlocks, r.LongestIdleSeconds, r.Failures }),
        };
    }

    /// <summary>What one simulator run reported: its unlocks in hours since the start and the first session's figures.</summary>
    public sealed record SeedResult(int Seed, List<(string Name, double Hours)> Unlocks, double GoldPerMinute, int FirstSessionUnlocks, double LongestIdleSeconds, int Failures)
    {
        /// <summary>
        /// Members missing from the report become 0, "?" or an empty list. A value of the wrong
        /// kind throws InvalidOperationException, which Run reports as a failed forecast.
        /// </summary>
        public static SeedResult Read(int seed, string reportFile)
        {
            JsonNode report = JsonNode.Parse(File.ReadAllText(reportFile)) ?? throw new JsonException("The simulator's report is empty");
            var unlocks = (report["unlocks"] as JsonArray ?? [])
                .Select(u => (u?["name"]?.GetValue<string>() ?? "?", u?["hoursSinceStart"]?.GetValue<double>() ?? 0))
                .ToList();
            JsonNode? first = report["firstSession"];
            return new SeedResult(
                seed,
                unlocks,
                first?["goldPerMinute"]?.GetValue<double>() ?? 0,
                (first?["unlocks"] as JsonArray)?.Count ?? 0,
                first?["longestIdleSeconds"]?.GetValue<double>() ?? 0,
                (report["failures"] as JsonArray)?.Count ?? 0);
        }
    }
}

using Brambleton.Engine;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Scenes;
using Tolmar.Brambleton.Trade;

namespace Brambleton.Sim;

/// <summary>
/// The rules that hold after every frame, whoever plays: no exception escapes a frame; gold and every stock stay at
/// or above 0; at most five waiting customers and one super customer; the enclosure records stand in id order from
/// 0 and end with exactly one locked record until the last is unlocked; the stored savegame, whenever the game has
/// written a new one and at each session's end, reads back and writes again as the same document; no timer ends
/// late by more than one second of the wall clock.
/// </summary>
public sealed class Invariants
{
    public const int MaxWaitingCustomers = 5;

    private readonly SimReport _report;
    private readonly int _maxFailures;
    private readonly List<string> _loggedExceptions = new();
    private string? _lastDocument;
    private bool _failedDocument;
    private string _savegameProblem = string.Empty;

    private readonly HashSet<string> _failingBefore = new();
    private readonly HashSet<string> _failingNow = new();

    public Invariants(SimReport report, int maxFailures, ActionLog? log = null)
    {
        _report = report;
        _maxFailures = maxFailures;
        _log = log;
    }

    private readonly ActionLog? _log;

    public int Seed { get; set; }

    public int Day { get; set; }

    public int Session { get; set; }

    public long Frame { get; set; }

    public long SessionFrame { get; set; }

    /// <summary>Rows of the enclosures sheet; the records may not outgrow it.</summary>
    public int EnclosureCount { get; set; }

    public bool TooManyFailures => _report.FailureCounts.Values.Sum() >= _maxFailures;

    /// <summary>Catches exceptions the engine caught and logged, so they count as escaped from the frame.</summary>
    public void OnLog(LogSeverity severity, string message)
    {
        if (severity == LogSeverity.Error && message.Contains("Exception", StringComparison.Ordinal))
        {
            _loggedExceptions.Add(message);
        }
    }

    /// <summary>Records a failure. One that goes on frame after frame counts once, from the frame it began.</summary>
    public void Fail(string kind, string message)
    {
        _failingNow.Add(kind);
        if (_failingBefore.Contains(kind))
        {
            return;
        }

        _failingBefore.Add(kind);
        _report.FailureCounts[kind] = _report.FailureCounts.GetValueOrDefault(kind) + 1;
        // Keep the first few of each kind: the same fault over and over would bury every other.
        if (_report.FailureCounts[kind] <= 5 && _report.Failures.Count < _maxFailures)
        {
            _report.Failures.Add(new SimFailure(kind, message, new FailurePoint(Seed, Day, Session, Frame, SessionFrame))
            {
                After = _log?.Recent() ?? new List<string>(),
            });
        }
    }

    /// <summary>Forget the last document and timers, so the next check reads them again (after a restart).</summary>
    public void ResetDocument()
    {
        _lastDocument = null;
        _stopped.Clear();
    }

    /// <summary>How long a timer may still run once a frame has seen its end pass: ends that fall together leave
    /// some of them to the next frames, and a frame can only see time after the clock has moved.</summary>
    public static readonly TimeSpan TimerLateness = TimeSpan.FromSeconds(1);

    private Dictionary<Tolmar.Modules.Processes.Process, TimeSpan> _overdue = new(ReferenceEqualityComparer.Instance);
    private Dictionary<Tolmar.Modules.Processes.Process, TimeSpan> _stillOverdue = new(ReferenceEqualityComparer.Instance);

    /// <summary>Timers their owner stopped before their end (a super customer served early): owners pause a timer
    /// when they are done with it and leave it in the savegame, out of their processor.</summary>
    private readonly HashSet<Tolmar.Modules.Processes.Process> _stopped = new(ReferenceEqualityComparer.Instance);

    /// <param name="storedSavegame">The savegame the stored settings hold now; checked when it is new.</param>
    /// <param name="clock">The machine's clock: timers are held against its wall clock, and the time they are given
    /// to end is measured on its monotonic reading, which a changed system time does not move. Without it the
    /// timers are not checked.</param>
    public void Check(PlayerData? player, GameSceneRefs? refs, string? storedSavegame = null, IClock? clock = null)
    {
        _failingNow.Clear();
        CheckAll(player, refs);
        CheckSavegame(storedSavegame);
        if (player is not null && clock is not null)
        {
            CheckTimers(player, clock);
        }

        // A kind that held this frame may fail anew later.
        _failingBefore.IntersectWith(_failingNow);
    }

    /// <summary>The savegame the game stored when it closed; read back after every session.</summary>
    public void CheckClosed(string? storedSavegame)
    {
        _failingNow.Clear();
        CheckSavegame(storedSavegame);
        _failingBefore.IntersectWith(_failingNow);
    }

    private void CheckAll(PlayerData? player, GameSceneRefs? refs)
    {
        foreach (string e in _loggedExceptions)
        {
            Fail("exception", FirstLines(e, 6));
        }

        _loggedExceptions.Clear();
        if (player is null)
        {
            return;
        }

        if (player.Gold < 0)
        {
            Fail("gold-negative", $"gold is {player.Gold}");
        }

        CheckEnclosures(player);
        CheckCustomers(player, refs);
    }

    private void CheckEnclosures(PlayerData player)
    {
        var records = player.EnclosuresSavegame?.EnclosureDatas;
        if (records is null)
        {
            // Before the enclosure manager's first start there is nothing to check.
            return;
        }

        for (int i = 0; i < records.Count; i++)
        {
            EnclosureData? r = records[i];
            if (r is null)
            {
                Fail("enclosure-order", $"record {i} is empty");
                return;
            }

            if (r.ConfigId != i)
            {
                Fail("enclosure-order", $"record at position {i} has id {r.ConfigId}");
                return;
            }

            if (r.CurrentStock < 0)
            {
                Fail("stock-negative", $"stock of enclosure {i} is {r.CurrentStock}");
            }
        }

        if (records.Count == 0)
        {
            return;
        }

        if (EnclosureCount > 0 && records.Count > EnclosureCount)
        {
            Fail("enclosure-order", $"{records.Count} records for {EnclosureCount} rows of the sheet");
        }

        bool lastUnlocked = records[^1].Unlocked;
        bool allRowsMade = EnclosureCount > 0 && records.Count == EnclosureCount;
        int locked = records.Count(r => !r.Unlocked);
        if (lastUnlocked && allRowsMade)
        {
            if (locked != 0)
            {
                Fail("enclosure-locks", $"the last enclosure is unlocked but {locked} before it are locked");
            }
        }
        else if (lastUnlocked)
        {
            Fail("enclosure-locks", $"the records end unlocked at id {records.Count - 1} with no locked enclosure after them");
        }
        else if (locked != 1)
        {
            Fail("enclosure-locks", $"{locked} locked records; only the last should be locked");
        }
    }

    /// <summary>Every timer is a real-time timer: none may still run a second after a frame first found it due by
    /// the wall clock.</summary>
    private void CheckTimers(PlayerData player, IClock clock)
    {
        DateTime now = clock.UtcNow;
        _stillOverdue.Clear();
        CheckTimer(new TimerName(TimerKind.Customer), player.CustomerProcess, now, clock);
        CheckTimer(new TimerName(TimerKind.VideoCustomer), player.CustomerVideoProcess, now, clock);
        CheckTimer(new TimerName(TimerKind.SuperSpawning), player.SuperCustomerSpawningProcess, now, clock);
        CheckTimer(new TimerName(TimerKind.SuperServing), player.SuperCustomerServingProcess, now, clock);
        CheckTimer(new TimerName(TimerKind.Gift), player.RewardProcess, now, clock);
        if (player.EnclosuresSavegame?.EnclosureDatas is { } records)
        {
            foreach (var r in records)
            {
                if (r is null)
                {
                    continue;
                }

                CheckTimer(new TimerName(TimerKind.SpeedUp, r.ConfigId), r.SpeedProcess, now, clock);
                CheckTimer(new TimerName(TimerKind.Achievement, r.ConfigId), r.AchievementProcess, now, clock);
                for (int i = 0; i < r.Fields.Count; i++)
                {
                    CheckTimer(new TimerName(TimerKind.Field, r.ConfigId, i), r.Fields[i]?.FieldProcess, now, clock);
                }

                for (int i = 0; i < r.Animals.Count; i++)
                {
                    CheckTimer(new TimerName(TimerKind.Animal, r.ConfigId, i), r.Animals[i]?.AnimalProcess, now, clock);
                }

                for (int i = 0; i < r.Productions.Count; i++)
                {
                    CheckTimer(new TimerName(TimerKind.Production, r.ConfigId, i), r.Productions[i]?.ProductionProcess, now, clock);
                }
            }
        }

        (_overdue, _stillOverdue) = (_stillOverdue, _overdue);
    }

    private void CheckTimer(TimerName what, Tolmar.Modules.Processes.Process? process, DateTime now, IClock clock)
    {
        if (process is not { HasStarted: true, HasEnded: false } || _stopped.Contains(process))
        {
            return;
        }

        if (process.IsPaused)
        {
            _stopped.Add(process);
            return;
        }

        if (process.EndTime >= now)
        {
            return;
        }

        TimeSpan since = _overdue.GetValueOrDefault(process, clock.Elapsed);
        _stillOverdue[process] = since;
        if (clock.Elapsed - since > TimerLateness)
        {
            Fail("timer-late", $"{what} was due at {process.EndTime:yyyy-MM-dd HH:mm:ss} and still runs at {now:yyyy-MM-dd HH:mm:ss}, {(clock.Elapsed - since).TotalSeconds:0.0} s after a frame first saw it due");
        }
    }

    private enum TimerKind
    {
        Customer,
        VideoCustomer,
        SuperSpawning,
        SuperServing,
        Gift,
        SpeedUp,
        Achievement,
        Field,
        Animal,
        Production,
    }

    /// <summary>Names a timer only when one is late: the checks run over every timer each frame.</summary>
    private readonly record struct TimerName(TimerKind Kind, int Enclosure = 0, int Index = 0)
    {
        public override string ToString() => Kind switch
        {
            TimerKind.Customer => "the customer timer",
            TimerKind.VideoCustomer => "the video customer timer",
            TimerKind.SuperSpawning => "the super customer's spawning timer",
            TimerKind.SuperServing => "the super customer's serving timer",
            TimerKind.Gift => "the gift timer",
            TimerKind.SpeedUp => $"the speed-up of enclosure {Enclosure}",
            TimerKind.Achievement => $"the achievement timer of enclosure {Enclosure}",
            TimerKind.Field => $"field {Index} of enclosure {Enclosure}",
            TimerKind.Animal => $"animal {Index} of enclosure {Enclosure}",
            _ => $"production slot {Index} of enclosure {Enclosure}",
        };
    }

    private void CheckCustomers(PlayerData player, GameSceneRefs? refs)
    {
        if (player.Customers is { Count: > MaxWaitingCustomers } stored)
        {
            Fail("customers", $"{stored.Count} waiting customers stored");
        }

        var manager = CustomerManager.Instance;
        if (manager is not null)
        {
            int waiting = manager.Customer.Count(c => c is not null && !c.IsDestroyed && !c.AllowedToDestroy);
            if (waiting > MaxWaitingCustomers)
            {
                Fail("customers-at-gate", $"{waiting} ordinary customers wait at the gate");
            }
        }

        var super = SuperCustomerManager.Instance;
        var area = super?.Parent?.GameObject ?? refs?.Gate?.GameObject;
        if (area is not null)
        {
            int supers = WaitingSuperCustomers(area);
            if (supers > 1)
            {
                Fail("super-customers", $"{supers} super customers wait at the gate");
            }
        }
    }

    /// <summary>Super customers anywhere under the gate, shown or not, that are not on their way out. Walked by
    /// hand, making no list: this runs every frame over every part of every figure at the gate.</summary>
    private static int WaitingSuperCustomers(GameObject go)
    {
        int n = 0;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            if (go.ComponentAt(i) is Supercustomer { IsDestroyed: false, AllowedToDestroy: false })
            {
                n++;
            }
        }

        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            n += WaitingSuperCustomers(t.GetChild(i).GameObject);
        }

        return n;
    }

    /// <summary>
    /// The game writes its savegame at every autosave, pause and quit; each new document must read back and write
    /// again unchanged. Writing the live farm every frame instead cost most of a long run's time, growing with the
    /// farm, and found nothing the stored documents do not show.
    /// </summary>
    private void CheckSavegame(string? document)
    {
        // The same string, or the same text stored again, read back before.
        if (document is null || ReferenceEquals(document, _lastDocument) || document == _lastDocument)
        {
            if (document is not null && _failedDocument)
            {
                Fail("savegame", _savegameProblem);
            }

            return;
        }

        _lastDocument = document;
        _failedDocument = false;
        string? problem = SavegameProblem(document);
        if (problem is not null)
        {
            _failedDocument = true;
            _savegameProblem = problem;
            Fail("savegame", problem);
        }
    }

    private static string? SavegameProblem(string document)
    {
        if (!Savegame.TryRead(document, out var back, out string error) || back is null)
        {
            return "the stored savegame cannot be read back: " + error;
        }

        string again;
        try
        {
            again = Savegame.Write(back);
        }
        catch (Exception e)
        {
            return "the savegame read back cannot be written: " + FirstLines(e.ToString(), 4);
        }

        return again == document ? null : "written and read back it differs: " + FirstDifference(document, again);
    }

    private static string FirstDifference(string a, string b)
    {
        int i = 0;
        while (i < a.Length && i < b.Length && a[i] == b[i])
        {
            i++;
        }

        int from = Math.Max(0, i - 60);
        string Cut(string s) => s.Substring(from, Math.Min(s.Length - from, 120));
        return $"at {i}: '{Cut(a)}' became '{Cut(b)}'";
    }

    private static string FirstLines(string s, int n) =>
        string.Join(" | ", s.Split('\n').Take(n).Select(l => l.Trim()));
}

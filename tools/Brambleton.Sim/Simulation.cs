using System.Diagnostics;
using System.Globalization;
using Brambleton.Engine;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Scenes;

namespace Brambleton.Sim;

/// <summary>
/// Plays the real game over simulated days: each day a few sessions, each session the game started from its stored
/// settings, played for some minutes of frames by the bot or the monkey, and closed; between sessions the clock
/// jumps to the next session (closed time costs nothing). After every frame the invariants are checked, and the
/// stored savegame after every session.
/// </summary>
#pragma warning disable CA1001 // each Run creates the game and disposes it before it returns
public sealed class Simulation
#pragma warning restore CA1001
{
    /// <summary>Sessions are spread over the waking half of a day, starting at the first start of the game.</summary>
    public static readonly TimeSpan WakingDay = TimeSpan.FromHours(12);

    private readonly SimOptions _options;
    private readonly SimReport _report;
    private readonly Invariants _invariants;
    private readonly HashSet<int> _unlocked = new();
    private readonly ActionLog _log = new();
    private HeadlessGame _game = null!;
    private DayReport _today = new();
    private long _sessionStartFrame;
    private DateTime _origin;
    private DateTime _sessionStart;
    private ISimPlayer? _player;
    private GameBook? _book;
    private FirstSessionWatch? _firstSession;

    public Simulation(SimOptions options)
    {
        _options = options;
        _report = new SimReport
        {
            Mode = options.Monkey ? "monkey" : "bot",
            Seed = options.Seed,
            Days = options.Days,
            SessionsPerDay = options.SessionsPerDay,
            SessionMinutes = options.SessionMinutes,
            FrameMilliseconds = options.FrameMilliseconds,
        };
        _invariants = new Invariants(_report, options.MaxFailures, _log) { Seed = options.Seed };
    }

    public SimReport Report => _report;

    /// <summary>The sessions of a run, in order: each day's sessions spread over the waking half of the day, from
    /// the first start of the game. A session longer than the gap to the next plays through it (that one is
    /// dropped), and none runs past the last day.</summary>
    public static List<PlannedSession> Plan(SimOptions options)
    {
        var plan = new List<PlannedSession>();
        var length = TimeSpan.FromMinutes(options.SessionMinutes);
        var runEnd = TimeSpan.FromDays(options.Days);
        var busyUntil = TimeSpan.MinValue;
        for (int day = 0; day < options.Days; day++)
        {
            for (int s = 0; s < options.SessionsPerDay; s++)
            {
                var start = TimeSpan.FromDays(day) + (WakingDay * s / options.SessionsPerDay);
                if (start < busyUntil)
                {
                    continue;
                }

                busyUntil = start + length;
                plan.Add(new PlannedSession(day, s, start, length < runEnd - start ? length : runEnd - start));
            }
        }

        return plan;
    }

    public SimReport Run()
    {
        var wall = Stopwatch.StartNew();
        var bot = new Bot(_options, _report);
        ISimPlayer player = _options.Monkey ? new Monkey(_options.Seed, _options.Trace ? Console.WriteLine : null, bot, _options.MonkeySense) : bot;
        Action<LogSeverity, string> onLog = _invariants.OnLog;
        _game = new HeadlessGame(_options.Seed, _options.DataDir, frameSeconds: _options.FrameSeconds)
        {
            SheetsFolder = _options.SheetsDir,
            InputMovesClock = true,
        };
        _game.FrameDone += AfterFrame;
        _log.Frame = () => _game.FrameCount;
        DateTime origin = _game.Clock.UtcNow;
        _origin = origin;
        _player = player;
        BeginDay(0);
        try
        {
            foreach (var session in Plan(_options))
            {
                if (_invariants.TooManyFailures || AllUnlockedAndDone)
                {
                    break;
                }

                // Days the plan has no session left for end with the farm as stored.
                while (_today.Day < session.Day)
                {
                    EndOfDay(StoredPlayer());
                    BeginDay(_today.Day + 1);
                }

                _invariants.Session = session.Session;
                DateTime start = origin + session.Start;
                if (_game.Clock.UtcNow < start)
                {
                    _game.Clock.Advance(start - _game.Clock.UtcNow);
                }

                _sessionStart = start;
                PlaySession(player, (long)Math.Ceiling(session.Length.TotalSeconds / _options.FrameSeconds), onLog);
            }

            EndOfDay(StoredPlayer());
        }
        finally
        {
            Log.MessageLogged -= onLog;
            _game.Dispose();
        }

        _report.Frames = _game.FrameCount;
        _report.WallSeconds = wall.Elapsed.TotalSeconds;
        if (player is Monkey monkey)
        {
            foreach (var (kind, n) in monkey.Actions)
            {
                _report.MonkeyActions[kind] = n;
            }
        }

        return _report;
    }

    /// <summary>An economy run has measured what it came for once the last enclosure is unlocked.</summary>
    private bool AllUnlockedAndDone => _options.StopAtLastUnlock && _report.EnclosureCount > 0 && _unlocked.Count >= _report.EnclosureCount;

    private double SessionSeconds => (_game.FrameCount - _sessionStartFrame) * (double)_options.FrameSeconds;

    private void PlaySession(ISimPlayer player, long frames, Action<LogSeverity, string> onLog)
    {
        _sessionStartFrame = _game.FrameCount;
        if (_invariants.Day == 0 && _invariants.Session == 0)
        {
            _report.FirstSession = new FirstSessionReport();
            _firstSession = new FirstSessionWatch(_report.FirstSession);
        }

        Open(player, onLog);
        while (_game.FrameCount - _sessionStartFrame < frames && !_invariants.TooManyFailures)
        {
            try
            {
                player.Step();
            }
            catch (Exception e)
            {
                // An exception out of a frame leaves the engine half way through it: note it and start over.
                _invariants.Frame = _game.FrameCount;
                _invariants.Fail("exception", "escaped a frame: " + string.Join(" | ", e.ToString().Split('\n').Take(6).Select(l => l.Trim())));
                Reopen(player, onLog, TimeSpan.Zero);
                continue;
            }

            if (player.RestartRequest is { } away)
            {
                Reopen(player, onLog, away);
            }
            else if (Application.QuitRequested)
            {
                // The player quit from the exit dialog; a player opens the game again.
                Reopen(player, onLog, TimeSpan.FromSeconds(5));
            }
        }

        _firstSession?.End(SessionSeconds);
        _firstSession = null;

        try
        {
            _game.Quit();
        }
        catch (Exception e)
        {
            _invariants.Fail("exception", "escaped the quit: " + e.Message);
        }

        _invariants.CheckClosed(_game.StoredSavegame);
    }

    private void Open(ISimPlayer player, Action<LogSeverity, string> onLog)
    {
        _invariants.ResetDocument();
        try
        {
            _game.Start(() =>
            {
                Log.MessageLogged -= onLog;
                Log.MessageLogged += onLog;
            });
        }
        catch (Exception e)
        {
            _invariants.Frame = _game.FrameCount;
            _invariants.Fail("exception", "escaped the start: " + string.Join(" | ", e.ToString().Split('\n').Take(6).Select(l => l.Trim())));
        }

        if (_book is null || _book.Enclosures.Count == 0)
        {
            _book = new GameBook(SafeConfig());
            _report.EnclosureCount = _book.Enclosures.Count;
            _invariants.EnclosureCount = _report.EnclosureCount;
        }

        _log.Add($"game started, day {_invariants.Day} session {_invariants.Session}, clock {_game.Clock.UtcNow:yyyy-MM-dd HH:mm:ss}");
        player.BeginSession(_game, _today, _log);
    }

    private void Reopen(ISimPlayer player, Action<LogSeverity, string> onLog, TimeSpan away)
    {
        try
        {
            _game.Quit();
        }
        catch (Exception e)
        {
            _invariants.Fail("exception", "escaped the quit: " + e.Message);
        }

        _game.Clock.Advance(away);
        Open(player, onLog);
    }

    private Tolmar.Modules.ConfigModule.IConfigModule? SafeConfig()
    {
        try
        {
            return _game.Config;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private void AfterFrame()
    {
        _invariants.Frame = _game.FrameCount;
        _invariants.SessionFrame = _game.FrameCount - _sessionStartFrame;
        var player = GameManager.GameManagerInstance?.PlayerData;
        _invariants.Check(player, GameScene.Current, _game.StoredSavegame, _game.Clock);
        _firstSession?.Frame(player, SessionSeconds);
        // A session that runs past the end of a day closes that day and plays on into the next.
        if (_player is not null && _today.Day + 1 < _options.Days && PlannedNow >= _origin + TimeSpan.FromDays(_today.Day + 1))
        {
            EndOfDay(player);
            BeginDay(_today.Day + 1);
            _player.BeginDay(_today);
        }

        var records = player?.EnclosuresSavegame?.EnclosureDatas;
        if (records is null)
        {
            return;
        }

        foreach (var r in records)
        {
            if (r is { Unlocked: true } && _unlocked.Add(r.ConfigId) && r.ConfigId > 0)
            {
                string name = _book?.Name(r.ConfigId) ?? r.ConfigId.ToString(CultureInfo.InvariantCulture);
                var unlock = new UnlockEvent(r.ConfigId, name, _invariants.Day, _invariants.Session,
                    Math.Round((_game.Clock.UtcNow - _origin).TotalHours, 3));
                _report.Unlocks.Add(unlock);
                _today.Unlocks.Add(unlock);
                _firstSession?.Unlocked(name, SessionSeconds);
            }
        }
    }

    /// <summary>Where the plan stands in the running session: its planned start and the frames played since.</summary>
    private DateTime PlannedNow => _sessionStart + TimeSpan.FromSeconds((_game.FrameCount - _sessionStartFrame) * (double)_options.FrameSeconds);

    private void BeginDay(int day)
    {
        _today = new DayReport { Day = day };
        _invariants.Day = day;
    }

    /// <summary>The farm as stored: the game is closed between sessions.</summary>
    private PlayerData? StoredPlayer() =>
        _game.StoredSavegame is { } text && Savegame.TryRead(text, out var saved, out _) ? saved : null;

    private void EndOfDay(PlayerData? farm)
    {
        var book = new GameBook(SafeConfig());
        if (farm is not null)
        {
            _today.Gold = farm.Gold;
            var records = farm.EnclosuresSavegame?.EnclosureDatas ?? new List<EnclosureData>();
            _today.StockValue = records.Sum(r => (long)Math.Max(0, r.CurrentStock) * book.Income(r.ConfigId));
            _today.EnclosuresUnlocked = records.Count(r => r.Unlocked);
        }

        _report.DayReports.Add(_today);
        if (_options.Progress)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"progress day {_today.Day + 1} of {_options.Days}"));
        }
    }
}

using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Scenes;

namespace Brambleton.Sim;

/// <summary>
/// A player who does anything: taps anywhere, swipes any way, presses whatever button shows, sends the app to the
/// background and back, closes and reopens it, and moves the device clock forward by up to a month or back by up
/// to a day. Now and then it plays a sensible turn (the bot's), so that it gets through the tutorial and reaches the
/// rest of the game. Its own random source is seeded from the run's seed, apart from the game's.
/// </summary>
public sealed class Monkey : ISimPlayer
{
    private static readonly TimeSpan Month = TimeSpan.FromDays(30);

    private readonly Random _random;
    private HeadlessGame _game = null!;
    private Hands _hands = null!;

    private readonly Action<string>? _trace;

    private readonly Bot? _sense;
    private readonly int _sensePercent;

    public Monkey(int seed, Action<string>? trace = null, Bot? sense = null, int sensePercent = 0)
    {
        _random = new Random(unchecked((seed * 7919) + 17));
        _trace = trace;
        _sense = sense;
        _sensePercent = sensePercent;
    }

    public TimeSpan? RestartRequest { get; private set; }

    /// <summary>What the monkey did, by kind, over the whole run.</summary>
    public Dictionary<string, int> Actions { get; } = new();

    public void BeginSession(HeadlessGame game, DayReport today, ActionLog log)
    {
        _game = game;
        _hands = new Hands(game, log, _trace);
        RestartRequest = null;
        _sense?.BeginSession(game, today, log);
    }

    public void BeginDay(DayReport today) => _sense?.BeginDay(today);

    public void Step()
    {
        if (_sense is not null && _random.Next(100) < _sensePercent)
        {
            Actions["sensible"] = Actions.GetValueOrDefault("sensible") + 1;
            _sense.Step();
            return;
        }

        int roll = _random.Next(1000);
        switch (roll)
        {
            case < 400: Count("tap"); _hands.TapAt(RandomPoint()); break;
            case < 600: Count("button"); PressRandomButton(); break;
            case < 720: Count("swipe"); RandomSwipe(); break;
            case < 820: Count("wait"); _hands.Wait(1 + _random.Next(30)); break;
            case < 850: Count("long-wait"); _hands.Wait(60 + _random.Next(600)); break;
            case < 880: Count("pause"); PauseAndResume(); break;
            case < 900: Count("resume-twice"); GameLoop.SendApplicationPause(false); _hands.Wait(1); break;
            case < 925: Jump(RandomSpan(Month)); break;
            case < 950: Jump(-RandomSpan(TimeSpan.FromDays(1))); break;
            case < 965: Count("back-key"); Input.SetKey(Key.Escape, true); _hands.Wait(1); Input.SetKey(Key.Escape, false); _hands.Wait(1); break;
            case < 980: RestartRequest = _random.Next(4) == 0 ? TimeSpan.Zero : RandomSpan(TimeSpan.FromDays(2)); Count("restart"); _hands.Note($"  away {RestartRequest}"); break;
            default: Count("double-tap"); var p = RandomPoint(); _hands.TapAt(p); _hands.TapAt(p); break;
        }
    }

    private void Count(string kind)
    {
        Actions[kind] = Actions.GetValueOrDefault(kind) + 1;
        if (kind is not ("tap" or "swipe" or "button" or "double-tap"))
        {
            _hands.Note(kind);
        }
    }

    private void Jump(TimeSpan by)
    {
        Count(by > TimeSpan.Zero ? "clock-forward" : "clock-back");
        _hands.Note($"  by {by}");
        // The player sets the system time: the wall clock jumps, the monotonic clock does not.
        _game.Clock.MoveWallClock(by);
        _hands.Wait(1 + _random.Next(3));
    }

    private Vector2 RandomPoint() => new(_random.NextSingle() * _game.Width, _random.NextSingle() * _game.Height);

    private TimeSpan RandomSpan(TimeSpan max)
    {
        // Mostly short jumps, now and then the whole range: most bugs live at the edges of a timer.
        double f = _random.NextDouble();
        f = _random.Next(3) == 0 ? f : f * f * f;
        return TimeSpan.FromSeconds(Math.Max(1, max.TotalSeconds * f));
    }

    private void PressRandomButton()
    {
        var canvas = GameScene.Current?.Canvas;
        if (canvas is null)
        {
            _hands.Wait(1);
            return;
        }

        var buttons = canvas.GetComponentsInChildren<Button>().Where(b => b.Interactable && b.IsActiveAndEnabled).ToList();
        if (buttons.Count == 0 || !_hands.Tap(buttons[_random.Next(buttons.Count)].GameObject))
        {
            _hands.TapAt(RandomPoint());
        }
    }

    private void RandomSwipe()
    {
        var from = RandomPoint();
        Vector2 to;
        if (_random.Next(2) == 0)
        {
            // Mostly along the farm's row of pages.
            to = new Vector2(_random.NextSingle() * _game.Width, from.Y + ((_random.NextSingle() - 0.5f) * 60));
        }
        else
        {
            to = RandomPoint();
        }

        _hands.Drag(from, to, 1 + _random.Next(20));
    }

    private void PauseAndResume()
    {
        _game.Pause();
        if (_random.Next(5) == 0)
        {
            // Paused twice before coming back, as some platforms report it.
            _game.Pause();
        }

        var away = RandomSpan(TimeSpan.FromHours(_random.Next(3) == 0 ? 48 : 2));
        _hands.Note($"  away {away}");
        _game.Resume(away);
        _hands.Wait(1);
    }
}

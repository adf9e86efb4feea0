using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Scenes;

namespace Brambleton.Sim;

/// <summary>
/// What a player's finger does: find a visible spot of an object, tap it, swipe. Every gesture goes through the
/// event system's raycast, so what is covered, hidden or switched off cannot be reached.
/// </summary>
public sealed class Hands
{
    private static readonly Vector2[] Samples =
    {
        new(0.5f, 0.5f), new(0.3f, 0.5f), new(0.7f, 0.5f), new(0.5f, 0.3f), new(0.5f, 0.7f),
        new(0.25f, 0.25f), new(0.75f, 0.25f), new(0.25f, 0.75f), new(0.75f, 0.75f),
    };

    private readonly HeadlessGame _game;

    public Hands(HeadlessGame game, ActionLog? log = null, Action<string>? trace = null)
    {
        _game = game;
        _log = log;
        _trace = trace;
    }

    private readonly ActionLog? _log;
    private readonly Action<string>? _trace;

    /// <summary>Notes a gesture (or anything else the player did) in the log and the trace.</summary>
    public void Note(string what)
    {
        _log?.Add(what);
        _trace?.Invoke(what);
    }

    public int ScreenWidth => _game.Width;

    public int ScreenHeight => _game.Height;

    /// <summary>A screen point where a tap lands on <paramref name="target"/> (or a part of it), if there is one.</summary>
    public static Vector2? TapPoint(GameObject? target)
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return null;
        }

        var t = target.Transform;
        var r = t.Rect;
        if (r.Width <= 0 || r.Height <= 0)
        {
            return null;
        }

        foreach (var s in Samples)
        {
            var local = new Vector2(r.X + (r.Width * s.X), r.Y + (r.Height * s.Y));
            Vector2 screen = t.TransformPoint(local);
            var hit = EventSystem.RaycastTop(screen);
            if (hit is not null && IsSelfOrChild(hit, target))
            {
                return screen;
            }
        }

        return null;
    }

    public static bool CanTap(GameObject? target) => TapPoint(target) is not null;

    public static bool CanPress(Button? button) =>
        button is not null && !button.IsDestroyed && button.Interactable && button.IsActiveAndEnabled && CanTap(button.GameObject);

    /// <summary>Taps the object where it shows; false (and no frames) when no part of it can be reached.</summary>
    public bool Tap(GameObject? target)
    {
        if (TapPoint(target) is not { } p)
        {
            return false;
        }

        Note($"tap {PathOf(target!)}");
        // The finger reaches the spot first; a window that opened meanwhile takes the tap, as it would a player's,
        // so look again before pressing.
        Input.SetPointer(p, false);
        _game.Frames(1);
        if (TapPoint(target) is not { } q)
        {
            Note("  covered, not pressed");
            return false;
        }

        Input.SetPointer(q, true);
        _game.Frames(1);
        Input.SetPointer(q, false);
        _game.Frames(1);
        return true;
    }

    public bool Press(Button? button) => CanPress(button) && Tap(button!.GameObject);

    public void TapAt(Vector2 p)
    {
        Note($"tap at {p.X:0},{p.Y:0}");
        _game.TapAt(p);
    }

    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        Note($"drag {from.X:0},{from.Y:0} -> {to.X:0},{to.Y:0}");
        _game.Drag(from, to, frames);
    }

    private static string PathOf(GameObject g)
    {
        var names = new List<string>();
        for (var x = g; x is not null && names.Count < 4; x = x.Parent)
        {
            names.Add(x.Name);
        }

        names.Reverse();
        return string.Join("/", names);
    }

    public void Wait(int frames) => _game.Frames(frames);

    private static bool IsSelfOrChild(GameObject hit, GameObject target)
    {
        for (var g = hit; g is not null; g = g.Parent)
        {
            if (g == target)
            {
                return true;
            }
        }

        return false;
    }
}

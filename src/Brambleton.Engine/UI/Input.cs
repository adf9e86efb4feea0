using System.Numerics;

namespace Brambleton.Engine;

/// <summary>The pointer and keys of this frame. The backend (or a test) feeds it before each frame.</summary>
public static class Input
{
    private static readonly HashSet<Key> Held = new();
    private static readonly HashSet<Key> Down = new();
    private static readonly HashSet<Key> Up = new();

    public static Vector2 PointerPosition { get; private set; }

    public static bool PointerHeld { get; private set; }

    public static bool PointerWentDown { get; private set; }

    public static bool PointerWentUp { get; private set; }

    /// <summary>Mouse wheel movement of this frame (positive = away from the user).</summary>
    public static Vector2 ScrollDelta { get; private set; }

    public static bool GetKey(Key key) => Held.Contains(key);

    public static bool GetKeyDown(Key key) => Down.Contains(key);

    public static bool GetKeyUp(Key key) => Up.Contains(key);

    /// <summary>Moves the pointer (screen pixels, origin bottom-left).</summary>
    public static void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        if (held && !PointerHeld)
        {
            PointerWentDown = true;
        }
        else if (!held && PointerHeld)
        {
            PointerWentUp = true;
        }

        PointerHeld = held;
    }

    public static void AddScroll(Vector2 delta) => ScrollDelta += delta;

    public static void SetKey(Key key, bool held)
    {
        if (held)
        {
            if (Held.Add(key))
            {
                Down.Add(key);
            }
        }
        else if (Held.Remove(key))
        {
            Up.Add(key);
        }
    }

    internal static void EndFrame()
    {
        PointerWentDown = false;
        PointerWentUp = false;
        ScrollDelta = Vector2.Zero;
        Down.Clear();
        Up.Clear();
    }

    internal static void Reset()
    {
        EndFrame();
        Held.Clear();
        PointerHeld = false;
        PointerPosition = Vector2.Zero;
    }
}

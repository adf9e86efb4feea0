using System.Numerics;

namespace Brambleton.Engine;

/// <summary>The pointer and keys of this frame. The backend (or a test) feeds it before each frame. Pointer
/// presses and releases are kept in the order they came, each where it happened, so a press and a release
/// within one frame (a touchpad tap, a fast click) both reach the event system.</summary>
public static class Input
{
    private static readonly HashSet<Key> Held = new();
    private static readonly HashSet<Key> Down = new();
    private static readonly HashSet<Key> Up = new();
    private static readonly List<PointerEdge> Edges = new();

    public static Vector2 PointerPosition { get; private set; }

    public static bool PointerHeld { get; private set; }

    public static bool PointerWentDown { get; private set; }

    public static bool PointerWentUp { get; private set; }

    /// <summary>Mouse wheel movement of this frame (positive = away from the user).</summary>
    public static Vector2 ScrollDelta { get; private set; }

    /// <summary>This frame's presses and releases, oldest first.</summary>
    public static IReadOnlyList<PointerEdge> PointerEdges => Edges;

    public static bool GetKey(Key key) => Held.Contains(key);

    public static bool GetKeyDown(Key key) => Down.Contains(key);

    public static bool GetKeyUp(Key key) => Up.Contains(key);

    /// <summary>Moves the pointer (screen pixels, origin bottom-left); a change of <paramref name="held"/> is a
    /// press or a release there.</summary>
    public static void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        if (held != PointerHeld)
        {
            Edge(position, held);
        }
    }

    /// <summary>A press (<paramref name="down"/>) or release the backend saw at <paramref name="position"/>;
    /// several may come in one frame. A press while held or a release while up is ignored.</summary>
    public static void Edge(Vector2 position, bool down)
    {
        if (down == PointerHeld)
        {
            return;
        }

        Edges.Add(new PointerEdge(position, down));
        PointerWentDown |= down;
        PointerWentUp |= !down;
        PointerHeld = down;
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
        Edges.Clear();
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

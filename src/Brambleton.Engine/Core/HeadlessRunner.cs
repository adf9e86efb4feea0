using System.Numerics;

namespace Brambleton.Engine;

/// <summary>Runs the engine without a window: frames of a fixed length, pointer input injected by code.
/// Tests and the simulator drive the game through it.</summary>
public sealed class HeadlessRunner
{
    public HeadlessRunner(float frameSeconds = 1f / 60f) => FrameSeconds = frameSeconds;

    public float FrameSeconds { get; set; }

    /// <summary>Starts from a clean engine (<see cref="EngineStatics.ResetAll"/>) with in-memory stored settings.</summary>
    public static void ResetEngine()
    {
        EngineStatics.ResetAll();
        // Tests never touch the real user folder unless they open a data folder of their own.
        StoredSettings.UseInMemory();
    }

    public void Frame() => GameLoop.Tick(FrameSeconds);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Frame();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        int n = (int)MathF.Ceiling(seconds / FrameSeconds);
        Frames(n);
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Frame();
        }

        return condition();
    }

    /// <summary>The screen point at the centre of an object's rectangle.</summary>
    public static Vector2 CentreOf(GameObject go)
    {
        var r = go.Transform.Rect;
        return go.Transform.TransformPoint(r.Center);
    }

    /// <summary>Presses and releases the pointer at a screen point over two frames, as a click does.</summary>
    public void TapAt(Vector2 screen)
    {
        Input.SetPointer(screen, false);
        Frame();
        Input.SetPointer(screen, true);
        Frame();
        Input.SetPointer(screen, false);
        Frame();
    }

    /// <summary>Taps the centre of an object; the tap goes through the raycast, so a covered object is missed.</summary>
    public void Tap(GameObject go) => TapAt(CentreOf(go));

    public void Tap(Component c) => Tap(c.GameObject);

    /// <summary>Drags the pointer from one screen point to another over a number of frames, then releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10, bool release = true)
    {
        Input.SetPointer(from, false);
        Frame();
        Input.SetPointer(from, true);
        Frame();
        for (int i = 1; i <= frames; i++)
        {
            Input.SetPointer(Vector2.Lerp(from, to, (float)i / frames), true);
            Frame();
        }

        if (release)
        {
            Input.SetPointer(to, false);
            Frame();
        }
    }

    public void PressKey(Key key)
    {
        Input.SetKey(key, true);
        Frame();
        Input.SetKey(key, false);
        Frame();
    }

    public void Scroll(Vector2 at, float notches)
    {
        Input.SetPointer(at, false);
        Input.AddScroll(new Vector2(0, notches));
        Frame();
    }
}

using System.Numerics;

namespace Brambleton.Engine.RaylibBackend;

/// <summary>The game's drawing area inside the window, in window pixels (origin top-left, y down).</summary>
public readonly record struct Viewport(int X, int Y, int Width, int Height)
{
    /// <summary>A window point (y down) as a game screen point (origin bottom-left of the viewport, y up).</summary>
    public Vector2 ToScreen(Vector2 window) => new(window.X - X, Height - (window.Y - Y));

    /// <summary>A game screen point (y up) as a window point (y down).</summary>
    public Vector2 ToWindow(Vector2 screen) => new(X + screen.X, Y + Height - screen.Y);
}

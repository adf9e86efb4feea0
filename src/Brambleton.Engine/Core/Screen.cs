/*
 * Holds the drawing area's size, starting at 720 by 1280, and raises Resized when SetSize is given
 * a different one.
 */
namespace Brambleton.Engine;

/// <summary>The game's drawing area in pixels (the letterboxed viewport of the window).</summary>
public static class Screen
{
    private static int _width = 720;
    private static int _height = 1280;

    public static event Action? Resized;

    public static int Width => _width;

    public static int Height => _height;

    /// <summary>
    /// Height over width: 720 by 1280 gives about 1.78.
    /// </summary>
    public static float Aspect => _width == 0 ? 0 : (float)_height / _width;

    public static void SetSize(int width, int height)
    {
        if (width == _width && height == _height)
        {
            return;
        }

        // Each side is at least 1, so 0 by 0 is stored as 1 by 1.
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        Resized?.Invoke();
    }

    internal static void Reset()
    {
        _width = 720;
        _height = 1280;
        Resized = null;
    }
}

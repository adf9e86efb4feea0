using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Brambleton.Engine.Color;

namespace Brambleton.Engine.RaylibBackend;

/// <summary>The game's native window: a resizable portrait window with vertical sync and a 60 fps target,
/// the canvas letterboxed into it, the mouse as the pointer, Escape as the back key, F11 for full screen.</summary>
public sealed class DesktopWindow : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int TargetFps = 60;

    private static readonly (KeyboardKey Raylib, Key Engine)[] Keys =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
    };

    /// <summary>Colour of the bars around the canvas.</summary>
    private static readonly Raylib_cs.Color BarColor = new(18, 22, 18, 255);

    private bool _background;
    private bool _focusSeen;
    private bool _disposed;

    private DesktopWindow(FontSet fonts)
    {
        Fonts = fonts;
        Renderer = new RaylibRenderBackend(fonts);
        Viewport = Letterbox.Fit(GetScreenWidth(), GetScreenHeight());
        _background = IsWindowMinimized();
        PictureLoading.PendingCount = () => Renderer.Textures.Pending;
    }

    public FontSet Fonts { get; }

    public RaylibRenderBackend Renderer { get; }

    /// <summary>The canvas area in window pixels.</summary>
    public Viewport Viewport { get; private set; }

    /// <summary>The close button (or the window manager) asked the window to close.</summary>
    public bool CloseRequested => WindowShouldClose();

    /// <summary>Seconds the last frame took.</summary>
    public float FrameSeconds => GetFrameTime();

    /// <summary>Opens the window; null when there is no display to open it on.</summary>
    public static DesktopWindow? Open(string title, FontSet? fonts = null, int width = DefaultWidth, int height = DefaultHeight)
    {
        if (!HasDisplay())
        {
            Log.Error("No window could be opened: there is no display (DISPLAY is not set). Use --headless to run without one, or xvfb-run for a virtual screen.");
            return null;
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        InitWindow(width, height, title);
        if (!IsWindowReady())
        {
            Log.Error("No window could be opened (is there a display? Use --headless to run without one).");
            return null;
        }

        SetWindowMinSize(180, 270);
        // Escape is the game's back key, not a way out.
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(TargetFps);
        return new DesktopWindow(fonts ?? new FontSet(null, null));
    }

    /// <summary>On Linux a window needs an X or Wayland display; Raylib does not survive trying without one.</summary>
    public static bool HasDisplay() =>
        (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Feeds the engine this frame's window size, pointer, wheel and keys; tells whether the window
    /// went to the background or came back.</summary>
    public WindowEvent PollInput()
    {
        if (IsKeyPressed(KeyboardKey.F11))
        {
            ToggleBorderlessWindowed();
        }

        Viewport = Letterbox.Fit(GetScreenWidth(), GetScreenHeight());
        Screen.SetSize(Viewport.Width, Viewport.Height);
        Input.SetPointer(Viewport.ToScreen(GetMousePosition()), IsMouseButtonDown(MouseButton.Left));
        var wheel = GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            Input.AddScroll(wheel);
        }

        foreach (var (raylibKey, key) in Keys)
        {
            Input.SetKey(key, IsKeyDown(raylibKey));
        }

        // A window that never had focus (a virtual screen without a window manager) does not count as away.
        bool background = IsWindowMinimized() || (_focusSeen && !IsWindowFocused());
        _focusSeen |= IsWindowFocused();
        if (background == _background)
        {
            return WindowEvent.None;
        }

        _background = background;
        return background ? WindowEvent.Paused : WindowEvent.Resumed;
    }

    /// <summary>Draws one frame of the UI; <paramref name="capture"/> receives the finished picture before it
    /// is shown.</summary>
    /// <summary>Milliseconds the last <see cref="Draw"/> spent building the picture (the scene walk and the
    /// draw calls), before presenting it.</summary>
    public double LastBuildMilliseconds { get; private set; }

    /// <summary>Milliseconds the last <see cref="Draw"/> spent presenting: the driver's swap and the frame cap's wait.</summary>
    public double LastPresentMilliseconds { get; private set; }

    public void Draw(Action<Frame>? capture = null)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        BeginDrawing();
        ClearBackground(BarColor);
        var vp = Viewport;
        DrawRectangle(vp.X, vp.Y, vp.Width, vp.Height, Raylib_cs.Color.Black);
        if (capture is not null)
        {
            // A screenshot shows every picture asked for, even one a worker is still decoding.
            Renderer.Textures.Complete();
        }

        Renderer.BeginFrame(vp);
        UIRenderer.Render(Renderer);
        Renderer.EndFrame();
        if (capture is not null)
        {
            capture(CaptureFrame());
        }

        long built = System.Diagnostics.Stopwatch.GetTimestamp();
        EndDrawing();
        LastBuildMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start, built).TotalMilliseconds;
        LastPresentMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(built).TotalMilliseconds;
    }

    /// <summary>What the window shows now, bottom row first.</summary>
    public Frame CaptureFrame()
    {
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return new Frame(image.Width, image.Height, RaylibImages.ToPixels(image));
        }
        finally
        {
            UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        PictureLoading.PendingCount = null;
        Renderer.Dispose();
        Fonts.Dispose();
        CloseWindow();
    }
}

using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brambleton.Engine.RaylibBackend;

/// <summary>The game's native window: a resizable portrait window with vertical sync and a 60 fps target,
/// the canvas letterboxed into it, the mouse as the pointer, Escape as the back key, F11 for full screen.</summary>
public sealed class DesktopWindow : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int TargetFps = 60;

    /// <summary>The frame cap while <see cref="Hurried"/>.</summary>
    public const int HurriedFps = 240;

    private static readonly (KeyboardKey Raylib, Key Engine)[] Keys =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
    };

    /// <summary>Colour of the bars around the canvas.</summary>
    private static readonly Raylib_cs.Color BarColor = new(18, 22, 18, 255);

    private bool _background;
    private bool _hurried;
    private bool _focusSeen;
    private bool _disposed;
    private bool _fullScreen;
    private WindowPlacement _placement;
    private readonly List<(Vector2 Position, bool Down)> _edges = new();
    private readonly HashSet<KeyboardKey> _pressedKeys = new();
    private readonly BackgroundPacer _pacer = new();
    private long _lastPoll;

    private DesktopWindow(FontSet fonts)
    {
        Fonts = fonts;
        Renderer = new RaylibRenderBackend(fonts);
        Viewport = Letterbox.Fit(GetScreenWidth(), GetScreenHeight());
        _background = IsWindowMinimized();
        _placement = MeasurePlacement(null);
    }

    public FontSet Fonts { get; }

    public RaylibRenderBackend Renderer { get; }

    /// <summary>The canvas area in window pixels.</summary>
    public Viewport Viewport { get; private set; }

    /// <summary>The close button (or the window manager) asked the window to close.</summary>
    public bool CloseRequested => WindowShouldClose();

    /// <summary>Ctrl+Q (Cmd+Q on macOS) was pressed this frame: the player quits as with the close button.</summary>
    public bool QuitKeyPressed { get; private set; }

    /// <summary>Real seconds between the last two <see cref="PollInput"/> calls: the time the last frame took,
    /// drawn or not.</summary>
    public float FrameSeconds { get; private set; } = 1f / TargetFps;

    /// <summary>Frames without waiting for the screen's refresh, up to <see cref="HurriedFps"/>: each step of the
    /// boot takes a frame, and a frame of little work would otherwise still wait out its sixtieth of a second.</summary>
    public bool Hurried
    {
        get => _hurried;
        set
        {
            if (_hurried == value)
            {
                return;
            }

            _hurried = value;
            SetTargetFPS(value ? HurriedFps : TargetFps);
            if (value)
            {
                ClearWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                SetWindowState(ConfigFlags.VSyncHint);
            }
        }
    }

    /// <summary>Minimised, or another window has the focus.</summary>
    public bool InBackground => _background;

    /// <summary>Opens the window; null when there is no display to open it on. <paramref name="placement"/> is
    /// where it stood when last closed (kept when it still fits the monitors); <paramref name="iconPath"/> a PNG
    /// for the title bar and task bar.</summary>
    public static DesktopWindow? Open(string title, FontSet? fonts = null, int width = DefaultWidth, int height = DefaultHeight, WindowPlacement? placement = null, string? iconPath = null)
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

        SetWindowMinSize(MinWidth, MinHeight);
        // Escape is the game's back key, not a way out.
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(TargetFps);
        SetIcon(iconPath);
        if (placement is not null)
        {
            Place(placement);
        }

        Log.Info(MouseButtonEvents.TryInstall()
            ? "Mouse buttons: read press by press"
            : "Mouse buttons: read by state at each frame (a press and release within one poll may merge)");

        return new DesktopWindow(fonts ?? new FontSet(null, null));
    }

    /// <summary>What opening the window can find ahead on another thread (the mouse hook's address in the raylib
    /// library); raylib must be loaded, as after any of its calls.</summary>
    public static void PrepareMouseHook() => MouseButtonEvents.LookUpAhead();

    /// <summary>The smallest window; its canvas is still readable there.</summary>
    public const int MinWidth = 180;

    public const int MinHeight = 270;

    /// <summary>The window's size and place as it would be remembered now: its last size and place while
    /// neither minimised, maximised nor full screen, and whether it is maximised.</summary>
    public WindowPlacement Placement => _placement with { Maximized = !_fullScreen && IsWindowMaximized() };

    private static void SetIcon(string? iconPath)
    {
        if (iconPath is null || !File.Exists(iconPath))
        {
            Log.Warning($"The window icon {iconPath} is missing");
            return;
        }

        var icon = LoadImage(iconPath);
        try
        {
            if (icon.Width > 0)
            {
                ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
                SetWindowIcon(icon);
            }
        }
        finally
        {
            UnloadImage(icon);
        }
    }

    private static void Place(WindowPlacement placement)
    {
        var monitors = new List<MonitorArea>();
        for (int i = 0; i < GetMonitorCount(); i++)
        {
            var at = GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)at.X, (int)at.Y, GetMonitorWidth(i), GetMonitorHeight(i)));
        }

        var (w, h, position) = placement.Fit(monitors, MinWidth, MinHeight);
        SetWindowSize(w, h);
        if (position is { } p)
        {
            SetWindowPosition(p.X, p.Y);
        }

        if (placement.Maximized)
        {
            MaximizeWindow();
        }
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
        // Pictures decoded since the last frame are uploaded before the game's update looks at what still loads.
        Renderer.Textures.UploadDecoded();
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_lastPoll != 0)
        {
            FrameSeconds = (float)System.Diagnostics.Stopwatch.GetElapsedTime(_lastPoll, now).TotalSeconds;
        }

        _lastPoll = now;
        // Raylib keeps each key's state per poll, and a queue of the presses in it: a press and release
        // within one poll (a synthetic key, a very short tap) shows only in the queue.
        _pressedKeys.Clear();
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed())
        {
            _pressedKeys.Add((KeyboardKey)k);
        }

        if (Pressed(KeyboardKey.F11))
        {
            ToggleBorderlessWindowed();
            _fullScreen = !_fullScreen;
        }

        if (!_fullScreen && !IsWindowMinimized() && !IsWindowMaximized())
        {
            _placement = MeasurePlacement(_placement);
        }

        Viewport = Letterbox.Fit(GetScreenWidth(), GetScreenHeight());
        Screen.SetSize(Viewport.Width, Viewport.Height);
        ReadPointer();
        var wheel = GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            Input.AddScroll(wheel);
        }

        foreach (var (raylibKey, key) in Keys)
        {
            bool down = IsKeyDown(raylibKey);
            if (!down && _pressedKeys.Contains(raylibKey))
            {
                // Pressed and let go since the last frame: still a press.
                Input.SetKey(key, true);
            }

            Input.SetKey(key, down);
        }

        var (left, right) = OperatingSystem.IsMacOS() ? (KeyboardKey.LeftSuper, KeyboardKey.RightSuper) : (KeyboardKey.LeftControl, KeyboardKey.RightControl);
        // Down now, pressed or let go since the last frame: a quick Ctrl+Q may end before the frame does.
        bool command = IsKeyDown(left) || IsKeyDown(right) || _pressedKeys.Contains(left) || _pressedKeys.Contains(right)
            || IsKeyReleased(left) || IsKeyReleased(right);
        QuitKeyPressed = command && Pressed(KeyboardKey.Q);

        // A window that never had focus (a virtual screen without a window manager) does not count as away.
        bool background = IsWindowMinimized() || (_focusSeen && !IsWindowFocused());
        _focusSeen |= IsWindowFocused();
        if (background == _background)
        {
            return WindowEvent.None;
        }

        _background = background;
        _pacer.Reset();
        return background ? WindowEvent.Paused : WindowEvent.Resumed;
    }

    private bool Pressed(KeyboardKey key) => IsKeyPressed(key) || _pressedKeys.Contains(key);

    /// <summary>The pointer's presses and releases since the last frame, in order, then where it is now.</summary>
    private void ReadPointer()
    {
        var now = Viewport.ToScreen(GetMousePosition());
        if (MouseButtonEvents.Installed)
        {
            _edges.Clear();
            MouseButtonEvents.Drain(_edges);
            foreach (var (at, down) in _edges)
            {
                Input.Edge(Viewport.ToScreen(at), down);
            }
        }
        else
        {
            // Raylib's edges of this poll: a press and a release within one poll leave none.
            if (IsMouseButtonPressed(MouseButton.Left))
            {
                Input.Edge(now, down: true);
            }

            if (IsMouseButtonReleased(MouseButton.Left))
            {
                Input.Edge(now, down: false);
            }
        }

        Input.SetPointer(now, IsMouseButtonDown(MouseButton.Left));
    }

    /// <summary>The window's place now; the one given while it has not moved, so a frame allocates nothing.</summary>
    private static WindowPlacement MeasurePlacement(WindowPlacement? last)
    {
        var at = GetWindowPosition();
        int x = (int)at.X, y = (int)at.Y, width = GetScreenWidth(), height = GetScreenHeight();
        return last is { Maximized: false } && last.X == x && last.Y == y && last.Width == width && last.Height == height
            ? last
            : new WindowPlacement(x, y, width, height);
    }

    /// <summary>Milliseconds the last <see cref="Draw"/> spent building the picture (the scene walk and the
    /// draw calls), before presenting it.</summary>
    public double LastBuildMilliseconds { get; private set; }

    /// <summary>Milliseconds the last <see cref="Draw"/> spent presenting: the driver's swap and the frame cap's wait.</summary>
    public double LastPresentMilliseconds { get; private set; }

    /// <summary>Draws one frame of the UI; <paramref name="capture"/> receives the finished picture before it
    /// is shown.</summary>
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

    /// <summary>A frame in the background, in place of <see cref="Draw"/>: a picture now and then while the
    /// window can be seen, else only the window's events; then a sleep until the next update is due.</summary>
    public void Idle()
    {
        long started = _lastPoll;
        double now = System.Diagnostics.Stopwatch.GetElapsedTime(0, started).TotalSeconds;
        if (_pacer.ShouldDraw(now, IsWindowMinimized()))
        {
            Draw();
        }
        else
        {
            // Drawing polls the window's events; without a picture, poll them here.
            PollInputEvents();
        }

        double sleep = BackgroundPacer.SleepSeconds(0, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds);
        if (sleep > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(sleep));
        }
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

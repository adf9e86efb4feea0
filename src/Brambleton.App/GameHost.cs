using System.Diagnostics;
using System.Runtime.InteropServices;
using Brambleton.Engine;
using Brambleton.Engine.Networking;
using Brambleton.Engine.RaylibBackend;
using TextureActions;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Scenes;
using Tolmar.Modules.Core;
using Tolmar.Modules.Translation;
using EngineTexture = Brambleton.Engine.Texture2D;

namespace Brambleton.App;

/// <summary>Boots the engine on the chosen platform (window or headless), runs frames until the window closes,
/// the game quits or the frame count is reached, and shuts down as the close button does: pause and quit sent,
/// stored settings saved.</summary>
public sealed class GameHost
{
    public const string SettingsFileName = "brambleton.settings.json";
    public const string RegularFont = "Fonts/BrambletonRounded-Medium.ttf";
    public const string BoldFont = "Fonts/BrambletonRounded-Bold.ttf";
    public const string WindowTitle = GameIdentity.ProductName;
    public const string WindowIcon = "UI/app_icon.png";

    /// <summary>Keys of the build settings the host itself reads.</summary>
    public const string ApiTokenKey = "servers.apiToken";
    public const string RequestTimeoutKey = "servers.requestTimeoutSeconds";
    public const string ConfigServerKey = "config.serverUrl";
    public const string TranslationServerKey = "translation.serverUrl";
    public const string VideoModeKey = "videos.mode";

    private const float HeadlessFrameSeconds = 1f / 60f;

    /// <summary>The canvas is 1280 units high: a window shorter than that shows the plain pictures at full sharpness.</summary>
    private const int DoubleResolutionFromHeight = 1280;

    /// <summary>Longest frame the game is told about; a stall (a dragged window, a debugger) is not a time jump.</summary>
    private const float MaxFrameSeconds = 0.1f;

    /// <summary>Longest the boot's frames run uncapped; a boot that waits on a server longer goes back to 60 a second.</summary>
    private static readonly TimeSpan HurriedBoot = TimeSpan.FromSeconds(1);

    private readonly AppOptions _options;
    private volatile bool _stopRequested;
    private Button? _autoplayButton;
    private bool _paused;
    private int _frames;
    private bool _screenshotTaken;
    private bool _screenshotFailed;
    private bool _ownsFolder;
    private volatile bool _windowOpen;
    private bool _sceneLoaded;

    /// <summary>Debug views: frames since Play was pressed, then game seconds since the view opened.</summary>
    private int _framesSincePlay = -1;
    private float _viewSeconds = -1f;
    private bool _viewDone;
    private Viewport? _viewport;

    /// <summary>Frames after Play before what the boot alone needed is let go (the loading scene unloads in a few).</summary>
    private const int FramesBeforeUnloadingBoot = 30;

    private int _playFrame = -1;
    private FrameLog? _frameLog;
    private long _lastFrameStart;
    private long _runStart;
    private double _runStartMs;

    public GameHost(AppOptions options) => _options = options;

    /// <summary>The build settings file; next to the executable.</summary>
    public string SettingsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, SettingsFileName);

    /// <summary>Registers more scenes after the game's own (tests boot probe scenes with --scene).</summary>
    public Action? RegisterMoreScenes { get; set; }

    public int Run()
    {
        GameIdentity.HandToEngine();
        if (!_options.Headless)
        {
            // While the window opens (most of a bare window's start) other cores prepare what the boot needs.
            BootWarmUp.Start();
        }

        string dataDir;
        try
        {
            dataDir = Path.GetFullPath(_options.DataDir ?? Application.DefaultDataFolder());
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"brambleton: the data folder '{_options.DataDir}' cannot be used: {e.Message}");
            return 1;
        }

        // Two copies on one folder would overwrite each other's farm; the second one is refused.
        using var folderLock = DataFolderLock.TryTake(dataDir, out bool heldByAnother, out string? lockProblem);
        if (heldByAnother)
        {
            Console.Error.WriteLine($"brambleton: {lockProblem}. Only one copy of the game can use a data folder; close the other one first.");
            if (!_options.Headless && DesktopWindow.HasDisplay())
            {
                // Started from a menu, the player never sees the console.
                SecondCopyWindow.Show(dataDir, WindowTitle, AssetFile(RegularFont), AssetFile(BoldFont), AssetFile(FontAtlas.BakedFolder), AssetFile(WindowIcon), _options.Frames, _options.Screenshot);
            }

            return 1;
        }

        using var log = AppLog.Open(Path.Combine(dataDir, "logs"), _options.LogLevel);
        Log.Sink = log.Write;
        if (lockProblem is not null)
        {
            Log.Warning($"The data folder cannot be locked: {lockProblem}");
        }

        _ownsFolder = folderLock is not null;
        Console.CancelKeyPress += OnCancelKey;
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnTerminate);
        try
        {
            return RunGame(dataDir, log);
        }
        catch (Exception e)
        {
            Log.Error($"The game stopped on an unexpected error: {e}");
            SaveOnTheWayOut();
            return 1;
        }
        finally
        {
            Console.CancelKeyPress -= OnCancelKey;
            BootEvents.Reset();
            Log.Sink = null;
        }
    }

    private int RunGame(string dataDir, AppLog log)
    {
        Log.Info($"Brambleton {Application.Version} starting ({(_options.Headless ? "headless" : "window")}); data folder {dataDir}");
        DesktopWindow? window = null;
        IRenderBackend? headlessRenderer = null;
        if (_options.Headless)
        {
            if (SetUpEngine(dataDir, log) is { } failed)
            {
                return failed;
            }

            headlessRenderer = new NullRenderBackend();
            Audio.Backend = new RecordingAudioBackend();
            EngineTexture.PngDecoder = DecodeWithCodec;
            // A headless run lays the canvas out as a window of the --window size would.
            var (width, height) = _options.Window ?? (DesktopWindow.DefaultWidth, DesktopWindow.DefaultHeight);
            var area = Letterbox.Fit(width, height);
            Screen.SetSize(area.Width, area.Height);
        }
        else
        {
            // The texts' characters, the font files and the usual atlases are read on a worker while the window opens.
            var fonts = new FontSet(AssetFile(RegularFont), AssetFile(BoldFont), () => TextCodepoints.ShippedWithStoredNumbers(), AssetFile(FontAtlas.BakedFolder), readAhead: true);
            // --window wins over the size and place the window had when it was last closed.
            var last = _options.Window is null ? WindowPlacement.Load(dataDir) : null;
            var (width, height) = _options.Window ?? (DesktopWindow.DefaultWidth, DesktopWindow.DefaultHeight);
            // Opening the window is most of a bare window's start. Meanwhile a worker sets the engine up, opens the
            // sound device and takes the boot as far as it goes without a picture. A maximised window's size is
            // not known before it opens, and the pictures' resolution depends on it: that boot waits for it.
            var expected = last is null ? (width, height) : (last.Width, last.Height);
            bool bootAhead = _options.Scene is null && last is not { Maximized: true };
            _windowOpen = false;
            var audio = Task.Run(RaylibAudioBackend.OpenOrRecord);
            var setUp = Task.Run(() => SetUpEngine(dataDir, log) ?? PrepareWindowRun(audio, fonts, bootAhead ? expected : null));
            try
            {
                window = DesktopWindow.Open(WindowTitle, fonts, width, height, last, AssetFile(WindowIcon));
            }
            finally
            {
                _windowOpen = true;
            }

            int? failed;
            try
            {
                failed = setUp.GetAwaiter().GetResult();
            }
            catch
            {
                // The boot's frames failed on the worker: reported as any failing frame is, the window closed first.
                CloseBeforeFrames(window, fonts, audio);
                throw;
            }

            if (window is null || failed is not null)
            {
                CloseBeforeFrames(window, fonts, audio);
                return failed ?? 1;
            }

            var textures = window.Renderer.Textures;
            PictureLoading.PendingCount = () => textures.Pending;
            PictureLoading.PrepareHook = textures.Prepare;
            // The window may have opened at another size than expected (a smaller monitor): the canvas follows,
            // and pictures loaded from now on take its resolution.
            Screen.SetSize(window.Viewport.Width, window.Viewport.Height);
            Resources.PreferDoubleResolution = window.Viewport.Height > DoubleResolutionFromHeight;
        }

        try
        {
            BootEvents.Phase(_options.Headless ? "platform" : "window");
            bool ranAhead = _sceneLoaded;
            if (!ranAhead && LoadFirstScene() is { } failed)
            {
                return failed;
            }

            if (window is not null && ranAhead)
            {
                // The boot ran ahead of the window: what it built is drawn at once, and so its pictures are asked
                // for before the next update looks whether any is still on its way, as after any boot frame.
                window.Draw();
            }

            RunFrames(window, headlessRenderer);
            Shutdown(window);
            WriteFrameLog();
            window?.Placement.Save(dataDir);
        }
        finally
        {
            (Audio.Backend as IDisposable)?.Dispose();
            Audio.Backend = new RecordingAudioBackend();
            TextMetrics.Measurer = null;
            window?.Dispose();
        }

        if (_screenshotFailed || (_options.Screenshot is not null && !_screenshotTaken))
        {
            Log.Error("The screenshot was not saved");
            return 1;
        }

        return 0;
    }

    /// <summary>The engine's statics, the build settings and the services for the data folder; the exit code when
    /// the run cannot go on (a --savegame that cannot be stored), else null.</summary>
    private int? SetUpEngine(string dataDir, AppLog log)
    {
        // Every static of the engine and the game from its start (the host's log stays); then the boot's listeners.
        Tolmar.Core.GameStatics.ResetAll();
        BootEvents.PhaseDone += OnPhase;
        BootEvents.PlayShown += OnPlayShown;
        UseDataFolder(dataDir);
        LoadBuildSettings(log);
        BootEvents.Phase("settings");
        SetUpServices(dataDir);
        if (_options.Savegame is { } savegame && PreparedSavegame.Store(savegame, Clock.UtcNow) is { } problem)
        {
            Log.Error(problem);
            return 1;
        }

        if (!_options.Headless)
        {
            _ = BootWarmUp.ParseSavegameAhead(StoredSettings.GetString(Tolmar.Brambleton.Frame.Savegame.Key, string.Empty));
        }

        BootEvents.Phase("engine");
        return null;
    }

    /// <summary>On the worker while the window opens, once the engine is set up: the sound device (opened on another
    /// worker meanwhile), the mouse hook's lookup and, given <paramref name="canvas"/> (the window's expected size),
    /// the boot's frames up to the game scene, which need no picture. Nothing else touches the engine meanwhile; the
    /// main thread takes over after a whole frame, once the window is open or the game scene is loaded.</summary>
    private int? PrepareWindowRun(Task<IAudioBackend> audio, FontSet fonts, (int Width, int Height)? canvas)
    {
        Audio.Backend = audio.GetAwaiter().GetResult();
        // The sound device's opening loaded raylib: its symbol table can be read now.
        DesktopWindow.PrepareMouseHook();
        EngineTexture.PngDecoder = RaylibImages.DecodePng;
        TextMetrics.Measurer = fonts.Measure;
        if (canvas is not { } size)
        {
            return null;
        }

        var area = Letterbox.Fit(size.Width, size.Height);
        Screen.SetSize(area.Width, area.Height);
        Resources.PreferDoubleResolution = area.Height > DoubleResolutionFromHeight;
        if (LoadFirstScene() is { } failed)
        {
            return failed;
        }

        bool gameSceneLoaded = false;
        void OnReached(string phase) => gameSceneLoaded |= phase == "game_scene";
        Tolmar.Brambleton.Frame.Loadingscene.PhaseReached += OnReached;
        try
        {
            long last = Stopwatch.GetTimestamp();
            while (!_windowOpen && !gameSceneLoaded)
            {
                long now = Stopwatch.GetTimestamp();
                GameLoop.Tick(Math.Clamp((float)Stopwatch.GetElapsedTime(last, now).TotalSeconds, 0f, MaxFrameSeconds));
                Audio.Backend.Update();
                last = now;
                // Waiting for a server: no need to spin.
                Thread.Sleep(1);
            }
        }
        finally
        {
            Tolmar.Brambleton.Frame.Loadingscene.PhaseReached -= OnReached;
        }

        return null;
    }

    /// <summary>What the window's start opened, closed when the run ends before its first frame.</summary>
    private static void CloseBeforeFrames(DesktopWindow? window, FontSet fonts, Task<IAudioBackend> audio)
    {
        if (window is null)
        {
            fonts.Dispose();
        }

        window?.Dispose();
        (audio.GetAwaiter().GetResult() as IDisposable)?.Dispose();
        Audio.Backend = new RecordingAudioBackend();
    }

    /// <summary>Registers the scenes and loads the first; 2 when there is no such scene.</summary>
    private int? LoadFirstScene()
    {
        string scene = _options.Scene ?? BootScenes.LoadingSceneName;
        RegisterScenes();
        if (!SceneManager.IsRegistered(scene))
        {
            Log.Error($"There is no scene '{scene}'");
            return 2;
        }

        SceneManager.LoadScene(scene);
        _sceneLoaded = true;
        BootEvents.Phase("scene");
        return null;
    }

    private void LoadBuildSettings(AppLog log)
    {
        var overrides = new Dictionary<string, string>();
        if (_options.ConfigServer is { } config)
        {
            overrides[ConfigServerKey] = config;
        }

        if (_options.TranslationServer is { } translation)
        {
            overrides[TranslationServerKey] = translation;
        }

        var settings = BuildSettings.Load(SettingsPath, overrides);
        log.Mask(settings.Get(ApiTokenKey));
        BuildSettings.Current = settings;
        settings.LogSummary();
    }

    private static void UseDataFolder(string dataDir)
    {
        Application.PersistentDataPath = dataDir;
        if (!Directory.Exists(Application.AssetsPath))
        {
            Log.Warning($"The assets folder {Application.AssetsPath} is missing; pictures, sheets and sounds will not load.");
        }
    }

    /// <summary>The engine's services for this data folder, configured from the build settings.</summary>
    private void SetUpServices(string dataDir)
    {
        var settings = BuildSettings.Current;
        double timeout = settings.GetDouble(RequestTimeoutKey, WebRequest.StandardTimeoutSeconds);
        WebRequest.DefaultTimeoutSeconds = timeout > 0 ? timeout : WebRequest.StandardTimeoutSeconds;
        ModuleLogger.LogLevel = _options.LogLevel;
        if (_ownsFolder)
        {
            // Holding the lock, no other copy is writing: what a killed write left behind can go.
            AtomicFile.DeleteLeftovers(Path.Combine(dataDir, SettingsStore.FileName));
        }

        // Saves take a copy on the main thread; the savegame's text and the file are written on another, so a
        // save never stalls a frame.
        StoredSettings.Open(dataDir).WriteInBackground = true;
        Attribution.Service = new DesktopAttributionService(dataDir);
        Browser.Opener = new DesktopUrlOpener();
        RewardedVideos.Service = RewardedVideoModeService.Apply(new InGameVideoService(), settings.Get(VideoModeKey));
    }

    private void RegisterScenes()
    {
        BootScenes.Register();
        RenderCheckScene.Register();
        RegisterMoreScenes?.Invoke();
    }

    private void RunFrames(DesktopWindow? window, IRenderBackend? headlessRenderer)
    {
        // Headless runs without a frame count keep real time; with one they run as fast as they can.
        bool pace = window is null && _options.Frames is null;
        var clock = Stopwatch.StartNew();
        if (_options.FrameLog is not null)
        {
            _frameLog = new FrameLog(_options.Frames ?? 4096);
            _runStart = Stopwatch.GetTimestamp();
            _runStartMs = BootEvents.ElapsedMilliseconds;
        }

        while (true)
        {
            // Measured from the top: a pause save is taken while the window's events are handled.
            var meter = default(FrameMeter);
            meter.Begin();
            int savesBefore = StoredSettings.Store.Saves;
            if (window is not null)
            {
                switch (window.PollInput())
                {
                    case WindowEvent.Paused:
                        Pause(true);
                        break;
                    case WindowEvent.Resumed:
                        Pause(false);
                        break;
                }

                if (window.CloseRequested)
                {
                    Log.Info("The window was closed");
                    break;
                }

                if (window.QuitKeyPressed)
                {
                    Log.Info(OperatingSystem.IsMacOS() ? "Cmd+Q: quitting" : "Ctrl+Q: quitting");
                    break;
                }
            }

            if (_stopRequested || Application.QuitRequested)
            {
                break;
            }

            if (_autoplayButton is { } play)
            {
                _autoplayButton = null;
                if (play.IsAlive())
                {
                    Log.Info("Autoplay: pressing Play");
                    play.Press();
                    _framesSincePlay = 0;
                }
            }

            float dt = window is null ? HeadlessFrameSeconds : Math.Clamp(window.FrameSeconds, 0f, MaxFrameSeconds);
            GameLoop.Tick(dt);
            Audio.Backend.Update();
            double updateMs = meter.Mark();
            _frames++;
            if (_frames == 1)
            {
                BootEvents.Phase("first_frame");
            }

            if (_playFrame >= 0 && _frames == _playFrame + FramesBeforeUnloadingBoot)
            {
                // The loading screen is gone: what only it held (its pictures, the boot's objects) goes now.
                Resources.UnloadUnused();
                window?.Renderer.Textures.SweepSoon();
                NativeWork.KeepFrameMemory();
            }

            UpdateView(dt);
            bool last = (_options.Frames is { } n && _frames >= n) || _viewDone;
            if (_viewDone && _options.Texts is not null && !WriteTexts(_options.Texts))
            {
                _screenshotFailed = true;
            }

            if (window is not null)
            {
                _viewport = window.Viewport;
                // The boot's frames as fast as they come, bounded in case a server keeps the boot waiting.
                window.Hurried = Tolmar.Brambleton.Frame.Loadingscene.Instance is not { IsReady: true } && clock.Elapsed < HurriedBoot;
                if (window.InBackground && !last)
                {
                    // Minimised or behind other windows: few pictures or none, the game's time goes on.
                    window.Idle();
                }
                else
                {
                    window.Draw(last && _options.Screenshot is not null && !_screenshotFailed ? SaveScreenshot : null);
                }

                LogFrame(ref meter, updateMs, window.LastBuildMilliseconds, window.LastPresentMilliseconds, window.Renderer.DrawCalls, savesBefore);
            }
            else
            {
                UIRenderer.Render(headlessRenderer!);
                LogFrame(ref meter, updateMs, meter.Mark(), 0, 0, savesBefore);
                if (pace)
                {
                    int wait = (int)((_frames * HeadlessFrameSeconds * 1000) - clock.ElapsedMilliseconds);
                    if (wait > 0)
                    {
                        Thread.Sleep(wait);
                    }
                }
                else if (Tolmar.Brambleton.Frame.Loadingscene.Instance is { IsReady: false })
                {
                    // The boot waits for servers in real time: until Play shows, frames take their real length,
                    // or a run of --frames would end before a server could answer.
                    int wait = (int)((HeadlessFrameSeconds * 1000) - Stopwatch.GetElapsedTime(meter.StartTimestamp).TotalMilliseconds);
                    if (wait > 0)
                    {
                        Thread.Sleep(wait);
                    }
                }
            }

            if (last)
            {
                Log.Info($"Ran {_frames} frames");
                break;
            }
        }
    }

    /// <summary>Game seconds a view is given to come to rest (a dialog pops in, the page list scrolls) before the
    /// picture; the farm views wait until the customers have walked in through the gate.</summary>
    private float ViewSettleSeconds => _options.View?.StartsWith("farm", StringComparison.Ordinal) == true ? 12f : 1.5f;

    /// <summary>Frames after Play before a view opens: the loading screen has faded and the game runs.</summary>
    private const int FramesBeforeView = 20;

    private void UpdateView(float dt)
    {
        if (_options.View is not { } view || _viewDone)
        {
            return;
        }

        if (_framesSincePlay >= 0 && _viewSeconds < 0f && ++_framesSincePlay >= FramesBeforeView)
        {
            if (ScreenViews.Open(view) is { } problem)
            {
                Log.Error($"The view '{view}' cannot be shown: {problem}");
                _viewDone = true;
                _screenshotFailed = true;
                return;
            }

            Log.Info($"View '{view}' shown");
            _viewSeconds = 0f;
        }

        if (_viewSeconds >= 0f && !ScreenViews.IsSettling())
        {
            _viewSeconds += dt;
            _viewDone = _viewSeconds >= ViewSettleSeconds;
        }
    }

    /// <summary>The texts of the settled view, for translators and checks: false (and a log line) when the file
    /// cannot be written.</summary>
    private static bool WriteTexts(string file)
    {
        string path = Path.GetFullPath(file);
        try
        {
            AtomicFile.WriteAllText(path, ScreenTexts.Lines());
            Log.Info($"Texts of the view written to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The texts could not be written to {path}: {e.Message}");
            return false;
        }
    }

    private void Pause(bool paused)
    {
        if (_paused == paused)
        {
            return;
        }

        _paused = paused;
        Log.Info(paused ? "The window went to the background" : "The window came back");
        GameLoop.SendApplicationPause(paused);
        if (paused)
        {
            TrySaveSettings();
        }
    }

    /// <summary>What the close button does: the game goes to the background, is told it quits, and the stored
    /// settings are written.</summary>
    private void Shutdown(DesktopWindow? window)
    {
        if (window is not null && _options.Screenshot is not null && !_screenshotTaken && !_screenshotFailed)
        {
            window.Draw(SaveScreenshot);
        }

        if (!_paused)
        {
            _paused = true;
            GameLoop.SendApplicationPause(true);
        }

        GameLoop.SendApplicationQuit();
        TrySaveSettings();
        // The last write may still be on the store's writer thread: the game ends once it is on disk.
        StoredSettings.Flush();
        Log.Info("Quit");
    }

    /// <summary>The last save after an unexpected error: only a store that is open, and nothing it throws may
    /// hide the error that brought us here.</summary>
    private static void SaveOnTheWayOut()
    {
        try
        {
            StoredSettings.Opened?.Save();
            StoredSettings.Opened?.Flush();
        }
        catch (Exception e)
        {
            Log.Error($"Stored settings could not be saved: {e.Message}");
        }
    }

    private static void TrySaveSettings()
    {
        try
        {
            StoredSettings.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Stored settings could not be saved: {e.Message}");
        }
    }

    private void SaveScreenshot(Frame frame)
    {
        string path = Path.GetFullPath(_options.Screenshot!);
        try
        {
            var picture = Cropped(frame);
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            AtomicFile.WriteAllBytes(path, PngCodec.Encode(picture));
            _screenshotTaken = true;
            Log.Info($"Screenshot ({frame.Width} x {frame.Height}) saved to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _screenshotFailed = true;
            Log.Error($"Screenshot could not be saved to {path}: {e.Message}");
        }
    }

    /// <summary>The frame, or the part of the canvas --crop asks for (the frame holds the bottom row first).</summary>
    private EngineTexture Cropped(Frame frame)
    {
        if (_options.Crop is not { } c || _viewport is not { } vp)
        {
            var whole = new EngineTexture(frame.Width, frame.Height);
            whole.SetPixels32(frame.Pixels);
            return whole;
        }

        // Pixels per canvas unit, as the canvas scales: the 720 x 1280 units always show.
        float scale = MathF.Min(vp.Height / 1280f, vp.Width / 720f);
        int x0 = Math.Clamp(vp.X + (int)MathF.Round(c.X * scale), 0, frame.Width - 1);
        int top = Math.Clamp(vp.Y + (int)MathF.Round(c.Y * scale), 0, frame.Height - 1);
        int w = Math.Clamp((int)MathF.Round(c.Width * scale), 1, frame.Width - x0);
        int h = Math.Clamp((int)MathF.Round(c.Height * scale), 1, frame.Height - top);
        var pixels = new Color32[w * h];
        for (int row = 0; row < h; row++)
        {
            // Row 0 of the crop is its bottom row, as in the frame.
            int source = frame.Height - 1 - (top + h - 1 - row);
            Array.Copy(frame.Pixels, (source * frame.Width) + x0, pixels, row * w, w);
        }

        var picture = new EngineTexture(w, h);
        picture.SetPixels32(pixels);
        return picture;
    }

    private void LogFrame(ref FrameMeter meter, double updateMs, double drawMs, double presentMs, int drawCalls, int savesBefore)
    {
        if (_frameLog is null)
        {
            return;
        }

        long start = meter.StartTimestamp;
        double interval = _lastFrameStart == 0 ? 0 : Stopwatch.GetElapsedTime(_lastFrameStart, start).TotalMilliseconds;
        _lastFrameStart = start;
        _frameLog.Add(new FrameRecord(_frames, Stopwatch.GetElapsedTime(_runStart, start).TotalMilliseconds + _runStartMs,
            updateMs, drawMs, presentMs, interval, meter.AllocatedBytes, drawCalls, StoredSettings.Store.Saves != savesBefore, meter.Collections,
            _paused));
    }

    /// <summary>Writes the frame log and, with --print-timings, its summary as "frame_name=value" lines.</summary>
    private void WriteFrameLog()
    {
        if (_frameLog is null || _options.FrameLog is not { } path)
        {
            return;
        }

        try
        {
            using (var writer = new StreamWriter(path, append: false))
            {
                _frameLog.WriteTo(writer);
            }

            Log.Info($"Frame log ({_frameLog.Count} frames) written to {Path.GetFullPath(path)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The frame log could not be written to {path}: {e.Message}");
        }

        if (_options.PrintTimings)
        {
            foreach (var (name, value) in _frameLog.Summary())
            {
                Console.Out.WriteLine($"frame_{name}={value}");
            }

            Console.Out.Flush();
        }
    }

    private void OnPhase(string name, long ms)
    {
        if (name == "play")
        {
            _frameLog?.MarkPlay(_frames);
            _playFrame = _frames;
        }

        if (_options.PrintTimings)
        {
            Console.Out.WriteLine($"{name}_ms={ms}");
            Console.Out.Flush();
        }
    }

    private void OnPlayShown(Button play)
    {
        BootWarmUp.Finish();
        if (_options.View == ScreenViews.Loading)
        {
            // The loading screen is the view: it has settled once the Play button shows.
            _viewSeconds = 0f;
            return;
        }

        if (_options.Autoplay || _options.View is not null)
        {
            _autoplayButton = play;
        }
    }

    private void OnCancelKey(object? sender, ConsoleCancelEventArgs e)
    {
        // Quit at the end of the frame, with the usual save, instead of dying mid-write.
        e.Cancel = true;
        _stopRequested = true;
    }

    private void OnTerminate(PosixSignalContext context)
    {
        context.Cancel = true;
        _stopRequested = true;
    }

    private static string AssetFile(string relative) => Path.Combine(Application.AssetsPath, relative.Replace('/', Path.DirectorySeparatorChar));

    private static (int Width, int Height, Color32[] Pixels)? DecodeWithCodec(string path)
    {
        try
        {
            var picture = PngCodec.Decode(File.ReadAllBytes(path));
            return picture is null ? null : (picture.Width, picture.Height, picture.GetPixels32());
        }
        catch (IOException e)
        {
            Log.Warning($"Picture '{path}' cannot be read: {e.Message}");
            return null;
        }
    }
}

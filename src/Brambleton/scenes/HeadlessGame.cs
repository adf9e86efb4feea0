using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Frame;
using Tolmar.Modules.ConfigModule;
using Tolmar.Modules.Core;
using Tolmar.Modules.Processes;

namespace Tolmar.Brambleton.Scenes;

/// <summary>
/// The game without a window: the real game scene built by the same builders as the app, on a data folder of its
/// own, with a seeded random source and a UTC clock its owner moves. Taps go through the event system's raycast,
/// so a covered or inactive button cannot be tapped. A restart keeps the stored settings. The tests and the
/// simulator both drive the game through it.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public static readonly DateTime Epoch = new(2026, 3, 4, 10, 0, 0, DateTimeKind.Utc);

    private readonly bool _ownsFolder;

    public HeadlessGame(int seed = 1, string? dataDir = null, DateTime? start = null, int width = 720, int height = 1280, float frameSeconds = 1f / 60f)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "brambleton-tests", Guid.NewGuid().ToString("N"));
        _ownsFolder = dataDir is null;
        Directory.CreateDirectory(DataDir);
        Clock = new ManualClock(start ?? Epoch);
        Seed = seed;
        Width = width;
        Height = height;
        Runner = new HeadlessRunner(frameSeconds);
    }

    public string DataDir { get; }

    /// <summary>Sheets to play with instead of the shipped ones: one "Name.json" per sheet (a forecast of a draft).</summary>
    public string? SheetsFolder { get; init; }

    public ManualClock Clock { get; }

    public int Seed { get; }

    public int Width { get; }

    public int Height { get; }

    public HeadlessRunner Runner { get; }

    /// <summary>When set, the frames of taps and drags move the UTC clock too, as real frames do. Off by default
    /// so that a tap takes no time on the clock a test reads.</summary>
    public bool InputMovesClock { get; set; }

    /// <summary>Raised after every frame this object runs (not after frames run on <see cref="Runner"/> directly).</summary>
    public event Action? FrameDone;

    /// <summary>Frames run through this object since it was made.</summary>
    public long FrameCount { get; private set; }

    public GameSceneRefs Refs => GameScene.Current ?? throw new InvalidOperationException("The game scene is not built");

    public GameManager Game => Refs.GameManager;

    public PlayerData Player => Game.PlayerData;

    public IConfigModule Config => ModuleManager.GetModule<IConfigModule>() ?? throw new InvalidOperationException("No config module");

    /// <summary>Builds a clean engine and the game scene, then runs the first frame (the managers start);
    /// <paramref name="afterScene"/> runs between the two, on the built scene.</summary>
    public HeadlessGame Start(Action? beforeScene = null, Action? afterScene = null)
    {
        PrepareEngine();
        RegisterConfig();
        beforeScene?.Invoke();
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
        afterScene?.Invoke();
        Step(false);
        return this;
    }

    /// <summary>Boots as the app does: the loading scene with its modules, the game scene underneath, until the Play
    /// button shows (or the frame limit passes). The servers point at <paramref name="serverUrl"/>; by default a
    /// closed local port, so the shipped sheets are used.</summary>
    public HeadlessGame Boot(string serverUrl = "http://127.0.0.1:9", double timeoutSeconds = 2, Action? beforeScene = null, int maxFrames = 2000, string? apiToken = null)
    {
        PrepareEngine();
        BuildSettings.Current = BuildSettings.Empty(new Dictionary<string, string>
        {
            ["servers.apiToken"] = apiToken ?? new string('a', 64),
            ["servers.requestTimeoutSeconds"] = timeoutSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["config.serverUrl"] = serverUrl,
            ["translation.serverUrl"] = serverUrl,
            ["legal.privacyBaseUrl"] = "https://privacy.example",
            ["legal.baseUrl"] = "https://site.example",
        });
        beforeScene?.Invoke();
        GameScenes.RegisterAll();
        SceneManager.LoadScene(Loadingscene.SceneName);
        WaitForPlay(maxFrames);
        return this;
    }

    /// <summary>Runs frames until the loading screen shows its Play button (or the frame limit passes), also
    /// after the savegame was cleared and the loading scene comes back.</summary>
    public bool WaitForPlay(int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames && Loadingscene.Instance?.IsReady != true; i++)
        {
            Frames(1);
            // Downloads finish on other threads; give them a moment without moving game time much.
            if (i % 10 == 0)
            {
                Thread.Sleep(1);
            }
        }

        return Loadingscene.Instance?.IsReady == true;
    }

    /// <summary>Quits as the window's close button would, then starts again from the same stored settings.</summary>
    public HeadlessGame Restart(TimeSpan? away = null, Action? beforeScene = null)
    {
        Quit();
        if (away is { } a)
        {
            Clock.Advance(a);
        }

        return Start(beforeScene);
    }

    /// <summary>The app goes to the background (the savegame is written).</summary>
    public void Pause() => GameLoop.SendApplicationPause(true);

    /// <summary>The app comes back after <paramref name="away"/>, the machine asleep meanwhile: only the wall
    /// clock moved, so only the resume itself can count that time (a machine awake would have counted it on its
    /// monotonic clock anyway).</summary>
    public void Resume(TimeSpan away)
    {
        Clock.Sleep(away);
        GameLoop.SendApplicationPause(false);
    }

    public void Quit()
    {
        GameLoop.SendApplicationQuit();
        StoredSettings.Save();
    }

    /// <summary>Runs frames; the UTC clock moves with them.</summary>
    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Step(true);
        }
    }

    /// <summary>Runs frames for this much game time; the UTC clock moves with them.</summary>
    public void RunSeconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Runner.FrameSeconds));

    /// <summary>Moves the UTC clock and lets the game see it over a few frames.</summary>
    public void Advance(TimeSpan span, int frames = 2)
    {
        Clock.Advance(span);
        Frames(frames);
    }

    public void AdvanceSeconds(double seconds, int frames = 2) => Advance(TimeSpan.FromSeconds(seconds), frames);

    public void Tap(GameObject go) => TapAt(HeadlessRunner.CentreOf(go));

    public void Tap(Component c) => Tap(c.GameObject);

    /// <summary>Presses and releases the pointer at a screen point over two frames, as a click does.</summary>
    public void TapAt(Vector2 screen)
    {
        Input.SetPointer(screen, false);
        Step(InputMovesClock);
        Input.SetPointer(screen, true);
        Step(InputMovesClock);
        Input.SetPointer(screen, false);
        Step(InputMovesClock);
    }

    /// <summary>Drags the pointer from one screen point to another over a number of frames, then releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10, bool release = true)
    {
        Input.SetPointer(from, false);
        Step(InputMovesClock);
        Input.SetPointer(from, true);
        Step(InputMovesClock);
        for (int i = 1; i <= frames; i++)
        {
            Input.SetPointer(Vector2.Lerp(from, to, (float)i / frames), true);
            Step(InputMovesClock);
        }

        if (release)
        {
            Input.SetPointer(to, false);
            Step(InputMovesClock);
        }
    }

    /// <summary>The stored savegame text, as written at the last pause, quit or autosave.</summary>
    public string? StoredSavegame => StoredSettings.HasKey(Savegame.Key) ? StoredSettings.GetString(Savegame.Key) : null;

    /// <summary>The first active object of that name in the scene.</summary>
    public GameObject Find(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"No active object '{name}'");

    public void Dispose()
    {
        ResetStatics();
        global::Brambleton.Engine.Clock.Source = new SystemClock();
        if (_ownsFolder)
        {
            try
            {
                Directory.Delete(DataDir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Every static the engine and the game keep, back to a clean start, with the stored settings in
    /// memory until a world opens its data folder.</summary>
    public static void ResetStatics()
    {
        Tolmar.Core.GameStatics.ResetAll();
        StoredSettings.UseInMemory();
    }

    private void Step(bool moveClock)
    {
        if (moveClock)
        {
            Clock.AdvanceSeconds(Runner.FrameSeconds);
        }

        Runner.Frame();
        FrameCount++;
        FrameDone?.Invoke();
    }

    private void PrepareEngine()
    {
        ResetStatics();
        // The engine reads this clock as the window's engine reads the machine's: the wall clock and a monotonic
        // reading beside it, which moves only as time passes.
        global::Brambleton.Engine.Clock.Source = Clock;
        EngineRandom.InitState(Seed);
        Screen.SetSize(Width, Height);
        GameIdentity.HandToEngine();
        Application.PersistentDataPath = DataDir;
        StoredSettings.Open(DataDir);
    }

    /// <summary>The configuration module as the loading scene leaves it: every shipped sheet loaded and named.</summary>
    private void RegisterConfig()
    {
        var host = new GameObject("ConfigModule");
        EngineObject.DontDestroyOnLoad(host);
        var module = host.AddComponent<ConfigModule>();
        ModuleManager.RegisterModule<IConfigModule>(module);
        module.SetSerializer(new Tolmar.Modules.ConfigModule.FullJsonSerializer());
        if (SheetsFolder is null)
        {
            GameSheets.LoadAllFromResources(module);
            return;
        }

        // Laid down as a download would leave them, and read by the same path the loading scene takes then.
        foreach (string file in Directory.GetFiles(SheetsFolder, "*.json"))
        {
            File.Copy(file, module.LocalFilePath + Path.GetFileNameWithoutExtension(file).ToLowerInvariant(), overwrite: true);
        }

        GameSheets.LoadAllByName(module);
    }
}

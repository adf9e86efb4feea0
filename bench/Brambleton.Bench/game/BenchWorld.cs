using Brambleton.Engine;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Scenes;
using Tolmar.Modules.ConfigModule;
using Tolmar.Modules.Core;
using Tolmar.Modules.Processes;

namespace Brambleton.Bench.Game;

/// <summary>
/// The game scene headless, as the app and the test world run it: shipped sheets, a clean engine, a UTC clock the
/// benchmark moves, the stored settings in memory. <see cref="Build"/> makes the scene without running a frame, so a
/// benchmark can time the first frame (loading and restoring the savegame) on its own.
/// </summary>
public sealed class BenchWorld
{
    public static readonly DateTime Epoch = new(2026, 3, 4, 10, 0, 0, DateTimeKind.Utc);

    private readonly NullRenderBackend _render = new();

    public BenchWorld(DateTime? start = null)
    {
        Clock = new ManualClock(start ?? Epoch);
        Runner = new HeadlessRunner();
    }

    public ManualClock Clock { get; }

    public HeadlessRunner Runner { get; }

    public GameSceneRefs Refs => GameScene.Current ?? throw new InvalidOperationException("The game scene is not built");

    public PlayerData Player => Refs.GameManager.PlayerData;

    public static IConfigModule Config => ModuleManager.GetModule<IConfigModule>() ?? throw new InvalidOperationException("No config module");

    /// <summary>A clean engine with the sheets loaded and <paramref name="savegame"/> stored (none: a new game), then
    /// the game scene created; its components have not had their first frame yet.</summary>
    public void Build(string? savegame, bool keepPictures = false)
    {
        Reset(keepPictures);
        Brambleton.Engine.Clock.Source = Clock;
        EngineRandom.InitState(1);
        Screen.SetSize(720, 1280);
        Application.PersistentDataPath = Path.Combine(Path.GetTempPath(), "brambleton-bench");
        // Autosaves are timed on their own; they must not fall into the frames measured here.
        BuildSettings.Current = BuildSettings.Empty(new Dictionary<string, string> { [GameManager.AutosaveSecondsKey] = "1e9" }, _ => null);
        StoredSettings.UseInMemory();
        if (savegame is not null)
        {
            StoredSettings.SetString(Savegame.Key, savegame);
        }

        RegisterConfig();
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
    }

    /// <summary>Builds the scene and runs its first frame.</summary>
    public BenchWorld Start(string? savegame)
    {
        Build(savegame);
        Frame();
        return this;
    }

    /// <summary>One headless frame as the app runs it: the engine tick, the audio update, the render walk. The UTC
    /// clock moves with it.</summary>
    public void Frame()
    {
        Clock.AdvanceSeconds(Runner.FrameSeconds);
        GameLoop.Tick(Runner.FrameSeconds);
        Audio.Backend.Update();
        UIRenderer.Render(_render);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Frame();
        }
    }

    /// <summary>The sheets without a scene, for generating savegames.</summary>
    public static IConfigModule SheetsOnly()
    {
        Reset();
        RegisterConfig();
        return Config;
    }

    /// <summary>A clean engine; <paramref name="keepPictures"/> keeps the pictures already read from disk, as a
    /// running app has them after its loading screen.</summary>
    private static void Reset(bool keepPictures = false)
    {
        if (keepPictures)
        {
            GameLoop.Reset();
            EngineServices.ResetAll();
            StoredSettings.UseInMemory();
            Audio.Backend = new RecordingAudioBackend();
            TextMetrics.Measurer = null;
        }
        else
        {
            HeadlessRunner.ResetEngine();
        }

        ModuleManager.Reset();
        SceneManager.ClearRegistrations();
        Tolmar.Brambleton.UI.UiHooks.ResetInterfaceStatics();
        Tolmar.Modules.Translation.TranslationModule.ResetShared();
        Loadingscene.ResetStatics();
    }

    private static void RegisterConfig()
    {
        var host = new GameObject("ConfigModule");
        EngineObject.DontDestroyOnLoad(host);
        var module = host.AddComponent<ConfigModule>();
        ModuleManager.RegisterModule<IConfigModule>(module);
        module.SetSerializer(new Tolmar.Modules.ConfigModule.FullJsonSerializer());
        GameSheets.LoadAllFromResources(module);
    }
}

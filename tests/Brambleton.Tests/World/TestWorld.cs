using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Scenes;
using Tolmar.Modules.ConfigModule;

namespace Brambleton.Tests.World;

/// <summary>
/// The headless game for tests: the real game scene built by the same builders as the app, on a temporary data
/// folder, with a seeded random source and a UTC clock the test moves. Taps go through the event system's
/// raycast, so a covered or inactive button cannot be tapped. A restart keeps the stored settings.
/// The harness itself is <see cref="HeadlessGame"/>, shared with the simulator.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public static readonly DateTime Epoch = HeadlessGame.Epoch;

    public TestWorld(int seed = 1, string? dataDir = null, DateTime? start = null, int width = 720, int height = 1280)
    {
        Headless = new HeadlessGame(seed, dataDir, start, width, height);
    }

    /// <summary>The shared harness underneath.</summary>
    public HeadlessGame Headless { get; }

    public string DataDir => Headless.DataDir;

    public ManualClock Clock => Headless.Clock;

    public int Seed => Headless.Seed;

    public int Width => Headless.Width;

    public int Height => Headless.Height;

    public HeadlessRunner Runner => Headless.Runner;

    public GameSceneRefs Refs => Headless.Refs;

    public GameManager Game => Headless.Game;

    public PlayerData Player => Headless.Player;

    public IConfigModule Config => Headless.Config;

    /// <summary>The game on one of the screenshots' prepared savegames (docs/screenshots/savegames), started
    /// and run 20 frames, on a screen of the given size.</summary>
    public static TestWorld Prepared(string savegame, int width = 720, int height = 1280)
    {
        var world = new TestWorld(width: width, height: height);
        string file = Path.Combine(RepositoryFolder.Root, "docs", "screenshots", "savegames", savegame + ".json");
        world.Start(() => Xunit.Assert.Null(Brambleton.App.PreparedSavegame.Store(file, world.Clock.UtcNow)));
        world.Frames(20);
        return world;
    }

    /// <summary>Builds a clean engine and the game scene, then runs the first frame (the managers start).</summary>
    public TestWorld Start(Action? beforeScene = null, Action? afterScene = null)
    {
        Headless.Start(beforeScene, afterScene);
        return this;
    }

    /// <summary>Boots as the app does: the loading scene with its modules, the game scene underneath, until the Play
    /// button shows (or the frame limit passes). The servers point at <paramref name="serverUrl"/>; by default a
    /// closed local port, so the shipped sheets are used.</summary>
    public TestWorld Boot(string serverUrl = "http://127.0.0.1:9", double timeoutSeconds = 2, Action? beforeScene = null, int maxFrames = 2000, string? apiToken = null)
    {
        Headless.Boot(serverUrl, timeoutSeconds, beforeScene, maxFrames, apiToken);
        return this;
    }

    /// <summary>Quits as the window's close button would, then starts again from the same stored settings.</summary>
    public TestWorld Restart(TimeSpan? away = null, Action? beforeScene = null)
    {
        Headless.Restart(away, beforeScene);
        return this;
    }

    /// <summary>The app goes to the background (the savegame is written).</summary>
    public void Pause() => Headless.Pause();

    /// <summary>The app comes back after <paramref name="away"/>.</summary>
    public void Resume(TimeSpan away) => Headless.Resume(away);

    public void Quit() => Headless.Quit();

    /// <summary>Runs frames; the UTC clock moves with them.</summary>
    public void Frames(int n = 1) => Headless.Frames(n);

    /// <summary>Runs frames for this much game time; the UTC clock moves with them.</summary>
    public void RunSeconds(float seconds) => Headless.RunSeconds(seconds);

    /// <summary>Moves the UTC clock and lets the game see it over a few frames.</summary>
    public void Advance(TimeSpan span, int frames = 2) => Headless.Advance(span, frames);

    public void AdvanceSeconds(double seconds, int frames = 2) => Headless.AdvanceSeconds(seconds, frames);

    public void Tap(GameObject go) => Headless.Tap(go);

    public void Tap(Component c) => Headless.Tap(c);

    public void TapAt(Vector2 screen) => Headless.TapAt(screen);

    public void Drag(Vector2 from, Vector2 to, int frames = 10) => Headless.Drag(from, to, frames);

    /// <summary>The stored savegame text, as written at the last pause or quit.</summary>
    public string? StoredSavegame => Headless.StoredSavegame;

    /// <summary>The first active object of that name in the scene.</summary>
    public GameObject Find(string name) => Headless.Find(name);

    public void Dispose() => Headless.Dispose();
}

/*
 * Checks what the game reports to the attribution service, using a recording service in place of a
 * real one. InstallService puts it and the build settings into static properties, so it has to run
 * in the callback before the scene starts. The tests then start, reload, pause or resume the game
 * and compare the calls the service recorded.
 */
using Brambleton.Engine;
using Brambleton.Tests.Foundation;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Scenes;
using Tolmar.Modules.Core;
using Tolmar.Modules.Processes;

namespace Brambleton.Tests.Progression;

public class TrackingTests
{
    /// <summary>
    /// The log is searched for this value and the key below, so both must be texts that would not
    /// turn up there by chance.
    /// </summary>
    private const string AdvertiserId = "4711";
    private const string ConversionKey = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// Returns the recorder so that a test can read its calls once the game has started.
    /// </summary>
    private static RecordingAttributionService InstallService()
    {
        var service = new RecordingAttributionService();
        Attribution.Service = service;
        BuildSettings.Current = BuildSettings.Empty(
            new Dictionary<string, string>
            {
                [TrackingManager.AdvertiserIdSetting] = AdvertiserId,
                [TrackingManager.ConversionKeySetting] = ConversionKey,
            },
            _ => null);
        return service;
    }

    [Fact]
    public void FirstStartSetsTheServiceUpWithTheSettingsThenReportsInstallAndOpen()
    {
        RecordingAttributionService? service = null;
        // Opened before the world, so that lines logged during the start are caught too.
        using var log = new LogCapture();
        using var world = new TestWorld().Start(() => service = InstallService());

        string uid = world.Player.UID.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The whole sequence is compared: the user and package must be known before the session
        // and the events are sent.
        Assert.Equal(
            new[] { "start", "user_id " + uid, "package_name com.tolmar.brambleton", "session", "event install", "event open" },
            service!.Calls);
        Assert.Equal(AdvertiserId, service.AdvertiserId);
        Assert.Equal(ConversionKey, service.ConversionKey);
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains(AdvertiserId, StringComparison.Ordinal) || l.Message.Contains(ConversionKey, StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Message == "USER ID: " + uid);
    }

    [Fact]
    public void ASecondGameSceneInTheSameRunKeepsTheFirstSetUpButReportsInstallAndOpenAgain()
    {
        RecordingAttributionService? service = null;
        using var world = new TestWorld().Start(() => service = InstallService());
        long firstUid = world.Player.UID;

        // Clearing the savegame boots the game scene again in the same run.
        StoredSettings.DeleteKey(Savegame.Key);
        // The process module of the first scene is taken out before the scene is loaded a second
        // time.
        ModuleManager.UnregisterModule<IProcessModule>();
        SceneManager.LoadScene(GameScene.Name);
        world.Frames(1);

        Assert.Equal(1, service!.StartCount);
        // The second scene has a new savegame, yet the service keeps the first user's id because
        // it is set up once per run.
        Assert.Equal(firstUid.ToString(System.Globalization.CultureInfo.InvariantCulture), service.UserId);
        Assert.Equal(new[] { "install", "open", "install", "open" }, service.Events.Select(e => e.Name));
    }

    [Fact]
    public void ResumingReportsASessionAndPausingDoesNot()
    {
        RecordingAttributionService? service = null;
        using var world = new TestWorld().Start(() => service = InstallService());
        // The start itself counts as the first session, so the resume brings the count to 2.
        Assert.Equal(1, service!.Sessions);

        world.Pause();
        Assert.Equal(1, service.Sessions);
        world.Resume(TimeSpan.FromMinutes(5));
        Assert.Equal(2, service.Sessions);
    }

    [Fact]
    public void AFailingServiceIsLoggedAndTheGameGoesOn()
    {
        RecordingAttributionService? service = null;
        using var log = new LogCapture();
        using var world = new TestWorld().Start(() =>
        {
            service = InstallService();
            // Set before the scene starts, so the very first event already throws.
            service.FailEventsWith = new InvalidOperationException("attribution is down");
        });

        Assert.True(world.Game.IsInitialized);
        Assert.Contains(log.Messages(LogSeverity.Error), m => m.Contains("attribution is down", StringComparison.Ordinal));
    }
}

using Brambleton.Engine;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.UI;
using Tolmar.Core.UI;

namespace Brambleton.Tests.Reliability;

/// <summary>
/// What the player sees when their progress cannot be saved or read: one notice in the window, in their language,
/// through the game's dialog, while the game plays on.
/// </summary>
public class SaveFailureTests
{
    private static NoticeDialog Notice() => DialogContainer.Instance.Get<NoticeDialog>()!;

    /// <summary>Boots as the app does (the texts in English) and presses Play.</summary>
    private static TestWorld Play(Action? beforeScene = null)
    {
        var world = new TestWorld().Boot(beforeScene: beforeScene);
        world.Tap(Loadingscene.Instance!.BtnPlay!);
        world.Frames(3);
        return world;
    }

    [Fact]
    public void ASaveThatFails_IsToldOnce_TheGamePlaysOn_AndSavesAgainWhenItCan()
    {
        using var world = Play();
        world.Frames(5);
        Assert.False(Notice().IsOpen);

        // The data folder is gone and a file stands in its place: every write fails, as on a full or removed disk.
        Directory.Delete(world.DataDir, recursive: true);
        File.WriteAllText(world.DataDir, "in the way");
        world.Player.Gold = 777;
        world.Pause();
        world.Resume(TimeSpan.FromSeconds(1));
        world.Frames(3);

        var notice = Notice();
        Assert.True(notice.IsOpen);
        Assert.Equal("Progress cannot be saved", notice.TxtTitle!.Value);
        Assert.StartsWith("The game cannot write to its data folder", notice.TxtMessage!.Value);
        Assert.Equal(world.DataDir, notice.TxtFile!.Value);
        world.Tap(notice.GameObject.Transform.Find("DialogbackgroundImage/BtnOk")!.GameObject);
        world.Frames(60);
        Assert.False(notice.IsOpen);

        // Failing again is not told again; the game keeps running.
        world.Pause();
        world.Resume(TimeSpan.FromSeconds(1));
        world.Frames(60);
        Assert.False(notice.IsOpen);
        Assert.True(world.Game.IsInitialized);

        // The disk is back: the next save writes everything the failed ones held.
        File.Delete(world.DataDir);
        Directory.CreateDirectory(world.DataDir);
        world.Pause();
        Assert.Null(StoredSettings.Store.SaveProblem);
        string stored = SettingsStore.Open(world.DataDir).GetString(Savegame.Key);
        Assert.True(Savegame.TryRead(stored, out var saved, out _));
        Assert.Equal(777, saved!.Gold);
    }

    [Fact]
    public void SettingsThatCannotBeRead_AreToldAndNeverWritten()
    {
        string? settings = null;
        using var world = new TestWorld();
        world.Boot(beforeScene: () =>
        {
            settings = Path.Combine(world.DataDir, SettingsStore.FileName);
            StoredSettings.Reset();
            Directory.CreateDirectory(settings);
            StoredSettings.Open(world.DataDir);
        });

        // Not over the loading screen: once the farm shows.
        world.Frames(3);
        Assert.False(Notice().IsOpen);
        world.Tap(Loadingscene.Instance!.BtnPlay!);
        world.Frames(3);
        var notice = Notice();
        Assert.True(notice.IsOpen);
        Assert.Equal("Progress cannot be saved", notice.TxtTitle!.Value);
        Assert.StartsWith("Your saved farm cannot be read", notice.TxtMessage!.Value);
        Assert.Equal(settings, notice.TxtFile!.Value);

        world.Quit();
        Assert.True(Directory.Exists(settings));
        Assert.Empty(Directory.GetFiles(world.DataDir, "*.tmp"));
    }

    [Fact]
    public void AnUnreadableSavegame_IsToldToThePlayer_WithTheFileThatKeepsIt()
    {
        using var world = Play(() => StoredSettings.SetString(Savegame.Key, "{\"Gold\": 12, \"Enclos"));

        var notice = Notice();
        Assert.True(notice.IsOpen);
        Assert.Equal("Damaged save", notice.TxtTitle!.Value);
        Assert.StartsWith("Your saved farm could not be loaded", notice.TxtMessage!.Value);
        Assert.Equal("{\"Gold\": 12, \"Enclos", File.ReadAllText(notice.TxtFile!.Value));
    }
}

/// <summary>A stored farm the managers fail to set up: kept aside like an unreadable one, the player told, and the game
/// booted again with a new farm rather than left half set up.</summary>
public class SetupFailureTests
{
    [Fact]
    public void AFarmThatCannotBeSetUp_IsKeptAside_AndTheGameBootsANewOne()
    {
        var doc = BadSavegameTests.Farm();
        doc["EnclosuresSavegame"]!["EnclosureDatas"]![1]!["Animals"]![0]!["Products"] = 1;
        string farm = doc.ToJsonString();
        using var log = new Brambleton.Tests.Foundation.LogCapture();
        using var world = new TestWorld();
        world.Start(
            () =>
            {
                StoredSettings.SetString(Savegame.Key, farm);
                Tolmar.Brambleton.Scenes.BootScenes.Register();
            },
            // The egg lying in the hen pen cannot be made: the pen fails while the stored farm is set up.
            () => Resources.Register(Tolmar.Brambleton.Enclosures.AnimalEnclosure.ProductTemplatePath, new Template("broken egg", () => throw new InvalidOperationException("no egg"))));

        Assert.Contains(log.Messages(LogSeverity.Error), m => m.Contains("it cannot be set up"));
        Assert.Equal(farm, StoredSettings.GetString(GameManager.UnreadableKey));
        Assert.Equal(farm, File.ReadAllText(Assert.Single(Directory.GetFiles(world.DataDir, "savegame-unreadable-*.json"))));

        // The boot starts over from the loading screen, with a new farm.
        Resources.Reset();
        Assert.True(world.Headless.WaitForPlay());

        world.Tap(Loadingscene.Instance!.BtnPlay!);
        world.Frames(3);
        var game = GameManager.GameManagerInstance!;
        Assert.True(game.IsInitialized);
        Assert.NotEqual(4242, game.PlayerData.UserId);
        var notice = DialogContainer.Instance.Get<NoticeDialog>()!;
        Assert.True(notice.IsOpen);
        Assert.Equal(Tolmar.Modules.Translation.TranslationKeys.NoticeSavegameUnreadable, notice.Notice!.TextKey);

        // The kept farm stays kept when the new one is saved.
        game.SaveGame();
        Assert.True(StoredSettings.Save());
        Assert.Equal(farm, SettingsStore.Open(world.DataDir).GetString(GameManager.UnreadableKey));
    }
}

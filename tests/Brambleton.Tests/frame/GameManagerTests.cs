/*
 * Checks the game's bookkeeping in a running TestWorld: when the savegame reaches the settings
 * store, how an incomplete or broken one is taken up, and what a held Escape key does. Each of
 * these tests starts a game, moves its time on by frames or seconds, then reads the store, the
 * player or the open dialogs. The helpers for user ids and cell widths are called directly on
 * GameManager, without a world.
 */
using Brambleton.Engine;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Frame;

namespace Brambleton.Tests.Frame;

public class GameManagerTests
{
    [Fact]
    public void NewGameIsWrittenOnlyAtPauseAndQuit()
    {
        using var world = new TestWorld().Start();
        Assert.Null(world.StoredSavegame);
        Assert.InRange(world.Player.UID, 0, 9999999999999999);
        // A new game counts from 1; the tutorial's first customer arrives on the first frame.
        Assert.Equal(1 + world.Player.Customers.Count, world.Player.CustomerCounter);

        // Pausing is what fills the store, and it stamps LogoutTime from the world's clock, so the
        // two compare as equal below.
        world.Pause();
        var stored = world.StoredSavegame;
        Assert.NotNull(stored);
        Assert.True(Savegame.TryRead(stored, out var data, out _));
        Assert.Equal(world.Player.UID, data!.UID);
        Assert.Equal(world.Clock.UtcNow, data.LogoutTime);
    }

    [Fact]
    public void StoredSavegameWithoutUidGetsOneAndIsWrittenAtOnce()
    {
        using var world = new TestWorld();
        world.Start();
        // Zero counts as no id. It is saved with the gold, so after the restart a new id beside
        // the old 77 shows that the game was loaded and completed, not begun afresh. The store is
        // then read without another pause.
        world.Player.UID = 0;
        world.Player.Gold = 77;
        world.Pause();
        world.Restart();
        Assert.NotEqual(0, world.Player.UID);
        Assert.Equal(77, world.Player.Gold);
        Assert.True(Savegame.TryRead(world.StoredSavegame, out var data, out _));
        Assert.Equal(world.Player.UID, data!.UID);
    }

    [Fact]
    public void UnreadableSavegameIsKeptAsideAndANewGameStarts()
    {
        var errors = new List<string>();
        using var world = new TestWorld();
        // The JSON breaks off inside a value and cannot be parsed. Its exact text must survive
        // twice, under its own settings key and in a file of the data folder.
        world.Start(() => StoredSettings.SetString(Savegame.Key, "{\"Gold\": 12, \"Customers\": [tru"));
        Assert.Equal(0, world.Player.Gold);
        Assert.Equal("{\"Gold\": 12, \"Customers\": [tru", StoredSettings.GetString(GameManager.UnreadableKey));
        var kept = Directory.GetFiles(world.DataDir, "savegame-unreadable-*.json");
        Assert.Single(kept);
        Assert.Equal("{\"Gold\": 12, \"Customers\": [tru", File.ReadAllText(kept[0]));
    }

    /// <summary>
    /// The limit is 1.7 and belongs to the wide side: 1.7 gives 580, 1.6999 already 768.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 580f)]
    [InlineData(1.78f, 580f)]
    [InlineData(1.6999f, 768f)]
    [InlineData(1.33f, 768f)]
    public void CellWidthFollowsTheAspect(float aspect, float width) => Assert.Equal(width, GameManager.CellWidthForAspect(aspect));

    /// <summary>
    /// The three texts are joined and cut from the left. With "9999" there are 19 digits, so the
    /// leading 123 goes; in the last row the zeros left in front vanish in the number.
    /// </summary>
    [Theory]
    [InlineData("123456789", "638000", "7", 1234567896380007L)]
    [InlineData("123456789", "638000", "9999", 4567896380009999L)]
    [InlineData("000000001", "638000", "12", 163800012L)]
    public void UserIdIsAlwaysTheLastSixteenDigits(string nano, string ticks, string random, long expected) =>
        Assert.Equal(expected, GameManager.ComposeUserId(nano, ticks, random));

    [Fact]
    public void GeneratedUserIdsHaveAtMostSixteenDigits()
    {
        for (int i = 0; i < 200; i++)
        {
            Assert.InRange(GameManager.GenerateUserId(), 0, 9999999999999999);
        }
    }
}

public class AutosaveTests
{
    [Fact]
    public void TheSavegameIsWrittenEveryMinuteOfPlay()
    {
        using var world = new TestWorld().Start();
        // Still a second short of the minute. The gold set next must be in the save made by 60.5
        // seconds.
        world.RunSeconds(59);
        Assert.Null(world.StoredSavegame);
        world.Player.Gold = 5;
        world.RunSeconds(1.5f);
        Assert.Contains("\"Gold\":5", world.StoredSavegame);
        Assert.Contains("Savegame", File.ReadAllText(Path.Combine(world.DataDir, "settings.json")));
    }
}

public class BackKeyTests
{
    [Fact]
    public void BackKeyClosesTheOpenDialog_ThenLeavesTheShop_ThenAsksToExit_AtMostOnceEveryTwoSeconds()
    {
        using var world = new TestWorld().Start();
        var game = world.Game;
        var shop = new Brambleton.Engine.GameObject("ShopView", world.Refs.Views.GameObject);
        game.ShopUi = shop;
        var dialogs = Tolmar.Core.UI.DialogContainer.Instance;
        var settings = dialogs.Get<SettingsDialog>()!;
        var exit = dialogs.Get<ExitDialog>()!;

        // Both are open at once, so one press has to pick the dialog and leave the shop for the
        // next repeat.
        settings.Open();
        game.OnClickShopbutton();
        Brambleton.Engine.Input.SetKey(Brambleton.Engine.Key.Escape, true);
        world.Frames(2);
        Assert.False(settings.IsOpen);
        Assert.True(shop.ActiveSelf);

        // Held down, the key repeats only after two seconds.
        world.RunSeconds(1.5f);
        Assert.True(shop.ActiveSelf);
        world.RunSeconds(0.6f);
        Assert.False(shop.ActiveSelf);
        Assert.False(exit.IsOpen);

        world.RunSeconds(2.1f);
        Assert.True(exit.IsOpen);
        Brambleton.Engine.Input.SetKey(Brambleton.Engine.Key.Escape, false);
    }
}

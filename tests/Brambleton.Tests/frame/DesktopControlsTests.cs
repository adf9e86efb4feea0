using System.Numerics;
using Brambleton.Engine;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Trade;
using Tolmar.Core.UI;

namespace Brambleton.Tests.Frame;

public class DesktopControlsTests
{
    [Fact]
    public void ArrowKeysPageKeysAndTheWheel_TurnTheFarmsPages_OnePageAtATime()
    {
        // A field, a hen pen, a kitchen and the next quest: four pages.
        using var world = TestWorld.Prepared("farm");
        var pages = world.Refs.EnclosureSwipeList;
        Assert.Equal(4, pages.PageCount);
        Assert.Equal(0, pages.Page);

        Press(world, Key.Right);
        Assert.Equal(1, Settle(world, pages));
        Press(world, Key.PageDown);
        Press(world, Key.Down);
        // Presses while it slides go on from where it slides to; the last page is as far as it goes.
        Press(world, Key.Right);
        Assert.Equal(3, Settle(world, pages));
        Press(world, Key.PageUp);
        Assert.Equal(2, Settle(world, pages));

        // One wheel notch towards the player is the next page, one away the page before.
        Wheel(world, -1f);
        Assert.Equal(3, Settle(world, pages));
        Wheel(world, 1f);
        Assert.Equal(2, Settle(world, pages));

        // A touchpad's small steps add up to one notch, and its coasting steps right after are let go.
        Wheel(world, 0.4f);
        Wheel(world, 0.4f);
        Assert.Equal(2, Settle(world, pages));
        Wheel(world, 0.4f);
        Wheel(world, 0.6f);
        Wheel(world, 0.6f);
        Assert.Equal(1, Settle(world, pages));
    }

    [Fact]
    public void ThePagesStay_WhileADialogOrTheShopShows()
    {
        using var world = TestWorld.Prepared("farm");
        var pages = world.Refs.EnclosureSwipeList;
        var settings = DialogContainer.Instance.Get<SettingsDialog>()!;
        settings.Open();
        Press(world, Key.Right);
        Wheel(world, -1f);
        Assert.Equal(0, Settle(world, pages));
        settings.Close();

        world.Game.OnClickShopbutton();
        Press(world, Key.Right);
        Assert.Equal(0, Settle(world, pages));
    }

    [Fact]
    public void TheWheelScrollsTheShopList()
    {
        using var world = TestWorld.Prepared("farm");
        world.Game.OnClickShopbutton();
        world.Frames(5);
        var content = world.Refs.ShopManager.ParentUpgrades!;
        float before = content.AnchoredPosition.Y;
        Input.SetPointer(HeadlessRunnerCentre(content.Parent!.GameObject), false);
        Wheel(world, -2f);
        Assert.True(content.AnchoredPosition.Y > before + 50f, $"the list moved from {before} to {content.AnchoredPosition.Y}");
    }

    [Fact]
    public void EnterPressesTheMainButtonOfTheDialogOnTop_EscapeClosesOnlyThatOne()
    {
        using var world = TestWorld.Prepared("farm");
        var dialogs = DialogContainer.Instance;
        var settings = dialogs.Get<SettingsDialog>()!;
        var noVideo = dialogs.Get<Tolmar.Brambleton.Progression.NoVideoDialog>()!;
        var exit = dialogs.Get<ExitDialog>()!;

        // Enter on a dialog without a main choice does nothing.
        settings.Open();
        Press(world, Key.Enter);
        Assert.True(settings.IsOpen);

        noVideo.Open();
        var top = dialogs.Topmost!;
        var under = top == noVideo ? (Dialog)settings : noVideo;
        Assert.True(top.Transform.GetSiblingIndex() > under.Transform.GetSiblingIndex(), "the dialog on top is the one drawn last");

        // Escape, pressed twice in quick succession: one dialog each time, then the question to leave.
        Press(world, Key.Escape);
        Assert.False(top.IsOpen);
        Assert.True(under.IsOpen);
        Press(world, Key.Escape);
        Assert.False(under.IsOpen);
        Assert.False(exit.IsOpen);
        Press(world, Key.Escape);
        Assert.True(exit.IsOpen);

        // The message dialog's OK is its main button.
        exit.Close();
        noVideo.Open();
        world.Frames(30);
        Press(world, Key.Enter);
        Assert.False(noVideo.IsOpen);
    }

    private static Vector2 HeadlessRunnerCentre(GameObject go) => Brambleton.Engine.HeadlessRunner.CentreOf(go);

    /// <summary>A key pressed and let go, as a short tap does.</summary>
    private static void Press(TestWorld world, Key key)
    {
        Input.SetKey(key, true);
        world.Frames(1);
        Input.SetKey(key, false);
        world.Frames(1);
    }

    private static void Wheel(TestWorld world, float notches)
    {
        Input.AddScroll(new Vector2(0, notches));
        world.Frames(1);
    }

    private static int Settle(TestWorld world, EndlessSwipeList pages)
    {
        // The list takes up a new page on its next frame.
        world.Frames(2);
        world.Runner.RunUntil(() => !pages.IsScrolling, 600);
        return pages.Page;
    }
}

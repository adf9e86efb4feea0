/*
 * Checks the bottom bar of the farm scene: which view and buttons each tap shows, and where the
 * buttons lie. Both tests skip the tutorial and work on world.Refs, reading active flags in one
 * case and world bounds in the other.
 */
using Brambleton.Tests.Enclosures;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Progression;
using Tolmar.Core.UI;

namespace Brambleton.Tests.Progression;

public class ViewTests
{
    [Fact]
    public void TheBottomBarSwitchesBetweenFarmShopAndAchievements()
    {
        // The tutorial locks the bar until it ends.
        using var world = new TestWorld().Start().PastTutorial();
        var refs = world.Refs;
        Assert.False(refs.FarmButton!.GameObject.ActiveSelf);
        Assert.False(refs.ShopView!.ActiveSelf);

        world.Tap(refs.ShopButton!);
        Assert.True(refs.ShopView.ActiveSelf);
        Assert.True(refs.FarmButton.GameObject.ActiveSelf);
        // Asks for the hierarchy, since the button can be active itself and still be hidden by an
        // inactive parent.
        Assert.False(refs.AchievementsQuestionButton!.GameObject.ActiveInHierarchy);

        world.Tap(refs.AchievementsButton!);
        Assert.False(refs.ShopView.ActiveSelf);
        Assert.True(refs.AchievementsView!.ActiveSelf);
        Assert.True(refs.AchievementsQuestionButton.GameObject.ActiveInHierarchy);

        world.Tap(refs.AchievementsQuestionButton);
        world.Frames(1);
        Assert.True(DialogContainer.Instance.Get<AchievementDialog>()!.IsOpen);
        // The dialog is closed and given 30 frames to go, so that it does not stand in the way of
        // the next tap.
        DialogContainer.Instance.CloseAll();
        world.Frames(30);

        world.Tap(refs.FarmButton);
        Assert.False(refs.AchievementsView.ActiveSelf);
        Assert.False(refs.FarmButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void BottomBarButtonsSitInsideTheBarWithoutOverlapping()
    {
        using var world = new TestWorld().Start().PastTutorial();
        var bar = world.Refs.BottomBar.WorldBounds;
        var shop = world.Refs.ShopButton!.Transform.WorldBounds;
        var achievements = world.Refs.AchievementsButton!.Transform.WorldBounds;
        // On the farm the two buttons stand in the middle of the bar.
        Assert.Equal(bar.XMin + bar.XMax, shop.XMin + achievements.XMax, 1f);

        // In the shop the farm button joins the other two, so the row has to make room for three.
        world.Tap(world.Refs.ShopButton);
        world.Frames(1);
        var buttons = new[] { world.Refs.FarmButton!, world.Refs.ShopButton, world.Refs.AchievementsButton }
            .Select(b => b.Transform.WorldBounds).ToArray();
        foreach (var b in buttons)
        {
            Assert.True(b.XMin >= bar.XMin && b.XMax <= bar.XMax && b.YMin >= bar.YMin && b.YMax <= bar.YMax, $"{b} outside {bar}");
        }

        // Strictly less, so buttons that merely touch fail too.
        Assert.True(buttons[0].XMax < buttons[1].XMin && buttons[1].XMax < buttons[2].XMin);
    }
}

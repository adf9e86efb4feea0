using Brambleton.Tests.World;
using Tolmar.Brambleton.Progression;

namespace Brambleton.Tests.Progression;

public class ShopTests
{
    private static T Entry<T>(TestWorld world, string name)
        where T : class =>
        world.Refs.ShopManager.ParentUpgrades!.Find(name)?.GameObject.GetComponent<T>() as T
            ?? throw new InvalidOperationException("no shop entry " + name);

    [Fact]
    public void VideoIncomeShowsItsFactorsAndStaysWithoutButtonAtTheTop()
    {
        using var world = new TestWorld().Start();
        var entry = Entry<UpgradeVideoIncome>(world, "VideoIncome");
        Assert.Equal("100%", entry.TxtCurrentIncome!.Value);
        Assert.Equal("110%", entry.TxtNextIncome!.Value);
        Assert.Equal("150", entry.TxtUpgradeCosts!.Value);

        world.Player.UpgradeVideoincomeCurrentLevel = 10;
        world.Pause();
        world.Restart();

        entry = Entry<UpgradeVideoIncome>(world, "VideoIncome");
        Assert.True(entry.GameObject.ActiveSelf);
        Assert.False(entry.BtnUpgrade!.GameObject.ActiveSelf);
        Assert.False(entry.TxtNextLevel!.GameObject.ActiveSelf);
        Assert.False(entry.TxtNextIncome!.GameObject.ActiveSelf);
        Assert.False(entry.ImgArrow!.GameObject.ActiveSelf);
        Assert.Equal("200%", entry.TxtCurrentIncome!.Value);
        Assert.Equal(2f, world.Player.CurrentPercentageVideos);
    }
}

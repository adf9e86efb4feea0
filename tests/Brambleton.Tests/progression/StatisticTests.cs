/*
 * Checks the achievement counters through the statistic manager of a started game: raising counts
 * a known key by one and ignores an unknown one.
 */
using Brambleton.Tests.World;

namespace Brambleton.Tests.Progression;

public class StatisticTests
{
    [Fact]
    public void TomatoIsCountedFromTheStartAndUnknownNamesAreNot()
    {
        using var world = new TestWorld().Start();
        var statistics = world.Refs.StatisticManager;
        Assert.Equal(0, world.Player.Achievements["Tomato"]);

        statistics.RaiseStatistic("Tomato");
        statistics.RaiseStatistic("Egg");

        Assert.Equal(1, world.Player.Achievements["Tomato"]);
        Assert.False(world.Player.Achievements.ContainsKey("Egg"));
    }

    [Fact]
    public void AddingAKeyNeverResetsItsCount()
    {
        using var world = new TestWorld().Start();
        var statistics = world.Refs.StatisticManager;
        statistics.AddKeyToStatistic("Egg");
        statistics.RaiseStatistic("Egg");
        // Adding the key a second time, after it has counted to 1, must leave that 1 in place.
        statistics.AddKeyToStatistic("Egg");

        Assert.Equal(1, world.Player.Achievements["Egg"]);
    }
}

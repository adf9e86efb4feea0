using Brambleton.Tests.World;
using Tolmar.Brambleton.Progression;
using Brambleton.Tests.Enclosures;
using Tolmar.Brambleton.Scenes;

namespace Brambleton.Tests.Progression;

public class AchievementTests
{
    private static TestWorld StartWithThresholds(int bronze, int silver, int gold) =>
        new TestWorld().Start(() => ProgressionFixture.PatchEnclosures(
            Tolmar.Modules.Core.ModuleManager.GetModule<Tolmar.Modules.ConfigModule.IConfigModule>()!,
            (i, row) =>
            {
                row["BronzeStar"] = bronze;
                row["SilverStar"] = silver;
                row["GoldStar"] = gold;
            }));

    [Fact]
    public void StarsAreEarnedAtTheThresholdsAndTheRowCountsTowardsTheNext()
    {
        using var world = StartWithThresholds(10, 50, 100);
        var statistics = world.Refs.StatisticManager;
        var tomato = world.Record(0);
        var row = world.Refs.AchievementManager.FindRow("Tomato")!;

        // (units collected, stars earned, row text)
        var expected = new (int Units, bool Bronze, bool Silver, bool Gold, string Text)[]
        {
            (9, false, false, false, "9/10"),
            (10, true, false, false, "10/50"),
            (12, true, false, false, "12/50"),
            (49, true, false, false, "49/50"),
            (50, true, true, false, "50/100"),
            (100, true, true, true, "100"),
            (101, true, true, true, "101"),
        };
        int collected = 0;
        foreach (var step in expected)
        {
            while (collected < step.Units)
            {
                statistics.RaiseStatistic("Tomato");
                collected++;
            }

            Assert.Equal((step.Bronze, step.Silver, step.Gold), (tomato.HasBronzeStar, tomato.HasSilverStar, tomato.HasGoldStar));
            Assert.Equal(step.Text, row.TxtAmount!.Value);
            Assert.Equal(step.Bronze, row.ImgBronzeStarFull!.GameObject.ActiveSelf);
            Assert.NotEqual(step.Bronze, row.ImgBronzeStarEmpty!.GameObject.ActiveSelf);
            Assert.Equal(step.Gold, row.ImgGoldStarFull!.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void TheListHasOneRowPerUnlockedEnclosureInOrder()
    {
        using var world = new TestWorld().Start();
        world.Record(1).Unlocked = true;
        world.Pause();
        world.Restart();

        var rows = world.Refs.AchievementManager.Achievements;
        Assert.Equal(new[] { "Tomato", "Egg" }, rows.Select(r => r.Name));
        Assert.Equal(0, world.Player.Achievements["Egg"]);
        Assert.Equal("0/30", rows[1].GetComponent<InstantiatingAchievement>()!.TxtAmount!.Value);
    }

    [Theory]
    [InlineData(false, false, false, 1)]
    [InlineData(true, false, false, 1)]
    [InlineData(true, true, false, 2)]
    [InlineData(true, true, true, 3)]
    [InlineData(false, true, false, 0)]
    public void AStarPaysByTheLevelsEarned(bool bronze, bool silver, bool gold, int units)
    {
        using var world = new TestWorld().Start();
        var tomato = world.Record(0);
        (tomato.HasBronzeStar, tomato.HasSilverStar, tomato.HasGoldStar) = (bronze, silver, gold);
        var star = AchievementsBuilder.StarTemplate().Instantiate(world.Refs.Effects);
        star.Setup(tomato);

        Assert.Equal(units, star.Achievement);
    }
}

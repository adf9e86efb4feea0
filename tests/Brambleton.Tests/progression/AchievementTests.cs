/*
 * Tests the stars earned for collected products and the recurring star that follows them, by
 * driving a whole TestWorld. Raising a statistic adds to a product's count; crossing a threshold
 * sets a star flag on the enclosure's record, plays an animation and starts the record's
 * AchievementProcess. When that wait is over an AchievementStar appears, and tapping it adds units
 * to the stock and starts the next wait. Most tests therefore put the count one below a threshold,
 * raise once, and then move the time. Objects taken from the world belong to the current scene, so
 * they are fetched again after a restart.
 */
using Brambleton.Tests.Enclosures;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Progression;
using Tolmar.Brambleton.Scenes;

namespace Brambleton.Tests.Progression;

public class AchievementTests
{
    /// <summary>
    /// Writes the same three thresholds into each row it is handed. It is passed as a callback to
    /// both Start and Restart, so that the small numbers are in place for the first scene and again
    /// for the restarted one.
    /// </summary>
    private static void Thresholds(int bronze, int silver, int gold) => ProgressionFixture.PatchEnclosures(
        Tolmar.Modules.Core.ModuleManager.GetModule<Tolmar.Modules.ConfigModule.IConfigModule>()!,
        (i, row) =>
        {
            row["BronzeStar"] = bronze;
            row["SilverStar"] = silver;
            row["GoldStar"] = gold;
        });

    /// <summary>
    /// Lists the sprite names of the star animations under the panel in child order, leaving out
    /// destroyed ones. An image without a sprite gives null.
    /// </summary>
    private static List<string?> Animations(TestWorld world, int id) =>
        world.Enclosures().Enclosures[id].AchievementPanel!.Transform.Children
            .Where(c => c.Name == "AchievementReached" && !c.GameObject.IsDestroyed)
            .Select(c => c.GameObject.GetComponent<Brambleton.Engine.Image>()!.Sprite?.Name).ToList();

    [Fact]
    public void StarsAreEarnedAtTheThresholdsAndTheRowCountsTowardsTheNext()
    {
        using var world = new TestWorld().Start(() => Thresholds(10, 50, 100)).PastTutorial();
        world.StoreFarm(3, 2);
        world.Restart(beforeScene: () => Thresholds(10, 50, 100)).PastTutorial();
        var statistics = world.Refs.StatisticManager;
        var eggs = world.Record(1);
        var row = world.Refs.AchievementManager.FindRow("Egg")!;

        // (units collected, stars earned, row text, star animations played so far)
        var expected = new (int Units, bool Bronze, bool Silver, bool Gold, string Text, int Animations)[]
        {
            (9, false, false, false, "9/10", 0),
            (10, true, false, false, "10/50", 1),
            (12, true, false, false, "12/50", 1),
            (49, true, false, false, "49/50", 1),
            (50, true, true, false, "50/100", 2),
            (100, true, true, true, "100", 3),
            (101, true, true, true, "101", 3),
        };
        int collected = 0;
        foreach (var step in expected)
        {
            // Units are raised one by one and the count carries over between steps, so going from
            // 12 to 49 raises 37 times.
            while (collected < step.Units)
            {
                statistics.RaiseStatistic("Egg");
                collected++;
            }

            Assert.Equal((step.Bronze, step.Silver, step.Gold), (eggs.HasBronzeStar, eggs.HasSilverStar, eggs.HasGoldStar));
            Assert.Equal(step.Text, row.TxtAmount!.Value);
            Assert.Equal(step.Bronze, row.ImgBronzeStarFull!.GameObject.ActiveSelf);
            Assert.NotEqual(step.Bronze, row.ImgBronzeStarEmpty!.GameObject.ActiveSelf);
            Assert.Equal(step.Gold, row.ImgGoldStarFull!.GameObject.ActiveSelf);
            Assert.Equal(step.Animations, Animations(world, 1).Count);
        }

        Assert.Equal(new[] { "achievementstern_bronze", "achievementstern_silber", "achievementstern_gold" }, Animations(world, 1));
    }

    [Fact]
    public void TheListHasOneRowPerUnlockedEnclosureInOrder()
    {
        using var world = new TestWorld().Start();
        // The unlock is set on the record only, then taken through Pause and Restart, and the rows
        // are read from the new scene. The hens start with a count of 0 and the unpatched bronze
        // threshold of 30.
        world.Record(1).Unlocked = true;
        world.Pause();
        world.Restart();

        var rows = world.Refs.AchievementManager.Achievements;
        Assert.Equal(new[] { "Tomato", "Egg" }, rows.Select(r => r.Name));
        Assert.Equal(0, world.Player.Achievements["Egg"]);
        Assert.Equal("0/30", rows[1].GetComponent<InstantiatingAchievement>()!.TxtAmount!.Value);
    }

    [Fact]
    public void AStarWithSilverButNoBronzePaysNothing()
    {
        using var world = new TestWorld().Start();
        var tomato = world.Record(0);
        (tomato.HasBronzeStar, tomato.HasSilverStar) = (false, true);
        // The star is made from its template and set up directly, so the odd pair of flags reaches
        // Setup without any threshold being crossed.
        var star = AchievementsBuilder.StarTemplate().Instantiate(world.Refs.Effects);
        star.Setup(tomato);

        Assert.Equal(0, star.Achievement);
    }

    /// <summary>A stored farm with the hens unlocked, whose Egg count stands just below a threshold.</summary>
    private static TestWorld HensBelow(int count, bool bronze, bool silver)
    {
        var world = new TestWorld().Start().PastTutorial();
        world.StoreFarm(3, 2);
        world.Restart().PastTutorial();
        // Flags and count are written straight into the data and have to agree: a count of 249
        // goes with bronze already earned. Otherwise the next raise would not be the one that
        // earns the star under test.
        var eggs = world.Record(1);
        (eggs.HasBronzeStar, eggs.HasSilverStar) = (bronze, silver);
        world.Player.Achievements["Egg"] = count;
        world.GoTo(1);
        return world;
    }

    /// <summary>
    /// The wait is three times the harvest time of the hens' product, taken from the config so that
    /// the tests follow a change in the table.
    /// </summary>
    private static int StarWait(TestWorld world) =>
        3 * world.Config.GetSheet<ProductsConfigSheet, ProductsConfigItem>((int)ConfigSheetIds.Products)!.ConfigItems[1].HarvestTime;

    /// <summary>
    /// Counts only stars that can be seen: those destroyed or hidden through a parent are left out.
    /// </summary>
    private static List<AchievementStar> Stars(TestWorld world) =>
        world.Enclosures().Enclosures[1].AchievementPanel!.GetComponentsInChildren<AchievementStar>()
            .Where(s => !s.IsDestroyed && s.GameObject.ActiveInHierarchy).ToList();

    /// <summary>
    /// One more egg makes 30, 250 or 1000 and earns bronze, silver or gold. The star then pays 1, 2
    /// or 3 units, according to the highest level reached.
    /// </summary>
    [Theory]
    [InlineData(29, false, false, 1)]
    [InlineData(249, true, false, 2)]
    [InlineData(999, true, true, 3)]
    public void TheStarOfALevelPaysItsUnitsAndTheNextWaitStarts(int count, bool bronze, bool silver, int units)
    {
        using var world = HensBelow(count, bronze, silver);
        var eggs = world.Record(1);
        int wait = StarWait(world);

        world.Refs.StatisticManager.RaiseStatistic("Egg");
        Assert.Equal(wait, eggs.AchievementProcess!.Duration);
        // Checks both sides of the end: two seconds before it there is no star, and one second
        // after it (wait - 2 + 3) there is exactly one.
        world.AdvanceSeconds(wait - 2);
        Assert.Empty(Stars(world));
        world.AdvanceSeconds(3);
        var star = Assert.Single(Stars(world));
        int stock = eggs.CurrentStock;

        world.Tap(star);
        world.Frames(1);

        Assert.Equal(stock + units, eggs.CurrentStock);
        // The process is running anew, which shows that the tap itself started the next wait.
        Assert.False(eggs.AchievementProcess!.HasEnded);
        // Half a second is given to the tapped star to leave the panel; no new one may appear, as
        // the next wait has only begun.
        world.RunSeconds(0.5f);
        Assert.Empty(Stars(world));
    }

    [Fact]
    public void ALevelReachedWhileAStarIsUpStartsNoSecondWait()
    {
        using var world = HensBelow(29, false, false);
        var eggs = world.Record(1);
        var stars = world.Enclosures().Enclosures[1].AchievementProcessor!;
        int wait = StarWait(world);
        world.Refs.StatisticManager.RaiseStatistic("Egg");
        world.AdvanceSeconds(wait + 1);
        var star = Assert.Single(Stars(world));

        // Silver while the bronze star waits to be collected.
        world.Player.Achievements["Egg"] = eggs.Config!.SilverStar - 1;
        world.Refs.StatisticManager.RaiseStatistic("Egg");
        Assert.True(eggs.HasSilverStar);
        // The bronze wait has ended and left the processor, and reaching silver has not added
        // another while the star is still up.
        Assert.Equal(0, stars.Count);

        world.Tap(star);
        // Collecting the star starts exactly one wait, although two levels were reached by then.
        // After it a single star is up and the processor is empty again.
        world.RunSeconds(0.5f);
        Assert.Equal(1, stars.Count);
        world.AdvanceSeconds(wait + 1);
        Assert.Single(Stars(world));
        Assert.Equal(0, stars.Count);
    }

    [Fact]
    public void AStarNotCollectedIsThereAgainAfterARestart()
    {
        using var world = HensBelow(29, false, false);
        world.Refs.StatisticManager.RaiseStatistic("Egg");
        int wait = StarWait(world);

        // Closed before the wait ends; the star comes up at once on the next start.
        world.Pause();
        // Closed for five seconds longer than the whole wait, so the process runs out while the
        // game is not running and the star must come from the restore alone.
        world.Restart(TimeSpan.FromSeconds(wait + 5)).PastTutorial();
        world.GoTo(1);
        Assert.Single(Stars(world));

        world.Pause();
        // The second restart begins with a wait that had already ended before the save. The star
        // has to come back from the ended record, and it still pays its one bronze unit.
        world.Restart(TimeSpan.FromMinutes(1)).PastTutorial();
        world.GoTo(1);
        var star = Assert.Single(Stars(world));
        int stock = world.Record(1).CurrentStock;
        world.Tap(star);
        Assert.Equal(stock + 1, world.Record(1).CurrentStock);
    }
}

/// <summary>
/// Repeats the check for the tomato field, enclosure 0, whose star has to appear on its own panel
/// just as it does for the hens.
/// </summary>
public class FieldAchievementTests
{
    [Fact]
    public void TheTomatoFieldShowsItsStarAnimation_AndPutsUpARecurringStarAfterThreeHarvestTimes()
    {
        using var world = new TestWorld().Start().PastTutorial();
        var tomato = world.Record(0);
        var field = world.Enclosures().Enclosures[0];
        var bronze = tomato.Config!.BronzeStar;
        // One below the bronze threshold read from the config, so the single raise below earns the
        // star whatever the table says.
        world.Player.Achievements["Tomato"] = bronze - 1;

        world.Refs.StatisticManager.RaiseStatistic("Tomato");
        Assert.True(tomato.HasBronzeStar);
        Assert.True(field.AchievementPanel!.ActiveSelf);
        Assert.Contains(field.AchievementPanel.Transform.Children, c => c.Name == "AchievementReached");
        // Uses product row 0, the tomato's, where the hens' tests read row 1.
        int wait = 3 * world.Config.GetSheet<ProductsConfigSheet, ProductsConfigItem>((int)ConfigSheetIds.Products)!.ConfigItems[0].HarvestTime;
        Assert.Equal(wait, tomato.AchievementProcess!.Duration);

        world.AdvanceSeconds(wait + 1);
        Assert.Single(field.AchievementPanel.GetComponentsInChildren<AchievementStar>());
    }
}

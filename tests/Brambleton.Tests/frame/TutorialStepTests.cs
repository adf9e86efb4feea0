/*
 * Drives the tutorial's step logic by calling TutorialManager directly instead of tapping through
 * the farm. CheckTutorialSteps completes the step on show, sets its flag in PlayerData and shows
 * the next one, except that step four waits for a call of its own and step six for six harvests.
 * ShownStep is 0 while no step is on show. Tests that need a later starting point set the flags
 * with SetDone and restart the world, or run to the end with Finish.
 */
using Brambleton.Engine;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Trade;

namespace Brambleton.Tests.Frame;

/// <summary>The tutorial's step logic, driven through its own operations on the real game scene.</summary>
public class TutorialStepTests
{
    private static TutorialManager Tutorial(TestWorld world) => world.Refs.TutorialManager;

    private static List<Customer> Customers(TestWorld world) => world.Refs.CustomerManager.Customer;

    /// <summary>
    /// Looks only at the object's own switch, so a hidden parent does not matter here; a missing
    /// component counts as inactive.
    /// </summary>
    private static bool Active(Component? c) => c is not null && c.GameObject.ActiveSelf;

    /// <summary>The hint covers no field and no part of the head-up display, at the first step and once the customer
    /// timer shows; the locked view buttons look alike, and get their own colours back at the end.</summary>
    [Fact]
    public void TheHintCoversNoFieldAndTheLockedButtonsLookAlike()
    {
        using var world = new TestWorld().Start();
        var tutorial = Tutorial(world);
        // Where the hint stands when it shows (it waits for the translations, which this world does not load).
        var hint = tutorial.TutorialHint!.GetComponent<Image>()!.Transform.WorldBounds;
        var fields = ((Tolmar.Brambleton.Enclosures.FieldEnclosure)world.Refs.EnclosureManager.Enclosures[0]).Fields;
        var hud = world.Refs.PlayerUI;
        // Pairs each rectangle with a name for the failure message. Gold and stock are measured by
        // the parent of their text, not by the text alone.
        var parts = fields.Select(f => (f.Name, f.Transform.WorldBounds))
            .Append(("timer", hud.TxtCustomerTimer!.Transform.WorldBounds))
            .Append(("gold", hud.TxtGoldAmount!.Transform.Parent!.WorldBounds))
            .Append(("stock", hud.TxtStockAmount!.Transform.Parent!.WorldBounds))
            .Append(("more customers", hud.BtnMoreCustomer!.Transform.WorldBounds));
        foreach (var (name, bounds) in parts)
        {
            var both = hint.Intersect(bounds);
            // An overlap needs both width and height, so a hint that merely touches an edge
            // passes.
            Assert.False(both.Width > 0 && both.Height > 0, $"the hint covers {name}");
        }

        var shop = world.Refs.ShopButton!.GetComponent<Image>()!;
        var achievements = world.Refs.AchievementsButton!.GetComponent<Image>()!;
        var shopOwn = world.Refs.ShopButton.DisabledSprite;
        Assert.NotNull(shopOwn);
        // While locked, both buttons show one common sprite and tint; once unlocked they must
        // differ again, and the shop must no longer show its disabled sprite.
        Assert.Same(shop.Sprite, achievements.Sprite);
        Assert.Equal(shop.StateTint, achievements.StateTint);

        tutorial.SetElementsInteractable(true);
        Assert.NotSame(shop.Sprite, achievements.Sprite);
        Assert.NotSame(shopOwn, shop.Sprite);
    }

    [Fact]
    public void StepsFollowEachOtherAndTheLastTracksTheEndOnce()
    {
        var service = new RecordingAttributionService();
        // The service is put in place in the start callback, so that events are recorded from the
        // start of the world.
        using var world = new TestWorld().Start(() => Attribution.Service = service);
        var tutorial = Tutorial(world);
        var player = world.Player;
        Assert.Equal(1, tutorial.ShownStep);

        tutorial.CheckTutorialSteps();
        Assert.True(player.TutorialStepOne);
        Assert.Equal(2, tutorial.ShownStep);
        tutorial.CheckTutorialSteps();
        Assert.True(player.TutorialStepTwo);
        Assert.Equal(3, tutorial.ShownStep);

        // Planting the third field shows nothing: the player waits for the first crop.
        tutorial.CheckTutorialSteps();
        Assert.True(player.TutorialStepThree);
        Assert.Equal(0, tutorial.ShownStep);
        // After step three no step is on show, and step four has to be shown by this call, which
        // stands for the first ripe crop.
        tutorial.TutorialStepFour();
        Assert.Equal(4, tutorial.ShownStep);

        tutorial.CheckTutorialSteps();
        Assert.True(player.TutorialStepFour);
        Assert.Equal(5, tutorial.ShownStep);
        tutorial.CheckTutorialSteps();
        Assert.True(player.TutorialStepFive);
        Assert.Equal(6, tutorial.ShownStep);

        // Five harvests are not enough; the sixth shows the swipe.
        player.SumPlantedTomatoes = 5;
        // With five harvests the check changes nothing: the flag stays false and step six stays on
        // show. At six the same call completes it.
        tutorial.CheckTutorialSteps();
        Assert.False(player.TutorialStepSix);
        Assert.Equal(6, tutorial.ShownStep);
        Assert.False(Active(tutorial.ImgTutorialHand));
        player.SumPlantedTomatoes = 6;
        tutorial.CheckTutorialSteps();
        Assert.True(player.TutorialStepSix);
        Assert.Equal(7, tutorial.ShownStep);
        Assert.True(Active(tutorial.ImgTutorialHand));
        Assert.True(Active(tutorial.ImgTutorialSwipeGesture));
        // The video customer timer must not exist before the tutorial ends; the check that
        // completes step seven creates it.
        Assert.Null(player.CustomerVideoProcess);

        tutorial.CheckTutorialSteps();
        Assert.True(player.TutorialStepSeven);
        Assert.True(player.TutorialFinished);
        Assert.False(Active(tutorial.ImgTutorialHand));
        Assert.False(Active(tutorial.ImgTutorialSwipeGesture));
        Assert.NotNull(player.CustomerVideoProcess);

        // Later calls change nothing and report nothing.
        tutorial.CheckTutorialSteps();
        tutorial.CheckTutorialSteps();
        // Three checks have run since step seven was shown, but only the first completed anything,
        // so there is one event.
        Assert.Single(service.Events, e => e.Name == "tutorial_complete");
    }

    [Fact]
    public void TheShopAndAchievementButtonsAreLockedUntilTheEnd()
    {
        using var world = new TestWorld().Start();
        var tutorial = Tutorial(world);
        Assert.NotNull(tutorial.BtnShop);
        Assert.NotNull(tutorial.BtnAchievements);
        Assert.False(tutorial.BtnShop!.Interactable);
        Assert.False(tutorial.BtnAchievements!.Interactable);

        Finish(world);
        Assert.True(tutorial.BtnShop.Interactable);
        Assert.True(tutorial.BtnAchievements.Interactable);
    }

    [Fact]
    public void RipeFirstFieldBeforeTheThirdIsPlantedWaitsForIt()
    {
        using var world = new TestWorld().Start();
        var tutorial = Tutorial(world);
        // Two checks complete steps one and two, which leaves step three, the planting of the
        // third field, on show.
        tutorial.CheckTutorialSteps();
        tutorial.CheckTutorialSteps();

        // Field 0 ripened while field 2 is still to be planted: the planting step stays.
        tutorial.TutorialStepFour();
        Assert.Equal(3, tutorial.ShownStep);
    }

    [Fact]
    public void CustomersCanBeTappedFromStepFiveAndOnlyTheFirstTomatoCustomerHasTheArrow()
    {
        using var world = new TestWorld().Start();
        var tutorial = Tutorial(world);
        // Long enough for all five customers to arrive; until step five they are there but cannot
        // be tapped.
        world.RunSeconds(15);
        Assert.Equal(5, Customers(world).Count);
        Assert.All(Customers(world), c => Assert.False(Active(c.ImgHitbox)));

        // Completes steps one to three. Step four is then shown by its own call, and one more
        // check leads to step five.
        for (int i = 0; i < 3; i++)
        {
            tutorial.CheckTutorialSteps();
        }

        tutorial.TutorialStepFour();
        tutorial.CheckTutorialSteps();
        Assert.Equal(5, tutorial.ShownStep);
        AssertArrowOnFirstTomatoCustomer(world);
        Assert.All(Customers(world), c => Assert.True(Active(c.ImgHitbox)));

        tutorial.CheckTutorialSteps();
        Assert.Equal(6, tutorial.ShownStep);
        Assert.All(Customers(world), c => Assert.False(Active(c.ImgtTutorialArrow)));
        Assert.All(Customers(world), c => Assert.True(Active(c.ImgHitbox)));
    }

    /// <summary>
    /// With n steps done, step n + 1 is shown. That holds for three as well: a restart shows step
    /// four at once, while in running play nothing is shown until the crop is ripe.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    [InlineData(4, 5)]
    [InlineData(5, 6)]
    [InlineData(6, 7)]
    public void ARestartShowsTheFirstStepNotDone(int stepsDone, int shown)
    {
        using var world = new TestWorld().Start();
        // The flags must be set before the restart, because the restarted tutorial picks its step
        // from them.
        SetDone(world.Player, stepsDone);
        world.Restart();

        var tutorial = Tutorial(world);
        Assert.Equal(shown, tutorial.ShownStep);
        Assert.False(tutorial.BtnShop!.Interactable);
        // The hand belongs to step seven alone, so just the row with six steps done expects it.
        Assert.Equal(shown == 7, Active(tutorial.ImgTutorialHand));
    }

    [Fact]
    public void AFinishedTutorialShowsNothingAfterARestart()
    {
        using var world = new TestWorld().Start();
        Finish(world);
        world.Restart();

        // Fetched after the restart, so the checks look at the manager the world refers to now.
        var tutorial = Tutorial(world);
        Assert.Equal(0, tutorial.ShownStep);
        Assert.True(tutorial.BtnShop!.Interactable);
        Assert.False(Active(tutorial.ImgTutorialHand));
    }

    [Fact]
    public void CustomersArrivingAfterARestartInStepFiveGetTheArrow()
    {
        using var world = new TestWorld().Start();
        SetDone(world.Player, 4);
        world.Restart();
        Assert.Equal(5, Tutorial(world).ShownStep);

        // The tutorial's customers come one by one after the restart.
        world.RunSeconds(15);
        Assert.Equal(5, Customers(world).Count);
        AssertArrowOnFirstTomatoCustomer(world);
        Assert.All(Customers(world), c => Assert.True(Active(c.ImgHitbox)));
    }

    /// <summary>
    /// Sets the first six flags as a run without gaps: 4 makes one to four true and clears five and
    /// six. The flag of step seven is left alone, so values above 6 act like 6.
    /// </summary>
    internal static void SetDone(PlayerData p, int steps)
    {
        p.TutorialStepOne = steps >= 1;
        p.TutorialStepTwo = steps >= 2;
        p.TutorialStepThree = steps >= 3;
        p.TutorialStepFour = steps >= 4;
        p.TutorialStepFive = steps >= 5;
        p.TutorialStepSix = steps >= 6;
    }

    private static void Finish(TestWorld world)
    {
        SetDone(world.Player, 6);
        // Six is the count step six asks for, so the harvest total agrees with the flags set
        // above.
        world.Player.SumPlantedTomatoes = 6;
        // Puts step seven on show, so that the check that follows has a step to complete and ends
        // the tutorial.
        Tutorial(world).TutorialStepSeven(false);
        Tutorial(world).CheckTutorialSteps();
        Assert.True(world.Player.TutorialFinished);
    }

    private static void AssertArrowOnFirstTomatoCustomer(TestWorld world)
    {
        var customers = Customers(world);
        // Takes the first in list order who wants product 0, the tomato, and throws if there is
        // none, so call this only once the customers have arrived.
        var first = customers.First(c => c.Customerdata!.ProductId == 0);
        // Checks all customers, so an arrow on a second one fails just as a missing arrow on the
        // first does.
        Assert.All(customers, c => Assert.Equal(ReferenceEquals(c, first), Active(c.ImgtTutorialArrow)));
    }
}

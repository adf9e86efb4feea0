using System.Globalization;
using System.Numerics;
using Brambleton.Engine;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Trade;
using Tolmar.Core.UI;

namespace Brambleton.Tests.Frame;

/// <summary>The tutorial played as a new player plays it: taps on fields and customers, a swipe on the farm.</summary>
public class TutorialPlayTests
{
    // The shipped tomato grows in 30 seconds.
    private const int GrowSeconds = 30;

    private static TutorialManager Tutorial(TestWorld w) => w.Refs.TutorialManager;

    private static FieldEnclosure Fields(TestWorld w) => (FieldEnclosure)w.Refs.EnclosureManager.Enclosures[0];

    private static Field Field(TestWorld w, int i) => Fields(w).Fields[i];

    private static FieldData.CurrentMode Mode(TestWorld w, int i) => Field(w, i).Fielddata!.FieldMode;

    private static EndlessSwipeList SwipeList(TestWorld w) => Tutorial(w).EndlessSwipeList!.GetComponent<EndlessSwipeList>()!;

    private static List<Customer> Customers(TestWorld w) => w.Refs.CustomerManager.Customer;

    private static int TomatoStock(TestWorld w) => w.Player.EnclosuresSavegame!.EnclosureDatas[0].CurrentStock;

    private static bool Active(Component? c) => c is not null && c.GameObject.ActiveInHierarchy;

    /// <summary>Which of the first three fields carry the tutorial's highlight.</summary>
    private static string Highlights(TestWorld w) =>
        string.Concat(Enumerable.Range(0, 3).Select(i => Field(w, i).TutorialPanel?.ActiveSelf == true ? i.ToString(CultureInfo.InvariantCulture) : "-"));

    private static void AssertLocked(TestWorld w, bool listOn = false)
    {
        var t = Tutorial(w);
        Assert.False(t.BtnSettings!.Interactable);
        Assert.False(t.BtnSpeedup!.Interactable);
        Assert.False(t.BtnShop!.Interactable);
        Assert.False(t.BtnAchievements!.Interactable);
        Assert.False(t.TxtGoldamount!.RaycastTarget);
        Assert.False(t.ImgGoldcoin!.RaycastTarget);
        Assert.Equal(listOn, SwipeList(w).Enabled);
    }

    private static void AssertUnlocked(TestWorld w)
    {
        var t = Tutorial(w);
        Assert.True(t.BtnSettings!.Interactable);
        Assert.True(t.BtnShop!.Interactable);
        Assert.True(t.BtnAchievements!.Interactable);
        Assert.True(t.TxtGoldamount!.RaycastTarget);
        Assert.True(t.ImgGoldcoin!.RaycastTarget);
        Assert.True(SwipeList(w).Enabled);
    }

    private static void TapField(TestWorld w, int i)
    {
        w.Tap(Field(w, i));
        w.Frames(1);
    }

    private static void Grow(TestWorld w) => w.AdvanceSeconds(GrowSeconds + 1);

    /// <summary>A swipe to the left across the farm, longer than a quarter of the screen.</summary>
    private static void SwipeForward(TestWorld w)
    {
        var farm = w.Refs.Farm.WorldBounds;
        float y = farm.Y + (farm.Height * 0.5f);
        w.Drag(new Vector2(farm.X + (farm.Width * 0.85f), y), new Vector2(farm.X + (farm.Width * 0.15f), y), frames: 12);
        w.RunSeconds(1.5f);
    }

    [Fact]
    public void ANewPlayerIsLedThroughAllSevenStepsAndThenTheWholeInterfaceWorks()
    {
        var service = new RecordingAttributionService();
        using var world = new TestWorld().Start(() => Attribution.Service = service);
        var tutorial = Tutorial(world);

        // Step one: the list stays on for half a second, then everything but field 0 is locked.
        Assert.Equal("0--", Highlights(world));
        AssertLocked(world, listOn: true);
        world.RunSeconds(0.6f);
        AssertLocked(world);

        // A tap on another field does nothing at all.
        TapField(world, 1);
        Assert.Equal(FieldData.CurrentMode.Empty, Mode(world, 1));
        TapField(world, 0);
        Assert.Equal(FieldData.CurrentMode.Planted, Mode(world, 0));
        Assert.Equal("-1-", Highlights(world));
        AssertLocked(world);

        TapField(world, 1);
        Assert.Equal("--2", Highlights(world));
        TapField(world, 2);
        Assert.Equal("---", Highlights(world));
        Assert.True(world.Player.TutorialStepThree);
        AssertLocked(world);

        // Step four comes with the first crop: field 0 highlighted again.
        world.RunSeconds(16);
        Assert.Equal(5, Customers(world).Count);
        Assert.All(Customers(world), c => Assert.False(Active(c.ImgHitbox)));
        Grow(world);
        Assert.Equal(4, tutorial.ShownStep);
        Assert.Equal("0--", Highlights(world));
        AssertLocked(world);

        // Field 1 is ripe too, but only field 0 counts now.
        TapField(world, 1);
        Assert.Equal(FieldData.CurrentMode.Finished, Mode(world, 1));
        TapField(world, 0);
        Assert.Equal(1, TomatoStock(world));
        Assert.Equal(1, world.Player.SumPlantedTomatoes);

        // Step five: every customer can be tapped and the first who wants tomatoes has the arrow.
        Assert.Equal(5, tutorial.ShownStep);
        Assert.Equal("---", Highlights(world));
        AssertLocked(world);
        var arrowed = Customers(world).Single(c => Active(c.ImgtTutorialArrow));
        Assert.Same(Customers(world).First(c => c.Customerdata!.ProductId == 0), arrowed);
        Assert.All(Customers(world), c => Assert.True(Active(c.ImgHitbox)));
        TapField(world, 1);
        Assert.Equal(FieldData.CurrentMode.Finished, Mode(world, 1));

        world.Tap(arrowed.ImgHitbox!);
        world.Frames(2);
        Assert.Equal(5, world.Player.Gold);
        Assert.Equal(0, TomatoStock(world));
        Assert.False(Active(arrowed.ImgtTutorialArrow));

        // Step six: harvest until six crops in all; any field counts, the customers can be served.
        Assert.Equal(6, tutorial.ShownStep);
        AssertLocked(world);
        Assert.All(Customers(world).Where(c => !c.AllowedToDestroy), c => Assert.True(Active(c.ImgHitbox)));
        TapField(world, 1);
        TapField(world, 2);
        Assert.Equal(3, world.Player.SumPlantedTomatoes);
        for (int i = 0; i < 3; i++)
        {
            TapField(world, i);
        }

        Grow(world);
        TapField(world, 0);
        TapField(world, 1);
        Assert.Equal(5, world.Player.SumPlantedTomatoes);
        Assert.False(world.Player.TutorialStepSix);
        Assert.Equal(6, tutorial.ShownStep);
        Assert.False(Active(tutorial.ImgTutorialHand));

        TapField(world, 2);
        Assert.True(world.Player.TutorialStepSix);

        // Step seven: still locked, but the list comes back after half a second, with the hand and the gesture.
        Assert.Equal(7, tutorial.ShownStep);
        Assert.True(Active(tutorial.ImgTutorialHand));
        Assert.True(Active(tutorial.ImgTutorialSwipeGesture));
        Assert.False(tutorial.BtnShop!.Interactable);
        Assert.All(Customers(world), c => Assert.False(Active(c.ImgHitbox)));
        world.RunSeconds(0.6f);
        Assert.True(SwipeList(world).Enabled);

        SwipeForward(world);
        Assert.True(world.Player.TutorialStepSeven);
        Assert.True(world.Player.TutorialFinished);
        Assert.Single(service.Events, e => e.Name == "tutorial_complete");
        Assert.False(Active(tutorial.ImgTutorialHand));
        Assert.False(Active(tutorial.ImgTutorialSwipeGesture));
        Assert.NotNull(world.Player.CustomerVideoProcess);
        Assert.Equal(1, SwipeList(world).Page);
        AssertUnlocked(world);
        Assert.All(Customers(world).Where(c => !c.AllowedToDestroy), c => Assert.True(Active(c.ImgHitbox)));

        // Later swipes do not reach the tutorial; fields and the shop answer every tap.
        world.Drag(new Vector2(100, 700), new Vector2(600, 700), frames: 12);
        world.RunSeconds(1.5f);
        Assert.Equal(0, SwipeList(world).Page);
        Assert.Single(service.Events, e => e.Name == "tutorial_complete");

        // Every customer who waited through the tutorial can be served now.
        int stock = TomatoStock(world);
        var tomatoCustomers = Customers(world).Where(c => !c.AllowedToDestroy && c.Customerdata!.ProductId == 0).Take(stock).ToList();
        Assert.NotEmpty(tomatoCustomers);
        foreach (var c in tomatoCustomers)
        {
            long gold = world.Player.Gold;
            world.Tap(c.ImgHitbox!);
            world.Frames(2);
            Assert.True(world.Player.Gold > gold, $"{c.Name} could not be served after the tutorial");
        }

        TapField(world, 0);
        Assert.Equal(FieldData.CurrentMode.Planted, Mode(world, 0));
        world.Tap(tutorial.BtnShop);
        world.Frames(2);
        Assert.True(world.Refs.ShopView!.ActiveSelf);
    }

    [Fact]
    public void ARestartAfterStepThreeShowsStepFourAtOnce()
    {
        using var world = new TestWorld().Start();
        world.RunSeconds(0.6f);
        for (int i = 0; i < 3; i++)
        {
            TapField(world, i);
        }

        world.Restart(TimeSpan.FromSeconds(5));

        // Field 0 is highlighted before its crop is ripe; a tap on it counts only once it is.
        Assert.Equal(4, Tutorial(world).ShownStep);
        Assert.Equal("0--", Highlights(world));
        world.RunSeconds(0.6f);
        AssertLocked(world);
        TapField(world, 0);
        Assert.Equal(FieldData.CurrentMode.Planted, Mode(world, 0));
        Assert.False(world.Player.TutorialStepFour);

        Grow(world);
        TapField(world, 0);
        Assert.True(world.Player.TutorialStepFour);
        Assert.Equal(5, Tutorial(world).ShownStep);
    }

    [Fact]
    public void FieldZeroRipeBeforeFieldTwoIsPlantedKeepsTheHighlightOnFieldTwo()
    {
        using var world = new TestWorld().Start();
        world.RunSeconds(0.6f);
        TapField(world, 0);
        TapField(world, 1);
        Grow(world);
        Assert.Equal("--2", Highlights(world));

        // Planting field 2 shows step four at once, the crop of field 0 being ripe.
        TapField(world, 2);
        Assert.Equal(4, Tutorial(world).ShownStep);
        Assert.Equal("0--", Highlights(world));
        TapField(world, 0);
        Assert.True(world.Player.TutorialStepFour);
    }
}

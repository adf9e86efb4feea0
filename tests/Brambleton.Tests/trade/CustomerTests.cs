/*
 * Follows single customers as figures on screen: how they walk, pause, turn, animate and leave,
 * and how the tutorial brings its first ones. Two helpers start a world with exactly one customer,
 * either already waiting or just entering at the gate, and return the world for the test to
 * dispose. IdleTimeLeft tells the two states of a waiting figure apart, being null while it walks
 * and a number of seconds while it stands. Time is advanced frame by frame or in small fixed
 * steps, and several tolerances below follow from the step size.
 */
using System.Numerics;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Scenes;
using Tolmar.Brambleton.Trade;

namespace Brambleton.Tests.Trade;

public class CustomerTests
{
    /// <summary>
    /// The timer of 600 seconds keeps a second customer from coming in during the test. With the
    /// default stock of 0 and a wish of 1 the customer cannot be served, so a tap sends it away
    /// without a sale.
    /// </summary>
    private static (TestWorld World, Customer Customer) OneCustomer(int seed = 3, int stock = 0, int amount = 1)
    {
        var w = new TestWorld(seed);
        var farm = TradeFixture.Farm(w);
        farm.EnclosuresSavegame!.EnclosureDatas[0].CurrentStock = stock;
        farm.Customers.Add(TradeFixture.Wish(0, amount));
        farm.CustomerProcess = TradeFixture.StoredTimer(w, 600, 0);
        w.StartWith(farm);
        return (w, Assert.Single(w.Customers().Customer));
    }

    /// <summary>A customer who comes in at the gate now: the stored timer ran out while the game was closed.</summary>
    private static (TestWorld World, Customer Customer) NewArrival(int seed = 3)
    {
        var w = new TestWorld(seed);
        var farm = TradeFixture.Farm(w);
        // All 60 seconds of the timer have elapsed, so it runs out as the world starts and the
        // customer enters at the gate instead of being placed as a stored one.
        farm.CustomerProcess = TradeFixture.StoredTimer(w, 60, 60);
        w.StartWith(farm);
        return (w, Assert.Single(w.Customers().Customer));
    }

    /// <summary>
    /// The walk is timed as well as measured. A target 90 units away should take 90 / 30 = 3
    /// seconds, less two frames or plus three for the steps at either end.
    /// </summary>
    [Fact]
    public void WalksAtThirtyUnitsASecondToItsTargetThenIdlesThreeToFiveSeconds()
    {
        var (world, c) = NewArrival();
        using var _ = world;
        var area = world.Refs.CustomerArea.Rect;
        var target = c.Destination;
        // The target keeps a margin to the edges of the area, wider on the right and at the top,
        // so that the figure's body stays inside and not only its anchor point.
        Assert.InRange(target.X, area.XMin + 30, area.XMax - 35);
        Assert.InRange(target.Y, area.YMin + 20, area.YMax - 30);

        var start = c.Transform.LocalPosition;
        float distance = Vector2.Distance(new Vector2(start.X, start.Y), new Vector2(target.X, target.Y));
        float dt = world.Runner.FrameSeconds;
        int frames = 0;
        // The frame limit ends the loop if the customer never arrives; the time check below then
        // fails instead of the test hanging.
        while (c.IdleTimeLeft is null && frames < 10000)
        {
            var before = c.Transform.LocalPosition;
            world.Frames(1);
            frames++;
            var after = c.Transform.LocalPosition;
            Assert.True(Vector3.Distance(before, after) <= (30f * dt) + 1e-3f, "never faster than 30 units a second");
        }

        Assert.InRange(frames * dt, (distance / 30f) - (2 * dt), (distance / 30f) + (3 * dt));
        Assert.InRange(Vector2.Distance(new Vector2(c.Transform.LocalPosition.X, c.Transform.LocalPosition.Y), new Vector2(target.X, target.Y)), 0f, 0.05f);
        // The lower bound is one frame short of three seconds because the frame of arrival may
        // already have counted down once.
        Assert.InRange(c.IdleTimeLeft!.Value, 3f - dt, 5f);
        Assert.Equal(CustomerLooks.IdleAnimation(c.CustomerNamei, c.Name), c.Figure!.CurrentAnimation);

        Assert.True(world.Runner.RunUntil(() => c.IdleTimeLeft is null, 320), "idles at most five seconds");
        Assert.Equal(c.Name + "_Walk", c.Figure.CurrentAnimation);
        Assert.NotEqual(target, c.Destination);
    }

    /// <summary>
    /// The figure is turned by yaw, 180 degrees when it heads right and 0 when it heads left. The
    /// bubble hangs on the figure and has to cancel that turn, or its text would be mirrored.
    /// </summary>
    [Fact]
    public void FacesItsWayWithTheBubbleNeverMirrored()
    {
        var (world, c) = NewArrival();
        using var _ = world;

        // It comes in at the gate on the left, so it first walks right: mirrored.
        Assert.True(c.Destination.X > c.Transform.LocalPosition.X);
        Assert.Equal(180f, c.Transform.LocalEulerAngles.Y);
        // The remainder lets a full turn count as none: 180 from the figure and 180 from the
        // bubble add up to 360, which reads the same as 0.
        Assert.Equal(0f, c.ImgBubble!.Transform.WorldYaw % 360f);
        Assert.True(c.ImgBubble.Transform.LossyScale.X > 0, "the bubble reads the right way round");

        for (int i = 0; i < 4; i++)
        {
            // Waiting first for the pause and then for its end makes sure a new leg has begun,
            // with a new destination and facing, before the yaw is compared.
            Assert.True(world.Runner.RunUntil(() => c.IdleTimeLeft is not null, 4000));
            Assert.True(world.Runner.RunUntil(() => c.IdleTimeLeft is null, 400));
            float yaw = c.Destination.X - c.Transform.LocalPosition.X < 0 ? 0f : 180f;
            Assert.Equal(yaw, c.Transform.LocalEulerAngles.Y);
            Assert.True(c.ImgBubble.Transform.LossyScale.X > 0);
        }
    }

    /// <summary>
    /// Idle names follow no single pattern: one has a small letter and one is just Idle. They must
    /// be looked up and not put together from the look's name, while the walk names do follow the
    /// pattern.
    /// </summary>
    [Theory]
    [InlineData("Chipmunk", "Chipmunk_Walk", "Chipmunk_Idle")]
    [InlineData("Emo", "Emo_Walk", "Emo_Idle")]
    [InlineData("Gentleman", "Gentleman_Walk", "Gentleman_idle")]
    [InlineData("Goku", "Goku_Walk", "Goku_Idle")]
    [InlineData("Misspink", "Misspink_Walk", "Misspink_Idle")]
    [InlineData("Oma", "Oma_Walk", "Idle")]
    public void EachLookAnimatesUnderItsOwnNames(string look, string walk, string idle)
    {
        Assert.Equal(walk, CustomerLooks.WalkAnimation(look));
        Assert.Equal(idle, CustomerLooks.IdleAnimation(CustomerLooks.FromName(look), look));
        var data = CustomerFigures.Get(look);
        // The comparison includes the order of the parts, from the back arm to the front arm, so a
        // reordered figure fails as well as one with a missing part.
        Assert.Equal(new[] { "arm_back", "leg_back", "leg_front", "body", "head", "arm_front" }, data.Parts.Select(p => p.Name));
        Assert.All(data.Parts, p => Assert.Equal($"Customers/{look}/{p.Name}", p.SpritePath));
        foreach (var name in new[] { walk, idle })
        {
            var anim = data.FindAnimation(name)!;
            Assert.NotNull(anim);
            // The parts really move: some pose differs a quarter of a second later.
            Assert.Contains(Enumerable.Range(0, data.Parts.Count), i =>
            {
                var a = anim(i, data.Parts[i].Name, 0.1f);
                var b = anim(i, data.Parts[i].Name, 0.35f);
                return a.Rotation != b.Rotation || a.Offset != b.Offset || a.Scale != b.Scale;
            });
        }
    }

    /// <summary>
    /// Being sent off and being removed are separate steps. The tap starts the walk, and only
    /// arrival at the destroy point takes the figure out of both the customer list and the sorting
    /// list.
    /// </summary>
    [Fact]
    public void ASentOffCustomerWalksToTheDestroyPointAndIsRemovedThere()
    {
        var (world, c) = OneCustomer();
        using var _ = world;
        var cm = world.Customers();
        world.TapCustomer(c);
        Assert.True(c.AllowedToDestroy);
        Assert.Equal(c.Name + "_Walk", c.Figure!.CurrentAnimation);

        var goal = world.Refs.CustomerDestroyPoint.Position;
        Vector3 last = default;
        for (int i = 0; i < 2000 && !c.IsDestroyed; i++)
        {
            // The position is read before each step, as the figure may be gone after it. The last
            // reading can thus lag by one step, 0.1 seconds at 30 units a second = 3 units, which
            // the tolerance of 3.1 allows for.
            last = c.Transform.Position;
            world.RunSeconds(0.1f, 0.05f);
        }

        Assert.True(c.IsDestroyed);
        Assert.InRange(MathF.Abs(last.X - goal.X), 0f, 3.1f);
        Assert.InRange(MathF.Abs(last.Y - goal.Y), 0f, 3.1f);
        Assert.Empty(cm.Customer);
        Assert.Empty(cm.CustomerSorting);
    }

    /// <summary>
    /// A refused customer's bubble must outlive the tap so that its animation can play, and is off
    /// 1.3 seconds later, while the customer itself is still walking out.
    /// </summary>
    [Fact]
    public void AnUnservedCustomersBubbleIsSwitchedOffByItsLeavingAnimation()
    {
        var (world, c) = OneCustomer(stock: 0, amount: 2);
        using var _ = world;
        world.TapCustomer(c);
        Assert.True(c.ImgBubble!.GameObject.ActiveSelf);

        world.RunSeconds(1.3f, 0.05f);
        Assert.False(c.ImgBubble.GameObject.ActiveSelf);
        Assert.False(c.IsDestroyed);
    }

    [Fact]
    public void TheTutorialBringsFiveCustomersThreeSecondsApartThatCannotBeTappedYet()
    {
        var w = new TestWorld();
        var farm = TradeFixture.Farm(w);
        // Clearing step four is what keeps the hit boxes off; with that step done the tutorial
        // customers can be tapped on arrival.
        farm.TutorialFinished = farm.TutorialStepFive = farm.TutorialStepFour = farm.TutorialStepSix = farm.TutorialStepSeven = false;
        farm.CustomerCounter = 1;
        // Left from an earlier run of the tutorial; nobody stands there any more.
        farm.Customers.Add(TradeFixture.Wish(0, 1));
        farm.Customers.Add(TradeFixture.Wish(0, 1));
        using var world = w.StartWith(farm);
        var cm = world.Customers();

        Assert.Single(cm.Customer);
        // The two stored records must be dropped at start. If they stayed, the five tutorial
        // customers would bring the list to seven.
        Assert.Single(world.Player.Customers);
        world.RunSeconds(2.9f, 0.05f);
        Assert.Single(cm.Customer);
        world.RunSeconds(0.2f, 0.05f);
        Assert.Equal(2, cm.Customer.Count);
        // About 15.1 seconds have passed by now. Arrivals at 0, 3, 6, 9 and 12 seconds make five,
        // the sixth never comes, and the counter has gone from 1 to 1 + 5 = 6.
        world.RunSeconds(12f, 0.1f);

        Assert.Equal(5, cm.Customer.Count);
        Assert.Equal(5, world.Player.Customers.Count);
        Assert.Equal(6, world.Player.CustomerCounter);
        Assert.All(cm.Customer, c => Assert.False(c.ImgHitbox!.GameObject.ActiveSelf));
        // The tutorial brings its customers without the queue timer, so the processor may not even
        // exist yet; both that and an empty one are accepted.
        Assert.True(cm.Processor is null || cm.Processor.Count == 0);
        Assert.Null(world.Player.CustomerVideoProcess);
    }

    [Fact]
    public void AfterARestartPastStepFourTheTutorialCustomersCanBeTapped()
    {
        var w = new TestWorld();
        var farm = TradeFixture.Farm(w);
        // Step four is left as the fixture sets it, while the later ones are reset, which puts the
        // restart just after that step.
        farm.TutorialFinished = farm.TutorialStepFive = farm.TutorialStepSix = farm.TutorialStepSeven = false;
        farm.EnclosuresSavegame!.EnclosureDatas[0].CurrentStock = 3;
        using var world = w.StartWith(farm);
        var cm = world.Customers();
        var first = Assert.Single(cm.Customer);
        Assert.True(first.ImgHitbox!.GameObject.ActiveSelf);

        // Seven seconds cover the arrivals at 0, 3 and 6, so the queue is still two short of five
        // when the first customer is served.
        world.RunSeconds(7f, 0.1f);
        Assert.Equal(3, cm.Customer.Count);
        Assert.All(cm.Customer, c => Assert.True(c.ImgHitbox!.GameObject.ActiveSelf));

        // Serving before all have come still leaves the queue with a timer.
        world.TapCustomer(cm.Customer[0]);
        Assert.Equal(1, cm.Processor!.Count);
    }

    [Fact]
    public void WaitingFiguresStayOnTheGatePathClearOfTheSpeedupButton()
    {
        var w = new TestWorld(seed: 21);
        var farm = TradeFixture.Farm(w, lastUnlocked: 2);
        using var world = w.StartWith(farm);
        world.Customers().SuccessfullyWatchedVideo();
        world.Customers().SuccessfullyWatchedVideo();
        world.SuperCustomers().InstantiateSupercustomer();
        // The gate's bounds set the limits for height, and the left edge of the speed-up button
        // sets the limit to the right.
        var gate = world.Refs.Gate.WorldBounds;
        var speedup = Tolmar.Core.UI.PlayerUI.PlayerUIInstance!.BtnSpeedup!.Transform.WorldBounds;

        var figures = world.Customers().CustomerSorting.ToList();
        Assert.Equal(6, figures.Count);
        // Sixty samples half a second apart watch 30 seconds of movement, long enough for the
        // figures to pause and pick new targets several times.
        for (int i = 0; i < 60; i++)
        {
            world.RunSeconds(0.5f, 0.1f);
            foreach (var t in figures)
            {
                var r = t.WorldBounds;
                Assert.InRange(r.YMin, gate.YMin, gate.YMax);
                // Heads may rise half a unit above the gate, and below a figure may reach 6 units
                // past the button's left edge; anything beyond that counts as standing under the
                // button.
                Assert.InRange(r.YMax, gate.YMin, gate.YMax + 0.5f);
                Assert.True(r.XMax <= speedup.XMin + 6, $"{t.Name} walks under the speed-up button");
            }
        }
    }
}

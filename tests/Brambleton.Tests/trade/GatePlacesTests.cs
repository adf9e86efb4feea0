using System.Numerics;
using Brambleton.Engine;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Trade;

namespace Brambleton.Tests.Trade;

public class GatePlacesTests
{
    /// <summary>A full gate: two customers waited when the game was left, three come at once with the
    /// more-customers video, then the super customer and the video customer.</summary>
    private static TestWorld FullGate()
    {
        var w = new TestWorld(seed: 5);
        var farm = TradeFixture.Farm(w, lastUnlocked: 2);
        farm.Customers.Add(TradeFixture.Wish(0, 1));
        farm.Customers.Add(TradeFixture.Wish(1, 1));
        farm.CustomerProcess = TradeFixture.StoredTimer(w, 600, 0);
        w.StartWith(farm);
        w.Customers().SuccessfullyWatchedVideo();
        w.SuperCustomers().InstantiateSupercustomer();
        return w;
    }

    private static List<GateWalker> Waiting(TestWorld world) =>
        world.Refs.CustomerArea.Children.Select(c => c.GameObject.GetComponent<GateWalker>()).OfType<GateWalker>().Where(g => !g.AllowedToDestroy).ToList();

    private static bool Shows(Image? i) => i is not null && i.GameObject.ActiveInHierarchy && i.Enabled;

    [Fact]
    public void SevenFiguresKeepApartSoEveryWishReadsAndEachBubbleTakesItsOwnTap()
    {
        using var world = FullGate();
        world.AdvanceSeconds(601);
        Assert.NotNull(world.Customers().VideoCustomer);
        var figures = Waiting(world);
        Assert.Equal(7, figures.Count);
        Assert.Equal(Enumerable.Range(0, GatePlaces.Count), figures.Select(f => f.Place).Order());

        // Two minutes of walking in, wandering and idling: no bubble ever overlaps another, walking in included,
        // and where two tap areas meet the tap goes to the one drawn in front.
        for (int i = 0; i < 240; i++)
        {
            world.RunSeconds(0.5f, 0.1f);
            for (int a = 0; a < figures.Count; a++)
            {
                for (int b = a + 1; b < figures.Count; b++)
                {
                    var (fa, fb) = (figures[a], figures[b]);
                    var both = fa.ImgBubble!.Transform.WorldBounds.Intersect(fb.ImgBubble!.Transform.WorldBounds);
                    Assert.False(both.Width > 0 && both.Height > 0, $"{fa.Name} and {fb.Name} overlap after {(i + 1) * 0.5f} s");
                    var taps = fa.ImgHitbox!.Transform.WorldBounds.Intersect(fb.ImgHitbox!.Transform.WorldBounds);
                    if (taps.Width > 0 && taps.Height > 0)
                    {
                        var front = fa.Transform.GetSiblingIndex() > fb.Transform.GetSiblingIndex() ? fa : fb;
                        Assert.Equal(front.ImgHitbox!.GameObject, EventSystem.RaycastTop(taps.Center));
                    }
                }
            }
        }

        Assert.All(figures, f => Assert.False(f.WalkingIn, $"{f.Name} is still on its way"));
        foreach (var f in figures)
        {
            Assert.True(Shows(f.ImgBubble));
            var centre = f.ImgBubble!.Transform.WorldBounds.Center;
            Assert.Equal(f.ImgHitbox!.GameObject, EventSystem.RaycastTop(centre));
        }

        // A tap on a bubble serves that customer, not a neighbour.
        var served = world.Customers().Customer.OrderBy(c => c.Place).ElementAt(2);
        world.TapAt(served.ImgBubble!.Transform.WorldBounds.Center);
        Assert.True(served.AllowedToDestroy);
        Assert.Equal(6, Waiting(world).Count);
    }

    [Fact]
    public void WhoWaitedWhenTheGameWasLeftStandsInPlace_NewcomersFillTheRowFromTheRight()
    {
        using var world = FullGate();
        var cm = world.Customers();
        var stored = cm.Customer.Take(2).ToList();
        Assert.All(stored, c => Assert.False(c.WalkingIn));
        Assert.Equal(new[] { GatePlaces.Count - 1, GatePlaces.Count - 2 }, stored.Select(c => c.Place));

        // The three of the video come in a line from the gate, each to the next place leftward, passing nobody.
        var newcomers = cm.Customer.Skip(2).ToList();
        Assert.Equal(new[] { 4, 3, 2 }, newcomers.Select(c => c.Place));
        var xs = newcomers.Select(c => c.Transform.LocalPosition.X).ToList();
        Assert.True(xs[0] - xs[1] >= GatePlaces.FigureWidth && xs[1] - xs[2] >= GatePlaces.FigureWidth, string.Join(", ", xs));

        // A served customer frees its place; the next one who comes stops by the gate rather than walk through the
        // queue to it.
        var leaving = stored[1];
        world.Enclosure(1).CurrentStock = 1;
        world.TapCustomer(leaving);
        Assert.Equal(-1, leaving.Place);
        world.AdvanceSeconds(61);
        var next = cm.Customer.Last();
        Assert.NotSame(leaving, next);
        Assert.Equal(0, next.Place);
        var area = world.Refs.CustomerArea.Rect;
        float centre = GatePlaces.Centre(area, next.Place);
        Assert.InRange(next.Destination.X, centre - GatePlaces.Reach(area), centre + GatePlaces.Reach(area));
    }
}

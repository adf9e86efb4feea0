/*
 * Tests a single animal in the pen: its movement, its panels and timer label, its speech bubble
 * and where its products land. The hop arithmetic is checked directly on Animal, without a farm;
 * the other tests start a farm from a save with chosen modes and remaining times and then step it
 * frame by frame or by seconds. Walking and bubble pauses vary from run to run, so those tests
 * check ranges and limits instead of exact values. Long timers, such as 3600 s, keep production
 * from interfering.
 */
using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Enclosures;
using Mode = Tolmar.Brambleton.Frame.AnimalData.CurrentMode;

namespace Brambleton.Tests.Enclosures;

public class AnimalTests
{
    private const int Egg = FarmSave.Egg;

    /// <summary>
    /// A walk is cut to a whole number of hops in its own direction, so the animal lands exactly at
    /// the end. For (6, 8) the length is 10, three hops of 3 give 9, and scaling by 0.9 gives (5.4,
    /// 7.2). A walk shorter than one hop, such as 2.9, stays put, and a zero distance must not lead
    /// to a division by zero.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 3f, 9f, 0f)]
    [InlineData(0f, -7f, 3f, 0f, -6f)]
    [InlineData(6f, 8f, 3f, 5.4f, 7.2f)]
    [InlineData(2.9f, 0f, 3f, 0f, 0f)]
    [InlineData(0f, 0f, 3f, 0f, 0f)]
    public void DestinationIsShortenedToWholeHops(float dx, float dy, float hop, float ex, float ey)
    {
        var from = new Vector2(100, 50);
        var to = Animal.WholeHops(from, from + new Vector2(dx, dy), hop);
        Assert.Equal(ex, to.X - from.X, 3);
        Assert.Equal(ey, to.Y - from.Y, 3);
    }

    /// <summary>
    /// The pose repeats every 3 units of distance covered. At 1.5 the animal is at the top: lifted
    /// by 0.1, stretched to 1.24, its shadow at 0.8. At 3 it is back on the ground, and 4.5 is the
    /// top of the second hop.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f)]
    [InlineData(1.5f, 0.1f, 1.24f, 0.8f)]
    [InlineData(3f, 0f, 1f, 1f)]
    [InlineData(4.5f, 0.1f, 1.24f, 0.8f)]
    public void EachHopLiftsStretchesAndShrinksTheShadowOnce(float covered, float height, float scaleY, float shadow)
    {
        // The pose depends on the distance alone, so a bare component without a pen is enough.
        var animal = new GameObject("Animal").AddComponent<Animal>();
        var (h, s, sh) = animal.HopPose(covered);
        Assert.Equal(height, h, 4);
        Assert.Equal(scaleY, s, 4);
        Assert.Equal(shadow, sh, 4);
    }

    [Fact]
    public void UnboxingAnimalStandsInItsCrateWithItsCountdown()
    {
        var farm = new FarmSave(1, Egg);
        farm.AddAnimal(Egg, Mode.Unboxing, FarmSave.AnimalTimer(Mode.Unboxing, 300, 300));
        using var world = farm.Start();
        var animal = FarmSave.Open<AnimalEnclosure>(world, Egg).Animals[0];
        var start = animal.Transform.LocalPosition;

        world.RunSeconds(1.5f);
        Assert.True(animal.ArrivingPanel!.ActiveSelf);
        Assert.False(animal.WalkingPanel!.ActiveSelf);
        Assert.False(animal.AlloweWalking);
        // The position is compared exactly, since an animal in its crate may not move at all.
        Assert.Equal(start, animal.Transform.LocalPosition);
        // About 298.5 s remain and the label shows 299 s, so a begun second still counts in full.
        Assert.Equal("04:59", animal.TxtArrivingTimer!.Value);

        // The end of unboxing swaps the two panels and is also what allows the animal to walk.
        world.AdvanceSeconds(300);
        Assert.False(animal.ArrivingPanel.ActiveSelf);
        Assert.True(animal.WalkingPanel.ActiveSelf);
        Assert.True(animal.AlloweWalking);
    }

    [Fact]
    public void ProducingAnimalHopsInsideThePenAndShowsItsTimer()
    {
        var farm = new FarmSave(1, Egg);
        farm.AddAnimal(Egg, Mode.Producing, FarmSave.AnimalTimer(Mode.Producing, 3725, 3725));
        using var world = farm.Start();
        var pen = FarmSave.Open<AnimalEnclosure>(world, Egg);
        var animal = pen.Animals[0];
        world.Frames(1);
        // 3725 s are 62 minutes and 5 seconds; minutes run on past 59 and no hour is shown.
        Assert.Equal("62:05", animal.TxtProductTimer!.Value);

        var rect = pen.Transform.Rect;
        var seen = new HashSet<Vector2>();
        bool rested = false;
        // 60 frames a second for 20 s, which takes the label from 62:05 to 61:45 below.
        for (int i = 0; i < 60 * 20; i++)
        {
            world.Frames(1);
            var p = animal.Transform.LocalPosition;
            // Positions are rounded to whole units so that tiny shifts do not count as new places.
            seen.Add(new Vector2(MathF.Round(p.X), MathF.Round(p.Y)));
            // The walking area is smaller than the pen: 15 in from the left, 100 from the right,
            // 200 from the bottom and 150 from the top. The 0.01 allows for float rounding.
            Assert.InRange(p.X, rect.XMin + 15 - 0.01f, rect.XMax - 100 + 0.01f);
            Assert.InRange(p.Y, rect.YMin + 200 - 0.01f, rect.YMax - 150 + 0.01f);
            rested |= animal.RestTimer is not null;
        }

        Assert.True(seen.Count > 20, "the animal should have moved");
        Assert.True(rested, "the animal should have rested at a destination");
        Assert.Equal("61:45", animal.TxtProductTimer.Value);
    }

    /// <summary>Hidden for the first 3 seconds and a pause of 5 to 19 more, then shown for 3 seconds.</summary>
    [Fact]
    public void SpeechBubbleShowsForThreeSecondsAfterEachPause()
    {
        var farm = new FarmSave(1, Egg);
        farm.AddAnimal(Egg, Mode.Producing, FarmSave.AnimalTimer(Mode.Producing, 3600, 3600));
        using var world = farm.Start();
        var animal = FarmSave.Open<AnimalEnclosure>(world, Egg).Animals[0];
        Assert.Equal("Bhwak!", animal.TxtBubble!.Value);

        var shown = new List<(float From, float To)>();
        float t = 0;
        float? since = null;
        while (t < 60)
        {
            world.Frames(1);
            t += world.Runner.FrameSeconds;
            bool visible = animal.ImgBubble!.GameObject.ActiveSelf;
            // Picture and text are switched separately, so they are compared in every frame.
            Assert.Equal(visible, animal.TxtBubble.Enabled);
            if (visible && since is null)
            {
                since = t;
            }
            else if (!visible && since is { } s)
            {
                // Only finished showings are stored; a bubble still open when the 60 s end is left
                // out, as its length is not known.
                shown.Add((s, t));
                since = null;
            }
        }

        Assert.NotEmpty(shown);
        // 3 s plus a pause of 5 to 19 s gives 8 to 22 s; the extra 0.2 s covers whole frames.
        Assert.InRange(shown[0].From, 8f, 22.2f);
        Assert.All(shown, s => Assert.InRange(s.To - s.From, 2.9f, 3.15f));
        for (int i = 1; i < shown.Count; i++)
        {
            // Between two showings lies the pause alone, without the 3 s that come before the
            // first one.
            Assert.InRange(shown[i].From - shown[i - 1].To, 4.9f, 19.2f);
        }
    }

    /// <summary>Once the farm runs, its frames allocate nothing: not the animals' first blink (about 3.7 s in) nor
    /// each bubble's first show (8 to 22 s in), whose text is in the player's language from the start.</summary>
    [Fact]
    public void AnimalsAllocateNothingOnceTheFarmRuns()
    {
        var farm = new FarmSave(1, Egg);
        for (int i = 0; i < 4; i++)
        {
            farm.AddAnimal(Egg, Mode.Producing, FarmSave.AnimalTimer(Mode.Producing, 3600, 3600));
        }

        using var world = farm.Start();
        var animals = FarmSave.Open<AnimalEnclosure>(world, Egg).Animals;
        // Two seconds of warm-up come first, so that allocations made while starting are not
        // counted.
        world.RunSeconds(2);
        var shown = new bool[animals.Count];
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Together with the warm-up this covers 30 s, well past the 22 s at which the last first
        // bubble can appear. The loop uses plain indexing and an array made beforehand, so the
        // test adds no allocations of its own.
        for (int frame = 0; frame < 60 * 28; frame++)
        {
            world.Frames(1);
            for (int i = 0; i < shown.Length; i++)
            {
                shown[i] |= animals[i].TxtBubble!.Enabled;
            }
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Without this check the zero below could be reached by bubbles that were not shown during
        // the measurement.
        Assert.All(shown, Assert.True);
        Assert.Equal(0, allocated);
    }

    /// <summary>Wherever the animal stands, even in the pen's top corners, its bubble shows whole, inside the fence.</summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void TheSpeechBubbleStaysInsideTheFence(float across, float up)
    {
        var farm = new FarmSave(1, Egg);
        farm.AddAnimal(Egg, Mode.Producing, FarmSave.AnimalTimer(Mode.Producing, 3600, 3600));
        using var world = farm.Start();
        var pen = FarmSave.Open<AnimalEnclosure>(world, Egg);
        var animal = pen.Animals[0];
        var r = pen.Transform.Rect;
        // Walking is stopped so that the animal stays at the chosen place until its bubble
        // appears.
        animal.AlloweWalking = false;
        // The corners of where animals walk.
        animal.Transform.LocalPosition = new Vector3(r.XMin + 15f + (across * (r.Width - 115f)), r.YMin + 200f + (up * (r.Height - 350f)), 0f);
        // 1400 frames are about 23 s, just more than the longest possible wait of 22 s.
        Assert.True(world.Runner.RunUntil(() => animal.ImgBubble!.GameObject.ActiveSelf, 1400), "the bubble shows");
        world.Frames(1);

        var page = pen.Transform.WorldBounds;
        foreach (var part in new[] { animal.ImgBubble!.Transform, animal.TxtBubble!.Transform })
        {
            var b = part.WorldBounds;
            // A margin of 30 at the left, right and top stands for the fence; the lower edge is
            // not checked.
            Assert.True(b.XMin >= page.XMin + 30f && b.XMax <= page.XMax - 30f && b.YMax <= page.YMax - 30f, $"{part.Name} at {b} in {page}");
        }

        Assert.True(animal.TxtBubble.Transform.WorldBounds.Center.Y - animal.ImgBubble.Transform.WorldBounds.Center.Y is > 0f and < 10f, "the text sits in the round part");
    }

    /// <summary>A dropped product moves 10 aside for every product lying within 40, itself included.</summary>
    [Fact]
    public void DroppedProductsKeepTheirDistance()
    {
        var farm = new FarmSave(1, Egg);
        // With 50 s left the hen drops nothing by itself, so the list holds only the products
        // placed below, in order.
        farm.AddAnimal(Egg, Mode.Producing, FarmSave.AnimalTimer(Mode.Producing, 60, 50));
        using var world = farm.Start();
        var pen = FarmSave.Open<AnimalEnclosure>(world, Egg);
        var animal = pen.Animals[0];
        var centre = pen.Transform.Position;
        float right = pen.Transform.WorldBounds.XMax;

        pen.InstantiateProduct(Egg, centre, animal, false);
        Assert.Equal(centre.X + 10, pen.Products[0].Transform.Position.X, 3);

        pen.InstantiateProduct(Egg, centre, animal, false);
        // The first product lies 10 away and the new one counts itself, so it moves 2 times 10.
        Assert.Equal(centre.X + 20, pen.Products[1].Transform.Position.X, 3);

        // 45 away from both: only itself is near.
        var far = centre + new Vector3(0, 45, 0);
        pen.InstantiateProduct(Egg, far, animal, false);
        Assert.Equal(far.X + 10, pen.Products[2].Transform.Position.X, 3);

        // At the right edge a product moves to the left.
        var edge = new Vector3(right - 5, centre.Y - 100, 0);
        pen.InstantiateProduct(Egg, edge, animal, false);
        // Only the direction changes at the edge: the step is still 10 for itself, and the height
        // is kept.
        Assert.Equal(edge.X - 10, pen.Products[3].Transform.Position.X, 3);
        Assert.Equal(edge.Y, pen.Products[3].Transform.Position.Y, 3);

        Assert.All(pen.Products, p => Assert.Equal("Egg", p.Name));
        Assert.Equal(4, pen.Products.Count);
    }
}

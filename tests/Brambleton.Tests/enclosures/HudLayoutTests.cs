/*
 * Checks that the controls of the head-up display stay inside the canvas, clear of one another and
 * in their bands. One frame lays the scene out, then the world bounds are collected and compared
 * pair by pair with FieldTests.Overlap.
 */
using Brambleton.Engine;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Scenes;

namespace Brambleton.Tests.Enclosures;

public class HudLayoutTests
{
    [Fact]
    public void TheHeadUpDisplay_KeepsItsControlsApartAndInTheirPlaces()
    {
        using var world = new TestWorld().Start();
        world.Frames(1);
        var ui = world.Refs.PlayerUI;
        var canvas = world.Refs.Canvas.Transform.WorldBounds;
        // The order matters: the first five entries belong to the bar at the top, and the entry at
        // index 5, the speed-up button, is checked on its own.
        var parts = new (string Name, Rect Bounds)[]
        {
            ("gold", world.Refs.ImgGoldCoin.Transform.Parent!.WorldBounds),
            ("stock", ui.TxtStockAmount!.Transform.Parent!.WorldBounds),
            ("settings", world.Refs.BtnSettings.Transform.WorldBounds),
            ("timer", ui.TxtCustomerTimer!.Transform.WorldBounds),
            ("more customers", ui.BtnMoreCustomer!.Transform.WorldBounds),
            ("speed-up", ui.BtnSpeedup!.Transform.WorldBounds),
        };

        for (int i = 0; i < parts.Length; i++)
        {
            var b = parts[i].Bounds;
            Assert.True(b.XMin >= canvas.XMin && b.XMax <= canvas.XMax && b.YMin >= canvas.YMin && b.YMax <= canvas.YMax, parts[i].Name + " leaves the canvas");
            for (int j = i + 1; j < parts.Length; j++)
            {
                Assert.False(FieldTests.Overlap(b, parts[j].Bounds), $"{parts[i].Name} overlaps {parts[j].Name}");
            }
        }

        // Y grows upwards, so the bar reaches from the canvas top down by its height.
        float hudBottom = canvas.YMax - GameScene.HudHeight;
        Assert.All(parts.Take(5), p => Assert.True(p.Bounds.YMin >= hudBottom, p.Name + " hangs below the head-up display"));
        var speedup = parts[5].Bounds;
        Assert.True(speedup.YMin >= GameScene.BottomBarHeight && speedup.YMax <= GameScene.BottomBarHeight + GameScene.GateHeight, "speed-up not just above the bottom bar");
        // Up to 40 units of margin still count as the right edge.
        Assert.True(speedup.XMax > canvas.XMax - 40, "speed-up not at the right edge");
        Assert.Equal("StockText", ui.TxtStockAmount.Name);
    }
}

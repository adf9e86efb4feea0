using Brambleton.Engine.RaylibBackend;

namespace Brambleton.Tests.Desktop;

public class DrawBatcherTests
{
    /// <summary>Graphics as (texture, left, top, right, bottom) in window pixels, drawn in this order.</summary>
    private static List<(int Drawn, uint Texture)> Plan(params (uint Texture, float X0, float Y0, float X1, float Y1)[] graphics)
    {
        var batcher = new DrawBatcher();
        batcher.BeginFrame(0, 0, 400, 400);
        foreach (var (texture, x0, y0, x1, y1) in graphics)
        {
            batcher.Begin(texture);
            batcher.Corner(x0, y0, 0, 0, 255, 255, 255, 255);
            batcher.Corner(x0, y1, 0, 1, 255, 255, 255, 255);
            batcher.Corner(x1, y1, 1, 1, 255, 255, 255, 255);
            batcher.Corner(x1, y0, 1, 0, 255, 255, 255, 255);
            batcher.End();
        }

        batcher.Plan();
        return batcher.Planned().ToList();
    }

    private static int Runs(List<(int Drawn, uint Texture)> plan) => plan.Where((p, i) => i == 0 || plan[i - 1].Texture != p.Texture).Count();

    [Fact]
    public void SlotsSideBySide_DrawTheirBackgroundsTogether_ThenTheirCrops()
    {
        // Two slots apart, each a background (1) and a crop (2) on it: 4 draw calls in order, 2 batched.
        var plan = Plan((1, 0, 0, 50, 50), (2, 10, 10, 40, 40), (1, 100, 0, 150, 50), (2, 110, 10, 140, 40));
        Assert.Equal([0, 2, 1, 3], plan.Select(p => p.Drawn));
        Assert.Equal(2, Runs(plan));
    }

    [Fact]
    public void WhatOverlaps_KeepsItsOrder()
    {
        // B lies over A, C over B: C may not join A's batch though it shares A's texture.
        var plan = Plan((1, 0, 0, 10, 10), (2, 5, 0, 15, 10), (1, 12, 0, 20, 10));
        Assert.Equal([0, 1, 2], plan.Select(p => p.Drawn));

        // Pictures of one texture over each other stay in one batch, in their order.
        plan = Plan((1, 0, 0, 10, 10), (1, 5, 0, 15, 10), (2, 30, 0, 40, 10), (1, 8, 0, 12, 10));
        Assert.Equal([0, 1, 3, 2], plan.Select(p => p.Drawn));
        Assert.Equal(2, Runs(plan));
    }

    [Fact]
    public void AGraphicClippedAway_IsNotDrawnAtAll()
    {
        var batcher = new DrawBatcher();
        batcher.BeginFrame(0, 0, 400, 400);
        batcher.SetClip(0, 0, 100, 100);
        batcher.Begin(1);
        batcher.Corner(200, 200, 0, 0, 255, 255, 255, 255);
        batcher.Corner(250, 250, 1, 1, 255, 255, 255, 255);
        batcher.End();
        batcher.Plan();

        Assert.Empty(batcher.Planned());
        Assert.Equal(0, batcher.Graphics);
    }
}

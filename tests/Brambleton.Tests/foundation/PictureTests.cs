/*
 * Checks texture scaling and combining on pictures of a few pixels, small enough for each expected
 * value to be worked out by hand. Scaling returns a new size from a source picture, while Combine
 * writes into the background it is given and returns that same texture. Texture2D.Version serves
 * as the sign of whether changes were applied.
 */
using System.Numerics;
using Brambleton.Engine;
using TextureActions;

namespace Brambleton.Tests.Foundation;

public sealed class PictureTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);
    private static readonly Color32 Clear = new(0, 0, 0, 0);

    [Fact]
    public void ScalePoint_PicksSourcePixelsByRatio()
    {
        // The red values 10, 20, 30 identify the source columns. Going to width 6, column x reads
        // x * 3 / 6, giving 0 0 1 1 2 2, and the single row is repeated; going to width 2, column
        // 1 reads 1.5, cut down to 1.
        Texture2D source = Picture(3, 1, new Color32(10, 0, 0, 255), new Color32(20, 0, 0, 255), new Color32(30, 0, 0, 255));

        Texture2D up = TextureScale.ScalePoint(source, 6, 2);
        Texture2D down = TextureScale.ScalePoint(source, 2, 1);

        Assert.Equal(new byte[] { 10, 10, 20, 20, 30, 30, 10, 10, 20, 20, 30, 30 }, up.GetPixels32().Select(p => p.R));
        Assert.Equal(new byte[] { 10, 20 }, down.GetPixels32().Select(p => p.R));
    }

    [Fact]
    public void ScaleBilinear_BlendsNeighbours_WithClampedEdges()
    {
        Texture2D source = Picture(2, 1, new Color32(0, 0, 0, 255), new Color32(255, 255, 255, 255));

        Texture2D scaled = TextureScale.ScaleBilinear(source, 4, 1);

        Assert.Equal((4, 1), (scaled.Width, scaled.Height));
        // The values fit source positions -0.5, 0, 0.5 and 1: the first is clamped to the left
        // pixel, and the third lies halfway, 127.5 rounded to 128.
        Assert.Equal(new byte[] { 0, 0, 128, 255 }, scaled.GetPixels32().Select(p => p.R));
        Assert.All(TextureScale.ScaleBilinear(Picture(3, 3, Enumerable.Repeat(Blue, 9).ToArray()), 7, 5).GetPixels32(), p => Assert.Equal(Blue, p));
        Assert.Throws<ArgumentOutOfRangeException>(() => TextureScale.ScaleBilinear(source, 0, 1));
    }

    [Fact]
    public void Combine_WritesTheOverlayAtTheTruncatedOffset_AndMergesTranslucentPixels()
    {
        Texture2D background = Picture(4, 4, Enumerable.Repeat(Red, 16).ToArray());
        Texture2D overlay = Picture(2, 1, Blue, Clear);
        // Read after Picture has filled the texture, so that the set-up's own writes do not count.
        int backgroundVersion = background.Version;

        // The offset (1.7, 2.2) is cut to (1, 2). Blue lands there, and the fully transparent
        // pixel next to it leaves the red at (2, 2) showing.
        Texture2D result = TextureCombine.Combine(background, overlay, new Vector2(1.7f, 2.2f), mergeAlphaPixel: true, applyChanges: false);

        Assert.Same(background, result);
        Assert.Equal(Blue, background.GetPixel(1, 2));
        Assert.Equal(Red, background.GetPixel(2, 2));
        Assert.Equal(Red, background.GetPixel(0, 2));
        Assert.Equal(new[] { Blue, Clear }, overlay.GetPixels32());
        Assert.Equal(backgroundVersion, background.Version);
    }

    [Fact]
    public void Combine_WithoutMerge_CopiesTranslucentPixels_AndClipsAtTheEdge()
    {
        Texture2D background = Picture(4, 4, Enumerable.Repeat(Red, 16).ToArray());
        Texture2D overlay = Picture(2, 2, Clear, Blue, Blue, Blue);
        int backgroundVersion = background.Version;

        // At (3, 3) just the overlay's first pixel falls inside the 4 by 4 background; the other
        // three are dropped, not wrapped round, which leaves 15 red pixels.
        TextureCombine.Combine(background, overlay, new Vector2(3, 3), mergeAlphaPixel: false, applyChanges: true);

        Assert.Equal(Clear, background.GetPixel(3, 3));
        Assert.Equal(15, background.GetPixels32().Count(p => p == Red));
        Assert.True(background.Version > backgroundVersion);
    }

    /// <summary>
    /// Expects width * height colours, row by row, the first of them at (0, 0).
    /// </summary>
    private static Texture2D Picture(int width, int height, params Color32[] pixels)
    {
        var texture = new Texture2D(width, height);
        texture.SetPixels32(pixels);
        return texture;
    }
}

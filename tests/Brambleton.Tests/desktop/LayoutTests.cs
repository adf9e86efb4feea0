using System.Numerics;
using Brambleton.Engine;
using Brambleton.Engine.RaylibBackend;

namespace Brambleton.Tests.Desktop;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)] // the default window: all canvas
    [InlineData(600, 900, 0, 0, 600, 900)] // 1.5 is still inside the limits
    [InlineData(1000, 960, 180, 0, 640, 960)] // too wide: bars left and right
    [InlineData(400, 1000, 0, 0, 400, 1000)] // a phone's shape, 1 : 2.5: still all canvas, grown in height
    [InlineData(540, 1400, 0, 25, 540, 1350)] // too tall: bars above and below
    [InlineData(0, 0, 0, 0, 1, 1)] // a minimised window reports nothing sensible
    public void TheCanvasKeepsItsShapeInsideTheWindow(int w, int h, int x, int y, int vw, int vh)
    {
        Assert.Equal(new Viewport(x, y, vw, vh), Letterbox.Fit(w, h));
    }

    [Fact]
    public void WindowPointsBecomeScreenPointsWithYUp()
    {
        var vp = Letterbox.Fit(1000, 960);
        // The top-left corner of the canvas is screen (0, height); its bottom-left is the origin.
        Assert.Equal(new Vector2(0, 960), vp.ToScreen(new Vector2(180, 0)));
        Assert.Equal(new Vector2(0, 0), vp.ToScreen(new Vector2(180, 960)));
        Assert.Equal(new Vector2(320, 480), vp.ToScreen(new Vector2(500, 480)));
        Assert.Equal(new Vector2(500, 480), vp.ToWindow(vp.ToScreen(new Vector2(500, 480))));
    }
}

public class TextLayoutTests
{
    // Every character half a font size wide: "abcd" at size 10 is 20 wide.
    private static float Half(char c) => 0.5f;

    private static TextLayout Lay(string text, float w, float h, float size = 10, TextAnchor align = TextAnchor.UpperLeft, bool wrap = true, bool bestFit = false, float min = 4) =>
        TextLayout.Build(text, new Rect(0, 0, w, h), size, align, wrap, bestFit, min, Half);

    private static string[] Lines(TextLayout l) => l.Lines.Select(x => l.Text.Substring(x.Start, x.Length).TrimEnd()).ToArray();

    [Fact]
    public void LaidOutAgainInPlace_ALayoutIsTheSameAsANewOne()
    {
        // A timer's text is laid out again whenever it changes, into the same lists.
        var reused = Lay("one two three four", 30, 100);
        foreach (var (text, w, fit) in new[] { ("x", 30f, false), ("aaa bbb ccc\ndd", 40f, false), ("a much longer text than fits", 20f, true), (string.Empty, 30f, false) })
        {
            reused.Rebuild(text, new Rect(0, 0, w, 30), 10, TextAnchor.MiddleCenter, true, fit, 4, Half);
            var fresh = TextLayout.Build(text, new Rect(0, 0, w, 30), 10, TextAnchor.MiddleCenter, true, fit, 4, Half);
            Assert.Equal(fresh.FontSize, reused.FontSize);
            Assert.Equal(fresh.Lines, reused.Lines);
            Assert.Equal(Lines(fresh), Lines(reused));
        }
    }

    [Fact]
    public void WrapBreaksAtTheLastSpaceThatFits_NewLinesAlwaysBreak()
    {
        var l = Lay("aaa bbb ccc\ndd", 40, 100);
        Assert.Equal(new[] { "aaa bbb", "ccc", "dd" }, Lines(l));
        Assert.Equal(35f, l.Lines[0].Width);
        Assert.Equal(15f, l.Lines[1].Width);

        // A word longer than the line stands alone rather than being cut.
        Assert.Equal(new[] { "a", "bbbbbbbbbbbb", "c" }, Lines(Lay("a bbbbbbbbbbbb c", 20, 100)));
        // Without wrap only new lines break.
        Assert.Equal(new[] { "aaa bbb ccc", "dd" }, Lines(Lay("aaa bbb ccc\ndd", 40, 100, wrap: false)));
    }

    [Fact]
    public void BestFitShrinksUntilTheTextFits_AndStopsAtTheMinimum()
    {
        Assert.Equal(10f, Lay("abcd", 100, 20, bestFit: true).FontSize);
        // 20 characters need 10 per character of size, 100 wide: size 10 fits, 30 does not.
        Assert.Equal(10f, Lay(new string('x', 20), 100, 50, size: 30, wrap: false, bestFit: true).FontSize);
        Assert.Equal(4f, Lay(new string('x', 200), 100, 50, size: 30, wrap: false, bestFit: true, min: 4).FontSize);
        // With wrap it may use more lines instead of a smaller size.
        var wrapped = Lay("aaaa bbbb cccc", 40, 40, size: 10, bestFit: true);
        Assert.Equal(10f, wrapped.FontSize);
        Assert.Equal(3, wrapped.Lines.Count);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 100f)]
    [InlineData(TextAnchor.MiddleCenter, 40f, 55f)]
    [InlineData(TextAnchor.LowerRight, 80f, 10f)]
    public void AlignmentPlacesTheBlockInTheRectangle(TextAnchor align, float x, float top)
    {
        var l = Lay("abcd", 100, 100, align: align);
        Assert.Equal(x, l.Lines[0].X, 3);
        Assert.Equal(top, l.Lines[0].Top, 3);
    }
}

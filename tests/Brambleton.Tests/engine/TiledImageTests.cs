using System.Numerics;
using Brambleton.Engine;

namespace Brambleton.Tests.Engine;

/// <summary>A tiled picture repeats at its own size instead of being stretched over its rectangle.</summary>
public class TiledImageTests : EngineTestBase
{
    [Fact]
    public void TilesAtThePictureSizeFromTheTopLeft_TheLastRowAndColumnCutToFit()
    {
        var canvas = NewCanvas();
        var image = NewImage("Grass", canvas, new Vector2(300, 200), Vector2.Zero);
        // 256 pixels at 2 pixels a unit: a 128-unit tile, so 3 columns (the last 44 units) and 2 rows (the last 72).
        var texture = new Texture2D(256, 256);
        image.Sprite = new Sprite(texture) { PixelsPerUnit = 2 };
        image.Type = ImageType.Tiled;

        var backend = new Recorder();
        UIRenderer.Render(backend);
        var quads = backend.Drawn.Single(d => d.Texture == texture).Vertices.Chunk(6).ToList();

        Assert.Equal(6, quads.Count);
        var bounds = image.Transform.WorldBounds;
        Assert.Equal(bounds.XMin, quads.Min(q => q.Min(v => v.Position.X)), 3);
        Assert.Equal(bounds.XMax, quads.Max(q => q.Max(v => v.Position.X)), 3);
        Assert.Equal(bounds.YMin, quads.Min(q => q.Min(v => v.Position.Y)), 3);
        Assert.Equal(bounds.YMax, quads.Max(q => q.Max(v => v.Position.Y)), 3);
        foreach (var quad in quads)
        {
            float width = quad.Max(v => v.Position.X) - quad.Min(v => v.Position.X);
            float height = quad.Max(v => v.Position.Y) - quad.Min(v => v.Position.Y);
            bool lastColumn = quad.Max(v => v.Position.X) > bounds.XMax - 1;
            bool lastRow = quad.Min(v => v.Position.Y) < bounds.YMin + 1;
            Assert.Equal(lastColumn ? 44f : 128f, width, 3);
            Assert.Equal(lastRow ? 72f : 128f, height, 3);

            // Every tile starts at the picture's top left corner; a cut one shows only part of it, unstretched.
            Assert.Equal(0f, quad.Min(v => v.UV.X), 4);
            Assert.Equal(0f, quad.Min(v => v.UV.Y), 4);
            Assert.Equal(width / 128f, quad.Max(v => v.UV.X), 4);
            Assert.Equal(height / 128f, quad.Max(v => v.UV.Y), 4);
        }
    }

    private sealed class Recorder : IRenderBackend
    {
        public List<(Texture2D? Texture, UIVertex[] Vertices)> Drawn { get; } = new();

        public void SetClip(Rect? clip)
        {
        }

        public void DrawTriangles(Texture2D? texture, ReadOnlySpan<UIVertex> vertices) => Drawn.Add((texture, vertices.ToArray()));

        public void DrawText(in TextDrawCommand command)
        {
        }
    }
}

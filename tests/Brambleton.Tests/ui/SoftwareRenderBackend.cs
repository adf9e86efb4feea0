/*
 * Rasterises UI draw calls on the CPU into an array of float colours, so that tests can read
 * single pixels or save a PNG. SetClip stores a rectangle that holds for the draws after it until
 * it is set again. DrawTriangles and DrawText both end in Fill, which blends each triangle over
 * what is already in the buffer, so the order of the calls decides what lies on top. The indexer
 * and SavePng only read the buffer.
 */
using System.Numerics;
using Brambleton.Engine;

namespace Brambleton.Tests.UI;

/// <summary>Draws the renderer's triangles into a picture in memory: vertex colours with alpha blending and the
/// clip rectangle; pictures as their tint and texts as a row of blocks, enough to see layout and order.</summary>
internal sealed class SoftwareRenderBackend : IRenderBackend
{
    /// <summary>
    /// Stored row by row, with pixel (x, y) at y * Width + x. Alpha stays 1, since the background
    /// and every blend write it so.
    /// </summary>
    private readonly Vector4[] _pixels;
    /// <summary>
    /// Null means that only the picture's borders limit drawing.
    /// </summary>
    private Rect? _clip;

    public SoftwareRenderBackend(int width, int height, Color background)
    {
        Width = width;
        Height = height;
        _pixels = new Vector4[width * height];
        Array.Fill(_pixels, new Vector4(background.R, background.G, background.B, 1f));
    }

    public int Width { get; }

    public int Height { get; }

    public Color this[int x, int y]
    {
        get
        {
            // Needs x from 0 to Width - 1, because the index is computed without a check and a
            // larger x would land in a following row.
            var p = _pixels[(y * Width) + x];
            return new Color(p.X, p.Y, p.Z, p.W);
        }
    }

    public void SetClip(Rect? clip) => _clip = clip;

    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<UIVertex> vertices)
    {
        // Takes the vertices in threes and ignores one or two left over: seven vertices draw two
        // triangles.
        for (int i = 0; i + 2 < vertices.Length; i += 3)
        {
            Fill(vertices[i], vertices[i + 1], vertices[i + 2]);
        }
    }

    public void DrawText(in TextDrawCommand command)
    {
        var text = command.Source.Value;
        float size = command.Source.FontSize;
        // Each character gets the same width, 11 pixels at font size 20.
        float advance = size * 0.55f;
        var r = command.Rect;
        float width = MathF.Min(text.Length * advance, r.Width);
        // Relies on the enum running left, centre, right in each group of three, so the remainder
        // alone gives the horizontal alignment.
        int align = (int)command.Source.Alignment % 3;
        float x0 = align == 0 ? r.XMin : align == 1 ? r.Center.X - (width / 2) : r.XMax - width;
        float y0 = r.Center.Y - (size * 0.35f);
        // Stops at the first character that would not fit, with half a pixel of tolerance. At an
        // advance of 11 and a width of 30, two blocks are drawn, since the third would end at 33.
        for (int c = 0; c < text.Length && (c + 1) * advance <= r.Width + 0.5f; c++)
        {
            // A space draws nothing but keeps its place, because x is computed from the character
            // index.
            if (text[c] == ' ')
            {
                continue;
            }

            float x = x0 + (c * advance);
            // Cutting one pixel on the left and two on the right leaves a gap of three between
            // neighbouring blocks.
            var quad = Rect.MinMax(x + 1, y0, x + advance - 2, y0 + (size * 0.7f));
            var corners = new[] { new Vector2(quad.XMin, quad.YMin), new Vector2(quad.XMin, quad.YMax), new Vector2(quad.XMax, quad.YMax), new Vector2(quad.XMax, quad.YMin) };
            for (int k = 0; k < 4; k++)
            {
                // The layout above is in the text's local space; only the finished corners are
                // moved into the picture.
                corners[k] = Vector2.Transform(corners[k], command.World);
            }

            Fill(new UIVertex(corners[0], default, command.Color), new UIVertex(corners[1], default, command.Color), new UIVertex(corners[2], default, command.Color));
            Fill(new UIVertex(corners[0], default, command.Color), new UIVertex(corners[2], default, command.Color), new UIVertex(corners[3], default, command.Color));
        }
    }

    public void SavePng(string path)
    {
        var texture = new Texture2D(Width, Height);
        var pixels = new Color32[Width * Height];
        for (int i = 0; i < pixels.Length; i++)
        {
            var p = _pixels[i];
            pixels[i] = new Color(p.X, p.Y, p.Z, 1f);
        }

        texture.SetPixels32(pixels);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, TextureActions.PngCodec.Encode(texture));
    }

    private void Fill(UIVertex a, UIVertex b, UIVertex c)
    {
        float minX = MathF.Min(a.Position.X, MathF.Min(b.Position.X, c.Position.X));
        float maxX = MathF.Max(a.Position.X, MathF.Max(b.Position.X, c.Position.X));
        float minY = MathF.Min(a.Position.Y, MathF.Min(b.Position.Y, c.Position.Y));
        float maxY = MathF.Max(a.Position.Y, MathF.Max(b.Position.Y, c.Position.Y));
        if (_clip is { } clip)
        {
            minX = MathF.Max(minX, clip.XMin);
            maxX = MathF.Min(maxX, clip.XMax);
            minY = MathF.Max(minY, clip.YMin);
            maxY = MathF.Min(maxY, clip.YMax);
        }

        // Rounds the box outwards to whole pixels and keeps it inside the picture. A clip that
        // misses the triangle leaves the box empty, or every pixel fails the test in the loop.
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX));
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        float area = Edge(a.Position, b.Position, c.Position);
        // A triangle without area covers nothing, and the weights below divide by the area.
        if (MathF.Abs(area) < 1e-6f)
        {
            return;
        }

        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Needed although the box is already clipped, because of the rounding: a clip
                // starting at 10.7 still lets in pixel 10, whose centre at 10.5 lies outside.
                if (_clip is { } cr && !cr.Contains(p))
                {
                    continue;
                }

                // Dividing by the signed area makes the weights positive inside for either
                // winding. For (0,0), (4,0), (0,4) the area term is 16, and point (1,1) gets 0.5,
                // 0.25 and 0.25.
                float w0 = Edge(b.Position, c.Position, p) / area;
                float w1 = Edge(c.Position, a.Position, p) / area;
                float w2 = 1f - w0 - w1;
                // A weight of exactly zero counts as inside, so the two halves of a quad leave no
                // gap along their diagonal.
                if (w0 < 0 || w1 < 0 || w2 < 0)
                {
                    continue;
                }

                var col = (Vec(a.Color) * w0) + (Vec(b.Color) * w1) + (Vec(c.Color) * w2);
                ref var dst = ref _pixels[(y * Width) + x];
                float alpha = col.W;
                // Blends the new colour over the old one by its alpha: black at 0.4 over white
                // leaves 0.6.
                dst = new Vector4((col.X * alpha) + (dst.X * (1 - alpha)), (col.Y * alpha) + (dst.Y * (1 - alpha)), (col.Z * alpha) + (dst.Z * (1 - alpha)), 1f);
            }
        }
    }

    private static Vector4 Vec(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Gives twice the signed area of the triangle a, b, p; the sign tells on which side of the
    /// line from a to b the point lies.
    /// </summary>
    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));
}

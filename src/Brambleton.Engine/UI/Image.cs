/*
 * Draws a picture or plain rectangle as coloured, textured triangles. Draw tints the colour, works
 * out the sprite's part of its texture, fits the aspect if asked, and hands over to the builder
 * for the image type. The builders work in local space with y up, while texture v runs down from
 * the top, so they pair a low y with a high v. Vertices are transformed to world space as they are
 * written, and each builder tracks how many it wrote so that only those reach the backend.
 */
using System.Numerics;

namespace Brambleton.Engine;

/// <summary>A picture (or a plain coloured rectangle without one), simple, nine-sliced, tiled or filled.</summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private string? _picturePath;
    /// <summary>
    /// True only while _picturePath is set and its load gave nothing, so both setters write all
    /// three fields together.
    /// </summary>
    private bool _pictureMissing;

    /// <summary>A tiled picture draws at most this many tiles; more grow to fit.</summary>
    private const int MaxTiles = 400;

    /// <summary>
    /// Kept between draws and only ever enlarged, so a repeated draw allocates nothing. It may hold
    /// old vertices past the ones just written, which is why only the written part is passed on.
    /// </summary>
    private UIVertex[]? _tiles;

    public Sprite? Sprite
    {
        get => _sprite;
        // A sprite set directly drops the path and the missing state, so null here means a plain
        // rectangle, not the placeholder.
        set
        {
            _sprite = value;
            _picturePath = null;
            _pictureMissing = false;
        }
    }

    /// <summary>The resource path of the picture ("Products/Tomato"); setting it loads the picture. A missing picture
    /// leaves <see cref="Sprite"/> null, logs one warning and draws <see cref="Sprite.Placeholder"/>, so it shows.</summary>
    public string? PicturePath
    {
        get => _picturePath;
        set
        {
            // A null or empty path clears the picture without a load, and does not count as
            // missing.
            var loaded = string.IsNullOrEmpty(value) ? null : Resources.Load<Sprite>(value);
            _sprite = loaded;
            _picturePath = string.IsNullOrEmpty(value) ? null : value;
            _pictureMissing = _picturePath is not null && loaded is null;
        }
    }

    /// <summary>A picture was asked for by path and is not there.</summary>
    public bool PictureMissing => _pictureMissing;

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>0 = left/bottom/top for linear fills; for radial fills 0 = bottom, 1 = right, 2 = top, 3 = left.</summary>
    public int FillOrigin { get; set; }

    /// <summary>
    /// Read only by the Filled type: clamped to 0..1 when drawn, and nothing is drawn at 0 or
    /// below.
    /// </summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>
    /// Affects radial fills only; linear fills take their direction from FillOrigin.
    /// </summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>
    /// Shrinks the drawn rectangle, centred, to the sprite's shape; the transform keeps its size.
    /// </summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Takes over every setting of <paramref name="source"/> that shapes how it draws, a missing picture
    /// included; a property added here belongs in this copy too.</summary>
    public void CopyFrom(Image source)
    {
        CopyGraphicFrom(source);
        _sprite = source._sprite;
        _picturePath = source._picturePath;
        _pictureMissing = source._pictureMissing;
        Type = source.Type;
        FillMethod = source.FillMethod;
        FillOrigin = source.FillOrigin;
        FillAmount = source.FillAmount;
        FillClockwise = source.FillClockwise;
        PreserveAspect = source.PreserveAspect;
    }

    /// <summary>Sets the size to the sprite's size in canvas units.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null)
        {
            return;
        }

        var size = _sprite.NativeSize / _sprite.PixelsPerUnit;
        // With the anchors brought together, the size delta is the whole size and not an addition
        // to a stretched span.
        Transform.AnchorMax = Transform.AnchorMin;
        Transform.SizeDelta = size;
    }

    internal override void Draw(IRenderBackend backend, float alpha)
    {
        var color = Tint(alpha);
        if (color.A <= 0f)
        {
            return;
        }

        var rect = Transform.Rect;
        var m = Transform.LocalToWorld;
        if (_pictureMissing && _sprite is null)
        {
            // Whatever the image's colour, a missing picture must be seen: the placeholder, at the image's alpha.
            var placeholder = Sprite.Placeholder;
            // Nine cells of two triangles, three vertices each: 54, the most Sliced can write.
            Span<UIVertex> p = stackalloc UIVertex[6 * 9];
            int count = Sliced(p, placeholder, rect, new Rect(0, 0, 1, 1), m, Color.White.WithAlpha(color.A));
            backend.DrawTriangles(placeholder.Texture, p[..count]);
            return;
        }

        var tex = _sprite?.Texture;
        var uv = UvRect();
        // Done before the type is chosen, so slices, tiles and fills all work inside the fitted
        // rectangle. The height checks guard the divisions here and in FitAspect.
        if (PreserveAspect && _sprite is not null && _sprite.Rect.Height > 0 && rect.Height > 0)
        {
            rect = FitAspect(rect, _sprite.Rect.Width / _sprite.Rect.Height);
        }

        Span<UIVertex> v = stackalloc UIVertex[6 * 9];
        int n;
        switch (Type)
        {
            // A sliced image without a sprite or border, and a tiled one without a sprite of some
            // size, fall through to the plain quad.
            case ImageType.Sliced when _sprite is not null && _sprite.Border != Vector4.Zero:
                n = Sliced(v, _sprite, rect, uv, m, color);
                break;
            case ImageType.Tiled when _sprite is not null && _sprite.Rect.Width > 0 && _sprite.Rect.Height > 0:
                DrawTiled(backend, _sprite, rect, uv, m, color);
                return;
            case ImageType.Filled:
                if (FillAmount <= 0f)
                {
                    return;
                }

                if (FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
                {
                    n = LinearFill(v, rect, uv, m, color);
                }
                else
                {
                    // RadialFill writes three vertices per step and limits itself to 64 steps, so
                    // its constant and this size must change together.
                    Span<UIVertex> radial = stackalloc UIVertex[3 * 64];
                    n = RadialFill(radial, rect, uv, m, color);
                    backend.DrawTriangles(tex, radial[..n]);
                    return;
                }

                break;
            default:
                n = Quad(v, 0, rect, uv, m, color);
                break;
        }

        backend.DrawTriangles(tex, v[..n]);
    }

    /// <summary>The picture repeated at its own size from the rectangle's top left corner, the last row and column
    /// cut to fit: a tile stretched over a whole page blurred it and blew its small marks up into blobs.</summary>
    private void DrawTiled(IRenderBackend backend, Sprite s, Rect r, Rect uv, Matrix3x2 m, Color c)
    {
        float tw = s.Rect.Width / s.PixelsPerUnit, th = s.Rect.Height / s.PixelsPerUnit;
        // Rounded up so that the last tile is cut instead of leaving a gap: a width of 250 with
        // tiles of 100 takes 3 columns, the third 50 wide.
        int nx = Math.Max(1, (int)MathF.Ceiling(r.Width / tw)), ny = Math.Max(1, (int)MathF.Ceiling(r.Height / th));
        if (nx * ny > MaxTiles)
        {
            // Far too many tiles for their size on screen: grow them, keeping the picture's shape.
            float grow = MathF.Sqrt(nx * ny / (float)MaxTiles);
            (tw, th) = (tw * grow, th * grow);
            // The larger tiles need new counts, and the buffer below is sized from these.
            nx = Math.Max(1, (int)MathF.Ceiling(r.Width / tw));
            ny = Math.Max(1, (int)MathF.Ceiling(r.Height / th));
        }

        int needed = nx * ny * 6;
        if (_tiles is null || _tiles.Length < needed)
        {
            _tiles = new UIVertex[needed];
        }

        int n = 0;
        for (int iy = 0; iy < ny; iy++)
        {
            // Rows run downwards from the top edge, since y points up.
            float top = r.YMax - (iy * th);
            float bottom = MathF.Max(r.YMin, top - th);
            for (int ix = 0; ix < nx; ix++)
            {
                float left = r.XMin + (ix * tw);
                float right = MathF.Min(r.XMax, left + tw);
                // Rounding in the counts can leave a last row or column with no size.
                if (right <= left || top <= bottom)
                {
                    continue;
                }

                // u runs from the left and v from the top, so a cut tile keeps its top left part.
                var cuv = new Rect(uv.X, uv.Y, uv.Width * (right - left) / tw, uv.Height * (top - bottom) / th);
                n = Quad(_tiles, n, Rect.MinMax(left, bottom, right, top), cuv, m, c);
            }
        }

        // Skipped tiles make n smaller than the buffer, so the slice ends at n.
        backend.DrawTriangles(s.Texture, _tiles.AsSpan(0, n));
    }

    private Rect UvRect()
    {
        if (_sprite is null)
        {
            return new Rect(0, 0, 1, 1);
        }

        var t = _sprite.Texture;
        var r = _sprite.Rect;
        // At least 1, so that a texture without size does not divide by zero.
        float w = Math.Max(1, t.Width), h = Math.Max(1, t.Height);
        // u from the left, v from the top of the picture.
        var uv = new Rect(r.X / w, 1f - ((r.Y + r.Height) / h), r.Width / w, r.Height / h);
        if (Material is not null)
        {
            // Since v grows downwards, a positive vertical offset is subtracted to move the window
            // up the picture.
            uv.X += Material.TextureOffset.X;
            uv.Y -= Material.TextureOffset.Y;
            uv.Width *= Material.TextureScale.X;
            uv.Height *= Material.TextureScale.Y;
        }

        return uv;
    }

    private static Rect FitAspect(Rect rect, float aspect)
    {
        float w = rect.Width, h = rect.Height;
        // The rectangle is too wide for the picture, so the width gives way: 200 by 100 with
        // aspect 1 becomes 100 by 100, moved in by 50. Otherwise the height is cut in the same
        // way.
        if (w / h > aspect)
        {
            float nw = h * aspect;
            return new Rect(rect.X + ((w - nw) * 0.5f), rect.Y, nw, h);
        }

        float nh = w / aspect;
        return new Rect(rect.X, rect.Y + ((h - nh) * 0.5f), w, nh);
    }

    /// <summary>Two triangles for a local rectangle with a uv rectangle (uv.Y is the top edge).</summary>
    internal static int Quad(Span<UIVertex> v, int at, Rect r, Rect uv, Matrix3x2 m, Color c)
    {
        // Bottom corners take uv.YMax and top corners uv.YMin, which keeps the picture upright.
        var bl = new UIVertex(Vector2.Transform(new Vector2(r.XMin, r.YMin), m), new Vector2(uv.XMin, uv.YMax), c);
        var tl = new UIVertex(Vector2.Transform(new Vector2(r.XMin, r.YMax), m), new Vector2(uv.XMin, uv.YMin), c);
        var tr = new UIVertex(Vector2.Transform(new Vector2(r.XMax, r.YMax), m), new Vector2(uv.XMax, uv.YMin), c);
        var br = new UIVertex(Vector2.Transform(new Vector2(r.XMax, r.YMin), m), new Vector2(uv.XMax, uv.YMax), c);
        v[at] = bl;
        v[at + 1] = tl;
        v[at + 2] = tr;
        v[at + 3] = bl;
        v[at + 4] = tr;
        v[at + 5] = br;
        // The next free index, which callers pass back in to append and finally use as the vertex
        // count.
        return at + 6;
    }

    private int LinearFill(Span<UIVertex> v, Rect r, Rect uv, Matrix3x2 m, Color c)
    {
        // Rectangle and uv are cut by the same share, so the picture is uncovered, not squeezed:
        // at 0.25 a width of 200 draws 50 with the first quarter of the uv width.
        float a = Mathf.Clamp01(FillAmount);
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * a, uw = uv.Width * a;
            if (FillOrigin == 1)
            {
                r = new Rect(r.XMax - w, r.Y, w, r.Height);
                uv = new Rect(uv.XMax - uw, uv.Y, uw, uv.Height);
            }
            else
            {
                r = new Rect(r.X, r.Y, w, r.Height);
                uv = new Rect(uv.X, uv.Y, uw, uv.Height);
            }
        }
        else
        {
            float h = r.Height * a, uh = uv.Height * a;
            if (FillOrigin == 1)
            {
                // From the top down.
                r = new Rect(r.X, r.YMax - h, r.Width, h);
                uv = new Rect(uv.X, uv.Y, uv.Width, uh);
            }
            else
            {
                r = new Rect(r.X, r.Y, r.Width, h);
                // The picture's bottom part lies at the high end of v, so the kept piece is
                // measured back from YMax.
                uv = new Rect(uv.X, uv.YMax - uh, uv.Width, uh);
            }
        }

        return Quad(v, 0, r, uv, m, c);
    }

    private int RadialFill(Span<UIVertex> v, Rect r, Rect uv, Matrix3x2 m, Color c)
    {
        float amount = Mathf.Clamp01(FillAmount);
        float span = FillMethod switch
        {
            FillMethod.Radial90 => MathF.PI * 0.5f,
            FillMethod.Radial180 => MathF.PI,
            _ => MathF.PI * 2f,
        };

        // Centre and start angle by method and origin.
        Vector2 centreN;
        float start;
        switch (FillMethod)
        {
            case FillMethod.Radial90:
                // The centre is a corner, in shares of the rectangle, and start is the edge of its
                // quadrant from which a counter-clockwise sweep stays inside. A clockwise sweep
                // must begin at the other edge, a quarter turn on.
                centreN = FillOrigin switch { 0 => new(0, 0), 1 => new(0, 1), 2 => new(1, 1), _ => new(1, 0) };
                start = FillOrigin switch { 0 => 0f, 1 => -MathF.PI * 0.5f, 2 => MathF.PI, _ => MathF.PI * 0.5f };
                if (FillClockwise)
                {
                    start += MathF.PI * 0.5f;
                }

                break;
            case FillMethod.Radial180:
                // The centre is the middle of a side, and start suits a clockwise sweep through
                // the rectangle. From the bottom that runs from pi to 0; counter-clockwise begins
                // half a turn back, at 0, and runs to pi.
                centreN = FillOrigin switch { 0 => new(0.5f, 0), 1 => new(0, 0.5f), 2 => new(0.5f, 1), _ => new(1, 0.5f) };
                start = FillOrigin switch { 0 => MathF.PI, 1 => MathF.PI * 0.5f, 2 => 0f, _ => -MathF.PI * 0.5f };
                if (!FillClockwise)
                {
                    start -= MathF.PI;
                }

                break;
            default:
                centreN = new(0.5f, 0.5f);
                start = FillOrigin switch { 0 => -MathF.PI * 0.5f, 1 => 0f, 2 => MathF.PI * 0.5f, _ => MathF.PI };
                break;
        }

        // Angles grow counter-clockwise with y up, so a clockwise fill sweeps negative.
        float sweep = span * amount * (FillClockwise ? -1f : 1f);
        const int Segments = 64;
        // Steps follow the angle covered, 64 for a full turn: a half-filled Radial180 covers a
        // quarter turn and takes 16.
        int steps = Math.Max(1, (int)MathF.Ceiling(Segments * amount * span / (MathF.PI * 2f)));
        steps = Math.Min(steps, Segments);
        var centre = new Vector2(r.X + (r.Width * centreN.X), r.Y + (r.Height * centreN.Y));
        // The diagonal is at least as long as any ray inside the rectangle, so it is a safe upper
        // limit for Clip.
        float radius = MathF.Sqrt((r.Width * r.Width) + (r.Height * r.Height));
        int n = 0;
        Vector2 prev = Clip(centre, start, radius, r);
        for (int i = 1; i <= steps; i++)
        {
            float ang = start + (sweep * i / steps);
            Vector2 p = Clip(centre, ang, radius, r);
            // A fan of triangles around the centre; each starts at the edge point where the
            // previous one ended, so no gaps open between them.
            v[n++] = Vertex(centre, r, uv, m, c);
            v[n++] = Vertex(prev, r, uv, m, c);
            v[n++] = Vertex(p, r, uv, m, c);
            prev = p;
        }

        return n;
    }

    /// <summary>The point where a ray from the centre leaves the rectangle.</summary>
    private static Vector2 Clip(Vector2 centre, float angle, float radius, Rect r)
    {
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float t = radius;
        // The nearest side the ray meets decides the distance. Directions under 1e-6 count as
        // parallel: the computed cosine of a quarter turn is not quite zero, and for a centre on
        // the left or right edge that trace could give distance 0 and collapse the fill's first
        // edge.
        if (dir.X > 1e-6f)
        {
            t = MathF.Min(t, (r.XMax - centre.X) / dir.X);
        }
        else if (dir.X < -1e-6f)
        {
            t = MathF.Min(t, (r.XMin - centre.X) / dir.X);
        }

        if (dir.Y > 1e-6f)
        {
            t = MathF.Min(t, (r.YMax - centre.Y) / dir.Y);
        }
        else if (dir.Y < -1e-6f)
        {
            t = MathF.Min(t, (r.YMin - centre.Y) / dir.Y);
        }

        return centre + (dir * MathF.Max(0, t));
    }

    private static UIVertex Vertex(Vector2 local, Rect r, Rect uv, Matrix3x2 m, Color c)
    {
        // Turns the position inside the rectangle into the same share of the uv; a side without
        // length gives 0 instead of a division by zero.
        float nx = r.Width == 0 ? 0 : (local.X - r.X) / r.Width;
        float ny = r.Height == 0 ? 0 : (local.Y - r.Y) / r.Height;
        return new UIVertex(Vector2.Transform(local, m), new Vector2(uv.X + (nx * uv.Width), uv.YMax - (ny * uv.Height)), c);
    }

    private static int Sliced(Span<UIVertex> v, Sprite s, Rect r, Rect uv, Matrix3x2 m, Color c)
    {
        var b = s.Border / s.PixelsPerUnit;
        // The border holds left, bottom, right and top in X, Y, Z and W. Each is held to half the
        // side so that opposite borders cannot cross: borders of 40 in a width of 60 become 30
        // each, and the middle column vanishes.
        float l = MathF.Min(b.X, r.Width * 0.5f), bo = MathF.Min(b.Y, r.Height * 0.5f);
        float ri = MathF.Min(b.Z, r.Width * 0.5f), t = MathF.Min(b.W, r.Height * 0.5f);
        float tw = s.Rect.Width / s.PixelsPerUnit, th = s.Rect.Height / s.PixelsPerUnit;
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + l, r.XMax - ri, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + bo, r.YMax - t, r.YMax };
        // The cuts in the texture use the full border, not the limited one, so a narrowed corner
        // shows its whole artwork squeezed.
        Span<float> us = stackalloc float[] { uv.XMin, uv.XMin + (uv.Width * b.X / tw), uv.XMax - (uv.Width * b.Z / tw), uv.XMax };
        // v runs from the top: the bottom edge has the largest v.
        Span<float> vs = stackalloc float[] { uv.YMax, uv.YMax - (uv.Height * b.Y / th), uv.YMin + (uv.Height * b.W / th), uv.YMin };
        int n = 0;
        for (int iy = 0; iy < 3; iy++)
        {
            for (int ix = 0; ix < 3; ix++)
            {
                var cell = Rect.MinMax(xs[ix], ys[iy], xs[ix + 1], ys[iy + 1]);
                // Missing borders and squeezed-out middles give cells without area, which need no
                // vertices.
                if (cell.Width <= 0 || cell.Height <= 0)
                {
                    continue;
                }

                // vs falls as iy rises, so the smaller v is at iy + 1.
                var cuv = Rect.MinMax(us[ix], vs[iy + 1], us[ix + 1], vs[iy]);
                n = Quad(v, n, cell, cuv, m, c);
            }
        }

        return n;
    }
}

using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Brambleton.Engine.Color;
using EngineTexture = Brambleton.Engine.Texture2D;

namespace Brambleton.Engine.RaylibBackend;

/// <summary>Draws the engine's UI with rlgl into the letterboxed viewport of the window. Game coordinates are
/// screen pixels with y up; the window's run with y down, so every vertex is flipped on the way.</summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private static readonly Vector2[] OutlineDirections =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    /// <summary>Enough for every fixed text of the game; beyond it a new text gets a layout of its own.</summary>
    private const int MaxSharedLayouts = 4096;

    // Sized for the full farm's texts and more, so a text first shown in play does not grow the table.
    private readonly Dictionary<LayoutKey, LayoutEntry> _sharedLayouts = new(512);
    private int _sharedGeneration;
    private readonly DrawBatcher _batcher = new();
    private Viewport _viewport;

    public RaylibRenderBackend(FontSet fonts)
    {
        Fonts = fonts;
    }

    public FontSet Fonts { get; }

    public GpuTextures Textures { get; } = new();

    /// <summary>Draw calls of the last frame (see <see cref="DrawBatcher"/>).</summary>
    public int DrawCalls => _batcher.DrawCalls;

    /// <summary>Graphics the last frame drew, each a draw call of its own before batching.</summary>
    public int GraphicsDrawn => _batcher.Graphics;

    /// <summary>Starts drawing a frame into a viewport: clipped to it, nothing culled (mirrored objects turn
    /// their triangles round).</summary>
    public void BeginFrame(Viewport viewport)
    {
        _viewport = viewport;
        Textures.BeginFrame();
        Fonts.TakeNewCharacters();
        Rlgl.DisableBackfaceCulling();
        _batcher.BeginFrame(viewport.X, viewport.Y, viewport.Width, viewport.Height);
    }

    /// <summary>Draws what the frame collected, in batches.</summary>
    public void EndFrame() => _batcher.Flush();

    public void SetClip(Rect? clip)
    {
        var vp = _viewport;
        int x0 = vp.X, y0 = vp.Y, x1 = vp.X + vp.Width, y1 = vp.Y + vp.Height;
        if (clip is { } c)
        {
            // Screen rectangle (y up) to window pixels (y down), kept inside the viewport.
            x0 = Math.Clamp((int)MathF.Round(vp.X + c.XMin), vp.X, x1);
            x1 = Math.Clamp((int)MathF.Round(vp.X + c.XMax), x0, vp.X + vp.Width);
            y0 = Math.Clamp((int)MathF.Round(vp.Y + vp.Height - c.YMax), vp.Y, y1);
            y1 = Math.Clamp((int)MathF.Round(vp.Y + vp.Height - c.YMin), y0, vp.Y + vp.Height);
        }

        _batcher.SetClip(x0, y0, x1 - x0, y1 - y0);
    }

    public void DrawTriangles(EngineTexture? texture, ReadOnlySpan<UIVertex> vertices)
    {
        if (vertices.Length < 3)
        {
            return;
        }

        uint id = texture is null ? Rlgl.GetTextureIdDefault() : Textures.IdOf(texture, DrawScale(texture, vertices));
        if (id == 0)
        {
            return;
        }

        int n = vertices.Length - (vertices.Length % 3);
        float ox = _viewport.X;
        float oy = _viewport.Y + _viewport.Height;
        _batcher.Begin(id);
        for (int i = 0; i < n; i += 3)
        {
            // Each triangle as a quad whose last corner repeats its third.
            Vertex(vertices[i], ox, oy);
            Vertex(vertices[i + 1], ox, oy);
            Vertex(vertices[i + 2], ox, oy);
            Vertex(vertices[i + 2], ox, oy);
        }

        _batcher.End();
    }

    /// <summary>Screen pixels per picture pixel along the first triangle's shorter side (pictures are drawn as
    /// quads, so that is the smaller of their two scales).</summary>
    private static float DrawScale(EngineTexture texture, ReadOnlySpan<UIVertex> v)
    {
        static float Scale(in UIVertex a, in UIVertex b, int w, int h)
        {
            float texels = new Vector2((b.UV.X - a.UV.X) * w, (b.UV.Y - a.UV.Y) * h).Length();
            return texels < 1f ? float.MaxValue : Vector2.Distance(a.Position, b.Position) / texels;
        }

        int width = Math.Max(1, texture.Width);
        int height = Math.Max(1, texture.Height);
        float scale = Math.Min(Scale(v[0], v[1], width, height), Scale(v[1], v[2], width, height));
        return scale == float.MaxValue ? 1f : scale;
    }

    public void DrawText(in TextDrawCommand command)
    {
        var text = command.Source;
        var rect = command.Rect;
        var layout = LayoutOf(text, AtOrigin(rect));
        var at = new Vector2(rect.X, rect.Y);
        if (layout.Lines.Count == 0)
        {
            return;
        }

        var m = command.World;
        // How many window pixels one local unit is, along the text's vertical axis.
        float pixelScale = new Vector2(m.M21, m.M22).Length();
        var face = Fonts.FaceFor(text.Bold, layout.FontSize * pixelScale);
        var metrics = Fonts.LayoutFace(text.Bold);
        _batcher.Begin(face.TextureId);
        if (command.OutlineColor.A > 0.001f && text.OutlineWidth > 0)
        {
            foreach (var d in OutlineDirections)
            {
                DrawGlyphs(layout, face, metrics, m, at + (d * text.OutlineWidth), command.OutlineColor);
            }
        }

        DrawGlyphs(layout, face, metrics, m, at, command.Color);
        _batcher.End();
    }

    /// <summary>The layout of a text in a rectangle; kept until the text, its size or its rectangle change. Texts
    /// that read the same in the same rectangle (120 animals' "Bhwak!") share one layout, so a text shown for the
    /// first time costs nothing; a text that changes (a timer) gets one of its own, laid out again in place.</summary>
    public TextLayout LayoutOf(Text text, Rect rect)
    {
        int fonts = Fonts.Generation;
        if (text.NativeHandle is LayoutEntry entry && entry.Matches(text, rect, fonts))
        {
            return entry.Layout;
        }

        var metrics = Fonts.LayoutFace(text.Bold);
        if (text.NativeHandle is LayoutEntry { Shared: false } own)
        {
            own.Remember(text, rect, fonts);
            own.Layout.Rebuild(text.Value, rect, text.FontSize, text.Alignment, text.Wrap, text.BestFit, text.MinFontSize, metrics.Advance);
            return own.Layout;
        }

        if (_sharedGeneration != fonts)
        {
            // New letters joined the atlases: every layout is measured again.
            _sharedLayouts.Clear();
            _sharedGeneration = fonts;
        }

        // A text whose words changed since its first layout is likely to change again: it gets its own.
        bool changing = text.NativeHandle is LayoutEntry old && !string.Equals(old.Key.Value, text.Value, StringComparison.Ordinal);
        var key = new LayoutKey(text.Value, rect, text.FontSize, text.MinFontSize, text.Alignment, text.Wrap, text.BestFit, text.Bold, fonts);
        if (!changing && _sharedLayouts.TryGetValue(key, out var shared))
        {
            text.NativeHandle = shared;
            return shared.Layout;
        }

        var made = new LayoutEntry(key, shared: !changing);
        made.Layout.Rebuild(text.Value, rect, text.FontSize, text.Alignment, text.Wrap, text.BestFit, text.MinFontSize, metrics.Advance);
        if (!changing && _sharedLayouts.Count < MaxSharedLayouts)
        {
            _sharedLayouts[key] = made;
        }

        text.NativeHandle = made;
        return made.Layout;
    }

    public void PrepareText(Text text) => _ = LayoutOf(text, AtOrigin(text.Transform.Rect));

    /// <summary>Texts are laid out at the origin and moved when drawn: a text whose pivot moves (a bubble flipped at
    /// the page edge) keeps its layout instead of getting a new one for each place.</summary>
    private static Rect AtOrigin(Rect rect) => new(0, 0, rect.Width, rect.Height);

    public void Dispose() => Textures.Dispose();

    private void DrawGlyphs(TextLayout layout, FontFace face, FontFace metrics, Matrix3x2 m, Vector2 offset, EngineColor color)
    {
        string s = layout.Text;
        float size = layout.FontSize;
        float k = size / face.BaseSize;
        float pad = face.Padding;
        float iw = 1f / face.AtlasWidth;
        float ih = 1f / face.AtlasHeight;
        float ox = _viewport.X;
        float oy = _viewport.Y + _viewport.Height;
        var (r, gr, b, a) = Bytes(color);
        var lines = layout.Lines;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float pen = line.X + offset.X;
            float top = line.Top + offset.Y;
            for (int i = line.Start; i < line.Start + line.Length; i++)
            {
                char c = FontFace.Map(s[i]);
                var g = face.Glyph(c);
                if (c != ' ' && g.Width > 0 && g.Height > 0)
                {
                    // Glyph boxes hang down from the line's top; the padding keeps filtered edges whole.
                    float x0 = pen + ((g.OffsetX - pad) * k);
                    float y0 = top - ((g.OffsetY - pad) * k);
                    float x1 = x0 + ((g.Width + (2 * pad)) * k);
                    float y1 = y0 - ((g.Height + (2 * pad)) * k);
                    float u0 = (g.X - pad) * iw;
                    float v0 = (g.Y - pad) * ih;
                    float u1 = (g.X + g.Width + pad) * iw;
                    float v1 = (g.Y + g.Height + pad) * ih;
                    var tl = Vector2.Transform(new Vector2(x0, y0), m);
                    var tr = Vector2.Transform(new Vector2(x1, y0), m);
                    var br = Vector2.Transform(new Vector2(x1, y1), m);
                    var bl = Vector2.Transform(new Vector2(x0, y1), m);
                    _batcher.Corner(ox + tl.X, oy - tl.Y, u0, v0, r, gr, b, a);
                    _batcher.Corner(ox + bl.X, oy - bl.Y, u0, v1, r, gr, b, a);
                    _batcher.Corner(ox + br.X, oy - br.Y, u1, v1, r, gr, b, a);
                    _batcher.Corner(ox + tr.X, oy - tr.Y, u1, v0, r, gr, b, a);
                }

                pen += metrics.AdvanceOf(c) * size;
            }
        }

    }

    private void Vertex(in UIVertex v, float ox, float oy)
    {
        var (r, g, b, a) = Bytes(v.Color);
        _batcher.Corner(ox + v.Position.X, oy - v.Position.Y, v.UV.X, v.UV.Y, r, g, b, a);
    }

    private static (byte R, byte G, byte B, byte A) Bytes(EngineColor c) => (ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)((v * 255f) + 0.5f), 0, 255);

    /// <summary>What a layout depends on.</summary>
    private readonly record struct LayoutKey(string Value, Rect Rect, float Size, float MinSize, TextAnchor Alignment, bool Wrap, bool BestFit, bool Bold, int Fonts);

    private sealed class LayoutEntry
    {
        public LayoutEntry(LayoutKey key, bool shared)
        {
            Key = key;
            Shared = shared;
        }

        public LayoutKey Key { get; private set; }

        /// <summary>Used by every text with the same key; never laid out again.</summary>
        public bool Shared { get; }

        public TextLayout Layout { get; } = new();

        public bool Matches(Text t, Rect rect, int fonts)
        {
            var k = Key;
            return string.Equals(k.Value, t.Value, StringComparison.Ordinal) && k.Rect == rect && k.Size == t.FontSize && k.MinSize == t.MinFontSize &&
                k.Alignment == t.Alignment && k.Wrap == t.Wrap && k.BestFit == t.BestFit && k.Bold == t.Bold && k.Fonts == fonts;
        }

        public void Remember(Text t, Rect rect, int fonts) =>
            Key = new LayoutKey(t.Value, rect, t.FontSize, t.MinFontSize, t.Alignment, t.Wrap, t.BestFit, t.Bold, fonts);
    }
}

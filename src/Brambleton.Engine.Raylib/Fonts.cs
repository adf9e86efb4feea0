using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brambleton.Engine.RaylibBackend;

/// <summary>Where one glyph sits in a font atlas and how it is placed, in the atlas's pixels.</summary>
public readonly record struct GlyphMetric(float X, float Y, float Width, float Height, float OffsetX, float OffsetY, float Advance);

/// <summary>One weight of the game font rasterised at one size into an atlas (code points 32 to 255).</summary>
public sealed unsafe class FontFace
{
    public const int FirstCodepoint = 32;
    public const int LastCodepoint = 255;

    private readonly GlyphMetric[] _glyphs = new GlyphMetric[LastCodepoint + 1];

    internal FontFace(Font font, bool owned)
    {
        Font = font;
        Owned = owned;
        BaseSize = Math.Max(1, font.BaseSize);
        Padding = font.GlyphPadding;
        AtlasWidth = Math.Max(1, font.Texture.Width);
        AtlasHeight = Math.Max(1, font.Texture.Height);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if (cp < 0 || cp > LastCodepoint)
            {
                continue;
            }

            var r = font.Recs[i];
            var g = font.Glyphs[i];
            _glyphs[cp] = new GlyphMetric(r.X, r.Y, r.Width, r.Height, g.OffsetX, g.OffsetY, g.AdvanceX > 0 ? g.AdvanceX : r.Width);
        }

        // Characters the atlas lacks draw as '?' (or as nothing, if even that is missing).
        var fallback = _glyphs['?'];
        for (int cp = 0; cp <= LastCodepoint; cp++)
        {
            if (_glyphs[cp].Advance <= 0 && cp != ' ')
            {
                _glyphs[cp] = fallback;
            }
        }
    }

    public Font Font { get; }

    internal bool Owned { get; }

    public int BaseSize { get; }

    public int Padding { get; }

    public float AtlasWidth { get; }

    public float AtlasHeight { get; }

    public uint TextureId => Font.Texture.Id;

    public ref readonly GlyphMetric Glyph(char c) => ref _glyphs[Map(c)];

    /// <summary>Advance of a character at font size 1.</summary>
    public float AdvanceOf(char c) => _glyphs[Map(c)].Advance / BaseSize;

    /// <summary>Typographic characters outside Latin-1 that texts often hold, drawn as their plain cousins.</summary>
    public static char Map(char c)
    {
        if (c <= LastCodepoint)
        {
            return c < FirstCodepoint ? ' ' : c;
        }

        return c switch
        {
            '\u2018' or '\u2019' or '\u201A' or '\u2032' => '\'',
            '\u201C' or '\u201D' or '\u201E' or '\u2033' => '"',
            '\u2013' or '\u2014' or '\u2212' => '-',
            '\u2026' => '.',
            '\u20AC' => 'E',
            '\u00A0' => ' ',
            _ => '?',
        };
    }
}

/// <summary>The game font in a regular and a bold weight, each rasterised at a few sizes on first use; text
/// draws from the smallest atlas at least as large as it appears on screen, so it stays sharp when small and
/// when large. Layout always measures with the largest atlas, so sizes do not shift with the zoom.</summary>
public sealed class FontSet : IDisposable
{
    public static readonly int[] AtlasSizes = { 24, 48, 96 };

    private static readonly int[] Codepoints = Enumerable.Range(FontFace.FirstCodepoint, FontFace.LastCodepoint - FontFace.FirstCodepoint + 1).ToArray();

    private readonly string?[] _paths;
    private readonly FontFace?[,] _faces = new FontFace?[2, AtlasSizes.Length];
    private readonly FontFace?[] _metrics = new FontFace?[2];
    private readonly bool[] _warned = new bool[2];

    /// <param name="regularPath">TTF file of the regular weight.</param>
    /// <param name="boldPath">TTF file of the bold weight; the regular one when missing.</param>
    public FontSet(string? regularPath, string? boldPath)
    {
        _paths = new[] { regularPath, boldPath ?? regularPath };
    }

    /// <summary>The face to measure with: the largest size's glyph metrics. Unless text that large is drawn, its
    /// atlas is let go at once; the two largest atlases were most of the window's memory.</summary>
    public FontFace LayoutFace(bool bold)
    {
        int w = bold ? 1 : 0;
        return _faces[w, AtlasSizes.Length - 1] ?? (_metrics[w] ??= Load(w, AtlasSizes[^1], metricsOnly: true));
    }

    /// <summary>The face whose atlas suits text <paramref name="pixelSize"/> pixels high.</summary>
    public FontFace FaceFor(bool bold, float pixelSize)
    {
        for (int i = 0; i < AtlasSizes.Length; i++)
        {
            if (AtlasSizes[i] >= pixelSize * 0.9f)
            {
                return Face(bold, i);
            }
        }

        return Face(bold, AtlasSizes.Length - 1);
    }

    /// <summary>Width of one line and its height, for <see cref="TextMetrics.Measurer"/>.</summary>
    public Vector2 Measure(string text, float fontSize)
    {
        var face = LayoutFace(false);
        return new Vector2(TextLayout.Measure(text, fontSize, face.AdvanceOf), fontSize);
    }

    public FontFace Face(bool bold, int sizeIndex)
    {
        int w = bold ? 1 : 0;
        return _faces[w, sizeIndex] ??= Load(w, AtlasSizes[sizeIndex]);
    }

    public void Dispose()
    {
        foreach (var face in _faces.Cast<FontFace?>().Concat(_metrics))
        {
            if (face is { Owned: true })
            {
                UnloadFont(face.Font);
            }
        }

        Array.Clear(_faces);
        Array.Clear(_metrics);
    }

    private FontFace Load(int weight, int size, bool metricsOnly = false)
    {
        string? path = _paths[weight];
        if (path is not null && File.Exists(path))
        {
            var font = LoadFontEx(path, size, Codepoints, Codepoints.Length);
            if (metricsOnly && IsFontValid(font) && font.GlyphCount > 0)
            {
                // The atlas is not drawn from; without an id left behind, unloading the font later frees nothing twice.
                UnloadTexture(font.Texture);
                font.Texture = default;
                return new FontFace(font, owned: true);
            }

            if (IsFontValid(font) && font.GlyphCount > 0 && font.Texture.Id != 0)
            {
                // Mipmaps keep small text smooth when a large atlas is drawn small.
                var tex = font.Texture;
                GenTextureMipmaps(ref tex);
                SetTextureFilter(tex, TextureFilter.Trilinear);
                SetTextureWrap(tex, TextureWrap.Clamp);
                font.Texture = tex;
                return new FontFace(font, owned: true);
            }
        }

        if (!_warned[weight])
        {
            _warned[weight] = true;
            Log.Error($"Font '{path ?? "(none)"}' could not be loaded; drawing text with the built-in font.");
        }

        return new FontFace(GetFontDefault(), owned: false);
    }
}

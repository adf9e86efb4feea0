using Raylib_cs;

namespace Brambleton.Engine.RaylibBackend;

/// <summary>One weight of the game font rasterised at one size into an atlas of the code points its
/// <see cref="GlyphCoverage"/> names.</summary>
public sealed unsafe class FontFace
{
    public const int FirstCodepoint = 32;

    // Latin, Greek and Cyrillic are looked up by index; anything above in a map.
    private const int DirectLimit = 0x0530;

    private readonly GlyphMetric[] _direct = new GlyphMetric[DirectLimit];
    private readonly bool[] _has = new bool[DirectLimit];
    private Func<char, float>? _advance;
    private readonly Dictionary<int, GlyphMetric> _other = new();
    private readonly GlyphCoverage? _coverage;

    /// <summary>A face of the game font: the atlas's glyph table and its texture (none when it only measures).</summary>
    internal FontFace(FontAtlas atlas, Raylib_cs.Texture2D texture, GlyphCoverage? coverage)
    {
        Texture = texture;
        Owned = true;
        _coverage = coverage;
        BaseSize = Math.Max(1, atlas.Size);
        Padding = FontAtlas.GlyphPadding;
        AtlasWidth = Math.Max(1, atlas.Width);
        AtlasHeight = Math.Max(1, atlas.Height);
        for (int i = 0; i < atlas.Codepoints.Length; i++)
        {
            Add(atlas.Codepoints[i], atlas.Glyphs[i]);
        }
    }

    /// <summary>Raylib's built-in font, when the game font cannot be read; not ours to unload.</summary>
    internal FontFace(Font font)
    {
        Texture = font.Texture;
        BaseSize = Math.Max(1, font.BaseSize);
        Padding = font.GlyphPadding;
        AtlasWidth = Math.Max(1, font.Texture.Width);
        AtlasHeight = Math.Max(1, font.Texture.Height);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var r = font.Recs[i];
            var g = font.Glyphs[i];
            Add(g.Value, new GlyphMetric(r.X, r.Y, r.Width, r.Height, g.OffsetX, g.OffsetY, g.AdvanceX > 0 ? g.AdvanceX : r.Width));
        }
    }

    /// <summary>The atlas texture; id 0 for a face that only measures.</summary>
    public Raylib_cs.Texture2D Texture { get; }

    /// <summary>The texture is ours to unload.</summary>
    internal bool Owned { get; }

    public int BaseSize { get; }

    public int Padding { get; }

    public float AtlasWidth { get; }

    public float AtlasHeight { get; }

    public uint TextureId => Texture.Id;

    /// <summary>The glyph to draw for a character: its own, or the fallback's while the atlas lacks it.</summary>
    public GlyphMetric Glyph(char c)
    {
        if (Find(c, out var metric))
        {
            return metric;
        }

        if (char.IsLowSurrogate(c))
        {
            // The pair's high half already drew the fallback.
            return default;
        }

        int instead = _coverage?.Missing(c) ?? '?';
        return Find(instead, out metric) ? metric : default;
    }

    /// <summary><see cref="AdvanceOf"/> as a delegate made once: layout runs whenever a text changes.</summary>
    public Func<char, float> Advance => _advance ??= AdvanceOf;

    /// <summary>Advance of a character at font size 1.</summary>
    public float AdvanceOf(char c) => Glyph(c).Advance / BaseSize;

    /// <summary>Control characters lay out as spaces.</summary>
    public static char Map(char c) => c < FirstCodepoint ? ' ' : c;

    private void Add(int cp, GlyphMetric metric)
    {
        if (cp < FirstCodepoint)
        {
            return;
        }

        if (cp < DirectLimit)
        {
            _direct[cp] = metric;
            _has[cp] = true;
        }
        else
        {
            _other[cp] = metric;
        }
    }

    private bool Find(int cp, out GlyphMetric metric)
    {
        if (cp < DirectLimit)
        {
            metric = _direct[cp];
            return _has[cp];
        }

        return _other.TryGetValue(cp, out metric);
    }
}

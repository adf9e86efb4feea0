using Raylib_cs;

namespace Brambleton.Engine.RaylibBackend;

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

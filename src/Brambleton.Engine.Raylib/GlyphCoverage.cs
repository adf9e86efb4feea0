namespace Brambleton.Engine.RaylibBackend;

/// <summary>
/// Which code points a font's atlases are built with, and what draws for the others. A letter the font has but
/// the atlas lacks (a text downloaded after start) is queued, and the next atlas holds it; a letter the font does
/// not have draws as <see cref="FallbackCodepoint"/> and is logged once, so it never turns into a quiet '?'.
/// </summary>
public sealed class GlyphCoverage
{
    /// <summary>U+25A1 WHITE SQUARE: what a letter without a glyph draws as.</summary>
    public const int FallbackCodepoint = 0x25A1;

    private readonly HashSet<int> _font;
    private readonly SortedSet<int> _atlas;
    private readonly HashSet<int> _pending = new();
    private readonly HashSet<int> _reported = new();
    private readonly string _fontName;

    /// <param name="fontCodepoints">What the font file has glyphs for (see <see cref="TrueTypeCmap"/>).</param>
    /// <param name="wanted">What the texts use; the atlas takes those the font has, the space, '?' and the fallback.</param>
    public GlyphCoverage(IEnumerable<int> fontCodepoints, IEnumerable<int> wanted, string fontName = "the font")
    {
        _font = new HashSet<int>(fontCodepoints);
        _fontName = fontName;
        _atlas = new SortedSet<int> { ' ', '?' };
        if (_font.Contains(FallbackCodepoint))
        {
            _atlas.Add(FallbackCodepoint);
        }

        foreach (int c in wanted)
        {
            if (_font.Contains(c))
            {
                _atlas.Add(c);
            }
        }
    }

    /// <summary>Counts the atlas changes; layouts measured with an older generation are stale.</summary>
    public int Generation { get; private set; }

    public bool HasPending => _pending.Count > 0;

    /// <summary>The code points to rasterise, ascending.</summary>
    public int[] AtlasCodepoints => _atlas.ToArray();

    public bool FontHas(int codepoint) => _font.Contains(codepoint);

    /// <summary>The code point to draw for one the atlas lacks: itself once queued for the next atlas, or the
    /// fallback when the font has no glyph for it.</summary>
    public int Missing(int codepoint)
    {
        if (_font.Contains(codepoint))
        {
            _pending.Add(codepoint);
        }
        else if (_reported.Add(codepoint))
        {
            Log.Warning($"{_fontName} has no glyph for U+{codepoint:X4}; it draws as U+{FallbackCodepoint:X4}");
        }

        return _font.Contains(FallbackCodepoint) ? FallbackCodepoint : '?';
    }

    /// <summary>Moves the queued code points into the atlas set; true when the atlases must be built again.</summary>
    public bool TakePending()
    {
        if (_pending.Count == 0)
        {
            return false;
        }

        _atlas.UnionWith(_pending);
        _pending.Clear();
        Generation++;
        return true;
    }
}

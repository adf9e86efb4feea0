/*
 * Turns the bytes of a font file into two lookups: code point to glyph index, and glyph index to
 * advance width. Load reads the file and hands the bytes to Parse, which finds tables through
 * FindTable, fills the glyph map through ReadCmap and then reads the metrics. Numbers go through
 * U16 and U32, whose range exceptions Parse catches, so damaged data yields a partial or empty map
 * instead of an error. Has and Advance then answer from the finished maps without touching the
 * file again.
 */
using System.Buffers.Binary;

namespace Brambleton.Engine.RaylibBackend;

/// <summary>What a TrueType or OpenType font file maps: code points to glyphs (its 'cmap' table, formats 4 and 12)
/// and each glyph's advance ('hmtx'). No rasteriser needed, so checks run headless.</summary>
public sealed class TrueTypeCmap
{
    private readonly Dictionary<int, int> _glyphs;
    /// <summary>
    /// Indexed by glyph, in the font's own units; empty when the metrics were not reached.
    /// </summary>
    private readonly ushort[] _advances;
    /// <summary>
    /// One over the line height in font units, or 0 when that height is unknown or not positive,
    /// which makes advances 0 too.
    /// </summary>
    private readonly float _scale;

    private TrueTypeCmap(Dictionary<int, int> glyphs, ushort[] advances, float scale)
    {
        _glyphs = glyphs;
        _advances = advances;
        _scale = scale;
    }

    /// <summary>The code points the font has glyphs for.</summary>
    public IReadOnlyCollection<int> Codepoints => _glyphs.Keys;

    public bool Has(int codepoint) => _glyphs.ContainsKey(codepoint);

    /// <summary>A character's advance at font size 1, scaled as the atlas rasteriser scales it (by the line's
    /// ascent to descent); 0 for a character the font lacks.</summary>
    public float Advance(int codepoint)
    {
        if (!_glyphs.TryGetValue(codepoint, out int glyph) || _advances.Length == 0)
        {
            return 0f;
        }

        // A font may list fewer advances than glyphs; later glyphs share the last one, as in
        // fixed-width fonts. With 3 entries, glyph 10 uses entry 2.
        return _advances[Math.Min(glyph, _advances.Length - 1)] * _scale;
    }

    /// <summary>The code points of the font file; empty when the file cannot be read or is not a font.</summary>
    public static HashSet<int> Read(string path) => new(Load(path).Codepoints);

    /// <summary>The font file's maps; empty ones when the file cannot be read or is not a font.</summary>
    public static TrueTypeCmap Load(string path)
    {
        try
        {
            return Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font '{path}' cannot be read: {e.Message}");
            return new TrueTypeCmap(new Dictionary<int, int>(), [], 0f);
        }
    }

    /// <summary>
    /// Doesn't throw on truncated data. The glyph map is filled first, so a font with missing
    /// metrics still answers Has, while Advance gives 0.
    /// </summary>
    public static TrueTypeCmap Parse(ReadOnlySpan<byte> font)
    {
        var glyphs = new Dictionary<int, int>();
        ushort[] advances = [];
        float scale = 0f;
        try
        {
            ReadCmap(font, glyphs);
            int hhea = FindTable(font, "hhea");
            int hmtx = FindTable(font, "hmtx");
            if (hhea >= 0 && hmtx >= 0)
            {
                // Both values are signed, and the descent is normally negative, so subtracting
                // adds it: 1900 - (-500) = 2400. An advance of 1200 then becomes 0.5 at size 1.
                int lineHeight = (short)U16(font, hhea + 4) - (short)U16(font, hhea + 6);
                scale = lineHeight > 0 ? 1f / lineHeight : 0f;
                advances = new ushort[U16(font, hhea + 34)];
                for (int i = 0; i < advances.Length; i++)
                {
                    // Records are four bytes, with the advance in the first two. If the table ends
                    // early, the remaining entries stay 0.
                    advances[i] = (ushort)U16(font, hmtx + (i * 4));
                }
            }
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            // A truncated table: what was read so far stands.
        }

        return new TrueTypeCmap(glyphs, advances, scale);
    }

    private static void ReadCmap(ReadOnlySpan<byte> font, Dictionary<int, int> into)
    {
        int cmap = FindTable(font, "cmap");
        if (cmap < 0)
        {
            return;
        }

        int count = U16(font, cmap + 2);
        int best = -1;
        int bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + (i * 8);
            int platform = U16(font, record);
            int encoding = U16(font, record + 2);
            // Subtable offsets count from the start of 'cmap', not of the file.
            int offset = cmap + (int)U32(font, record + 4);
            int format = U16(font, offset);
            // Prefer the full-repertoire table (format 12) over the 16-bit one.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, _, 4) => 2,
                _ => 0,
            };
            // Strictly greater, so the first of equally ranked subtables wins and rank 0 is never
            // chosen.
            if (rank > bestRank)
            {
                best = offset;
                bestRank = rank;
            }
        }

        if (best < 0)
        {
            return;
        }

        if (U16(font, best) == 12)
        {
            ReadFormat12(font, best, into);
        }
        else
        {
            ReadFormat4(font, best, into);
        }
    }

    /// <summary>
    /// Gives the table's offset from the start of the file, or -1 when the directory doesn't list
    /// the tag.
    /// </summary>
    private static int FindTable(ReadOnlySpan<byte> font, string tag)
    {
        int tables = U16(font, 4);
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + (i * 16);
            if (font[record] == tag[0] && font[record + 1] == tag[1] && font[record + 2] == tag[2] && font[record + 3] == tag[3])
            {
                return (int)U32(font, record + 8);
            }
        }

        return -1;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> font, int at, Dictionary<int, int> into)
    {
        int segments = U16(font, at + 6) / 2;
        int ends = at + 14;
        // The extra 2 skips a padding word between the end codes and the start codes.
        int starts = ends + (segments * 2) + 2;
        int deltas = starts + (segments * 2);
        int rangeOffsets = deltas + (segments * 2);
        for (int s = 0; s < segments; s++)
        {
            int end = U16(font, ends + (s * 2));
            int start = U16(font, starts + (s * 2));
            int delta = (short)U16(font, deltas + (s * 2));
            int rangeAt = rangeOffsets + (s * 2);
            int rangeOffset = U16(font, rangeAt);
            // 0xFFFF only closes the segment list, so it isn't mapped.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The sum wraps at 16 bits: code 65 with delta -36 gives glyph 29.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts in bytes from its own position in the file, hence
                    // rangeAt as the base.
                    int g = U16(font, rangeAt + rangeOffset + ((c - start) * 2));
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }

                // Glyph 0 means a missing character; leaving it out keeps Has false.
                if (glyph != 0)
                {
                    into[c] = glyph;
                }
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> font, int at, Dictionary<int, int> into)
    {
        uint groups = U32(font, at + 12);
        for (uint g = 0; g < groups; g++)
        {
            int record = at + 16 + (int)(g * 12);
            uint start = U32(font, record);
            uint end = U32(font, record + 4);
            uint glyph = U32(font, record + 8);
            // Consecutive codes take consecutive glyphs: a group starting at 100 with glyph 7 maps
            // 102 to 9. The Unicode limit also bounds the loop when a damaged group claims a huge
            // end.
            for (uint c = start; c <= end && c <= 0x10FFFF; c++)
            {
                if (glyph + (c - start) != 0)
                {
                    into[(int)c] = (int)(glyph + (c - start));
                }
            }
        }
    }

    /// <summary>
    /// Font numbers are big-endian. Slice throws ArgumentOutOfRangeException past the end, which
    /// Parse relies on to stop.
    /// </summary>
    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
}

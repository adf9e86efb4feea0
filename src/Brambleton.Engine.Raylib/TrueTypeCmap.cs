using System.Buffers.Binary;

namespace Brambleton.Engine.RaylibBackend;

/// <summary>The code points a TrueType or OpenType font maps to glyphs, read from its 'cmap' table
/// (formats 4 and 12, the Unicode subtables). No rasteriser needed, so checks run headless.</summary>
public static class TrueTypeCmap
{
    /// <summary>The code points of the font file; empty when the file cannot be read or is not a font.</summary>
    public static HashSet<int> Read(string path)
    {
        try
        {
            return Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font '{path}' cannot be read: {e.Message}");
            return new HashSet<int>();
        }
    }

    public static HashSet<int> Parse(ReadOnlySpan<byte> font)
    {
        var codepoints = new HashSet<int>();
        try
        {
            int cmap = FindTable(font, "cmap");
            if (cmap < 0)
            {
                return codepoints;
            }

            int count = U16(font, cmap + 2);
            int best = -1;
            int bestRank = 0;
            for (int i = 0; i < count; i++)
            {
                int record = cmap + 4 + (i * 8);
                int platform = U16(font, record);
                int encoding = U16(font, record + 2);
                int offset = cmap + (int)U32(font, record + 4);
                int format = U16(font, offset);
                // Prefer the full-repertoire table (format 12) over the 16-bit one.
                int rank = (platform, encoding, format) switch
                {
                    (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                    (3, 1, 4) or (0, _, 4) => 2,
                    _ => 0,
                };
                if (rank > bestRank)
                {
                    best = offset;
                    bestRank = rank;
                }
            }

            if (best >= 0)
            {
                if (U16(font, best) == 12)
                {
                    ReadFormat12(font, best, codepoints);
                }
                else
                {
                    ReadFormat4(font, best, codepoints);
                }
            }
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            // A truncated table: what was read so far stands.
        }

        return codepoints;
    }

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

    private static void ReadFormat4(ReadOnlySpan<byte> font, int at, HashSet<int> into)
    {
        int segments = U16(font, at + 6) / 2;
        int ends = at + 14;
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
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    int g = U16(font, rangeAt + rangeOffset + ((c - start) * 2));
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }

                if (glyph != 0)
                {
                    into.Add(c);
                }
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> font, int at, HashSet<int> into)
    {
        uint groups = U32(font, at + 12);
        for (uint g = 0; g < groups; g++)
        {
            int record = at + 16 + (int)(g * 12);
            uint start = U32(font, record);
            uint end = U32(font, record + 4);
            uint glyph = U32(font, record + 8);
            for (uint c = start; c <= end && c <= 0x10FFFF; c++)
            {
                if (glyph + (c - start) != 0)
                {
                    into.Add((int)c);
                }
            }
        }
    }

    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
}

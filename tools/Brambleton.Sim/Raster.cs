/*
 * Draws shapes and text into one array of pixels and hands the result to the engine as a texture.
 * Fill, Rect, Dot, Line and Text all end in Set, which drops pixels outside the picture, so
 * callers may draw across the edges. Nothing is blended: a later call covers an earlier one.
 * ToTexture comes last, because it copies the pixels and later drawing does not reach a texture
 * already made.
 */
using Brambleton.Engine;

namespace Brambleton.Sim;

/// <summary>A picture drawn top-down in code, with a 5 x 7 pixel font for labels.</summary>
internal sealed class Raster
{
    /// <summary>
    /// Built once and shared by all pictures. Letters are stored as capitals only, so Text converts
    /// its input before looking them up.
    /// </summary>
    private static readonly Dictionary<char, string[]> Glyphs = BuildGlyphs();

    /// <summary>
    /// Row after row from the top: pixel (x, y) is at y * W + x, and the length stays W * H.
    /// </summary>
    private readonly Color32[] _px;

    public Raster(int width, int height, Color32 background)
    {
        W = width;
        H = height;
        _px = Enumerable.Repeat(background, width * height).ToArray();
    }

    public int W { get; }

    public int H { get; }

    /// <summary>
    /// Each character takes 5 columns and 1 of gap, the last one too: 3 characters at scale 2 give
    /// 36, though the ink ends by column 34. Keep the 6 in step with the advance in Text.
    /// </summary>
    public static int TextWidth(string s, int scale) => s.Length * 6 * scale;

    public void Set(int x, int y, Color32 c)
    {
        // Without the test on x, a pixel past the right edge would land at the start of the next
        // row.
        if (x >= 0 && y >= 0 && x < W && y < H)
        {
            _px[(y * W) + x] = c;
        }
    }

    public void Fill(int x, int y, int w, int h, Color32 c)
    {
        for (int j = y; j < y + h; j++)
        {
            for (int i = x; i < x + w; i++)
            {
                Set(i, j, c);
            }
        }
    }

    /// <summary>
    /// Both ends of a line are drawn, so the outline covers w + 1 by h + 1 pixels, one more each
    /// way than Fill with the same numbers.
    /// </summary>
    public void Rect(int x, int y, int w, int h, Color32 c)
    {
        Line(x, y, x + w, y, c);
        Line(x, y + h, x + w, y + h, c);
        Line(x, y, x, y + h, c);
        Line(x + w, y, x + w, y + h, c);
    }

    public void Dot(int x, int y, int r, Color32 c)
    {
        for (int j = -r; j <= r; j++)
        {
            for (int i = -r; i <= r; i++)
            {
                // Keeps the offsets within distance r of the centre: radius 0 is a single pixel,
                // radius 1 a plus of five.
                if ((i * i) + (j * j) <= r * r)
                {
                    Set(x + i, y + j, c);
                }
            }
        }
    }

    /// <summary>
    /// Bresenham's algorithm in integers, for any direction. From (0,0) to (4,2), dx is 4, dy is -2
    /// and err starts at 2; the points are (0,0), (1,1), (2,1), (3,2), (4,2).
    /// </summary>
    public void Line(int x0, int y0, int x1, int y1, Color32 c, int thickness = 1)
    {
        int dx = Math.Abs(x1 - x0), dy = -Math.Abs(y1 - y0);
        int sx = x0 < x1 ? 1 : -1, sy = y0 < y1 ? 1 : -1;
        int err = dx + dy;
        // An even thickness leans up and left: 2 covers x0 - 1 and x0, while 3 is centred.
        int half = thickness / 2;
        while (true)
        {
            Fill(x0 - half, y0 - half, thickness, thickness, c);
            if (x0 == x1 && y0 == y1)
            {
                break;
            }

            // Taken once for both tests: the first changes err, and the second must still judge
            // the old value for a diagonal step to come out right.
            int e2 = 2 * err;
            if (e2 >= dy)
            {
                err += dy;
                x0 += sx;
            }

            if (e2 <= dx)
            {
                err += dx;
                y0 += sy;
            }
        }
    }

    public void Text(int x, int y, string text, int scale, Color32 c)
    {
        foreach (char ch in text.ToUpperInvariant())
        {
            if (Glyphs.TryGetValue(ch, out var rows))
            {
                for (int r = 0; r < 7; r++)
                {
                    for (int k = 0; k < 5; k++)
                    {
                        if (rows[r][k] == '#')
                        {
                            Fill(x + (k * scale), y + (r * scale), scale, scale, c);
                        }
                    }
                }
            }

            // Advances for a character without a glyph as well, which leaves a blank and keeps the
            // width equal to TextWidth.
            x += 6 * scale;
        }
    }

    /// <summary>The engine keeps rows bottom-up; this picture was drawn top-down.</summary>
    public Texture2D ToTexture()
    {
        var flipped = new Color32[_px.Length];
        for (int y = 0; y < H; y++)
        {
            // Row 0 goes to row H - 1: with H = 3, rows 0, 1, 2 land in 2, 1, 0.
            Array.Copy(_px, y * W, flipped, (H - 1 - y) * W, W);
        }

        var t = new Texture2D(W, H);
        t.SetPixels32(flipped);
        t.Apply();
        return t;
    }

    private static Dictionary<char, string[]> BuildGlyphs()
    {
        const string font = """
            0 .###. #...# #..## #.#.# ##..# #...# .###.
            1 ..#.. .##.. ..#.. ..#.. ..#.. ..#.. .###.
            2 .###. #...# ....# ...#. ..#.. .#... #####
            3 ####. ....# ....# .###. ....# ....# ####.
            4 ...#. ..##. .#.#. #..#. #####. ...#. ...#.
            5 ##### #.... ####. ....# ....# #...# .###.
            6 .###. #.... #.... ####. #...# #...# .###.
            7 ##### ....# ...#. ..#.. .#... .#... .#...
            8 .###. #...# #...# .###. #...# #...# .###.
            9 .###. #...# #...# .#### ....# ....# .###.
            A .###. #...# #...# ##### #...# #...# #...#
            B ####. #...# #...# ####. #...# #...# ####.
            C .###. #...# #.... #.... #.... #...# .###.
            D ####. #...# #...# #...# #...# #...# ####.
            E ##### #.... #.... ####. #.... #.... #####
            F ##### #.... #.... ####. #.... #.... #....
            G .###. #...# #.... #.### #...# #...# .####
            H #...# #...# #...# ##### #...# #...# #...#
            I .###. ..#.. ..#.. ..#.. ..#.. ..#.. .###.
            J ..### ...#. ...#. ...#. ...#. #..#. .##..
            K #...# #..#. #.#.. ##... #.#.. #..#. #...#
            L #.... #.... #.... #.... #.... #.... #####
            M #...# ##.## #.#.# #.#.# #...# #...# #...#
            N #...# ##..# #.#.# #..## #...# #...# #...#
            O .###. #...# #...# #...# #...# #...# .###.
            P ####. #...# #...# ####. #.... #.... #....
            Q .###. #...# #...# #...# #.#.# #..#. .##.#
            R ####. #...# #...# ####. #.#.. #..#. #...#
            S .#### #.... #.... .###. ....# ....# ####.
            T ##### ..#.. ..#.. ..#.. ..#.. ..#.. ..#..
            U #...# #...# #...# #...# #...# #...# .###.
            V #...# #...# #...# #...# #...# .#.#. ..#..
            W #...# #...# #...# #.#.# #.#.# #.#.# .#.#.
            X #...# #...# .#.#. ..#.. .#.#. #...# #...#
            Y #...# #...# .#.#. ..#.. ..#.. ..#.. ..#..
            Z ##### ....# ...#. ..#.. .#... #.... #####
            . ..... ..... ..... ..... ..... .##.. .##..
            , ..... ..... ..... ..... .##.. ..#.. .#...
            : ..... .##.. .##.. ..... .##.. .##.. .....
            - ..... ..... ..... ##### ..... ..... .....
            ( ...#. ..#.. .#... .#... .#... ..#.. ...#.
            ) .#... ..#.. ...#. ...#. ...#. ..#.. .#...
            / ....# ...#. ...#. ..#.. .#... .#... #....
            """;
        var glyphs = new Dictionary<char, string[]>();
        foreach (string line in font.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // The first field is the character, the next seven its rows. Text indexes 7 rows of 5
            // without checking, so each row is padded or cut to 5: the "#####." in the 4 loses its
            // last dot.
            glyphs[parts[0][0]] = parts.Skip(1).Select(r => r.PadRight(5, '.')[..5]).ToArray();
        }

        // The space is added by hand because the table is split on spaces and cannot hold it.
        glyphs[' '] = Enumerable.Repeat(".....", 7).ToArray();
        return glyphs;
    }
}

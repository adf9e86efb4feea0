using Brambleton.Engine;
using TextureActions;

namespace Brambleton.Sim;

/// <summary>The report's picture: gold at the end of each day (left scale) and enclosures unlocked over time
/// (right scale, one dot per unlock at the moment it happened).</summary>
public static class Chart
{
    public const int Width = 1000;
    public const int Height = 560;

    private const int Left = 90;
    private const int Right = 70;
    private const int Top = 60;
    private const int Bottom = 60;

    private static readonly Color32 Paper = new(252, 249, 240, 255);
    private static readonly Color32 Ink = new(60, 52, 44, 255);
    private static readonly Color32 GridLine = new(225, 218, 200, 255);
    private static readonly Color32 GoldLine = new(214, 150, 20, 255);
    private static readonly Color32 UnlockLine = new(70, 140, 60, 255);
    private static readonly Color32 Band = new(200, 230, 190, 255);

    public static byte[] Png(SimReport report) => PngCodec.Encode(Draw(report));

    public static Texture2D Draw(SimReport report)
    {
        var c = new Raster(Width, Height, Paper);
        int days = Math.Max(1, report.Days);
        int plotW = Width - Left - Right;
        int plotH = Height - Top - Bottom;
        long maxGold = Math.Max(100, report.DayReports.Select(d => d.Gold).DefaultIfEmpty(0).Max());
        long goldStep = NiceStep(maxGold / 5.0);
        long goldTop = ((maxGold / goldStep) + 1) * goldStep;
        int enclosures = Math.Max(2, report.EnclosureCount);

        int X(double day) => Left + (int)Math.Round(day / days * plotW);
        int YGold(double g) => Top + plotH - (int)Math.Round(g / goldTop * plotH);
        int YUnlock(double n) => Top + plotH - (int)Math.Round(n / enclosures * plotH);

        // The target band for the last unlock: between day 30 and day 60.
        if (days > 30)
        {
            c.Fill(X(30), Top, X(Math.Min(60, days)) - X(30), plotH, Band);
            c.Text(X(30) + 4, Top - 17, "LAST UNLOCK DUE", 2, UnlockLine);
        }

        for (long g = 0; g <= goldTop; g += goldStep)
        {
            c.Line(Left, YGold(g), Left + plotW, YGold(g), GridLine);
            string label = g >= 10000 ? $"{g / 1000}K" : g.ToString();
            c.Text(Left - 8 - Raster.TextWidth(label, 2), YGold(g) - 7, label, 2, GoldLine);
        }

        for (int n = 0; n <= enclosures; n += enclosures > 12 ? 4 : 2)
        {
            c.Text(Left + plotW + 8, YUnlock(n) - 7, n.ToString(), 2, UnlockLine);
        }

        int dayStep = days <= 15 ? 1 : days <= 40 ? 5 : 10;
        for (int d = 0; d <= days; d += dayStep)
        {
            c.Line(X(d), Top + plotH, X(d), Top + plotH + 6, Ink);
            string label = d.ToString();
            c.Text(X(d) - (Raster.TextWidth(label, 2) / 2), Top + plotH + 12, label, 2, Ink);
        }

        c.Rect(Left, Top, plotW, plotH, Ink);

        // Gold: one point at the end of each day.
        int prevX = X(0), prevY = YGold(0);
        foreach (var d in report.DayReports.OrderBy(d => d.Day))
        {
            int x = X(d.Day + 1), y = YGold(d.Gold);
            c.Line(prevX, prevY, x, y, GoldLine, 3);
            prevX = x;
            prevY = y;
        }

        // Unlocks: a staircase over fractional days, a dot at each step.
        double hoursPerDay = 24;
        int count = 1;
        int sx = X(0), sy = YUnlock(1);
        foreach (var u in report.Unlocks.OrderBy(u => u.HoursSinceStart))
        {
            int x = X(Math.Min(days, u.HoursSinceStart / hoursPerDay));
            c.Line(sx, sy, x, sy, UnlockLine, 3);
            count++;
            int y = YUnlock(count);
            c.Line(x, sy, x, y, UnlockLine, 3);
            c.Dot(x, y, 4, UnlockLine);
            sx = x;
            sy = y;
        }

        c.Line(sx, sy, X(days), sy, UnlockLine, 3);

        string title = $"BRAMBLETON {report.Mode.ToUpperInvariant()}: SEED {report.Seed}, {report.SessionsPerDay} SESSIONS OF {report.SessionMinutes:0.#} MIN A DAY";
        c.Text(Left, 18, title, 2, Ink);
        c.Text(Left, Height - 26, "DAY", 2, Ink);
        c.Fill(Left + 70, Height - 24, 24, 6, GoldLine);
        c.Text(Left + 100, Height - 26, "GOLD AT END OF DAY", 2, GoldLine);
        c.Fill(Left + 360, Height - 24, 24, 6, UnlockLine);
        c.Text(Left + 390, Height - 26, $"ENCLOSURES UNLOCKED (OF {report.EnclosureCount})", 2, UnlockLine);
        return c.ToTexture();
    }

    private static long NiceStep(double raw)
    {
        double p = Math.Pow(10, Math.Floor(Math.Log10(Math.Max(1, raw))));
        double m = raw / p;
        double nice = m <= 1 ? 1 : m <= 2 ? 2 : m <= 5 ? 5 : 10;
        return Math.Max(1, (long)(nice * p));
    }
}

/// <summary>A picture drawn top-down in code, with a 5 x 7 pixel font for labels.</summary>
internal sealed class Raster
{
    private static readonly Dictionary<char, string[]> Glyphs = BuildGlyphs();

    private readonly Color32[] _px;

    public Raster(int width, int height, Color32 background)
    {
        W = width;
        H = height;
        _px = Enumerable.Repeat(background, width * height).ToArray();
    }

    public int W { get; }

    public int H { get; }

    public static int TextWidth(string s, int scale) => s.Length * 6 * scale;

    public void Set(int x, int y, Color32 c)
    {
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
                if ((i * i) + (j * j) <= r * r)
                {
                    Set(x + i, y + j, c);
                }
            }
        }
    }

    public void Line(int x0, int y0, int x1, int y1, Color32 c, int thickness = 1)
    {
        int dx = Math.Abs(x1 - x0), dy = -Math.Abs(y1 - y0);
        int sx = x0 < x1 ? 1 : -1, sy = y0 < y1 ? 1 : -1;
        int err = dx + dy;
        int half = thickness / 2;
        while (true)
        {
            Fill(x0 - half, y0 - half, thickness, thickness, c);
            if (x0 == x1 && y0 == y1)
            {
                break;
            }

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

            x += 6 * scale;
        }
    }

    /// <summary>The engine keeps rows bottom-up; this picture was drawn top-down.</summary>
    public Texture2D ToTexture()
    {
        var flipped = new Color32[_px.Length];
        for (int y = 0; y < H; y++)
        {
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
            glyphs[parts[0][0]] = parts.Skip(1).Select(r => r.PadRight(5, '.')[..5]).ToArray();
        }

        glyphs[' '] = Enumerable.Repeat(".....", 7).ToArray();
        return glyphs;
    }
}

using System.Globalization;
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
            string label = g >= 10000 ? $"{g / 1000}K" : g.ToString(CultureInfo.InvariantCulture);
            c.Text(Left - 8 - Raster.TextWidth(label, 2), YGold(g) - 7, label, 2, GoldLine);
        }

        for (int n = 0; n <= enclosures; n += enclosures > 12 ? 4 : 2)
        {
            c.Text(Left + plotW + 8, YUnlock(n) - 7, n.ToString(CultureInfo.InvariantCulture), 2, UnlockLine);
        }

        int dayStep = days <= 15 ? 1 : days <= 40 ? 5 : 10;
        for (int d = 0; d <= days; d += dayStep)
        {
            c.Line(X(d), Top + plotH, X(d), Top + plotH + 6, Ink);
            string label = d.ToString(CultureInfo.InvariantCulture);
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

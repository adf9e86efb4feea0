/*
 * Turns a finished simulation report into a PNG image held in memory. Png makes the bitmap, lets
 * Draw paint on it, then encodes the pixels. Draw first derives both scales from the report, since
 * every later shape is placed through them, and then paints from back to front: band, grid and
 * axis labels, frame, the two curves, title and legend. Nothing is kept between calls; the only
 * shared values are fixed sizes and colours.
 */
using System.Globalization;
using Brambleton.Engine;
using SkiaSharp;

namespace Brambleton.Sim;

/// <summary>The report's picture, drawn with SkiaSharp in the game's font: gold at the end of each day (left
/// scale) and enclosures unlocked over time (right scale, one dot per unlock at the moment it happened).</summary>
public static class Chart
{
    public const int Width = 1000;
    public const int Height = 560;

    /// <summary>
    /// The margins hold the axis labels, title and legend. They leave a plot of 840 by 440 pixels,
    /// from (90, 60) to (930, 500).
    /// </summary>
    private const int Left = 90;
    private const int Right = 70;
    private const int Top = 60;
    private const int Bottom = 60;
    private const float LabelSize = 15;

    private static readonly SKColor Paper = new(252, 249, 240);
    private static readonly SKColor Ink = new(60, 52, 44);
    private static readonly SKColor GridLine = new(225, 218, 200);
    private static readonly SKColor GoldLine = new(214, 150, 20);
    private static readonly SKColor UnlockLine = new(70, 140, 60);
    private static readonly SKColor Band = new(200, 230, 190);

    /// <summary>The chart as a PNG file's bytes.</summary>
    public static byte[] Png(SimReport report)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        // The canvas is disposed at the end of this block, so drawing is finished before the
        // pixels are read.
        using (var canvas = new SKCanvas(bitmap))
        {
            Draw(canvas, report);
        }

        // The pixmap points into the bitmap's own memory, so the bitmap must outlive it; the using
        // declarations dispose in reverse order.
        using var pixmap = bitmap.PeekPixels();
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
            ?? throw new InvalidOperationException("SkiaSharp could not encode the chart as PNG");
        // Copies the bytes into a managed array, which stays valid after the native data is
        // disposed.
        return data.ToArray();
    }

    private static void Draw(SKCanvas canvas, SimReport report)
    {
        // Kept apart from the fallback so that only a typeface loaded here is disposed;
        // SKTypeface.Default is shared by the whole process.
        using var gameTypeface = GameTypeface();
        var typeface = gameTypeface ?? SKTypeface.Default;
        using var font = new SKFont(typeface, LabelSize) { Edging = SKFontEdging.Antialias };
        using var titleFont = new SKFont(typeface, LabelSize + 3) { Edging = SKFontEdging.Antialias };
        canvas.Clear(Paper);

        // At least 1, because X divides by it.
        int days = Math.Max(1, report.Days);
        int plotW = Width - Left - Right;
        int plotH = Height - Top - Bottom;
        // The floor of 100 keeps the scale usable for a report with no days or hardly any gold.
        long maxGold = Math.Max(100, report.DayReports.Select(d => d.Gold).DefaultIfEmpty(0).Max());
        long goldStep = NiceStep(maxGold / 5.0);
        // Rounds up to the next step strictly above the maximum, so the curve stays below the top
        // edge. With a maximum of 1234 the step is 500 and the top is (2 + 1) * 500 = 1500.
        long goldTop = ((maxGold / goldStep) + 1) * goldStep;
        int enclosures = Math.Max(2, report.EnclosureCount);

        float X(double day) => Left + (float)(day / days * plotW);
        // Canvas y grows downwards, so values are subtracted from the plot's bottom edge.
        float YGold(double g) => Top + plotH - (float)(g / goldTop * plotH);
        float YUnlock(double n) => Top + plotH - (float)(n / enclosures * plotH);

        // The target band for the last unlock: between day 30 and day 60.
        if (days > 30)
        {
            // Cut off at the last simulated day: a 45-day run gets a band from 30 to 45. It is
            // painted first so that grid and curves stay visible over it.
            Fill(canvas, SKRect.Create(X(30), Top, X(Math.Min(60, days)) - X(30), plotH), Band);
            Label(canvas, "last unlock due", X(30) + 4, Top - 6, SKTextAlign.Left, font, UnlockLine);
        }

        for (long g = 0; g <= goldTop; g += goldStep)
        {
            Line(canvas, Left, YGold(g), Left + plotW, YGold(g), GridLine, 1);
            // The whole-number division loses nothing: a scale that reaches 10000 has steps of at
            // least 2000, all in whole thousands.
            string label = g >= 10000 ? $"{g / 1000}K" : g.ToString(CultureInfo.InvariantCulture);
            Label(canvas, label, Left - 8, YGold(g) + 5, SKTextAlign.Right, font, GoldLine);
        }

        for (int n = 0; n <= enclosures; n += enclosures > 12 ? 4 : 2)
        {
            Label(canvas, n.ToString(CultureInfo.InvariantCulture), Left + plotW + 8, YUnlock(n) + 5, SKTextAlign.Left, font, UnlockLine);
        }

        // Keeps the day labels from crowding: 45 days are marked at 0, 10, 20, 30 and 40.
        int dayStep = days <= 15 ? 1 : days <= 40 ? 5 : 10;
        for (int d = 0; d <= days; d += dayStep)
        {
            Line(canvas, X(d), Top + plotH, X(d), Top + plotH + 6, Ink, 1);
            Label(canvas, d.ToString(CultureInfo.InvariantCulture), X(d), Top + plotH + 24, SKTextAlign.Center, font, Ink);
        }

        using (var frame = new SKPaint { Color = Ink, Style = SKPaintStyle.Stroke, StrokeWidth = 1 })
        {
            canvas.DrawRect(SKRect.Create(Left, Top, plotW, plotH), frame);
        }

        // Gold: one point at the end of each day.
        var gold = new List<SKPoint> { new(X(0), YGold(0)) };
        // Day counts from zero, so the end of day 0 lies at x = 1. Sorting matters because the
        // points are joined in list order.
        gold.AddRange(report.DayReports.OrderBy(d => d.Day).Select(d => new SKPoint(X(d.Day + 1), YGold(d.Gold))));
        Polyline(canvas, gold, GoldLine);

        // Unlocks: a staircase over fractional days, a dot at each step.
        var unlocks = new List<SKPoint> { new(X(0), YUnlock(1)) };
        var steps = new List<SKPoint>();
        // The staircase starts at one enclosure, so the first unlock raises it to 2.
        int count = 1;
        foreach (var u in report.Unlocks.OrderBy(u => u.HoursSinceStart))
        {
            float x = X(Math.Min(days, u.HoursSinceStart / 24));
            // Two points at the same x, before and after the count rises, make the vertical riser.
            unlocks.Add(new SKPoint(x, YUnlock(count)));
            count++;
            unlocks.Add(new SKPoint(x, YUnlock(count)));
            steps.Add(new SKPoint(x, YUnlock(count)));
        }

        // Carries the last level on to the right edge.
        unlocks.Add(new SKPoint(X(days), YUnlock(count)));
        Polyline(canvas, unlocks, UnlockLine);
        using (var dot = new SKPaint { Color = UnlockLine, IsAntialias = true })
        {
            foreach (var step in steps)
            {
                canvas.DrawCircle(step, 4, dot);
            }
        }

        string title = $"Brambleton {report.Mode}: seed {report.Seed}, {report.SessionsPerDay} sessions of {report.SessionMinutes.ToString("0.#", CultureInfo.InvariantCulture)} min a day";
        Label(canvas, title, Left, 32, SKTextAlign.Left, titleFont, Ink);
        Label(canvas, "day", Left, Height - 14, SKTextAlign.Left, font, Ink);
        Fill(canvas, SKRect.Create(Left + 70, Height - 22, 24, 6), GoldLine);
        Label(canvas, "gold at the end of the day", Left + 100, Height - 14, SKTextAlign.Left, font, GoldLine);
        Fill(canvas, SKRect.Create(Left + 360, Height - 22, 24, 6), UnlockLine);
        Label(canvas, $"enclosures unlocked (of {report.EnclosureCount})", Left + 390, Height - 14, SKTextAlign.Left, font, UnlockLine);
    }

    /// <summary>The game's own font, so the chart needs no system fonts; null where it is missing.</summary>
    private static SKTypeface? GameTypeface()
    {
        string folder = Path.Combine(Application.AssetsPath, "Fonts");
        // File order from the system is not guaranteed; ordinal sorting makes the same font win on
        // every machine.
        var fonts = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.ttf").Order(StringComparer.Ordinal).ToList() : new List<string>();
        string? file = fonts.Find(f => f.Contains("Medium", StringComparison.Ordinal)) ?? fonts.FirstOrDefault();
        return file is null ? null : SKTypeface.FromFile(file);
    }

    /// <summary>
    /// The y is the text's baseline, which is why callers add a few pixels to centre a label on its
    /// grid line.
    /// </summary>
    private static void Label(SKCanvas canvas, string text, float x, float y, SKTextAlign align, SKFont font, SKColor color)
    {
        using var paint = new SKPaint { Color = color, IsAntialias = true };
        canvas.DrawText(text, x, y, align, font, paint);
    }

    private static void Fill(SKCanvas canvas, SKRect rect, SKColor color)
    {
        using var paint = new SKPaint { Color = color };
        canvas.DrawRect(rect, paint);
    }

    private static void Line(SKCanvas canvas, float x0, float y0, float x1, float y1, SKColor color, float width)
    {
        using var paint = new SKPaint { Color = color, StrokeWidth = width };
        canvas.DrawLine(x0, y0, x1, y1, paint);
    }

    private static void Polyline(SKCanvas canvas, List<SKPoint> points, SKColor color)
    {
        using var paint = new SKPaint { Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = 3, IsAntialias = true, StrokeCap = SKStrokeCap.Round };
        // Polygon mode joins each point to the next and leaves the shape open.
        canvas.DrawPoints(SKPointMode.Polygon, points.ToArray(), paint);
    }

    /// <summary>
    /// Rounds a raw step up to 1, 2, 5 or 10 times a power of ten. For 246.8 the power is 100 and
    /// the ratio 2.468, which gives 500.
    /// </summary>
    private static long NiceStep(double raw)
    {
        // The inner floor of 1 keeps the logarithm finite and the power at 1 or more.
        double p = Math.Pow(10, Math.Floor(Math.Log10(Math.Max(1, raw))));
        double m = raw / p;
        double nice = m <= 1 ? 1 : m <= 2 ? 2 : m <= 5 ? 5 : 10;
        return Math.Max(1, (long)(nice * p));
    }
}

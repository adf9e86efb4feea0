using SkiaSharp;

namespace Brambleton.ArtGen;

/// <summary>One picture of every rendered picture on grass, each with its resource path, to review the art.</summary>
internal static class ContactSheet
{
    private const int Cell = 150;
    private const int Box = 120;
    private const int Label = 30;
    private const int Columns = 10;

    /// <summary>Customer parts in drawing order, back to front.</summary>
    public static readonly string[] FigureOrder = { "arm_back", "leg_back", "leg_front", "body", "head", "arm_front" };

    public static void Write(string root) =>
        Write(root, "", Path.Combine(root, "docs", "art-contact-sheet.png"));

    /// <summary>A sheet of the pictures whose resource path starts with a prefix.</summary>
    public static void Write(string root, string prefix, string target)
    {
        string art = RepoPaths.Art(root);
        var items = RepoPaths.Sources(root)
            .Select(f => RepoPaths.ResourcePath(art, f))
            .Where(r => r.StartsWith(prefix, StringComparison.Ordinal))
            .ToList();

        // Each customer look once more as a whole figure, its parts stacked as the game stacks them.
        var figures = items.Where(r => r.StartsWith("Customers/", StringComparison.Ordinal) && r.EndsWith("/body", StringComparison.Ordinal))
            .Select(r => r[..^"/body".Length])
            .ToList();
        items.AddRange(figures.Select(f => f + " (figure)"));
        int rows = Math.Max(1, (items.Count + Columns - 1) / Columns);
        int width = Columns * Cell;
        int height = rows * (Cell + Label);

        using var typeface = SKTypeface.FromFile(RepoPaths.Font(root, "500Medium"))
            ?? throw new IOException("Font missing: run from a checkout with assets/Fonts");
        using var font = new SKFont(typeface, 12) { Edging = SKFontEdging.Antialias };
        using var surface = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(surface);
        canvas.Clear(new SKColor(0x6c, 0xc0, 0x4a));
        using var cellPaint = new SKPaint { Color = new SKColor(0x62, 0xb4, 0x42) };
        using var textFill = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var textStroke = new SKPaint
        {
            Color = new SKColor(0x24, 0x3a, 0x18),
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 3,
            StrokeJoin = SKStrokeJoin.Round,
        };
        using var sampling = new SKPaint { IsAntialias = true };

        for (int i = 0; i < items.Count; i++)
        {
            int cx = i % Columns * Cell;
            int cy = i / Columns * (Cell + Label);
            if ((i / Columns + i % Columns) % 2 == 0)
            {
                canvas.DrawRect(cx, cy, Cell, Cell + Label, cellPaint);
            }

            using var image = LoadCell(root, items[i]);
            if (image is not null)
            {
                // Pictures are shown at their 1x size, large ones shrunk into the box.
                float w = image.Width / 2f, h = image.Height / 2f;
                float k = Math.Min(1f, Box / Math.Max(w, h));
                var dest = SKRect.Create(cx + (Cell - w * k) / 2, cy + 8 + (Box + 14 - h * k) / 2, w * k, h * k);
                canvas.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), sampling);
            }

            string label = items[i];
            string size = image is null ? "missing" : $"{image.Width / 2}x{image.Height / 2}";
            DrawCentred(canvas, label, cx + Cell / 2f, cy + Cell + 4, font, textFill, textStroke, Cell - 6);
            DrawCentred(canvas, size, cx + Cell / 2f, cy + Cell + 20, font, textFill, textStroke, Cell - 6);
        }

        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        PictureRenderer.WritePng(surface, target);
        Console.WriteLine($"Contact sheet of {items.Count} pictures: {target}");
    }

    /// <summary>Every customer look as a whole figure at its @2x size, side by side on grass, to judge the looks.</summary>
    public static void WriteFigures(string root, string target)
    {
        string customers = Path.Combine(RepoPaths.Art(root), "Customers");
        var looks = Directory.GetDirectories(customers).Select(Path.GetFileName).OrderBy(l => l, StringComparer.Ordinal).ToList();
        const int w = 256, h = 384;
        using var surface = new SKBitmap(new SKImageInfo(w * Math.Max(1, looks.Count), h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(surface);
        canvas.Clear(new SKColor(0x6c, 0xc0, 0x4a));
        for (int i = 0; i < looks.Count; i++)
        {
            using var figure = LoadCell(root, "Customers/" + looks[i] + " (figure)");
            if (figure is not null)
            {
                canvas.DrawImage(figure, i * w, 0, SKSamplingOptions.Default);
            }
        }

        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        PictureRenderer.WritePng(surface, target);
        Console.WriteLine($"{looks.Count} customer figures: {target}");
    }

    private static SKImage? LoadCell(string root, string item)
    {
        const string figure = " (figure)";
        if (!item.EndsWith(figure, StringComparison.Ordinal))
        {
            string png = PngPath(root, item);
            return File.Exists(png) ? SKImage.FromEncodedData(png) : null;
        }

        string look = item[..^figure.Length];
        SKSurface? surface = null;
        foreach (var part in FigureOrder)
        {
            string png = PngPath(root, look + "/" + part);
            if (!File.Exists(png))
            {
                surface?.Dispose();
                return null;
            }

            using var partImage = SKImage.FromEncodedData(png);
            surface ??= SKSurface.Create(new SKImageInfo(partImage.Width, partImage.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            surface.Canvas.DrawImage(partImage, 0, 0, SKSamplingOptions.Default);
        }

        using (surface)
        {
            return surface?.Snapshot();
        }
    }

    private static string PngPath(string root, string resource) =>
        Path.Combine(RepoPaths.Assets(root), resource.Replace('/', Path.DirectorySeparatorChar) + "@2x.png");

    private static void DrawCentred(SKCanvas canvas, string text, float x, float y, SKFont font, SKPaint fill,
        SKPaint stroke, float maxWidth)
    {
        float size = font.Size;
        while (font.MeasureText(text) > maxWidth && font.Size > 7)
        {
            font.Size -= 0.5f;
        }

        float w = font.MeasureText(text);
        canvas.DrawText(text, x - w / 2, y, SKTextAlign.Left, font, stroke);
        canvas.DrawText(text, x - w / 2, y, SKTextAlign.Left, font, fill);
        font.Size = size;
    }
}

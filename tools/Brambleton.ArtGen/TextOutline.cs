using System.Globalization;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Brambleton.ArtGen;

/// <summary>Text as outlines of the shipped font, so the logo needs no font when it is drawn.</summary>
internal static class TextOutline
{
    public static string SvgPath(string root, string text, float size, string weight)
    {
        string fontFile = RepoPaths.Font(root, weight);
        using var typeface = SKTypeface.FromFile(fontFile) ?? throw new IOException("Font not readable: " + fontFile);
        using var font = new SKFont(typeface, size);
        using var raw = font.GetTextPath(text, new SKPoint(0, 0));

        // Glyphs are built from overlapping contours; merge them so an outline stroke shows no inner seams.
        using var merged = raw.Simplify();
        var path = merged ?? raw;
        var b = path.Bounds;
        Console.Error.WriteLine($"bounds x {b.Left:0.#}..{b.Right:0.#}, y {b.Top:0.#}..{b.Bottom:0.#}");
        return RoundNumbers(path.ToSvgPathData());
    }

    /// <summary>One decimal is plenty at this size and keeps the SVG source readable.</summary>
    private static string RoundNumbers(string data) =>
        Regex.Replace(data, @"-?\d+\.\d+", m =>
            double.Parse(m.Value, CultureInfo.InvariantCulture).ToString("0.#", CultureInfo.InvariantCulture));
}

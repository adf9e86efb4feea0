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
        using var path = font.GetTextPath(text, new SKPoint(0, 0));
        var b = path.Bounds;
        Console.Error.WriteLine($"bounds x {b.Left:0.#}..{b.Right:0.#}, y {b.Top:0.#}..{b.Bottom:0.#}");
        return path.ToSvgPathData();
    }
}

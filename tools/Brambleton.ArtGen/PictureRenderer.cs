using SkiaSharp;
using Svg.Skia;

namespace Brambleton.ArtGen;

/// <summary>Renders art/X.svg to assets/X.png (the SVG's own size) and assets/X@2x.png (twice that).</summary>
internal static class PictureRenderer
{
    /// <summary>The folders under assets/ that belong to the art sources; stale pictures there are removed.</summary>
    private static readonly string[] OwnedFolders = { "Achievements", "Animals", "Customers", "Plants", "Products", "StockImages", "UI" };

    public static void RenderAll(string root)
    {
        string art = RepoPaths.Art(root);
        string assets = RepoPaths.Assets(root);
        var written = new HashSet<string>(StringComparer.Ordinal);
        int count = 0;
        foreach (var file in RepoPaths.Sources(root))
        {
            string res = RepoPaths.ResourcePath(art, file);
            using var picture = Load(file);
            foreach (int scale in new[] { 1, 2 })
            {
                string target = Path.Combine(assets, res.Replace('/', Path.DirectorySeparatorChar) + (scale == 2 ? "@2x.png" : ".png"));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                using var bitmap = Rasterize(picture, scale);
                WritePng(bitmap, target);
                written.Add(Path.GetFullPath(target));
            }

            count++;
        }

        RemoveStale(assets, written);
        Console.WriteLine($"Rendered {count} pictures into {assets}");
    }

    public static SKPicture Load(string file)
    {
        var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            picture = svg.Load(file);
        }
        catch (System.Xml.XmlException e)
        {
            throw new InvalidDataException($"{file}: {e.Message}", e);
        }

        if (picture is null)
        {
            throw new InvalidDataException($"{file}: not a readable SVG");
        }

        // The renderer owns the picture; keep our own reference past its lifetime.
        picture = Copy(picture);
        svg.Dispose();
        return picture;
    }

    public static SKBitmap Rasterize(SKPicture picture, float scale)
    {
        var rect = picture.CullRect;
        int w = Math.Max(1, (int)Math.Round(rect.Width * scale));
        int h = Math.Max(1, (int)Math.Round(rect.Height * scale));
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(scale);
        canvas.Translate(-rect.Left, -rect.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
        return bitmap;
    }

    public static void WritePng(SKBitmap bitmap, string target)
    {
        using var pixmap = bitmap.PeekPixels();
        var options = new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9);
        using var data = pixmap.Encode(options) ?? throw new InvalidDataException("PNG encoding failed for " + target);
        byte[] bytes = data.ToArray();

        // Leave an unchanged file alone, so a redraw does not touch timestamps of identical output.
        if (File.Exists(target) && File.ReadAllBytes(target).AsSpan().SequenceEqual(bytes))
        {
            return;
        }

        File.WriteAllBytes(target, bytes);
    }

    private static SKPicture Copy(SKPicture source)
    {
        using var recorder = new SKPictureRecorder();
        using var canvas = recorder.BeginRecording(source.CullRect);
        canvas.DrawPicture(source);
        return recorder.EndRecording();
    }

    private static void RemoveStale(string assets, HashSet<string> written)
    {
        foreach (var folder in OwnedFolders)
        {
            string dir = Path.Combine(assets, folder);
            if (!Directory.Exists(dir))
            {
                continue;
            }

            foreach (var png in Directory.GetFiles(dir, "*.png", SearchOption.AllDirectories))
            {
                if (!written.Contains(Path.GetFullPath(png)))
                {
                    Console.WriteLine("Removing stale " + Path.GetRelativePath(assets, png));
                    File.Delete(png);
                }
            }
        }
    }
}

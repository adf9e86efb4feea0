namespace Brambleton.ArtGen;

/// <summary>The desktop icons made from art/UI/app_icon.svg: the freedesktop hicolor sizes for the Linux
/// package and one Windows .ico for the executable.</summary>
internal static class AppIcons
{
    public const string Source = "UI/app_icon";

    /// <summary>The sizes desktops look for; the .ico takes those up to 256.</summary>
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256, 512 };

    public static void WriteAll(string root)
    {
        string svg = Path.Combine(RepoPaths.Art(root), Source.Replace('/', Path.DirectorySeparatorChar) + ".svg");
        string icons = Path.Combine(root, "build", "icons");
        using var picture = PictureRenderer.Load(svg);
        float side = picture.CullRect.Width;
        var icoEntries = new List<(int Size, byte[] Png)>();
        foreach (int size in Sizes)
        {
            string target = Path.Combine(icons, "hicolor", $"{size}x{size}", "apps", "brambleton.png");
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            using var bitmap = PictureRenderer.Rasterize(picture, size / side);
            PictureRenderer.WritePng(bitmap, target);
            if (size <= 256)
            {
                icoEntries.Add((size, File.ReadAllBytes(target)));
            }
        }

        WriteIfChanged(Path.Combine(icons, "brambleton.ico"), Ico(icoEntries));
        Console.WriteLine($"Wrote {Sizes.Length} icon sizes and brambleton.ico into {icons}");
    }

    /// <summary>An .ico whose images are PNGs (read by every Windows since Vista).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> entries)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((ushort)0); // reserved
        w.Write((ushort)1); // icon
        w.Write((ushort)entries.Count);
        int offset = 6 + (16 * entries.Count);
        foreach (var (size, png) in entries)
        {
            // 256 is written as 0 in the one-byte width and height.
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // colour planes
            w.Write((ushort)32); // bits per pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }

        foreach (var (_, png) in entries)
        {
            w.Write(png);
        }

        w.Flush();
        return stream.ToArray();
    }

    private static void WriteIfChanged(string target, byte[] bytes)
    {
        if (File.Exists(target) && File.ReadAllBytes(target).AsSpan().SequenceEqual(bytes))
        {
            return;
        }

        File.WriteAllBytes(target, bytes);
    }
}

using System.Text.Json;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brambleton.Engine.RaylibBackend;

/// <summary>
/// One weight of the font rasterised at one size: where each glyph sits in the atlas picture and how it is placed.
/// Made from the font file (<see cref="Rasterise"/>, what Raylib's own font loading does, without a window) or read
/// as the art tool baked it (<see cref="ReadBaked"/>: a PNG and its glyph table, for the font file and code points
/// they were made from). Everything but <see cref="Upload"/> runs on any thread.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Pixels around each glyph, as Raylib pads its atlases, so filtered edges stay whole.</summary>
    public const int GlyphPadding = 4;

    /// <summary>Where the baked atlases live under the assets folder.</summary>
    public const string BakedFolder = "Fonts/Baked";

    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = false };

    private Raylib_cs.Image _picture;

    private FontAtlas(int size, int[] codepoints, GlyphMetric[] glyphs, int width, int height, Raylib_cs.Image picture)
    {
        Size = size;
        Codepoints = codepoints;
        Glyphs = glyphs;
        Width = width;
        Height = height;
        _picture = picture;
    }

    public int Size { get; }

    /// <summary>The code points, ascending; <see cref="Glyphs"/> holds their glyphs in the same order.</summary>
    public int[] Codepoints { get; }

    public GlyphMetric[] Glyphs { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The picture is in memory (not read for metrics only, not uploaded yet).</summary>
    public bool HasPicture => _picture.Data != null;

    /// <summary>The baked files' name for a font file and size: "BrambletonRounded-Medium-48".</summary>
    public static string BakedName(string fontPath, int size) => $"{Path.GetFileNameWithoutExtension(fontPath)}-{size}";

    /// <summary>A checksum of the font file (64-bit FNV-1a), as the baked glyph table records it; it tells a changed
    /// font apart, and needs no cryptography library loaded at start.</summary>
    public static string FontHash(string fontPath)
    {
        ulong hash = 14695981039346656037UL;
        foreach (byte b in File.ReadAllBytes(fontPath))
        {
            hash = (hash ^ b) * 1099511628211UL;
        }

        return hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Rasterises the code points the font has at <paramref name="size"/> pixels; null when the file is
    /// not a font Raylib can read. <paramref name="file"/> gives the advance of blank glyphs other than the space
    /// (the no-break spaces), which the rasteriser leaves without one.</summary>
    public static FontAtlas? Rasterise(string fontPath, int size, int[] codepoints, TrueTypeCmap? file = null)
    {
        byte[] bytes = File.ReadAllBytes(fontPath);
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* wanted = codepoints)
        {
            glyphs = LoadFontData(data, bytes.Length, size, wanted, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return null;
        }

        Raylib_cs.Rectangle* recs = null;
        var picture = GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        var metrics = new GlyphMetric[codepoints.Length];
        var values = new int[codepoints.Length];
        for (int i = 0; i < codepoints.Length; i++)
        {
            var r = recs[i];
            var g = glyphs[i];
            values[i] = g.Value;
            float advance = g.AdvanceX > 0 ? g.AdvanceX : file?.Advance(g.Value) * size ?? r.Width;
            metrics[i] = new GlyphMetric(r.X, r.Y, r.Width, r.Height, g.OffsetX, g.OffsetY, advance);
        }

        UnloadFontData(glyphs, codepoints.Length);
        MemFree(recs);
        return new FontAtlas(size, values, metrics, picture.Width, picture.Height, picture);
    }

    /// <summary>
    /// The atlas the art tool baked for this font file, size and set of code points; null when there is none or it
    /// was made from another font file or other code points (then the caller rasterises). Without
    /// <paramref name="withPicture"/> only the glyph table is read (for measuring text).
    /// </summary>
    public static FontAtlas? ReadBaked(string folder, string fontPath, string fontHash, int size, int[] codepoints, bool withPicture)
    {
        string baseName = Path.Combine(folder, BakedName(fontPath, size));
        try
        {
            if (!File.Exists(baseName + ".json"))
            {
                return null;
            }

            var table = JsonSerializer.Deserialize<BakedTable>(File.ReadAllBytes(baseName + ".json"), JsonOptions);
            if (table is null || table.Font != fontHash || table.Size != size || table.Padding != GlyphPadding
                || !codepoints.AsSpan().SequenceEqual(table.Codepoints) || table.Glyphs.Length != codepoints.Length)
            {
                return null;
            }

            var metrics = new GlyphMetric[codepoints.Length];
            for (int i = 0; i < metrics.Length; i++)
            {
                var g = table.Glyphs[i];
                if (g.Length != 7)
                {
                    return null;
                }

                metrics[i] = new GlyphMetric(g[0], g[1], g[2], g[3], g[4], g[5], g[6]);
            }

            var picture = default(Raylib_cs.Image);
            if (withPicture)
            {
                picture = LoadImage(baseName + ".png");
                if (picture.Data == null || picture.Width != table.Width || picture.Height != table.Height)
                {
                    UnloadImage(picture);
                    return null;
                }
            }

            return new FontAtlas(size, table.Codepoints, metrics, table.Width, table.Height, picture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"The baked font atlas {baseName} cannot be read ({e.Message}); the font is rasterised instead.");
            return null;
        }
    }

    /// <summary>Writes the picture as PNG and the glyph table beside it, as <see cref="ReadBaked"/> reads them.</summary>
    public void WriteBaked(string folder, string fontPath, string fontHash)
    {
        Directory.CreateDirectory(folder);
        string baseName = Path.Combine(folder, BakedName(fontPath, Size));
        if (!ExportImage(_picture, baseName + ".png"))
        {
            throw new IOException($"{baseName}.png could not be written");
        }

        var table = new BakedTable
        {
            Font = fontHash,
            Size = Size,
            Padding = GlyphPadding,
            Width = Width,
            Height = Height,
            Codepoints = Codepoints,
            Glyphs = Glyphs.Select(g => new[] { g.X, g.Y, g.Width, g.Height, g.OffsetX, g.OffsetY, g.Advance }).ToArray(),
        };
        File.WriteAllBytes(baseName + ".json", JsonSerializer.SerializeToUtf8Bytes(table, JsonOptions));
    }

    /// <summary>Adds the picture's mipmaps (small text drawn from a large atlas stays smooth), on the CPU.</summary>
    public void AddMipmaps()
    {
        if (HasPicture)
        {
            ImageMipmaps(ref _picture);
        }
    }

    /// <summary>On the main thread: the picture as a texture (its memory let go); an empty texture without one.</summary>
    public Raylib_cs.Texture2D Upload()
    {
        if (!HasPicture)
        {
            return default;
        }

        var texture = LoadTextureFromImage(_picture);
        UnloadImage(_picture);
        _picture = default;
        NativeWork.NoteFreed();
        SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        if (HasPicture)
        {
            UnloadImage(_picture);
            _picture = default;
            NativeWork.NoteFreed();
        }
    }

    /// <summary>The glyph table's file: the font it was made from, and per code point x, y, width, height, offset x,
    /// offset y and advance in the atlas's pixels.</summary>
    private sealed class BakedTable
    {
        public string Font { get; set; } = string.Empty;

        public int Size { get; set; }

        public int Padding { get; set; }

        public int Width { get; set; }

        public int Height { get; set; }

        public int[] Codepoints { get; set; } = [];

        public float[][] Glyphs { get; set; } = [];
    }
}

using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brambleton.Engine.RaylibBackend;

/// <summary>The game font in a regular and a bold weight, each rasterised at a few sizes on first use; text
/// draws from the smallest atlas at least as large as it appears on screen, so it stays sharp when small and
/// when large. Layout always measures with the largest atlas, so sizes do not shift with the zoom.</summary>
public sealed unsafe class FontSet : IDisposable
{
    public static readonly int[] AtlasSizes = { 24, 48, 96 };

    private readonly string?[] _paths;
    private readonly GlyphCoverage?[] _coverage = new GlyphCoverage?[2];
    private readonly TrueTypeCmap?[] _files = new TrueTypeCmap?[2];
    private Func<IEnumerable<int>>? _codepoints;
    private readonly FontFace?[,] _faces = new FontFace?[2, AtlasSizes.Length];
    private readonly FontFace?[] _metrics = new FontFace?[2];
    private readonly bool[] _warned = new bool[2];

    /// <param name="regularPath">TTF file of the regular weight.</param>
    /// <param name="boldPath">TTF file of the bold weight; the regular one when missing.</param>
    /// <param name="codepoints">The characters the texts use, asked for when the first atlas is made (so they may
    /// be gathered meanwhile); the atlases hold those the font has. Without it, Latin-1. A character met later is
    /// added to the next atlas.</param>
    public FontSet(string? regularPath, string? boldPath, Func<IEnumerable<int>>? codepoints = null)
    {
        _paths = new[] { regularPath, boldPath ?? regularPath };
        _codepoints = codepoints ?? (() => Enumerable.Range(FontFace.FirstCodepoint, 256 - FontFace.FirstCodepoint));
    }

    /// <summary>Reads the font files' maps and takes the wanted characters, once.</summary>
    private void EnsureCoverage()
    {
        if (_codepoints is not { } codepoints)
        {
            return;
        }

        _codepoints = null;
        int[] wanted = codepoints().ToArray();
        for (int w = 0; w < 2; w++)
        {
            if (_paths[w] is { } path && File.Exists(path))
            {
                _files[w] = TrueTypeCmap.Load(path);
                _coverage[w] = new GlyphCoverage(_files[w]!.Codepoints, wanted, "Font '" + Path.GetFileName(path) + "'");
            }
        }
    }

    /// <summary>Changes whenever an atlas gained characters; layouts measured before are stale.</summary>
    public int Generation => (_coverage[0]?.Generation ?? 0) + (_coverage[1]?.Generation ?? 0);

    /// <summary>Before a frame draws: characters met since the last frame that the font has go into new atlases.</summary>
    public void TakeNewCharacters()
    {
        bool changed = false;
        foreach (var coverage in _coverage)
        {
            changed |= coverage?.TakePending() == true;
        }

        if (changed)
        {
            Dispose();
        }
    }

    /// <summary>The face to measure with: the largest size's glyph metrics. Unless text that large is drawn, its
    /// atlas is let go at once; the two largest atlases were most of the window's memory.</summary>
    public FontFace LayoutFace(bool bold)
    {
        int w = bold ? 1 : 0;
        return _faces[w, AtlasSizes.Length - 1] ?? (_metrics[w] ??= Load(w, AtlasSizes[^1], metricsOnly: true));
    }

    /// <summary>The face whose atlas suits text <paramref name="pixelSize"/> pixels high.</summary>
    public FontFace FaceFor(bool bold, float pixelSize)
    {
        for (int i = 0; i < AtlasSizes.Length; i++)
        {
            if (AtlasSizes[i] >= pixelSize * 0.9f)
            {
                return Face(bold, i);
            }
        }

        return Face(bold, AtlasSizes.Length - 1);
    }

    /// <summary>Width of one line and its height, for <see cref="TextMetrics.Measurer"/>.</summary>
    public Vector2 Measure(string text, float fontSize)
    {
        var face = LayoutFace(false);
        return new Vector2(TextLayout.Measure(text, fontSize, face.Advance), fontSize);
    }

    public FontFace Face(bool bold, int sizeIndex)
    {
        int w = bold ? 1 : 0;
        return _faces[w, sizeIndex] ??= Load(w, AtlasSizes[sizeIndex]);
    }

    public void Dispose()
    {
        foreach (var face in _faces.Cast<FontFace?>().Concat(_metrics))
        {
            if (face is { Owned: true })
            {
                UnloadFont(face.Font);
            }
        }

        Array.Clear(_faces);
        Array.Clear(_metrics);
    }

    private FontFace Load(int weight, int size, bool metricsOnly = false)
    {
        string? path = _paths[weight];
        if (path is not null && File.Exists(path))
        {
            EnsureCoverage();
            int[] codepoints = _coverage[weight]?.AtlasCodepoints ?? [];
            var font = LoadFontEx(path, size, codepoints, codepoints.Length);
            bool own = IsFontValid(font) && font.GlyphCount > 0 && font.Texture.Id != GetFontDefault().Texture.Id;
            if (own)
            {
                ReleaseGlyphPictures(font);
            }

            if (metricsOnly && own)
            {
                // The atlas is not drawn from; without an id left behind, unloading the font later frees nothing twice.
                UnloadTexture(font.Texture);
                font.Texture = default;
                return new FontFace(font, owned: true, _coverage[weight], _files[weight]);
            }

            if (own && font.Texture.Id != 0)
            {
                // Mipmaps keep small text smooth when a large atlas is drawn small.
                var tex = font.Texture;
                GenTextureMipmaps(ref tex);
                SetTextureFilter(tex, TextureFilter.Trilinear);
                SetTextureWrap(tex, TextureWrap.Clamp);
                font.Texture = tex;
                return new FontFace(font, owned: true, _coverage[weight], _files[weight]);
            }
        }

        if (!_warned[weight])
        {
            _warned[weight] = true;
            Log.Error($"Font '{path ?? "(none)"}' could not be loaded; drawing text with the built-in font.");
        }

        return new FontFace(GetFontDefault(), owned: false, null);
    }

    /// <summary>Each glyph's own picture stays in memory after the atlas is made; text is drawn from the atlas.</summary>
    private static void ReleaseGlyphPictures(Font font)
    {
        if (font.Glyphs is null)
        {
            return;
        }

        for (int i = 0; i < font.GlyphCount; i++)
        {
            UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }
}

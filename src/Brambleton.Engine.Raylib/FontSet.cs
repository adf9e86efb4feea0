using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brambleton.Engine.RaylibBackend;

/// <summary>The game font in a regular and a bold weight, each at a few sizes; text draws from the smallest atlas
/// at least as large as it appears on screen, so it stays sharp when small and when large. Layout always measures
/// with the largest atlas, so sizes do not shift with the zoom. The atlases are the art tool's baked ones where they
/// match the font files and the texts' code points (else rasterised); the usual ones are read, with their mipmaps,
/// on a worker while the window opens.</summary>
public sealed unsafe class FontSet : IDisposable
{
    public static readonly int[] AtlasSizes = { 24, 48, 96 };

    /// <summary>Atlases read ahead: the layout size's glyph tables and the pictures text is usually drawn from.</summary>
    private static readonly (int Weight, int Size, bool Picture)[] ReadAhead =
    {
        (0, 96, false), (1, 96, false), (0, 48, true), (0, 24, true), (1, 48, true), (1, 24, true),
    };

    /// <summary>Frames after which atlases read ahead but never asked for are let go.</summary>
    private const int ReadAheadFrames = 600;

    private readonly string?[] _paths;
    private readonly string? _bakedFolder;
    private readonly Task<Prepared> _prepared;
    private readonly FontFace?[,] _faces = new FontFace?[2, AtlasSizes.Length];
    private readonly FontFace?[] _metrics = new FontFace?[2];
    private readonly bool[] _warned = new bool[2];
    private int _frames;

    /// <param name="regularPath">TTF file of the regular weight.</param>
    /// <param name="boldPath">TTF file of the bold weight; the regular one when missing.</param>
    /// <param name="codepoints">The characters the texts use; the atlases hold those the font has. Without
    /// it, Latin-1. A character met later is added to the next atlas.</param>
    /// <param name="bakedFolder">Where the baked atlases are; none looked for when null.</param>
    public FontSet(string? regularPath, string? boldPath, Func<IEnumerable<int>>? codepoints = null, string? bakedFolder = null)
        : this(regularPath, boldPath, codepoints, bakedFolder, readAhead: false)
    {
    }

    /// <summary>As the other, but the code points are gathered, the font files read and the usual atlases read
    /// ahead on a worker; the first use of the font waits for that.</summary>
    public FontSet(string? regularPath, string? boldPath, Func<IEnumerable<int>>? codepoints, string? bakedFolder, bool readAhead)
    {
        _paths = new[] { regularPath, boldPath ?? regularPath };
        _bakedFolder = bakedFolder;
        _prepared = readAhead ? NativeWork.Run(() => Prepare(codepoints, read: true)) : Task.FromResult(Prepare(codepoints, read: false));
    }

    /// <summary>Bakes the atlases of one font file at every size for the characters the texts use (those the font
    /// has), as <see cref="FontAtlas.ReadBaked"/> finds them; for the art tool.</summary>
    public static void Bake(string fontPath, IEnumerable<int> codepoints, string folder)
    {
        var file = TrueTypeCmap.Load(fontPath);
        var coverage = new GlyphCoverage(file.Codepoints, codepoints, "Font '" + Path.GetFileName(fontPath) + "'");
        string hash = FontAtlas.FontHash(fontPath);
        foreach (int size in AtlasSizes)
        {
            using var atlas = FontAtlas.Rasterise(fontPath, size, coverage.AtlasCodepoints, file)
                ?? throw new IOException($"{fontPath} cannot be rasterised");
            atlas.WriteBaked(folder, fontPath, hash);
        }
    }

    /// <summary>Changes whenever an atlas gained characters; layouts measured before are stale.</summary>
    public int Generation
    {
        get
        {
            if (!_prepared.IsCompletedSuccessfully)
            {
                return 0;
            }

            var c = _prepared.Result.Coverage;
            return (c[0]?.Generation ?? 0) + (c[1]?.Generation ?? 0);
        }
    }

    /// <summary>Before a frame draws: characters met since the last frame that the font has go into new atlases.</summary>
    public void TakeNewCharacters()
    {
        if (!_prepared.IsCompletedSuccessfully)
        {
            return;
        }

        var prepared = _prepared.Result;
        if (++_frames == ReadAheadFrames)
        {
            prepared.ReleaseReadAhead();
        }

        bool changed = false;
        foreach (var coverage in prepared.Coverage)
        {
            changed |= coverage?.TakePending() == true;
        }

        if (changed)
        {
            prepared.ReleaseReadAhead();
            DropFaces();
        }
    }

    /// <summary>The face to measure with: the largest size's glyph metrics. Unless text that large is drawn, its
    /// atlas picture is never loaded; the two largest atlases were most of the window's memory.</summary>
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
        DropFaces();
        if (_prepared.IsCompleted)
        {
            _prepared.Result.ReleaseReadAhead();
        }
        else
        {
            _ = _prepared.ContinueWith(t => t.Result.ReleaseReadAhead(), TaskScheduler.Default);
        }
    }

    private void DropFaces()
    {
        foreach (var face in _faces.Cast<FontFace?>().Concat(_metrics))
        {
            if (face is { Owned: true, TextureId: not 0 })
            {
                UnloadTexture(face.Texture);
            }
        }

        Array.Clear(_faces);
        Array.Clear(_metrics);
    }

    /// <summary>The fonts' coverage and hashes, and (with <paramref name="read"/>) the usual baked atlases with their
    /// mipmaps; on a worker when the set reads ahead.</summary>
    private Prepared Prepare(Func<IEnumerable<int>>? codepoints, bool read)
    {
        int[] wanted = (codepoints?.Invoke() ?? Enumerable.Range(FontFace.FirstCodepoint, 256 - FontFace.FirstCodepoint)).ToArray();
        var prepared = new Prepared();
        for (int w = 0; w < 2; w++)
        {
            if (_paths[w] is { } path && File.Exists(path))
            {
                prepared.File[w] = TrueTypeCmap.Load(path);
                prepared.Coverage[w] = new GlyphCoverage(prepared.File[w]!.Codepoints, wanted, "Font '" + Path.GetFileName(path) + "'");
                prepared.Hash[w] = _bakedFolder is null ? null : FontAtlas.FontHash(path);
            }
        }

        if (read && _bakedFolder is not null)
        {
            foreach (var (w, size, picture) in ReadAhead)
            {
                if (_paths[w] is { } path && prepared.Coverage[w] is { } coverage && prepared.Hash[w] is { } hash
                    && FontAtlas.ReadBaked(_bakedFolder, path, hash, size, coverage.AtlasCodepoints, picture) is { } atlas)
                {
                    if (NeedsMipmaps(size))
                    {
                        atlas.AddMipmaps();
                    }

                    prepared.Keep(w, size, atlas);
                }
            }
        }

        return prepared;
    }

    private FontFace Load(int weight, int size, bool metricsOnly = false)
    {
        var prepared = _prepared.Result;
        string? path = _paths[weight];
        if (path is not null && prepared.Coverage[weight] is { } coverage)
        {
            int[] codepoints = coverage.AtlasCodepoints;
            var atlas = prepared.Take(weight, size, codepoints, metricsOnly);
            if (atlas is null && _bakedFolder is not null && prepared.Hash[weight] is { } hash)
            {
                atlas = FontAtlas.ReadBaked(_bakedFolder, path, hash, size, codepoints, withPicture: !metricsOnly);
            }

            if (atlas is null)
            {
                Log.Info($"Font '{Path.GetFileName(path)}' at {size} px: no baked atlas for its {codepoints.Length} characters; rasterising it");
                atlas = FontAtlas.Rasterise(path, size, codepoints, prepared.File[weight]);
            }

            if (atlas is not null)
            {
                using (atlas)
                {
                    var texture = default(Raylib_cs.Texture2D);
                    if (!metricsOnly)
                    {
                        if (NeedsMipmaps(size))
                        {
                            atlas.AddMipmaps();
                        }

                        texture = atlas.Upload();
                    }

                    if (metricsOnly || texture.Id != 0)
                    {
                        return new FontFace(atlas, texture, coverage);
                    }
                }
            }
        }

        if (!_warned[weight])
        {
            _warned[weight] = true;
            Log.Error($"Font '{path ?? "(none)"}' could not be loaded; drawing text with the built-in font.");
        }

        return new FontFace(GetFontDefault());
    }

    /// <summary>Text draws from the smallest atlas at least 0.9 times its size, so every atlas but the smallest is
    /// drawn at more than half its size, where plain filtering is as smooth; only the smallest (tiny text) needs
    /// mipmaps. Mipmaps were a quarter more memory on every atlas.</summary>
    private static bool NeedsMipmaps(int size) => size == AtlasSizes[0];

    /// <summary>What the worker made ready: per weight the coverage and the font file's hash, and atlases read ahead.</summary>
    private sealed class Prepared
    {
        private readonly Dictionary<(int Weight, int Size), FontAtlas> _read = new();
        private readonly Lock _gate = new();

        public GlyphCoverage?[] Coverage { get; } = new GlyphCoverage?[2];

        public string?[] Hash { get; } = new string?[2];

        /// <summary>The font files' character maps and advances.</summary>
        public TrueTypeCmap?[] File { get; } = new TrueTypeCmap?[2];

        public void Keep(int weight, int size, FontAtlas atlas)
        {
            lock (_gate)
            {
                _read[(weight, size)] = atlas;
            }
        }

        /// <summary>An atlas read ahead for these code points (with its picture unless only measuring); null if none.</summary>
        public FontAtlas? Take(int weight, int size, int[] codepoints, bool metricsOnly)
        {
            lock (_gate)
            {
                if (!_read.Remove((weight, size), out var atlas))
                {
                    return null;
                }

                if ((metricsOnly || atlas.HasPicture) && atlas.Codepoints.AsSpan().SequenceEqual(codepoints))
                {
                    return atlas;
                }

                atlas.Dispose();
                return null;
            }
        }

        public void ReleaseReadAhead()
        {
            lock (_gate)
            {
                // The pairs, not Values: that collection is made at its first use, in the middle of play.
                foreach (var (_, atlas) in _read)
                {
                    atlas.Dispose();
                }

                _read.Clear();
            }
        }
    }
}

using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = Brambleton.Engine.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Brambleton.Engine.RaylibBackend;

/// <summary>Keeps a GPU copy of each engine texture: loaded from its PNG on first draw, or uploaded from its
/// pixels and uploaded again when their version changes. Copies of textures the game has let go are freed.</summary>
public sealed unsafe class GpuTextures : IDisposable
{
    private readonly List<Entry> _entries = new();
    private int _framesSinceSweep;

    /// <summary>Number of textures on the GPU.</summary>
    public int Count => _entries.Count;

    /// <summary>The GPU texture id for an engine texture; 0 when it cannot be drawn.</summary>
    public uint IdOf(EngineTexture texture)
    {
        if (texture.NativeHandle is Entry entry)
        {
            if (entry.Failed)
            {
                return 0;
            }

            if (texture.HasPixels && entry.Version != texture.Version)
            {
                Upload(texture, entry);
            }

            return entry.Gpu.Id;
        }

        entry = new Entry(new WeakReference<EngineTexture>(texture));
        texture.NativeHandle = entry;
        _entries.Add(entry);
        if (texture.HasPixels)
        {
            Upload(texture, entry);
        }
        else if (texture.SourcePath is { } path)
        {
            var gpu = LoadTexture(path);
            if (gpu.Id == 0)
            {
                entry.Failed = true;
                Log.Error($"Picture '{path}' could not be loaded");
                return 0;
            }

            Prepare(ref gpu);
            entry.Gpu = gpu;
        }
        else
        {
            entry.Failed = true;
        }

        return entry.Failed ? 0 : entry.Gpu.Id;
    }

    /// <summary>Frees the GPU copies of textures nobody holds any more; call once per frame.</summary>
    public void Sweep()
    {
        if (++_framesSinceSweep < 300)
        {
            return;
        }

        _framesSinceSweep = 0;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (!_entries[i].Owner.TryGetTarget(out _))
            {
                Free(_entries[i]);
                _entries.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries)
        {
            Free(e);
            if (e.Owner.TryGetTarget(out var t) && ReferenceEquals(t.NativeHandle, e))
            {
                t.NativeHandle = null;
            }
        }

        _entries.Clear();
    }

    /// <summary>Engine pixels run bottom row first; GPU rows run top first.</summary>
    internal static byte[] TopDownBytes(Color32[] pixels, int width, int height)
    {
        var bytes = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int src = (height - 1 - y) * width;
            int dst = y * width * 4;
            for (int x = 0; x < width; x++)
            {
                var p = pixels[src + x];
                bytes[dst++] = p.R;
                bytes[dst++] = p.G;
                bytes[dst++] = p.B;
                bytes[dst++] = p.A;
            }
        }

        return bytes;
    }

    /// <summary>Pictures are often drawn at well under their pixel size (double-resolution art on a small
    /// window); mipmaps keep them smooth there.</summary>
    private static void Prepare(ref GpuTexture gpu)
    {
        GenTextureMipmaps(ref gpu);
        SetTextureFilter(gpu, gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        SetTextureWrap(gpu, TextureWrap.Clamp);
    }

    private static void Upload(EngineTexture texture, Entry entry)
    {
        int w = texture.Width;
        int h = texture.Height;
        entry.Version = texture.Version;
        if (w <= 0 || h <= 0)
        {
            entry.Failed = true;
            return;
        }

        byte[] bytes = TopDownBytes(texture.GetPixels32(), w, h);
        fixed (byte* data = bytes)
        {
            if (entry.Gpu.Id != 0 && entry.Gpu.Width == w && entry.Gpu.Height == h)
            {
                UpdateTexture(entry.Gpu, data);
                if (entry.Gpu.Mipmaps > 1)
                {
                    GenTextureMipmaps(ref entry.Gpu);
                }

                return;
            }

            Free(entry);
            uint id = Rlgl.LoadTexture(data, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
            if (id == 0)
            {
                entry.Failed = true;
                Log.Error($"Picture '{texture.Name}' ({w} x {h}) could not be uploaded");
                return;
            }

            var gpu = new GpuTexture { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Prepare(ref gpu);
            entry.Gpu = gpu;
            entry.Failed = false;
        }
    }

    private static void Free(Entry e)
    {
        if (e.Gpu.Id != 0)
        {
            UnloadTexture(e.Gpu);
            e.Gpu = default;
        }
    }

    private sealed class Entry
    {
        public Entry(WeakReference<EngineTexture> owner) => Owner = owner;

        public WeakReference<EngineTexture> Owner { get; }

        public GpuTexture Gpu;

        public int Version;

        public bool Failed;
    }
}

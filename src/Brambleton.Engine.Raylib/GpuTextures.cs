using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = Brambleton.Engine.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Brambleton.Engine.RaylibBackend;

/// <summary>Keeps a GPU copy of each engine texture. A shipped picture is read, decoded and given its mipmaps on a
/// worker thread when it is first drawn, and uploaded on the main thread once that is done (it draws from then on);
/// a texture made in code is uploaded from its pixels at once and again when their version changes. Copies of
/// textures the game has let go are freed.</summary>
public sealed unsafe class GpuTextures : IDisposable
{
    /// <summary>Milliseconds a frame may spend uploading decoded pictures; the rest wait for the next frame, so a
    /// page full of new pictures never stalls one frame for long.</summary>
    public const double UploadBudgetMilliseconds = 12;

    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _decoding = new();
    private readonly Stopwatch _uploadClock = new();
    private double _uploadedMilliseconds;
    private int _framesSinceSweep;

    /// <summary>Number of textures on the GPU or on their way there.</summary>
    public int Count => _entries.Count;

    /// <summary>Pictures being decoded or waiting for their upload.</summary>
    public int Pending => _decoding.Count;

    /// <summary>The GPU texture id for an engine texture; 0 when it cannot be drawn (yet).</summary>
    public uint IdOf(EngineTexture texture)
    {
        if (texture.NativeHandle is Entry entry)
        {
            if (entry.Failed)
            {
                return 0;
            }

            if (entry.Decoding is { } job)
            {
                return job.IsCompleted && TryUpload(entry) ? entry.Gpu.Id : 0;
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
            entry.Path = path;
            entry.Decoding = NativeWork.Run(() => Decode(path));
            _decoding.Add(entry);
        }
        else
        {
            entry.Failed = true;
        }

        return entry.Failed ? 0 : entry.Gpu.Id;
    }

    /// <summary>Call once per frame before drawing: uploads what the workers have decoded, within the budget, and
    /// now and then frees the GPU copies of textures nobody holds any more.</summary>
    public void BeginFrame()
    {
        _uploadedMilliseconds = 0;
        bool loading = _decoding.Count > 0;
        for (int i = _decoding.Count - 1; i >= 0; i--)
        {
            if (_decoding[i].Decoding is { IsCompleted: true })
            {
                TryUpload(_decoding[i]);
            }
        }

        if (loading && _decoding.Count == 0)
        {
            // The decoded pictures are on the GPU now; what held them goes back to the system.
            NativeWork.TrimFreedMemory();
        }

        if (++_framesSinceSweep < 300)
        {
            return;
        }

        _framesSinceSweep = 0;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (!e.Owner.TryGetTarget(out _) && e.Decoding is null)
            {
                Free(e);
                _entries.RemoveAt(i);
            }
        }
    }

    /// <summary>Waits for every picture being decoded and uploads it; for a frame that must show everything.</summary>
    public void Complete()
    {
        foreach (var e in _decoding.ToArray())
        {
            e.Decoding!.Wait();
            _uploadedMilliseconds = 0;
            TryUpload(e);
        }
    }

    public void Dispose()
    {
        foreach (var e in _decoding)
        {
            // A worker's image is native memory; take it back before the window goes.
            e.Decoding!.Wait();
            UnloadImage(e.Decoding.Result);
            e.Decoding = null;
        }

        _decoding.Clear();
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

    /// <summary>On a worker: the picture's pixels and their mipmaps (pictures are often drawn at well under their
    /// pixel size, where mipmaps keep them smooth). Made here rather than by the GPU driver, which on a software
    /// renderer took most of the start-up.</summary>
    private static Raylib_cs.Image Decode(string path)
    {
        var image = LoadImage(path);
        if (image.Data != null && (image.Width > 1 || image.Height > 1))
        {
            ImageMipmaps(ref image);
        }

        return image;
    }

    /// <summary>Uploads a decoded picture unless the frame's budget is spent; false when it must wait.</summary>
    private bool TryUpload(Entry entry)
    {
        if (_uploadedMilliseconds >= UploadBudgetMilliseconds)
        {
            return false;
        }

        var image = entry.Decoding!.Result;
        entry.Decoding = null;
        _decoding.Remove(entry);
        if (!entry.Owner.TryGetTarget(out _))
        {
            UnloadImage(image);
            return false;
        }

        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            entry.Failed = true;
            Log.Error($"Picture '{entry.Path}' could not be loaded");
            return false;
        }

        _uploadClock.Restart();
        var gpu = LoadTextureFromImage(image);
        UnloadImage(image);
        if (gpu.Id == 0)
        {
            entry.Failed = true;
            Log.Error($"Picture '{entry.Path}' could not be uploaded");
            return false;
        }

        SetTextureFilter(gpu, gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        SetTextureWrap(gpu, TextureWrap.Clamp);
        entry.Gpu = gpu;
        _uploadedMilliseconds += _uploadClock.Elapsed.TotalMilliseconds;
        return true;
    }

    /// <summary>Textures made in code are drawn at about their size and may change every frame: no mipmaps.</summary>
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
            SetTextureFilter(gpu, TextureFilter.Bilinear);
            SetTextureWrap(gpu, TextureWrap.Clamp);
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

        public string? Path;

        /// <summary>The worker decoding the picture; null once uploaded (or for a texture made in code).</summary>
        public Task<Raylib_cs.Image>? Decoding;
    }
}

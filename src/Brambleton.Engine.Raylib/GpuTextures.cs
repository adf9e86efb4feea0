using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = Brambleton.Engine.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Brambleton.Engine.RaylibBackend;

/// <summary>Keeps a GPU copy of each engine texture. A shipped picture is read and decoded on a worker thread when
/// it is first drawn, and uploaded on the main thread once that is done (it draws from then on); a picture drawn at
/// well under its size for a while is decoded again with its mipmaps, which keep it smooth there (a picture drawn
/// near its size needs none, and mipmaps are a third more memory). A texture made in code is uploaded from its
/// pixels at once and again when their version changes. Copies of textures the game has let go are freed.</summary>
public sealed unsafe class GpuTextures : IDisposable
{
    /// <summary>Milliseconds a frame may spend uploading decoded pictures; the rest wait for the next frame, so a
    /// page full of new pictures never stalls one frame for long.</summary>
    public const double UploadBudgetMilliseconds = 12;

    /// <summary>Below this many screen pixels per picture pixel, plain filtering skips pixels and a picture that
    /// moves shimmers: it wants mipmaps.</summary>
    public const float MipmapBelowScale = 0.55f;

    /// <summary>Frames without a draw after which a shipped picture's GPU copy is let go.</summary>
    public const int IdleFrames = 1800;

    /// <summary>Frames between two looks for copies to let go.</summary>
    private const int SweepFrames = 60;

    /// <summary>Frames a picture must be drawn that small before it gets mipmaps, so a dialog that pops in from
    /// nothing does not give every picture in it mipmaps.</summary>
    public const int MipmapAfterFrames = 30;

    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _decoding = new();
    private readonly List<Entry> _upgrading = new();
    private readonly Stopwatch _uploadClock = new();

    /// <summary>Decode jobs whose pictures were taken, ready for the next: decodes in the middle of play (mipmaps,
    /// a picture read again) make no garbage. Its room is for more jobs than the boot ever has at once.</summary>
    private readonly Stack<DecodeJob> _spareJobs = new(64);
    private double _uploadedMilliseconds;
    private int _framesSinceSweep;
    private int _frame;

    /// <summary>Number of textures on the GPU or on their way there.</summary>
    public int Count => _entries.Count;

    /// <summary>Pictures being decoded or waiting for their upload.</summary>
    public int Pending => _decoding.Count;

    /// <summary>The GPU texture id for an engine texture; 0 when it cannot be drawn (yet).</summary>
    /// <param name="drawScale">Screen pixels per picture pixel of this draw (1 when not known).</param>
    public uint IdOf(EngineTexture texture, float drawScale = 1f)
    {
        if (texture.NativeHandle is Entry entry)
        {
            if (entry.Failed)
            {
                return 0;
            }

            entry.LastDrawn = _frame;
            entry.MaxScale = Math.Max(entry.MaxScale, drawScale);
            if (entry.Path is not null && entry.Gpu.Id == 0 && entry.Decoding is null)
            {
                // Let go while it was not drawn; read again (with the mipmaps it had).
                entry.Decoding = DecodeLater(entry.Path, entry.Mipmapped, entry.Level);
                _decoding.Add(entry);
                return 0;
            }

            if (entry.Path is not null && (drawScale < MipmapBelowScale ? !entry.Mipmapped : entry.Level > 0 && drawScale * (1 << entry.Level) > 1.1f))
            {
                // Drawn small (it wants mipmaps), or larger than the resolution it was given for it.
                NoteDrawnSmall(entry);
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

        var tracked = Track(texture);
        return tracked.Failed ? 0 : tracked.Gpu.Id;
    }

    /// <summary>Starts reading a texture that is not drawn yet, as its first draw would.</summary>
    public void Prepare(EngineTexture texture)
    {
        if (texture.NativeHandle is not Entry)
        {
            _ = Track(texture);
        }
    }

    private Entry Track(EngineTexture texture)
    {
        var entry = new Entry(new WeakReference<EngineTexture>(texture)) { LastDrawn = _frame };
        texture.NativeHandle = entry;
        _entries.Add(entry);
        if (texture.HasPixels)
        {
            Upload(texture, entry);
        }
        else if (texture.SourcePath is { } path)
        {
            entry.Path = path;
            entry.Decoding = DecodeLater(path, mipmaps: false, level: 0);
            _decoding.Add(entry);
        }
        else
        {
            entry.Failed = true;
        }

        return entry;
    }

    /// <summary>Call once per frame before drawing: uploads what the workers have decoded, within the budget, and
    /// now and then frees the GPU copies of textures nobody holds any more.</summary>
    public void BeginFrame()
    {
        _frame++;
        _uploadedMilliseconds = 0;
        UploadDecoded();

        for (int i = _upgrading.Count - 1; i >= 0; i--)
        {
            if (_upgrading[i].Upgrade is { IsCompleted: true } && _uploadedMilliseconds < UploadBudgetMilliseconds)
            {
                Replace(_upgrading[i]);
                _upgrading.RemoveAt(i);
            }
        }

        if (_decoding.Count == 0 && _upgrading.Count == 0)
        {
            // The decoded pictures are on the GPU now; what held them goes back to the system.
            NativeWork.TrimFreedMemory();
        }

        if (++_framesSinceSweep < SweepFrames)
        {
            return;
        }

        _framesSinceSweep = 0;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Decoding is not null || e.Upgrade is not null)
            {
                continue;
            }

            if (!e.Owner.TryGetTarget(out _))
            {
                Free(e);
                _entries.RemoveAt(i);
            }
            else if (e.Path is not null && e.Gpu.Id != 0 && _frame - e.LastDrawn >= IdleFrames)
            {
                // A shipped picture nothing has drawn for a while (the loading screen's after Play, a closed
                // dialog's) leaves the GPU; it is read again if it shows again.
                Free(e);
                NativeWork.NoteFreed();
            }
        }
    }

    /// <summary>Uploads what the workers have decoded, within the frame's budget. Also called as a frame begins,
    /// before the game's update, so that what it learns of pictures still loading is up to date.</summary>
    public void UploadDecoded()
    {
        for (int i = _decoding.Count - 1; i >= 0; i--)
        {
            if (_decoding[i].Decoding is { IsCompleted: true })
            {
                TryUpload(_decoding[i]);
            }
        }
    }

    /// <summary>Looks for copies to let go at the next frame (after the game let many pictures go).</summary>
    public void SweepSoon() => _framesSinceSweep = SweepFrames;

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
            UnloadImage(Taken(e.Decoding));
            e.Decoding = null;
        }

        foreach (var e in _upgrading)
        {
            e.Upgrade!.Wait();
            UnloadImage(Taken(e.Upgrade));
            e.Upgrade = null;
        }

        _decoding.Clear();
        _upgrading.Clear();
        while (_spareJobs.TryPop(out var job))
        {
            job.Dispose();
        }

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

    /// <summary>On a worker: the picture's pixels, and its mipmaps when asked. Made here rather than by the GPU
    /// driver, which on a software renderer took most of the start-up. From <paramref name="level"/> 1 on, the
    /// picture is halved that many times first: it is never drawn larger, and its largest level was three quarters
    /// of its memory.</summary>
    internal static Raylib_cs.Image Decode(string path, bool mipmaps, int level)
    {
        var image = LoadImage(path);
        if (image.Data == null)
        {
            return image;
        }

        if (level > 0)
        {
            ImageResize(ref image, Math.Max(1, image.Width >> level), Math.Max(1, image.Height >> level));
        }

        if (mipmaps && (image.Width > 1 || image.Height > 1))
        {
            ImageMipmaps(ref image);
        }

        return image;
    }

    /// <summary>The decode on a worker, in a job kept from an earlier decode where there is one.</summary>
    private DecodeJob DecodeLater(string path, bool mipmaps, int level) =>
        (_spareJobs.TryPop(out var job) ? job : new DecodeJob()).Start(path, mipmaps, level);

    /// <summary>A finished job's picture; the job is kept for the next decode.</summary>
    private Raylib_cs.Image Taken(DecodeJob job)
    {
        var image = job.Result;
        _spareJobs.Push(job);
        return image;
    }

    /// <summary>How many times a picture can be halved and still have a pixel for every screen pixel at the largest
    /// it was drawn (up to three).</summary>
    internal static int LevelFor(float largestScale)
    {
        int level = 0;
        while (level < 3 && largestScale * (2 << level) <= 1f)
        {
            level++;
        }

        return level;
    }

    /// <summary>A draw well under the picture's size; after enough of them it is decoded again with mipmaps.</summary>
    private void NoteDrawnSmall(Entry entry)
    {
        if (entry.Upgrade is not null || entry.LastSmallFrame == _frame)
        {
            return;
        }

        entry.LastSmallFrame = _frame;
        if (++entry.FramesSmall < MipmapAfterFrames)
        {
            return;
        }

        int level = LevelFor(entry.MaxScale);
        entry.FramesSmall = 0;
        entry.Upgrade = DecodeLater(entry.Path!, mipmaps: true, level);
        entry.UpgradeLevel = level;
        _upgrading.Add(entry);
    }

    /// <summary>The picture with its mipmaps takes the place of the one without.</summary>
    private void Replace(Entry entry)
    {
        var image = Taken(entry.Upgrade!);
        entry.Upgrade = null;
        entry.Mipmapped = true;
        entry.Level = entry.UpgradeLevel;
        if (!entry.Owner.TryGetTarget(out _) || entry.Failed || entry.Decoding is not null || image.Data == null)
        {
            UnloadImage(image);
            return;
        }

        _uploadClock.Restart();
        var gpu = LoadTextureFromImage(image);
        UnloadImage(image);
        NativeWork.NoteFreed();
        if (gpu.Id == 0)
        {
            return;
        }

        SetTextureFilter(gpu, gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        SetTextureWrap(gpu, TextureWrap.Clamp);
        Free(entry);
        entry.Gpu = gpu;
        _uploadedMilliseconds += _uploadClock.Elapsed.TotalMilliseconds;
    }

    /// <summary>Uploads a decoded picture unless the frame's budget is spent; false when it must wait.</summary>
    private bool TryUpload(Entry entry)
    {
        if (_uploadedMilliseconds >= UploadBudgetMilliseconds)
        {
            return false;
        }

        var image = Taken(entry.Decoding!);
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
        NativeWork.NoteFreed();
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
        public DecodeJob? Decoding;

        /// <summary>The worker decoding it again with mipmaps, for a picture drawn small.</summary>
        public DecodeJob? Upgrade;

        /// <summary>Has its mipmaps (or was given them once and needs no more).</summary>
        public bool Mipmapped;

        /// <summary>Times the picture on the GPU was halved (see <see cref="Decode"/>), and for the one on its way.</summary>
        public int Level;

        public int UpgradeLevel;

        /// <summary>The largest the picture was drawn, in screen pixels per picture pixel.</summary>
        public float MaxScale;

        /// <summary>Frames in which the picture was drawn well under its size, and the last of them.</summary>
        public int FramesSmall;

        public int LastSmallFrame = -1;

        /// <summary>The frame the picture was last asked for.</summary>
        public int LastDrawn;
    }
}

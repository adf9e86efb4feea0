using System.Buffers.Binary;

namespace Brambleton.Engine;

/// <summary>A picture: loaded from a shipped PNG (pixels stay with the backend) or made in code from pixels.</summary>
public sealed class Texture2D
{
    private Color32[]? _pixels;

    /// <summary>A texture made in code, filled with transparent pixels.</summary>
    public Texture2D(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new Color32[width * height];
    }

    private Texture2D(string path, int width, int height)
    {
        SourcePath = path;
        Width = width;
        Height = height;
    }

    public string Name { get; set; } = string.Empty;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The file the pixels come from, for shipped pictures.</summary>
    public string? SourcePath { get; }

    /// <summary>Bumped whenever the pixels change; the renderer re-uploads.</summary>
    public int Version { get; private set; }

    /// <summary>Whatever the drawing backend keeps for this texture.</summary>
    public object? NativeHandle { get; set; }

    public bool HasPixels => _pixels is not null;

    /// <summary>A texture backed by a file, with its size read from the PNG header; null when the file is not a PNG.</summary>
    public static Texture2D? FromPngFile(string path)
    {
        try
        {
            using var fs = File.OpenRead(path);
            Span<byte> header = stackalloc byte[24];
            if (fs.Read(header) < 24 || header[0] != 0x89 || header[1] != (byte)'P')
            {
                return null;
            }

            int w = BinaryPrimitives.ReadInt32BigEndian(header[16..20]);
            int h = BinaryPrimitives.ReadInt32BigEndian(header[20..24]);
            return new Texture2D(path, w, h) { Name = Path.GetFileNameWithoutExtension(path) };
        }
        catch (IOException ex)
        {
            Log.Warning($"Picture '{path}' cannot be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>Pixels row by row from the bottom row up; a file-backed texture needs a decoder installed.</summary>
    public Color32[] GetPixels32()
    {
        EnsurePixels();
        return (Color32[])_pixels!.Clone();
    }

    public Color32 GetPixel(int x, int y)
    {
        EnsurePixels();
        return _pixels![(Math.Clamp(y, 0, Height - 1) * Width) + Math.Clamp(x, 0, Width - 1)];
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        EnsurePixels();
        if (x >= 0 && y >= 0 && x < Width && y < Height)
        {
            _pixels![(y * Width) + x] = c;
        }
    }

    public void SetPixels32(Color32[] pixels)
    {
        if (pixels.Length != Width * Height)
        {
            throw new ArgumentException("Pixel count does not match the texture size", nameof(pixels));
        }

        _pixels = (Color32[])pixels.Clone();
    }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;

    /// <summary>Decodes file-backed pixels; installed by a backend that can read PNG (the desktop one).</summary>
    public static Func<string, (int Width, int Height, Color32[] Pixels)?>? PngDecoder { get; set; }

    private void EnsurePixels()
    {
        if (_pixels is not null)
        {
            return;
        }

        var decoded = SourcePath is null ? null : PngDecoder?.Invoke(SourcePath);
        if (decoded is null)
        {
            _pixels = new Color32[Width * Height];
            return;
        }

        Width = decoded.Value.Width;
        Height = decoded.Value.Height;
        _pixels = decoded.Value.Pixels;
    }
}

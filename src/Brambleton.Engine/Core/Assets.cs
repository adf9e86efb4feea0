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

/// <summary>A colour with byte components.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R;
    public byte G;
    public byte B;
    public byte A;

    public Color32(byte r, byte g, byte b, byte a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static implicit operator Color(Color32 c) => Color.FromBytes(c.R, c.G, c.B, c.A);

    public static implicit operator Color32(Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.A * 255), 0, 255));

    public readonly bool Equals(Color32 o) => R == o.R && G == o.G && B == o.B && A == o.A;

    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);

    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);
}

/// <summary>A region of a texture drawn by images; its native size is the region's size in pixels.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect? rect = null, System.Numerics.Vector4 border = default, string? name = null)
    {
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
        Name = name ?? texture.Name;
    }

    public string Name { get; set; }

    public Texture2D Texture { get; }

    /// <summary>Pixel region in the texture, origin bottom-left.</summary>
    public Rect Rect { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public System.Numerics.Vector4 Border { get; set; }

    public System.Numerics.Vector2 NativeSize => new(Rect.Width, Rect.Height);

    /// <summary>Pixels per canvas unit (2 for pictures rendered at double resolution).</summary>
    public float PixelsPerUnit { get; set; } = 1f;

    public static Sprite Create(Texture2D texture) => new(texture);

    private static Sprite? _placeholder;

    /// <summary>What an image draws for a picture that is missing: a magenta rounded tile with a dark rim, sliced
    /// so that it keeps its corners at any size. Made in code, so it never depends on a file.</summary>
    public static Sprite Placeholder => _placeholder ??= MakePlaceholder();

    private static Sprite MakePlaceholder()
    {
        const int size = 48, radius = 14, rim = 3;
        var fill = new Color32(236, 64, 200, 255);
        var light = new Color32(250, 150, 230, 255);
        var edge = new Color32(110, 16, 90, 255);
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance outside the rounded rectangle's inner core.
                float dx = MathF.Max(MathF.Max(radius - x - 0.5f, x + 0.5f - (size - radius)), 0f);
                float dy = MathF.Max(MathF.Max(radius - y - 0.5f, y + 0.5f - (size - radius)), 0f);
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                float coverage = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }

                bool onRim = d > radius - rim || x < rim || y < rim || x >= size - rim || y >= size - rim;
                var c = onRim ? edge : (y > size / 2 ? light : fill);
                c.A = (byte)(255 * coverage);
                pixels[(y * size) + x] = c;
            }
        }

        var texture = new Texture2D(size, size) { Name = "placeholder" };
        texture.SetPixels32(pixels);
        texture.Apply();
        return new Sprite(texture, border: new System.Numerics.Vector4(radius + 2), name: "placeholder");
    }
}

/// <summary>A shipped text file.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }

    public byte[] Bytes { get; }

    public string Text => System.Text.Encoding.UTF8.GetString(Bytes).TrimStart('\uFEFF');
}

/// <summary>A sound: its name and length; the audio backend keeps the samples.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, string? sourcePath = null)
    {
        Name = name;
        Length = length;
        SourcePath = sourcePath;
    }

    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; internal set; }

    public string? SourcePath { get; }

    public object? NativeHandle { get; set; }

    /// <summary>A clip backed by a WAV or OGG file; WAV length comes from its header.</summary>
    public static AudioClip? FromFile(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        float length = 0;
        try
        {
            if (path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
            {
                length = WavLength(File.ReadAllBytes(path));
            }
        }
        catch (IOException ex)
        {
            Log.Warning($"Sound '{path}' cannot be read: {ex.Message}");
            return null;
        }

        return new AudioClip(name, length, path);
    }

    private static float WavLength(byte[] data)
    {
        // RIFF header, then chunks; the byte rate sits in "fmt ", the sample bytes in "data".
        int byteRate = 0;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(data, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 4, 4));
            if (id == "fmt " && pos + 20 <= data.Length)
            {
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 16, 4));
            }
            else if (id == "data" && byteRate > 0)
            {
                return (float)size / byteRate;
            }

            pos += 8 + size + (size & 1);
        }

        return 0;
    }
}

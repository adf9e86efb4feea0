using System.Buffers.Binary;
using System.IO.Compression;
using Brambleton.Engine;
using StbImageSharp;

namespace TextureActions;

/// <summary>
/// Writes pictures as 8-bit RGBA PNG; reads PNG through StbImageSharp, within size limits. Engine pictures keep
/// their rows bottom-up; PNG stores them top-down.
/// </summary>
public static class PngCodec
{
    private static readonly byte[] Signature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>The largest PNG file read.</summary>
    public const int MaxBytes = 32 * 1024 * 1024;

    /// <summary>The longest side of a picture read, in pixels.</summary>
    public const int MaxSide = 8192;

    /// <summary>The most pixels a picture read may hold (64 MiB as RGBA).</summary>
    public const long MaxPixels = 16L * 1024 * 1024;

    public static byte[] Encode(Texture2D texture)
    {
        int w = texture.Width;
        int h = texture.Height;
        Color32[] pixels = texture.GetPixels32();
        var raw = new byte[h * ((w * 4) + 1)];
        int o = 0;
        for (int row = h - 1; row >= 0; row--)
        {
            raw[o++] = 0;
            for (int x = 0; x < w; x++)
            {
                Color32 p = pixels[(row * w) + x];
                raw[o++] = p.R;
                raw[o++] = p.G;
                raw[o++] = p.B;
                raw[o++] = p.A;
            }
        }

        using var output = new MemoryStream();
        output.Write(Signature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8;
        ihdr[9] = 6;
        WriteChunk(output, "IHDR", ihdr);
        using (var compressed = new MemoryStream())
        {
            using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            {
                z.Write(raw);
            }

            WriteChunk(output, "IDAT", compressed.ToArray());
        }

        WriteChunk(output, "IEND", Array.Empty<byte>());
        return output.ToArray();
    }

    /// <summary>The picture in the bytes; null when they are not a PNG, are damaged, or exceed the limits
    /// (<see cref="MaxBytes"/>, <see cref="MaxSide"/>, <see cref="MaxPixels"/>). Downloaded bytes come here, so the
    /// size is checked from the header before anything is decoded.</summary>
    public static Texture2D? Decode(byte[] bytes)
    {
        if (bytes.Length > MaxBytes || bytes.Length < Signature.Length || !bytes.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            return null;
        }

        try
        {
            using (var header = new MemoryStream(bytes, writable: false))
            {
                if (ImageInfo.FromStream(header) is not { } info || !WithinLimits(info.Width, info.Height))
                {
                    return null;
                }
            }

            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return image is null || !WithinLimits(image.Width, image.Height) ? null : ToTexture(image);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports damaged data with exceptions of several kinds; all of them mean "no picture".
            return null;
        }
    }

    private static bool WithinLimits(int width, int height) =>
        width > 0 && height > 0 && width <= MaxSide && height <= MaxSide && (long)width * height <= MaxPixels;

    /// <summary>The decoder's rows run top-down; engine pictures keep theirs bottom-up.</summary>
    private static Texture2D ToTexture(ImageResult image)
    {
        int w = image.Width;
        int h = image.Height;
        byte[] data = image.Data;
        var pixels = new Color32[w * h];
        for (int top = 0; top < h; top++)
        {
            int row = (h - 1 - top) * w;
            int o = top * w * 4;
            for (int x = 0; x < w; x++, o += 4)
            {
                pixels[row + x] = new Color32(data[o], data[o + 1], data[o + 2], data[o + 3]);
            }
        }

        var texture = new Texture2D(w, h);
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        byte[] typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (byte d in data)
        {
            crc = CrcTable[(crc ^ d) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}

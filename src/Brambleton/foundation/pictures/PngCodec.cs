using System.Buffers.Binary;
using System.IO.Compression;
using Brambleton.Engine;

namespace TextureActions;

/// <summary>
/// Writes pictures as 8-bit RGBA PNG and reads 8-bit non-interlaced PNG (grey, grey with alpha, RGB, RGBA,
/// palette). Engine pictures keep their rows bottom-up; PNG stores them top-down.
/// </summary>
public static class PngCodec
{
    private static readonly byte[] Signature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };
    private static readonly uint[] CrcTable = BuildCrcTable();

    // Guards against a header that claims a picture too large to hold.
    private const long MaxPixels = 64L * 1024 * 1024;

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

    /// <summary>The picture in the bytes; null when they are not a PNG this reader understands.</summary>
    public static Texture2D? Decode(byte[] bytes)
    {
        try
        {
            return DecodeOrThrow(bytes);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException or IOException)
        {
            return null;
        }
    }

    private static Texture2D DecodeOrThrow(byte[] bytes)
    {
        if (bytes.Length < Signature.Length || !bytes.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG");
        }

        int pos = Signature.Length;
        int width = 0, height = 0, colorType = -1;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        using var idat = new MemoryStream();
        while (pos + 12 <= bytes.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            if (length < 0 || pos + 12 + length > bytes.Length)
            {
                throw new InvalidDataException("truncated chunk");
            }

            ReadOnlySpan<byte> data = bytes.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    colorType = data[9];
                    if (data[8] != 8 || data[12] != 0 || width <= 0 || height <= 0 || (long)width * height > MaxPixels)
                    {
                        throw new InvalidDataException("unsupported PNG layout");
                    }

                    break;
                case "PLTE":
                    palette = data.ToArray();
                    break;
                case "tRNS":
                    paletteAlpha = data.ToArray();
                    break;
                case "IDAT":
                    idat.Write(data);
                    break;
            }

            pos += 12 + length;
            if (type == "IEND")
            {
                break;
            }
        }

        int channels = colorType switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => throw new InvalidDataException("unsupported colour type"),
        };
        int stride = width * channels;
        var raw = new byte[height * (stride + 1)];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            z.ReadExactly(raw);
        }

        Unfilter(raw, height, stride, channels);
        var pixels = new Color32[width * height];
        for (int row = 0; row < height; row++)
        {
            int src = (row * (stride + 1)) + 1;
            int dst = (height - 1 - row) * width;
            for (int x = 0; x < width; x++, src += channels)
            {
                pixels[dst + x] = colorType switch
                {
                    0 => new Color32(raw[src], raw[src], raw[src], 255),
                    4 => new Color32(raw[src], raw[src], raw[src], raw[src + 1]),
                    2 => new Color32(raw[src], raw[src + 1], raw[src + 2], 255),
                    6 => new Color32(raw[src], raw[src + 1], raw[src + 2], raw[src + 3]),
                    _ => FromPalette(palette, paletteAlpha, raw[src]),
                };
            }
        }

        var texture = new Texture2D(width, height);
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    private static Color32 FromPalette(byte[]? palette, byte[]? alpha, int index)
    {
        if (palette is null || (index * 3) + 2 >= palette.Length)
        {
            throw new InvalidDataException("palette index out of range");
        }

        byte a = alpha is not null && index < alpha.Length ? alpha[index] : (byte)255;
        return new Color32(palette[index * 3], palette[(index * 3) + 1], palette[(index * 3) + 2], a);
    }

    private static void Unfilter(byte[] raw, int height, int stride, int bpp)
    {
        for (int row = 0; row < height; row++)
        {
            int start = (row * (stride + 1)) + 1;
            int prev = start - (stride + 1);
            byte filter = raw[start - 1];
            for (int i = 0; i < stride; i++)
            {
                int a = i >= bpp ? raw[start + i - bpp] : 0;
                int b = row > 0 ? raw[prev + i] : 0;
                int c = row > 0 && i >= bpp ? raw[prev + i - bpp] : 0;
                raw[start + i] = filter switch
                {
                    0 => raw[start + i],
                    1 => (byte)(raw[start + i] + a),
                    2 => (byte)(raw[start + i] + b),
                    3 => (byte)(raw[start + i] + ((a + b) >> 1)),
                    4 => (byte)(raw[start + i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException("unknown row filter"),
                };
            }
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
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

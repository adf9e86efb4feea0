namespace Tolmar.Extensions;

/// <summary>Text to bytes as UTF-16 code units, and the reversible mask the config files are stored with.</summary>
public static class StringExtensions
{
    /// <summary>
    /// The fixed mask. It only keeps stored files from being read at a glance; it is no secret, and files
    /// already written depend on this exact value.
    /// </summary>
    public static IReadOnlyList<byte> ByteMask { get; } = new byte[]
    {
        0x55, 0x86, 0x17, 0x21, 0x46, 0xE9, 0xC0, 0x57, 0x28, 0x61, 0xC1, 0xF6, 0xB8, 0x66,
        0xC0, 0xC8, 0x29, 0x0F, 0x41, 0xE2, 0xB0, 0x26, 0x9D, 0xF5, 0xC8, 0x99, 0x01, 0x93,
    };

    /// <summary>Each UTF-16 code unit as two bytes, low byte first.</summary>
    public static byte[] GetBytes(this string str)
    {
        var bytes = new byte[str.Length * 2];
        for (int i = 0; i < str.Length; i++)
        {
            char c = str[i];
            bytes[2 * i] = (byte)c;
            bytes[(2 * i) + 1] = (byte)(c >> 8);
        }

        return bytes;
    }

    public static byte[] Mask(this string str)
    {
        byte[] bytes = str.GetBytes();
        ApplyMask(bytes);
        return bytes;
    }

    /// <summary>Unmasks (or masks) the bytes in place and reads them as text; its own inverse.</summary>
    public static string Mask(this byte[] bytes)
    {
        ApplyMask(bytes);
        return bytes.GetString();
    }

    private static void ApplyMask(byte[] bytes)
    {
        IReadOnlyList<byte> mask = ByteMask;
        for (int i = 0; i < bytes.Length; i++)
        {
            bytes[i] ^= mask[i % mask.Count];
        }
    }
}

namespace Tolmar.Extensions;

public static class BytesExtensions
{
    /// <summary>Each pair of bytes, low byte first, as one UTF-16 code unit; an odd last byte is dropped.</summary>
    public static string GetString(this byte[] bytes)
    {
        var chars = new char[bytes.Length / 2];
        for (int i = 0; i < chars.Length; i++)
        {
            chars[i] = (char)(bytes[2 * i] | (bytes[(2 * i) + 1] << 8));
        }

        return new string(chars);
    }
}

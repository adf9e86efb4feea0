using System.Security.Cryptography;
using System.Text;

namespace Brambleton.Engine;

/// <summary>Hashes and Base64 from the base library; hex is lower case. Texts are hashed as UTF-8.</summary>
public static class Crypto
{
    public static byte[] Sha256(ReadOnlySpan<byte> data) => SHA256.HashData(data);

    public static byte[] Sha256(string text) => SHA256.HashData(Encoding.UTF8.GetBytes(text));

    /// <summary>64 lower-case hexadecimal characters.</summary>
    public static string Sha256Hex(ReadOnlySpan<byte> data) => ToHex(SHA256.HashData(data));

    public static string Sha256Hex(string text) => Sha256Hex(Encoding.UTF8.GetBytes(text));

#pragma warning disable CA5351 // offered as a checksum; nothing in the game relies on MD5 for security
    /// <summary>32 lower-case hexadecimal characters.</summary>
    public static string Md5Hex(ReadOnlySpan<byte> data) => ToHex(MD5.HashData(data));

    public static string Md5Hex(string text) => Md5Hex(Encoding.UTF8.GetBytes(text));

    public static string ToBase64(ReadOnlySpan<byte> data) => Convert.ToBase64String(data);

    /// <summary>Base64 of the text's UTF-8 bytes.</summary>
    public static string ToBase64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>The bytes of a Base64 text; throws <see cref="FormatException"/> when it is not Base64.</summary>
    public static byte[] FromBase64(string base64) => Convert.FromBase64String(base64);

    public static bool TryFromBase64(string? base64, out byte[] bytes)
    {
        bytes = [];
        if (base64 is null)
        {
            return false;
        }

        var buffer = new byte[(base64.Length * 3 / 4) + 3];
        if (!Convert.TryFromBase64String(base64, buffer, out int written))
        {
            return false;
        }

        bytes = buffer[..written];
        return true;
    }

    public static string ToHex(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(data);
}

/*
 * Formats MD5 checksums as text, with the string overload passing ASCII bytes to the byte
 * overload. Characters outside ASCII become "?", so such text hashes differently from
 * CryptoHelper.CreateMD5, which uses UTF-8.
 */
using System.Security.Cryptography;
using System.Text;

#pragma warning disable CA1050 // the helper lives in the global namespace, where callers reach it without a using
#pragma warning disable CA5351 // offered as a checksum; nothing in the game relies on MD5 for security
public static class MD5Helper
{
    /// <summary>MD5 of the text's ASCII bytes as 32 lower-case hexadecimal characters.</summary>
    public static string CalculateHash(string input) => CalculateHash(Encoding.ASCII.GetBytes(input));

    public static string CalculateHash(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));
}

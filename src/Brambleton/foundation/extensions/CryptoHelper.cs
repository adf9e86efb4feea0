using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Brambleton.Engine;

namespace Tolmar.Crypto;

public static class CryptoHelper
{
#pragma warning disable CA5351 // offered as a checksum; nothing in the game relies on MD5 for security
    /// <summary>MD5 of the text's UTF-8 bytes as 32 lower-case hexadecimal characters.</summary>
    public static string CreateMD5(string input) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(input)));

    public static byte[] GetSHA256Hash(string input) => SHA256.HashData(Encoding.UTF8.GetBytes(input));

    /// <summary>
    /// Lower-case hexadecimal text of the given length (at most 64) from a SHA-256 over times and random numbers.
    /// Not meant for secrets.
    /// </summary>
    public static string GetRandomString(int length)
    {
        string seed = (Time.DeltaTime + RandomSource.Shared.Next(1, 999999)).ToString(CultureInfo.CurrentCulture)
            + "pqlwkcmvbtrsa"
            + RandomSource.Shared.Next(1, 999999).ToString(CultureInfo.CurrentCulture)
            + "hzunbvexrqoltpiwm"
            + Time.RealtimeSinceStartup.ToString(CultureInfo.CurrentCulture)
            + new RandomSource().Next().ToString(CultureInfo.CurrentCulture);
        string hex = Convert.ToHexStringLower(GetSHA256Hash(seed));
        return hex[..Math.Clamp(length, 0, hex.Length)];
    }
}

using System.Security.Cryptography;
using System.Text;

public static class MD5Helper
{
    /// <summary>MD5 of the text's ASCII bytes as 32 lower-case hexadecimal characters.</summary>
    public static string CalculateHash(string input) => CalculateHash(Encoding.ASCII.GetBytes(input));

    public static string CalculateHash(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));
}

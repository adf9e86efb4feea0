/*
 * Pins the exact output of the string mask, hash, random text and HTTP header helpers, so a change
 * to their byte layout or format fails here. Each test calls static helpers and compares the
 * result with a literal value or a property such as its length. They share no state and need no
 * set order.
 */
using Tolmar.Crypto;
using Tolmar.Extensions;

namespace Brambleton.Tests.Foundation;

public sealed class StringMaskAndCryptoTests
{
    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("{\"Id\":0,\"Name\":\"Tomato\"}")]
    [InlineData("Mähä! 日本 \U0001F600 longer than the twenty-eight bytes of the mask, so it wraps around")]
    public void Mask_RoundTripsAndKeepsTheLength(string text)
    {
        byte[] masked = text.Mask();

        // Length counts UTF-16 units of two bytes each: "a" gives 2 bytes, and the emoji in the
        // last case, a surrogate pair, gives 4.
        Assert.Equal(text.Length * 2, masked.Length);
        Assert.Equal(text.Length, masked.GetString().Length);
        // Masking the masked bytes a second time gives the text back, so one operation serves both
        // directions.
        Assert.Equal(text, masked.Mask());
    }

    [Fact]
    public void Mask_ChangesTheBytes_AndUsesA28ByteMask()
    {
        Assert.Equal(28, StringExtensions.ByteMask.Count);
        // Forty chars make 80 bytes, more than two turns of the mask. Bytes 1 and 29 are both the
        // zero high byte of an 'x', so they can only differ through the mask.
        string text = new('x', 40);
        byte[] masked = text.Mask();

        Assert.NotEqual(text.GetBytes(), masked);
        // Byte i and byte i + 28 see the same mask byte.
        Assert.Equal(masked[1], masked[29]);
    }

    [Fact]
    public void GetBytes_WritesLowByteFirst_AndGetStringDropsAnOddLastByte()
    {
        Assert.Equal(new byte[] { 0x41, 0x00, 0xE4, 0x00, 0xE5, 0x65 }, "Aä\u65E5".GetBytes());
        // The first two bytes make 'A'; 0x42 has no partner and is left out.
        Assert.Equal("A", new byte[] { 0x41, 0x00, 0x42 }.GetString());
    }

    [Fact]
    public void Hashes_MatchThePublishedValues()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", CryptoHelper.CreateMD5("abc"));
        // The text overloads must agree with the digest of the plain ASCII bytes; hashing the
        // two-byte form that GetBytes gives would change it.
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", MD5Helper.CalculateHash("abc"));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", MD5Helper.CalculateHash("abc"u8.ToArray()));
        Assert.Equal(
            "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad",
            Convert.ToHexStringLower(CryptoHelper.GetSHA256Hash("abc")));
    }

    [Theory]
    [InlineData(8, 8)]
    [InlineData(64, 64)]
    [InlineData(0, 0)]
    [InlineData(100, 64)]
    public void GetRandomString_GivesLowerCaseHex(int length, int expected)
    {
        // The length asked for is met up to 64 characters, so 100 gives 64 and 0 gives an empty
        // text.
        string a = CryptoHelper.GetRandomString(length);

        Assert.Equal(expected, a.Length);
        Assert.Matches("^[0-9a-f]*$", a);
    }

    [Fact]
    public void GetRandomString_DiffersBetweenCalls()
    {
        Assert.NotEqual(CryptoHelper.GetRandomString(32), CryptoHelper.GetRandomString(32));
    }

    [Theory]
    [InlineData("Aladdin", "open sesame", "Basic QWxhZGRpbjpvcGVuIHNlc2FtZQ==")]
    [InlineData("user", "", "Basic dXNlcjo=")]
    public void CreateAuthorization_IsBasicScheme(string user, string password, string expected)
    {
        // The encoded part is user, colon, password in Base64. The colon stays when the password
        // is empty: "user:" becomes dXNlcjo=.
        Assert.Equal(expected, WWWHeaders.CreateAuthorization(user, password));
    }

    [Fact]
    public void HeaderTable_AddsFields_AndRefusesADuplicateName()
    {
        var headers = new Dictionary<string, string>()
            .AddAuthorizationHeader("user", "")
            .AddCookieHeader("a=1")
            .AddHeaderField("X-Token", "t");

        Assert.Equal("Basic dXNlcjo=", headers["Authorization"]);
        Assert.Equal("a=1", headers["Cookie"]);
        // AddCookieHeader has already filled "Cookie", so a second value throws instead of
        // replacing the first.
        Assert.Throws<ArgumentException>(() => headers.AddHeaderField("Cookie", "b=2"));
    }
}

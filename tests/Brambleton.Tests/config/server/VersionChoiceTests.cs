/*
 * Pins down how a version text becomes a number and how the game picks a config version with it.
 * ConfigServerProtocol gives the weight of a version and the ceiling for the game's own version;
 * GetLatestVersion takes the heaviest version that does not pass that ceiling.
 */
using Brambleton.Tests.Foundation;
using Tolmar.Modules.ConfigModule;

namespace Brambleton.Tests.Config.Server;

public sealed class VersionChoiceTests
{
    /// <summary>
    /// Each part counts 1000 times the one to its right, so 0.1.10 is 1 * 1000 + 10 = 1010 and
    /// outweighs 0.1.2. With only two parts, 1.5 is 1005. A part that is no number, or an empty
    /// text, gives null.
    /// </summary>
    [Theory]
    [InlineData("0.1.2", 1002L)]
    [InlineData("0.1.10", 1010L)]
    [InlineData("0.2.0", 2000L)]
    [InlineData("1.5", 1005L)]
    [InlineData("1.2.3.4", 1002003004L)]
    [InlineData("0.1.x", null)]
    [InlineData("", null)]
    public void Weight_CountsEachPartByItsPlaceFromTheRight(string version, long? weight) =>
        Assert.Equal(weight, ConfigServerProtocol.VersionWeight(version));

    /// <summary>
    /// 0.1 is padded to 0.1.0, weight 1000, and becomes 1999.
    /// </summary>
    [Theory]
    [InlineData("0.1", 1999L)]
    [InlineData("0.1.5", 2004L)]
    [InlineData("2", 2000999L)]
    public void Ceiling_PadsToThreePartsAndAdds999(string version, long ceiling) =>
        Assert.Equal(ceiling, ConfigServerProtocol.VersionCeiling(version));

    [Theory]
    [InlineData("2018-03-13T09:40:00", "2018313-9")]
    [InlineData("2026-12-01T23:59:59", "2026121-23")]
    public void HourStamp_HasNoLeadingZeros(string utc, string stamp) =>
        Assert.Equal(stamp, ConfigServerProtocol.HourStamp(DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// The ceiling for 0.1 is 1999, so 0.2.0 with 2000 is out, while 1.5 with 1005 beats 0.1.3 with
    /// 1003. A version without a weight is passed over.
    /// </summary>
    [Theory]
    [InlineData("0.1.2,0.1.10,0.2.0", "0.1.10")]
    [InlineData("1.5,0.1.3", "1.5")]
    [InlineData("0.1.3:a,0.1.3:b", "0.1.3:a")]
    [InlineData("0.0.0,0.1.bad,0.1.1", "0.1.1")]
    public void TheGreatestFittingWeightWins_TheFirstOfEquals(string versions, string expected)
    {
        using var folder = new TempDataFolder(DateTime.UtcNow);
        // Text after a colon only tells apart entries of equal version through their id.
        var metas = versions.Split(',').Select(v => new VersionMeta { version = v.Split(':')[0], id = v, active = true }).ToList();
        var module = new ConfigModule { GameConfigVersion = "0.1" };

        VersionMeta chosen = module.GetLatestVersion(metas);

        Assert.Equal(expected.Contains(':') ? expected : metas.First(m => m.version == expected).id, chosen.id);
    }

    [Fact]
    public void NoFittingVersion_Fails()
    {
        var module = new ConfigModule { GameConfigVersion = "0.1" };

        // 2000 is just one above the ceiling of 1999.
        var e = Assert.Throws<ConfigException>(() => module.GetLatestVersion([new VersionMeta { version = "0.2.0", active = true }]));
        Assert.Equal("Impossible null ref exception!", e.Message);
    }
}

/*
 * Feeds the same text to the game's ConfigModule and to SheetReader and demands the same verdict
 * from both, so that the server never accepts a sheet the game would refuse. The module's verdict
 * is read from the fixture's list of loading failures, the reader's from the message Unreadable
 * returns, where null means readable.
 */
using Tolmar.Brambleton.Config;
using Tolmar.Modules.ConfigModule;

namespace Brambleton.Tests.Config;

/// <summary>The shared reader that the configuration server checks every sheet with reads exactly what the game's
/// module reads (with the serializer the game installs).</summary>
public sealed class SheetReaderTests : IDisposable
{
    private readonly ConfigFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// The number is the expected row count, and -1 means that both sides must refuse. The second
    /// case counts 1 because the null entry is dropped, and it shows that key case does not matter.
    /// </summary>
    [Theory]
    [InlineData("[{\"Id\": 0, \"Name\": \"Tomato\", \"HarvestTime\": 30, \"Income\": 5}]", 1)]
    [InlineData("[{\"id\": 0, \"harvesttime\": 30}, null]", 1)]
    [InlineData("{\"Id\": 2, \"Name\": \"Products\", \"ConfigItems\": [{\"Id\": 0}, {\"Id\": 1}]}", 2)]
    [InlineData("[]", 0)]
    [InlineData("[{\"Id\": 0, \"HarvestTime\": \"thirty\"}]", -1)]
    [InlineData("[{\"Id\": 0, \"HarvestTime\": 30.5}]", -1)]
    [InlineData("[{\"Id\": 0,", -1)]
    [InlineData("{\"message\": \"Version not found\", \"code\": 404}", -1)]
    [InlineData("null", -1)]
    public void TheServersVerdictIsTheGames(string text, int rows)
    {
        // The serializer must be set before loading, because the comparison only holds for the one
        // the game uses.
        _fx.Module.SetSerializer(new FullJsonSerializer());
        ProductsConfigSheet game = _fx.Module.LoadConfigFromString<ProductsConfigSheet, ProductsConfigItem>(text, (int)ConfigSheetIds.Products);
        bool gameRead = _fx.LoadingFailures.Count == 0;

        string? refusal = SheetReader.Unreadable("products", text);

        Assert.Equal(rows >= 0, gameRead);
        Assert.Equal(gameRead, refusal is null);
        if (rows >= 0)
        {
            Assert.Equal(rows, game.ConfigItems.Count);
            Assert.Equal(rows, SheetReader.Read((int)ConfigSheetIds.Products, text).GetItems().Count());
        }
        else
        {
            Assert.StartsWith("Could not deserialize config as list. Error: ", refusal, StringComparison.Ordinal);
        }
    }
}

/*
 * Checks how ConfigModule turns text into sheets, whether it comes from a string, a local file
 * found by name or a resource. Each test loads through the fixture's module and then compares
 * three things: the sheet returned, the table as seen by GetSheet and GetConfig, and the messages
 * and failures the fixture collected. Failed loads return an empty sheet instead of throwing, so a
 * test has to look at the table or the failure list to tell failure from an empty sheet. The
 * constructor installs FullJsonSerializer first, and one test swaps it for the engine's.
 */
using Brambleton.Engine;
using Tolmar.Brambleton.Config;
using Tolmar.Extensions;
using Tolmar.Modules.ConfigModule;

namespace Brambleton.Tests.Config;

public sealed class ConfigModuleLoadTests : IDisposable
{
    /// <summary>
    /// Two rows share id 7 and the third has no id, so the same text serves the tests for duplicate
    /// ids and for the default id.
    /// </summary>
    private const string Rows = "[{\"Id\":7,\"Name\":\"a\",\"Income\":1},{\"Id\":7,\"Name\":\"b\",\"Income\":2},{\"Name\":\"c\",\"Income\":3}]";

    private readonly ConfigFixture _f = new();

    /// <summary>
    /// With the engine's serializer the row ids and names would stay unset, and the tests that look
    /// rows up by id or compare names would fail.
    /// </summary>
    public ConfigModuleLoadTests() => _f.Module.SetSerializer(new FullJsonSerializer());

    public void Dispose() => _f.Dispose();

    private ConfigModule Module => _f.Module;

    [Theory]
    [InlineData("enclosures")]
    [InlineData("Enclosures")]
    [InlineData("ENCLOSURES.txt")]
    [InlineData("enclosures.json")]
    public void ByName_FindsTheLocalFile_InAnyCase_WithAnyExtension(string fileName)
    {
        // The file name varies in case and extension while the requested name stays "Enclosures",
        // so "ENCLOSURES.txt" has to match as well.
        _f.WriteLocal(fileName, Rows);

        ProductsConfigSheet sheet = Module.LoadConfigByName<ProductsConfigSheet, ProductsConfigItem>("Enclosures", 0);

        Assert.Same(sheet, Module.GetSheet<ProductsConfigSheet, ProductsConfigItem>(0));
        // The text is a bare list without a sheet name, so the name comes from the one requested,
        // in its original case.
        Assert.Equal("Enclosures", sheet.Name);
        Assert.Equal(3, sheet.ConfigItems.Count);
        Assert.Empty(_f.LoadingFailures);
    }

    [Fact]
    public void ByName_WithTwoMatchingFiles_ReadsTheFirstListed()
    {
        _f.WriteLocal("products.txt", "[{\"Id\":2}]");
        // This file is written second and still wins, so write order does not decide. "Products"
        // also comes before "products.txt" in ordinal order, where capitals precede small letters.
        _f.WriteLocal("Products", "[{\"Id\":1}]");

        var sheet = Module.LoadConfigByName<ProductsConfigItem>("Products", 2);

        Assert.Equal(1, Assert.Single(sheet.ConfigItems).Id);
    }

    [Fact]
    public void ByName_MissingFile_LogsTheFolder_RaisesCannotReadFile_AndStoresNothing()
    {
        _f.WriteLocal("other", "[]");

        ProductsConfigSheet sheet = Module.LoadConfigByName<ProductsConfigSheet, ProductsConfigItem>("Products", 2);

        Assert.Empty(sheet.ConfigItems);
        // The returned sheet still carries the requested name, although it is empty and not in the
        // table.
        Assert.Equal("Products", sheet.Name);
        Assert.Null(Module.GetSheet<ProductsConfigItem>(2));
        Assert.Equal(new[] { LoadingConfigFailReasons.CannotReadFile }, _f.LoadingFailures);
        // The message shows the name in lower case, the form used for the search, while the sheet
        // keeps "Products".
        Assert.Contains("File with name\"products\" missing. Maybe the configSheet was not set up in the config web tool!",
            _f.EngineMessages(LogSeverity.Warning));
        Assert.Contains("Files in this directory are " + Module.LocalFilePath + "other", _f.EngineMessages(LogSeverity.Info));
        // The details go to the engine's log at lower levels, and the module itself logs exactly
        // one error.
        Assert.Single(_f.ModuleMessages(LogSeverity.Error));
    }

    [Fact]
    public void Rows_WithoutId_KeepMinusOne_AndAllCarryTheirSheetId()
    {
        var sheet = Module.LoadConfigFromString<ProductsConfigItem>(Rows, 12);

        // A row without an id gets -1 rather than 0, since 0 is a real row id in the shipped
        // sheets.
        Assert.Equal(new[] { 7, 7, -1 }, sheet.ConfigItems.Select(r => r.Id));
        Assert.All(sheet.ConfigItems, r => Assert.Equal(12, r.ConfigTableId));
        Assert.Equal(12, sheet.Id);
    }

    [Fact]
    public void EngineSerializer_SeesFieldsOnly_SoRowIdsAndNamesStayUnset()
    {
        Module.SetSerializer(new EngineJsonSerializer());

        var sheet = Module.LoadConfigFromString<ProductsConfigItem>("[{\"Id\":3,\"Name\":\"x\",\"Income\":9}]", 2);

        // The text does hold an id and a name, yet only Income is filled, because this serializer
        // sets fields and skips the other members.
        ProductsConfigItem row = Assert.Single(sheet.ConfigItems);
        Assert.Equal((-1, null, 9), (row.Id, row.Name, row.Income));
    }

    [Fact]
    public void TypedForm_KeepsTheDeserialisedSheetId_RowForm_SetsIt()
    {
        var typed = Module.LoadConfigFromString<ProductsConfigSheet, ProductsConfigItem>(Rows, 5);
        var plain = Module.LoadConfigFromString<ProductsConfigItem>(Rows, 6);

        // The list holds no sheet id, so the typed form leaves Id at the int default 0 although
        // the sheet is stored under 5. Code that needs the id has to use the table key or the
        // rows' ConfigTableId.
        Assert.Equal(0, typed.Id);
        Assert.Equal(6, plain.Id);
    }

    [Fact]
    public void GetConfig_ReturnsTheFirstRowOfAnId_AndNothingForUnloadedOrOtherTypedSheets()
    {
        Module.LoadConfigFromString<ProductsConfigSheet, ProductsConfigItem>(Rows, 2);

        // Rows "a" and "b" both have id 7, and the first in list order is returned.
        Assert.Equal("a", Module.GetConfig<ProductsConfigSheet, ProductsConfigItem>(2, 7)!.Name);
        // A sheet loaded in the typed form can also be read by its row type alone.
        Assert.Equal("a", Module.GetConfig<ProductsConfigItem>(2, 7)!.Name);
        Assert.Null(Module.GetConfig<ProductsConfigItem>(2, 8));
        Assert.Null(Module.GetConfig<ProductsConfigItem>(3, 7));
        // Sheet 2 is loaded but holds product rows, so asking for another row type gives null and
        // not a cast error.
        Assert.Null(Module.GetConfig<SlotcostsConfigItem>(2, 7));
        Assert.Null(Module.GetSheet<SlotcostsConfigSheet, SlotcostsConfigItem>(2));
        Assert.Null(Module.GetSheetName(3));
    }

    [Fact]
    public void FromString_ReplacesALoadedSheet_WithAWarning()
    {
        // Loading from a string replaces a sheet under the same id, in contrast to the file and
        // resource loads in the next test.
        var first = Module.LoadConfigFromString<ProductsConfigItem>("[{\"Id\":1}]", 2);

        var second = Module.LoadConfigFromString<ProductsConfigItem>("[{\"Id\":2}]", 2);

        Assert.NotSame(first, second);
        Assert.Same(second, Module.GetSheet<ProductsConfigItem>(2));
        Assert.Equal(new[] { "Config already set! Overriding.." }, _f.ModuleMessages(LogSeverity.Warning));
    }

    [Fact]
    public void FileAndResourceLoads_KeepALoadedSheet_WithAWarning()
    {
        var loaded = Module.LoadConfigFromString<ProductsConfigSheet, ProductsConfigItem>("[{\"Id\":1}]", 2);
        // The file's row has id 2 and the loaded row has id 1, so the id at the end tells whether
        // the file was read.
        _f.WriteLocal("products", "[{\"Id\":2}]");

        var byName = Module.LoadConfigByName<ProductsConfigSheet, ProductsConfigItem>("Products", 2);
        var fromResources = Module.LoadConfigFromResources<ProductsConfigSheet, ProductsConfigItem>("Configs/Products", 2);
        // The sheet under id 2 cannot be returned as slot costs, so the caller gets an empty sheet
        // and the table keeps the products.
        var otherType = Module.LoadConfigFromResources<SlotcostsConfigItem>("Configs/SlotCosts", 2);

        Assert.Same(loaded, byName);
        Assert.Same(loaded, fromResources);
        Assert.Empty(otherType.ConfigItems);
        Assert.Same(loaded, Module.GetSheet<ProductsConfigSheet, ProductsConfigItem>(2));
        Assert.Equal(1, Assert.Single(loaded.ConfigItems).Id);
        // Each of the three refused loads logs the same warning once.
        Assert.Equal(3, _f.ModuleMessages(LogSeverity.Warning).Count(m => m == "Config with id 2 already loaded to memory. No new config loaded!"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MaskedFile_WithMaskingOff_LoadsThroughTheSecondAttempt(bool showLogs)
    {
        // The file is masked but MaskConfig is left alone, so reading the text as it stands fails
        // and only the attempt after unmasking succeeds.
        File.WriteAllText(Module.LocalFilePath + "products", Rows.Mask().GetString());
        Module.ShowDebugLogs = showLogs;

        var sheet = Module.LoadConfigByName<ProductsConfigItem>("Products", 2);

        Assert.Equal(new[] { "a", "b", "c" }, sheet.ConfigItems.Select(r => r.Name));
        Assert.Empty(_f.LoadingFailures);
        List<string> warnings = _f.ModuleMessages(LogSeverity.Warning);
        List<string> errors = _f.ModuleMessages(LogSeverity.Error);
        // ShowDebugLogs decides only what is logged. The error of the first attempt and the hint
        // about masking appear when it is on, and the load succeeds without a failure event in
        // both cases.
        if (showLogs)
        {
            Assert.Contains("Cached configs were(n't) masked. Module could load config, but it would be better to release a new config versionso that the new config is cached masked!", warnings);
            Assert.StartsWith("Could not deserialize config as list. Error: ", Assert.Single(errors));
        }
        else
        {
            Assert.Empty(warnings);
            Assert.Empty(errors);
        }
    }

    [Fact]
    public void MaskedFile_WithMaskingOn_IsUnmaskedOnRead()
    {
        Module.MaskConfig = true;
        // Debug logs are on so that the empty warning list means something: with them off, the
        // warning of the second attempt would not show even if that attempt had run.
        Module.ShowDebugLogs = true;
        File.WriteAllText(Module.LocalFilePath + "products", Rows.Mask().GetString());

        var sheet = Module.LoadConfigByName<ProductsConfigItem>("Products", 2);

        Assert.Equal(3, sheet.ConfigItems.Count);
        Assert.Empty(_f.ModuleMessages(LogSeverity.Warning));
    }

    [Fact]
    public void SheetObjectText_LoadsThroughTheThirdAttempt()
    {
        var sheet = Module.LoadConfigFromString<ProductsConfigSheet, ProductsConfigItem>(
            "{\"Id\":4,\"Name\":\"Products\",\"ConfigItems\":[{\"Id\":0,\"Income\":5}]}", 2);

        // Id and Name come from the text, so the sheet has id 4 although it is loaded and stored
        // as 2.
        Assert.Equal((4, "Products"), (sheet.Id, sheet.Name));
        // The rows get the id passed to the load, not the 4 from the text.
        Assert.Equal(2, Assert.Single(sheet.ConfigItems).ConfigTableId);
        Assert.Empty(_f.LoadingFailures);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Id\":1}")]
    [InlineData("[{\"Id\":\"seven\"}]")]
    public void TextOfNoAcceptedForm_FailsThatSheetOnly(string text)
    {
        // Sheet 2 is loaded first so that the failing load has something to lose. Afterwards it is
        // gone from the table, while sheet 3 is untouched.
        Module.LoadConfigFromString<ProductsConfigItem>("[{\"Id\":1}]", 2);
        Module.LoadConfigFromString<ProductsConfigItem>("[{\"Id\":1}]", 3);

        var result = Module.LoadConfigFromString<ProductsConfigSheet, ProductsConfigItem>(text, 2);

        Assert.Empty(result.ConfigItems);
        Assert.Null(Module.GetSheet<ProductsConfigItem>(2));
        Assert.NotNull(Module.GetSheet<ProductsConfigItem>(3));
        Assert.Equal(new[] { LoadingConfigFailReasons.CannotReadFile }, _f.LoadingFailures);
        // Several forms are tried on the text, but the caller sees one error and one failure event
        // per sheet.
        Assert.Single(_f.ModuleMessages(LogSeverity.Error));
    }

    [Fact]
    public void ShippedResource_IsReadThroughTheEngine_AndAMissingOneRaisesFileNotFound()
    {
        var shipped = Module.LoadConfigFromResources<ProductsConfigSheet, ProductsConfigItem>("Configs/Products", 2);
        var missing = Module.LoadConfigFromResources<ProductsConfigSheet, ProductsConfigItem>("Configs/NoSuchSheet", 3);

        Assert.Equal(22, shipped.ConfigItems.Count);
        // A resource load leaves the name unset when the text is a bare list, unlike a load by
        // name.
        Assert.Null(shipped.Name);
        Assert.Empty(missing.ConfigItems);
        Assert.Null(Module.GetSheet<ProductsConfigItem>(3));
        // A missing resource is reported as FileNotFound, whereas a missing local file gives
        // CannotReadFile.
        Assert.Equal(new[] { LoadingConfigFailReasons.FileNotFound }, _f.LoadingFailures);
        Assert.Empty(_f.ModuleMessages(LogSeverity.Error));
    }

    [Fact]
    public void TextResources_AreAReplaceableSource_WhoseFailureIsAnUnreadableSheet()
    {
        // The delegate gets the path exactly as the caller passed it. An exception from it counts
        // as an unreadable sheet and does not reach the caller.
        Module.TextResources = path => path == "Sheets/A" ? "[{\"Id\":9}]" : throw new IOException("disk gone");

        var a = Module.LoadConfigFromResources<ProductsConfigItem>("Sheets/A", 0);
        var b = Module.LoadConfigFromResources<ProductsConfigItem>("Sheets/B", 1);

        Assert.Equal(9, Assert.Single(a.ConfigItems).Id);
        Assert.Empty(b.ConfigItems);
        Assert.Equal(new[] { LoadingConfigFailReasons.CannotReadFile }, _f.LoadingFailures);
    }

    [Fact]
    public void AFailingEventHandler_DoesNotEscapeTheLoad()
    {
        // The handler throws when the event is raised, and loading a missing resource is what
        // raises it. The load has to log that exception and still return its empty sheet.
        Module.ConfigLoadingHandler += (_, _) => throw new InvalidOperationException("handler bug");

        var sheet = Module.LoadConfigFromResources<ProductsConfigItem>("Configs/NoSuchSheet", 3);

        Assert.Empty(sheet.ConfigItems);
        Assert.Contains(_f.ModuleMessages(LogSeverity.Error), m => m.StartsWith("A config loading handler failed", StringComparison.Ordinal));
    }

    [Fact]
    public void ConfigSize_IsNotSupported()
    {
        // The method always ends in this exception, so callers cannot rely on it for a size.
        var e = Assert.Throws<ConfigException>(() => Module.GetConfigSize());
        Assert.Equal("Sorry, found no way to count total bytes in ram for now", e.Message);
    }
}

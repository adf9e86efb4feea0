/*
 * Checks the language code tables, the label component that shows translated texts, and the texts
 * and fonts that ship with the game. The label test works in the fixture's own folder with web
 * requests made to fail, so only the file it writes can supply texts. The tests of shipped data
 * read the assets folder beside the test program, and so fail when a text, key or glyph is missing
 * there.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Brambleton.Engine;
using Brambleton.Tests.Config.Server;
using Tolmar.Languages;
using Tolmar.Modules.Core;
using Tolmar.Modules.Translation;

namespace Brambleton.Tests.Translation;

public sealed partial class LanguageTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each has its own fixture,
    /// and Dispose ends it.
    /// </summary>
    private readonly ServerClientFixture _world = new(startServer: false);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The two helpers differ where the second uses a country's code: VN, BR and CZ for VI, PT and
    /// CS. Unknown and the undefined value 99 both fall back to EN.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Unknown, "EN", "EN")]
    [InlineData(SystemLanguage.Vietnamese, "VI", "VN")]
    [InlineData(SystemLanguage.ChineseSimplified, "ZH", "ZH")]
    [InlineData(SystemLanguage.ChineseTraditional, "ZH", "ZH")]
    [InlineData(SystemLanguage.Hebrew, "IW", "IW")]
    [InlineData(SystemLanguage.Portuguese, "PT", "BR")]
    [InlineData(SystemLanguage.Czech, "CS", "CZ")]
    [InlineData((SystemLanguage)99, "EN", "EN")]
    public void LanguageCodes(SystemLanguage language, string code, string tolmarCode)
    {
        Assert.Equal(code, LanguageHelper.GetLanguageCode(language));
        Assert.Equal(tolmarCode, TolmarLanguageHelper.GetLanguageCode(language));
    }

    [Fact]
    public void TheTables_KeepTheirOrderAndDuplicates()
    {
        List<SystemLanguage> languages = LanguageHelper.GetAvailableLanguages();
        Assert.Equal(43, languages.Count);
        Assert.Equal(SystemLanguage.Unknown, languages[39]);
        Assert.Equal(SystemLanguage.ChineseTraditional, languages[^1]);
        List<string> codes = LanguageHelper.GetAvailableLanguageCodes();
        // Codes repeat because several languages share one: Unknown also gives EN, and both
        // Chinese scripts give ZH. Removing duplicates would break these counts.
        Assert.Equal(2, codes.Count(c => c == "EN"));
        Assert.Equal(3, codes.Count(c => c == "ZH"));
        Assert.Equal("KO", LanguageHelper.GetSteamLanguageCode("koreana"));
        // A name that finds no match gives EN, here German with a capital letter.
        Assert.Equal("EN", LanguageHelper.GetSteamLanguageCode("German"));
    }

    [Fact]
    public void TranslationText_WaitsForTheLanguage_OrSetsItAtOnce()
    {
        WebRequestOff();
        // A folder that doesn't exist rules out shipped texts, so the early label has nothing to
        // show and stays empty.
        Application.AssetsPath = Path.Combine(_world.Folder.Path, "no-assets");
        var early = NewText(TranslationKeys.ShopTitle);
        _world.Runner.Frame();
        Assert.Equal(string.Empty, early.Value);

        // The file has to be there before the module is created, which takes its texts from it.
        File.WriteAllText(TranslationModule.SavedFilePath, "{\"content\":{\"en\":{\"shop_title\":\"Shop\"}}}");
        var module = new GameObject("TranslationModule").AddComponent<TranslationModule>();
        ModuleManager.RegisterModule(module);

        // No frame runs between registering and this check, so registering the module must itself
        // fill labels that were waiting.
        Assert.Equal("Shop", early.Value);
        var late = NewText("Unknown_Key");
        _world.Runner.Frame();
        // The key appears in lower case in the message, so the lookup doesn't use it as written.
        Assert.Equal("translation not found for unknown_key", late.Value);
    }

    /// <summary>Every shipped language has the keys of English, with the same placeholders; the fixed keys are among them.</summary>
    [Fact]
    public void TheShippedTexts_CoverEveryKeyInEveryLanguage()
    {
        string json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "LanguageData", "translationData.json"));
        AllLanguageData data = Brambleton.Engine.Json.FullJsonSerializer.FromJson<AllLanguageData>(json)!;
        using JsonDocument enclosures = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Configs", "Enclosures.json")));
        // Product names come from the enclosure sheet, so a new enclosure without a translated
        // name fails here.
        var keys = TranslationKeys.All
            .Concat(enclosures.RootElement.EnumerateArray().Select(row => TranslationKeys.Product(row.GetProperty("Name").GetString()!)))
            .ToList();
        Dictionary<string, string> english = data.content["en"];

        // The comparison follows the order in the file as well, so a new language needs its entry
        // at the same position in ShippedLanguages.
        Assert.Equal(ShippedLanguages, data.content.Keys);
        Assert.All(keys, key => Assert.True(english.ContainsKey(key), key));
        foreach (var (code, texts) in data.content)
        {
            // Comparing the full sorted lists catches extra keys as well as missing ones.
            Assert.Equal(english.Keys.Order(), texts.Keys.Order());
            foreach (var (key, text) in texts)
            {
                // Lookups lower the key first, so a stored key with capitals or outer spaces could
                // not be found.
                Assert.Equal(key.Trim().ToLowerInvariant(), key);
                Assert.False(string.IsNullOrWhiteSpace(text), code + "/" + key);
                Assert.Equal(Placeholders(english[key]), Placeholders(text));
            }
        }
    }

    /// <summary>Every letter of every shipped text, of the video notice and of the numbers of every shipped
    /// language has a glyph in both weights of the game font.</summary>
    [Theory]
    [InlineData(Brambleton.App.GameHost.RegularFont)]
    [InlineData(Brambleton.App.GameHost.BoldFont)]
    public void TheFont_DrawsEveryCharacterOfTheShippedTexts(string font)
    {
        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var glyphs = Brambleton.Engine.RaylibBackend.TrueTypeCmap.Read(Path.Combine(assets, font));
        var used = TextCodepoints.Shipped(assets);

        // Guards against a check that passes only because too few characters were collected.
        Assert.Contains(0x0416, used); // the Cyrillic of the Russian and Bulgarian texts is in the set
        Assert.Contains(Brambleton.Engine.RaylibBackend.GlyphCoverage.FallbackCodepoint, glyphs);
        // Each gap is listed by code and character, such as U+0416 'Ж', so a failure names what
        // the font lacks.
        var missing = used.Where(c => !glyphs.Contains(c)).Select(c => $"U+{c:X4} '{char.ConvertFromUtf32(c)}'").ToList();
        Assert.Empty(missing);
    }

    private static readonly string[] ShippedLanguages = ["en", "de", "fr", "es", "it", "nl", "pl", "da", "sv", "cs", "hu", "ro", "ru", "bg", "el", "hr"];

    /// <summary>
    /// Sorted, because a translation may reorder placeholders: "{0} of {1}" matches "{1}: {0}".
    /// Repeats count, so using {0} twice where English has it once fails.
    /// </summary>
    private static List<string> Placeholders(string text) => PlaceholderPattern().Matches(text).Select(m => m.Value).Order().ToList();

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex PlaceholderPattern();

    /// <summary>
    /// The responder is static, so it answers every request from here on until another one is set.
    /// </summary>
    private static void WebRequestOff() =>
        Brambleton.Engine.Networking.WebRequest.Responder = _ => Brambleton.Engine.Networking.WebResult.Failure("Cannot connect to destination host");

    /// <summary>
    /// The key is set after the component has been added, so the tests run a frame before they read
    /// the label.
    /// </summary>
    private static Text NewText(string key)
    {
        var go = new GameObject("Label");
        Text text = go.AddComponent<Text>();
        go.AddComponent<TranslationText>().Key = key;
        return text;
    }
}

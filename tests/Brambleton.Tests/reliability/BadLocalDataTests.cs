/*
 * Starts the game with spoilt translation or sheet files in its own data folder and expects the
 * shipped texts and sheets to take over with a warning in the log. Files go in before the step
 * that reads them: translations before the scene, sheets while the boot is held at zero frames. A
 * last test shows that the shipped sheets pass the same check.
 */
using Brambleton.Engine;
using Brambleton.Tests.Foundation;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Frame;
using Tolmar.Modules.ConfigModule;
using Tolmar.Modules.Core;
using Tolmar.Modules.Translation;

namespace Brambleton.Tests.Reliability;

/// <summary>Damaged files the game left on the device itself, read by an offline boot.</summary>
public class BadLocalDataTests
{
    /// <summary>
    /// Covers text that does not parse (empty, cut off, plain words) and JSON that parses but has
    /// the wrong shape: a list, a number for a language, no languages, null.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"content\": {\"en\": {\"loading_play\": \"Go")]
    [InlineData("not json at all")]
    [InlineData("[\"en\"]")]
    [InlineData("{\"content\": {\"en\": 5}}")]
    [InlineData("{\"content\": {}}")]
    [InlineData("null")]
    public void DamagedSavedTranslations_GiveTheShippedEnglishTexts(string saved)
    {
        using var log = new LogCapture();
        using var world = new TestWorld();
        world.Boot(beforeScene: () => File.WriteAllText(TranslationModule.SavedFilePath, saved));

        Assert.True(Loadingscene.Instance!.IsReady);
        var translations = ModuleManager.GetModule<TranslationModule>()!;
        Assert.Equal("Play", translations.GetTranslation("loading_play"));
        Assert.Contains(log.Messages(LogSeverity.Warning), m => m.StartsWith("Translations from " + TranslationModule.SavedFileName, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("")]
    [InlineData("[{\"Id\": 0, \"Name\": ")]
    [InlineData("{\"error\": \"gone\"}")]
    public void ADamagedCachedSheet_GivesTheShippedSheets(string content)
    {
        // A cached version whose files were damaged on disk since: the download reports the cache as current.
        using var log = new LogCapture();
        using var world = new TestWorld();
        // Zero frames, so the folder can be filled before the sheets are read.
        world.Boot(maxFrames: 0);
        var config = ModuleManager.GetModule<IConfigModule>()!;
        string folder = ((ConfigModule)config).LocalFilePath;
        foreach (var (name, id) in Enumerable.Range(0, GameSheets.Count).Select(i => (GameSheets.SheetName(i), i)))
        {
            // The cache names its files in lower case and without an extension.
            File.Copy(Path.Combine(Application.AssetsPath, "Configs", name + ".json"), Path.Combine(folder, name.ToLowerInvariant()), true);
        }

        string products = Path.Combine(folder, "products");
        if (content == "missing")
        {
            File.Delete(products);
        }
        else
        {
            File.WriteAllText(products, content);
        }

        // Raises the download's success by hand, as no server answers here. From then on the game
        // reads the files in the cache.
        config.ConfigDownloadHandler?.Invoke(this, new ConfigServerHandlerArgs { Success = true });
        // Loading takes some frames; the limit of 300 turns a hang into a failed check.
        for (int i = 0; i < 300 && !Loadingscene.Instance!.IsReady; i++)
        {
            world.Frames(1);
        }

        Assert.True(Loadingscene.Instance!.IsReady);
        Assert.Empty(SheetCheck.Problems(config));
        // The warning must name Products, the one sheet that was spoilt; the others are good
        // copies.
        Assert.Contains(log.Messages(LogSeverity.Warning), m => m.StartsWith("The downloaded sheets cannot be played (sheet Products", StringComparison.Ordinal));
    }

    [Fact]
    public void TheShippedSheetsArePlayable()
    {
        using var world = new TestWorld().Start();
        Assert.Empty(SheetCheck.Problems(world.Config));
    }
}

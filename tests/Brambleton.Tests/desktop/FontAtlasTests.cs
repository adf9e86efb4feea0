using Brambleton.App;
using Brambleton.Engine;
using Brambleton.Engine.RaylibBackend;
using Brambleton.Tests.Foundation;
using Tolmar.Modules.Translation;

namespace Brambleton.Tests.Desktop;

public sealed class FontAtlasTests : IDisposable
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");
    private static readonly string Baked = Path.Combine(Assets, FontAtlas.BakedFolder);
    private readonly string _scratch = Directory.CreateTempSubdirectory("brambleton-atlas-").FullName;

    public void Dispose() => Directory.Delete(_scratch, recursive: true);

    private static int[] AtlasCodepoints(string font) =>
        new GlyphCoverage(TrueTypeCmap.Read(font), TextCodepoints.Shipped(Assets)).AtlasCodepoints;

    /// <summary>The game reads the baked atlases only while they match its font files and its texts' characters; a
    /// translation that brings a new letter, or a new font, needs the art tool's "fonts" step run again.</summary>
    [Theory]
    [InlineData(GameHost.RegularFont)]
    [InlineData(GameHost.BoldFont)]
    public void EveryAtlasTheGameDrawsWith_IsBakedForTheShippedTexts(string fontFile)
    {
        string font = Path.Combine(Assets, fontFile);
        int[] codepoints = AtlasCodepoints(font);
        string hash = FontAtlas.FontHash(font);
        foreach (int size in FontSet.AtlasSizes)
        {
            using var atlas = FontAtlas.ReadBaked(Baked, font, hash, size, codepoints, withPicture: true);
            Assert.True(atlas is not null, $"{FontAtlas.BakedName(font, size)} is missing or stale: run `dotnet run --project tools/Brambleton.ArtGen -- fonts`");
            Assert.True(atlas.HasPicture);
        }
    }

    /// <summary>The game takes the number characters from the file the art tool wrote beside the atlases; it must
    /// give the same set as working them out from every language's number formats, and where the file does not fit
    /// the texts (missing, damaged, for other languages) the game works them out.</summary>
    [Fact]
    public void TheStoredNumberCharacters_GiveTheSameSetAsWorkingThemOut()
    {
        Assert.Equal(TextCodepoints.Shipped(Assets), TextCodepoints.ShippedWithStoredNumbers(Assets));

        string texts = Path.Combine(_scratch, TextCodepoints.TranslationsFile);
        Directory.CreateDirectory(Path.GetDirectoryName(texts)!);
        File.WriteAllText(texts, """{"content": {"en": {"a": "Farm"}, "sv": {"a": "Gård"}}}""");
        string stored = Path.Combine(_scratch, TextCodepoints.NumberCharactersFile);
        var expected = TextCodepoints.Shipped(_scratch);
        Assert.Contains(0x2212, expected); // the Swedish minus sign

        TextCodepoints.WriteNumberCharacters(_scratch);
        Assert.Equal(expected, TextCodepoints.ShippedWithStoredNumbers(_scratch));
        foreach (string? content in new[] { null, "{\"languages\": ", """{"languages": ["en"], "characters": "0123456789"}""" })
        {
            if (content is null)
            {
                File.Delete(stored);
            }
            else
            {
                File.WriteAllText(stored, content);
            }

            Assert.Equal(expected, TextCodepoints.ShippedWithStoredNumbers(_scratch));
        }
    }

    [Fact]
    public void ABakedAtlas_ReadsBackAsTheRasteriserMadeIt_AndOnlyForItsFontAndCharacters()
    {
        string font = Path.Combine(Assets, GameHost.RegularFont);
        int[] codepoints = "Farm äöü ΑωЖ?".Select(c => (int)c).Distinct().Order().ToArray();
        string hash = FontAtlas.FontHash(font);
        using (var made = FontAtlas.Rasterise(font, 24, codepoints)!)
        {
            made.WriteBaked(_scratch, font, hash);
            using var read = FontAtlas.ReadBaked(_scratch, font, hash, 24, codepoints, withPicture: true)!;
            Assert.Equal(made.Glyphs, read.Glyphs);
            Assert.Equal((made.Width, made.Height), (read.Width, read.Height));
            Assert.True(read.HasPicture);
            using var measuring = FontAtlas.ReadBaked(_scratch, font, hash, 24, codepoints, withPicture: false)!;
            Assert.False(measuring.HasPicture);
        }

        Assert.Null(FontAtlas.ReadBaked(_scratch, font, hash, 24, codepoints[..^1], withPicture: false));
        Assert.Null(FontAtlas.ReadBaked(_scratch, font, new string('0', 64), 24, codepoints, withPicture: false));
        Assert.Null(FontAtlas.ReadBaked(_scratch, font, hash, 48, codepoints, withPicture: false));

        using var log = new LogCapture();
        File.WriteAllText(Path.Combine(_scratch, FontAtlas.BakedName(font, 24) + ".json"), "{\"Font\": ");
        Assert.Null(FontAtlas.ReadBaked(_scratch, font, hash, 24, codepoints, withPicture: false));
        Assert.Single(log.Messages(LogSeverity.Warning));
    }
}

using Brambleton.Engine;
using Brambleton.Engine.RaylibBackend;
using Brambleton.Tests.Foundation;

namespace Brambleton.Tests.Desktop;

public class GlyphCoverageTests
{
    private static readonly string Font = Path.Combine(AppContext.BaseDirectory, "assets", Brambleton.App.GameHost.RegularFont);

    [Fact]
    public void TheFontFile_MapsLatinGreekAndCyrillic_ButNotChinese()
    {
        var cmap = TrueTypeCmap.Read(Font);
        Assert.All("Aäąčőșțœ€ΑωЖёї", c => Assert.Contains(c, cmap));
        Assert.DoesNotContain('漢', cmap);
        Assert.Empty(TrueTypeCmap.Parse(new byte[] { 0, 1, 0, 0, 0, 5 }).Codepoints);
    }

    /// <summary>A text downloaded after start may hold letters the atlas was not built with: one the font has joins
    /// the next atlas, one it lacks draws as the white square and is reported once, never as a quiet '?'.</summary>
    [Fact]
    public void ALetterMetLater_JoinsTheNextAtlas_OrDrawsTheFallbackAndIsReportedOnce()
    {
        using var log = new LogCapture();
        var coverage = new GlyphCoverage(TrueTypeCmap.Read(Font), "Farm".Select(c => (int)c));
        Assert.Contains('F', coverage.AtlasCodepoints);
        Assert.DoesNotContain('Ж', coverage.AtlasCodepoints);

        Assert.Equal(GlyphCoverage.FallbackCodepoint, coverage.Missing('Ж'));
        Assert.True(coverage.HasPending);
        Assert.True(coverage.TakePending());
        Assert.Contains('Ж', coverage.AtlasCodepoints);
        Assert.Equal(1, coverage.Generation);
        Assert.False(coverage.TakePending());

        Assert.Equal(GlyphCoverage.FallbackCodepoint, coverage.Missing('漢'));
        Assert.Equal(GlyphCoverage.FallbackCodepoint, coverage.Missing('漢'));
        Assert.False(coverage.HasPending);
        Assert.Single(log.Messages(LogSeverity.Warning), m => m.Contains("U+6F22", StringComparison.Ordinal));
    }
}

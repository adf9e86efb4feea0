using Brambleton.Engine.RaylibBackend;
using Tolmar.Modules.Translation;

namespace Brambleton.ArtGen;

/// <summary>Bakes the game font's atlases, so that the game reads them instead of rasterising at every start.</summary>
internal static class FontBake
{
    /// <summary>The font files the game draws with (the app's RegularFont and BoldFont; a test keeps them in step).</summary>
    public static readonly string[] GameFonts = { "Fonts/BrambletonRounded-Medium.ttf", "Fonts/BrambletonRounded-Bold.ttf" };

    public static void WriteAll(string root)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        string assets = RepoPaths.Assets(root);
        var codepoints = TextCodepoints.Shipped(assets);
        TextCodepoints.WriteNumberCharacters(assets);
        string folder = Path.Combine(assets, FontAtlas.BakedFolder);
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        foreach (string font in GameFonts)
        {
            FontSet.Bake(Path.Combine(assets, font), codepoints, folder);
            Console.WriteLine($"{font}: atlases at {string.Join(", ", FontSet.AtlasSizes)} px for {codepoints.Count} characters");
        }
    }
}

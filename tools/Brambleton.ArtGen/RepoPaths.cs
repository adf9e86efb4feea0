namespace Brambleton.ArtGen;

internal static class RepoPaths
{
    /// <summary>The folder holding Brambleton.slnx, searched upwards from the working folder and then from the tool.</summary>
    public static string FindRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            var dir = new DirectoryInfo(start);
            while (dir is not null)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Brambleton.slnx")))
                {
                    return dir.FullName;
                }

                dir = dir.Parent;
            }
        }

        throw new IOException("Brambleton.slnx not found above the working folder");
    }

    public static string Art(string root) => Path.Combine(root, "art");

    public static string Assets(string root) => Path.Combine(root, "assets");

    public static string Font(string root, string weight = "600SemiBold") =>
        Path.Combine(Assets(root), "Fonts", "Fredoka_" + weight + ".ttf");

    /// <summary>Resource path with forward slashes and no extension ("Products/Tomato").</summary>
    public static string ResourcePath(string artRoot, string svgFile) =>
        Path.ChangeExtension(Path.GetRelativePath(artRoot, svgFile), null)!.Replace('\\', '/');

    /// <summary>Every SVG source in a stable order, so runs write the same files in the same order.</summary>
    public static List<string> Sources(string root)
    {
        string art = Art(root);
        return Directory.GetFiles(art, "*.svg", SearchOption.AllDirectories)
            .Where(f => !Path.GetFileName(f).StartsWith('_'))
            .OrderBy(f => ResourcePath(art, f), StringComparer.Ordinal)
            .ToList();
    }
}

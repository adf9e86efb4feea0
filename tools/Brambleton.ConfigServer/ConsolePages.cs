/*
 * Maps each console file name to its content type and finds it in the pages folder, so ConsoleApi
 * can serve a page without building a path from free text.
 */
namespace Brambleton.ConfigServer;

/// <summary>The console's files: a fixed list, so no request names any other file.</summary>
public static class ConsolePages
{
    /// <summary>
    /// Names match by exact case, so "Index.html" is not found. A new page must be added here to be
    /// served.
    /// </summary>
    private static readonly Dictionary<string, string> Files = new(StringComparer.Ordinal)
    {
        ["index.html"] = "text/html; charset=utf-8",
        ["draft.html"] = "text/html; charset=utf-8",
        ["texts.html"] = "text/html; charset=utf-8",
        ["history.html"] = "text/html; charset=utf-8",
        ["console.js"] = "text/javascript; charset=utf-8",
        ["console.css"] = "text/css; charset=utf-8",
    };

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "console");

    public static bool TryGet(string folder, string name, out string? path, out string? contentType)
    {
        path = null;
        if (!Files.TryGetValue(name, out contentType))
        {
            return false;
        }

        path = Path.Combine(folder, name);
        // When the file is missing, path and type are still set, so callers must go by the result.
        return File.Exists(path);
    }
}

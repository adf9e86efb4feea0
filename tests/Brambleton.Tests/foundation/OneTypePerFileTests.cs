using System.Text.RegularExpressions;
using Brambleton.Tests.World;

namespace Brambleton.Tests.Foundation;

/// <summary>Each source file of the game, the engine, the app and the tools declares one type, named after the file
/// (a partial part's file adds ".Part"; a generic type shares the file of its non-generic namesake).</summary>
public sealed partial class OneTypePerFileTests
{
    [GeneratedRegex(@"^(?:(?:public|internal|file|sealed|static|abstract|partial|readonly|unsafe|ref)\s+)*(?:class|struct|interface|enum|record(?:\s+(?:struct|class))?|delegate\s+\S+)\s+(?<name>[A-Za-z_][A-Za-z0-9_]*)", RegexOptions.Multiline)]
    private static partial Regex TopLevelType();

    [Fact]
    public void EverySourceFileHoldsTheTypeItIsNamedAfter()
    {
        var faults = new List<string>();
        foreach (string folder in new[] { "src", "tools" })
        {
            foreach (string file in Directory.EnumerateFiles(Path.Combine(RepositoryFolder.Root, folder), "*.cs", SearchOption.AllDirectories))
            {
                string relative = Path.GetRelativePath(RepositoryFolder.Root, file);
                if (relative.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"))
                {
                    continue;
                }

                // Declarations at the file's top level only: the namespace is file-scoped, nested types are indented.
                var names = TopLevelType().Matches(File.ReadAllText(file)).Select(m => m.Groups["name"].Value).Distinct().ToList();
                string expected = Path.GetFileNameWithoutExtension(file).Split('.')[0];
                if (names.Count > 1 || (names.Count == 1 && names[0] != expected))
                {
                    faults.Add($"{relative}: {string.Join(", ", names)}");
                }
            }
        }

        Assert.Empty(faults);
    }
}

using Brambleton.Tests.Desktop;

namespace Brambleton.Tests.Config.Server;

/// <summary>A test that drives a program of the system (chromium, nginx, wrk): skipped on a machine without it,
/// except under CI, where it must run (.ci/run installs them) and fails if one is missing.</summary>
public sealed class ToolFactAttribute : FactAttribute
{
    private static readonly bool Ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public ToolFactAttribute(params string[] tools)
    {
        string? missing = tools.FirstOrDefault(t => Find(t) is null);
        if (missing is not null && !Ci)
        {
            Skip = $"{missing} is not installed here (.ci/run installs it, and CI runs this test)";
        }
    }

    /// <summary>The tool's path: on the path, or in /usr/sbin (nginx) which a user's path may lack.</summary>
    public static string? Find(string tool) =>
        WindowSmokeTests.FindOnPath(tool) ?? (File.Exists(Path.Combine("/usr/sbin", tool)) ? Path.Combine("/usr/sbin", tool) : null);
}

/*
 * Unpacks a packed Linux release into a temporary folder and runs it there as a player would, with
 * no installed .NET within reach. ReleaseFactAttribute decides whether the test runs at all. The
 * test then goes from cheap to costly: archive name, files, version output, a screenshot of the
 * loading screen, and two played runs. Every start goes through
 * WindowSmokeTests.UnderVirtualScreen, and the screenshot run and both played runs share one data
 * folder, whose logs are judged at the end.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Text.RegularExpressions;
using Brambleton.Engine;
using Brambleton.Tests.Engine;
using Brambleton.Tests.World;
using TextureActions;

namespace Brambleton.Tests.Desktop;

/// <summary>A test of the released game: .ci/run builds the linux-x64 release (build/release.sh) and names its
/// archive in BRAMBLETON_RELEASE_ARCHIVE. Without it the test is skipped, except under CI, where it must run.</summary>
public sealed class ReleaseFactAttribute : FactAttribute
{
    public const string ArchiveVariable = "BRAMBLETON_RELEASE_ARCHIVE";

    public ReleaseFactAttribute()
    {
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        // Either lack is enough to skip: no archive named (unset and empty count alike) or no Xvfb
        // on the PATH. Under CI, Skip stays null, so the same lack makes the test fail instead.
        if (!ci && (Environment.GetEnvironmentVariable(ArchiveVariable) is not { Length: > 0 } || WindowSmokeTests.FindOnPath("Xvfb") is null))
        {
            Skip = $"no release to try: build/release.sh linux-x64, then set {ArchiveVariable} to the archive (.ci/run does)";
        }
    }
}

public class ReleaseTests
{
    [ReleaseFact]
    public void TheUnpackedReleaseRunsOnItsOwn_AndDrawsItsLoadingScreen()
    {
        string archive = Environment.GetEnvironmentVariable(ReleaseFactAttribute.ArchiveVariable)
            ?? throw new InvalidOperationException($"{ReleaseFactAttribute.ArchiveVariable} is not set: .ci/run builds the release first");
        // A path relative to the checkout, as one types it there.
        archive = Path.GetFullPath(archive, RepositoryFolder.Root);
        // The version in the build properties is the reference for three things: the archive's
        // name, the folder inside it and what the game prints for --version. A release built
        // before a version change therefore fails at the name.
        string version = Regex.Match(File.ReadAllText(Path.Combine(RepositoryFolder.Root, "Directory.Build.props")), "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.Equal($"brambleton-{version}-linux-x64.tar.gz", Path.GetFileName(archive));

        using var unpacked = new TempFolder();
        using (var gz = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress))
        {
            // Extraction restores the Unix file modes stored in the archive, which the check for
            // the execute bit below relies on. With overwriting off, an archive that holds the
            // same file twice throws.
            TarFile.ExtractToDirectory(gz, unpacked.Path, overwriteFiles: false);
        }

        string folder = Path.Combine(unpacked.Path, $"brambleton-{version}-linux-x64");
        string game = Path.Combine(folder, "brambleton");
        Assert.True(File.Exists(game), "no executable brambleton in the archive");
        // The Windows test comes first because GetUnixFileMode throws on that platform.
        Assert.True(OperatingSystem.IsWindows() || (File.GetUnixFileMode(game) & UnixFileMode.UserExecute) != 0, "brambleton is not executable");
        foreach (string part in new[] { "libraylib.so", "brambleton.settings.json", "README.txt", "licenses/Fredoka-OFL.txt", "licenses/Raylib-cs.txt", "licenses/dotnet-runtime-LICENSE.txt", "assets/UI/app_icon.png", "assets/LanguageData/translationData.json" })
        {
            Assert.True(File.Exists(Path.Combine(folder, part)), $"{part} is missing from the release");
        }

        // The release brings its own runtime: no dotnet on the PATH it runs with.
        Assert.False(File.Exists(Path.Combine(folder, "Brambleton.App.dll")), "a loose assembly: the release is not a single file");
        // The env command changes the two variables for the game alone. DOTNET_ROOT names a folder
        // that is not there, so an installed runtime cannot be found through it either.
        var (code, output) = WindowSmokeTests.UnderVirtualScreen(new[] { "env", "PATH=/usr/bin:/bin", "DOTNET_ROOT=/nonexistent", game, "--version" });
        Assert.True(code == 0, output);
        Assert.Contains($"Brambleton {version}", output);

        using var data = new TempFolder();
        // The screenshot goes into the data folder, which the played runs below use again.
        string shot = data.File("shot.png");
        (code, output) = WindowSmokeTests.UnderVirtualScreen(new[] { "env", "PATH=/usr/bin:/bin", "DOTNET_ROOT=/nonexistent", game, "--data-dir", data.Path, "--frames", "60", "--screenshot", shot });
        Assert.True(code == 0, $"the released game exited with {code}:\n{output}");
        var picture = PngCodec.Decode(File.ReadAllBytes(shot));
        Assert.NotNull(picture);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        var pixels = picture.GetPixels32();
        // A window that was opened but never drawn into would still have the right size, so the
        // colours are counted as well.
        Assert.True(pixels.Distinct().Count() > 10, "the screenshot is nearly flat");
        // The top of the loading screen is its sky (rows are stored bottom first).
        var sky = pixels[((picture.Height - 20) * picture.Width) + (picture.Width / 2)];
        // The pixel is number (960 - 20) * 540 + 270 = 507870, in the middle of a row close to the
        // top. Blue must lead red by more than 40, which white, grey and black cannot do.
        Assert.True(sky.B > sky.R + 40, $"no sky at the top of the screenshot: {sky}");
        Assert.DoesNotContain("assets folder", output);

        // Played twice: the farm is written, then read back, by the release's own (trimmed) runtime.
        for (int run = 0; run < 2; run++)
        {
            (code, output) = WindowSmokeTests.UnderVirtualScreen(new[]
            {
                "env", "PATH=/usr/bin:/bin", "DOTNET_ROOT=/nonexistent", game, "--data-dir", data.Path, "--frames", "240", "--autoplay",
                "--config-server", "http://127.0.0.1:9", "--translation-server", "http://127.0.0.1:9",
            });
            // Checked inside the loop, so a failing first run stops the test with its own output
            // before the second starts.
            Assert.True(code == 0, $"the released game exited with {code} from play:\n{output}");
        }

        // All log files are joined, so the count below holds whether the runs share a file or not.
        // The screenshot run logged here too, but without autoplay it adds no press: two played
        // runs give two.
        string log = string.Concat(Directory.GetFiles(Path.Combine(data.Path, "logs")).Select(File.ReadAllText));
        Assert.Equal(2, Regex.Count(log, "Autoplay: pressing Play"));
        Assert.DoesNotContain("unexpected error", log);
        Assert.DoesNotContain("savegame cannot be read", log);
        Assert.DoesNotContain("could not be read as it is", log);
    }
}

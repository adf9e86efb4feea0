using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brambleton.Engine;
using Brambleton.Tests.Engine;

namespace Brambleton.Tests.Reliability;

/// <summary>
/// The stored settings attacked before the real app starts, one row per attack: the app runs headless as a child
/// process on the prepared data folder, and the row checks what the player and the files got. Nothing may crash,
/// hang, or replace a farm the game could not read.
/// </summary>
public class StoredFileAttackTests
{
    private const string Settings = "settings.json";
    private const string FarmUser = "USER ID: 4242";

    public static TheoryData<string> Attacks => new()
    {
        "bytes that are not UTF-8 in a key",
        "an unpaired surrogate in a value",
        "an unpaired surrogate inside the savegame",
        "cut off after the savegame",
        "empty",
        "a FIFO",
        "a folder",
        "a link to a device",
        "mode 000",
        "a file whose reading fails",
        "a link to a file elsewhere",
        "a link to nothing",
        "a data folder that is a file",
        "leftovers of a killed write",
        "disk full while writing",
        "a FIFO for the saved texts",
        "a FIFO for the cache index",
        "a FIFO for the event log",
        "a FIFO for the log",
    };

    /// <summary>The other files of the data folder a FIFO can stand in for; opening one for reading or writing would
    /// wait for ever.</summary>
    private static readonly Dictionary<string, string> OtherFiles = new()
    {
        ["a FIFO for the saved texts"] = "translationData.txt",
        ["a FIFO for the cache index"] = Path.Combine("Cache", "ConfigVersions", "cache.json"),
        ["a FIFO for the event log"] = "events.jsonl",
        ["a FIFO for the log"] = Path.Combine("logs", "brambleton.log"),
    };

    [Theory]
    [MemberData(nameof(Attacks))]
    public void TheFarmIsNeverLost(string attack)
    {
        if (OperatingSystem.IsWindows())
        {
            return; // FIFOs, file modes, /proc and ulimit are the Unix attacks
        }

        using var folder = new TempFolder();
        string data = Path.Combine(folder.Path, "data");
        Directory.CreateDirectory(data);
        string file = Path.Combine(data, Settings);
        string farm = BadSavegameTests.Farm().ToJsonString();
        byte[] farmFile = Encoding.UTF8.GetBytes(new JsonObject { ["Music"] = "Off", ["Savegame"] = farm }.ToJsonString());
        int? limit = null;
        var env = new Dictionary<string, string>();

        switch (attack)
        {
            case "bytes that are not UTF-8 in a key":
                {
                    // One bit flipped in the key "Music": the rest of the file, the farm among it, is still good.
                    byte[] bytes = (byte[])farmFile.Clone();
                    bytes[Array.IndexOf(bytes, (byte)'M') + 1] |= 0x80;
                    File.WriteAllBytes(file, bytes);
                    break;
                }

            case "an unpaired surrogate in a value":
                File.WriteAllText(file, "{\"Sound\": \"\\ud800\", \"Savegame\": " + JsonSerializer.Serialize(farm) + "}");
                break;
            case "an unpaired surrogate inside the savegame":
                {
                    var doc = BadSavegameTests.Farm();
                    doc["Achievements"] = "SURROGATE";
                    File.WriteAllText(file, new JsonObject { ["Savegame"] = doc.ToJsonString() }.ToJsonString().Replace("SURROGATE", "\\\\ud800"));
                    break;
                }

            case "cut off after the savegame":
                File.WriteAllBytes(file, Encoding.UTF8.GetBytes("{\"Savegame\": " + JsonSerializer.Serialize(farm) + ", \"Sound\": \"Of"));
                break;
            case "empty":
                File.WriteAllText(file, string.Empty);
                break;
            case "a FIFO":
                Assert.Equal(0, Mkfifo(file));
                break;
            case "a folder":
                Directory.CreateDirectory(file);
                break;
            case "a link to a device":
                // Reading /dev/full never ends: once an out-of-memory crash at every start.
                File.CreateSymbolicLink(file, "/dev/full");
                break;
            case "mode 000":
                File.WriteAllBytes(file, farmFile);
                File.SetUnixFileMode(file, UnixFileMode.None);
                break;
            case "a file whose reading fails":
                // A regular file whose read fails with an I/O error, also for root (who reads a file of mode 000).
                File.CreateSymbolicLink(file, "/proc/self/mem");
                break;
            case "a link to a file elsewhere":
                Directory.CreateDirectory(Path.Combine(folder.Path, "elsewhere"));
                File.WriteAllBytes(Path.Combine(folder.Path, "elsewhere", "farm.json"), farmFile);
                File.CreateSymbolicLink(file, Path.Combine("..", "elsewhere", "farm.json"));
                break;
            case "a link to nothing":
                File.CreateSymbolicLink(file, Path.Combine(folder.Path, "gone", "farm.json"));
                break;
            case "a data folder that is a file":
                Directory.Delete(data);
                File.WriteAllText(data, "not a folder");
                break;
            case "leftovers of a killed write":
                File.WriteAllBytes(file, farmFile);
                File.WriteAllText(file + ".4711-0badcafe.tmp", "{\"Savegame\": \"half");
                File.WriteAllText(file + ".tmp", string.Empty);
                break;
            case "disk full while writing":
                // Larger than the limit, so every save fails part way; the log passes the limit too.
                var big = new JsonObject { ["Music"] = "Off", ["Savegame"] = farm, ["Padding"] = new string('x', 64 * 1024) };
                File.WriteAllText(file, big.ToJsonString());
                limit = 4;
                env["BRAMBLETON_GAME_AUTOSAVESECONDS"] = "0.25";
                break;
            case var other when OtherFiles.TryGetValue(other, out string? name):
                File.WriteAllBytes(file, farmFile);
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(data, name))!);
                Assert.Equal(0, Mkfifo(Path.Combine(data, name)));
                break;
            default:
                throw new ArgumentException(attack);
        }

        byte[]? before = attack is "mode 000" or "a file whose reading fails" || FileKinds.Of(file) != FileKind.Regular
            ? null
            : File.ReadAllBytes(file);
        var run = AppProcess.Run(data, fileSizeLimitKiB: limit, env: env);
        string log = run.Output;
        Assert.False(run.TimedOut, $"{attack}: the app hung\n{log}");
        Assert.DoesNotContain("Unhandled exception", log);
        Assert.DoesNotContain("Exception in", log);
        if (attack == "a data folder that is a file")
        {
            Assert.Equal(1, run.ExitCode);
            Assert.Contains("the data folder", log);
            Assert.Equal("not a folder", File.ReadAllText(data));
            return;
        }

        Assert.True(run.ExitCode == 0, $"{attack}: exit {run.ExitCode}\n{log}");
        Assert.Contains("Ran 1500 frames", log);
        bool root = Environment.UserName == "root";
        switch (attack)
        {
            case "bytes that are not UTF-8 in a key" or "an unpaired surrogate in a value" or "cut off after the savegame":
                // The damaged file is kept byte for byte; what could be read, the farm included, is played.
                Assert.Contains(FarmUser, log);
                Assert.Contains("is damaged", log);
                string copy = Assert.Single(Directory.GetFiles(data, Settings + ".corrupt-*"));
                Assert.Equal(before, File.ReadAllBytes(copy));
                Assert.Contains("Player notice shown: notice_settings_damaged", log);
                break;
            case "an unpaired surrogate inside the savegame":
                Assert.Contains(FarmUser, log);
                Assert.Contains("Savegame repair: unpaired surrogates in the text replaced", log);
                Assert.Single(Directory.GetFiles(data, "savegame-before-repair-*.json"));
                break;
            case "empty":
                Assert.Contains($"{file} is empty; starting with empty settings", log);
                Assert.DoesNotContain(FarmUser, log);
                break;
            case "a FIFO" or "a folder" or "a link to a device" or "a file whose reading fails":
                AssertNeverReplaced(log, file);
                Assert.True(attack switch
                {
                    "a FIFO" => (File.GetAttributes(file) & FileAttributes.Directory) == 0 && new FileInfo(file).Length == 0,
                    "a folder" => Directory.Exists(file),
                    "a link to a device" => new FileInfo(file).LinkTarget == "/dev/full",
                    _ => new FileInfo(file).LinkTarget == "/proc/self/mem",
                });
                break;
            case "mode 000" when root:
                // Root reads a file of mode 000, so here it is no fault: the farm loads. The unreadable case for
                // root is the row "a file whose reading fails".
                Assert.Contains(FarmUser, log);
                break;
            case "mode 000":
                AssertNeverReplaced(log, file);
                File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                Assert.Equal(farmFile, File.ReadAllBytes(file));
                break;
            case "a link to a file elsewhere":
                // Saving writes through the link: the link stays, the file it points to holds the new save.
                Assert.Contains(FarmUser, log);
                Assert.NotNull(new FileInfo(file).LinkTarget);
                Assert.NotEqual(farmFile, File.ReadAllBytes(Path.Combine(folder.Path, "elsewhere", "farm.json")));
                Assert.Contains("\"Music\": \"Off\"", File.ReadAllText(file));
                break;
            case "a link to nothing":
                Assert.Contains("which does not exist; starting with empty settings", log);
                break;
            case var other when OtherFiles.TryGetValue(other, out string? name):
                // Passed by as a file that cannot be read; the farm plays and is saved.
                Assert.Contains(FarmUser, log);
                Assert.Contains("not a file", log);
                Assert.NotEqual(before, File.ReadAllBytes(file));
                Assert.Equal(FileKind.Special, FileKinds.Of(Path.Combine(data, name)));
                break;
            case "leftovers of a killed write":
                Assert.Contains(FarmUser, log);
                Assert.Empty(Directory.GetFiles(data, "*.tmp"));
                break;
            case "disk full while writing":
                // Every save failed part way; the old file is whole, the player was told, the game played on.
                Assert.Equal(before, File.ReadAllBytes(file));
                Assert.Contains(FarmUser, log);
                Assert.Contains($"could not write {file}", log);
                Assert.Contains("Player notice shown: notice_save_failed", log);
                Assert.Contains("logging to the console only", log);
                Assert.Empty(Directory.GetFiles(data, "*.tmp"));
                break;
        }
    }

    /// <summary>A second copy on the same folder is refused while the first runs, and a first copy killed with
    /// SIGKILL leaves no lock behind.</summary>
    [Fact]
    public void ASecondCopyIsRefused_UntilTheFirstIsGoneEvenByKill9()
    {
        using var folder = new TempFolder();
        using var first = Process.Start(AppProcess.StartInfo(folder.Path))!;
        try
        {
            // It holds the lock from before its first log line.
            Assert.NotNull(first.StandardError.ReadLine());
            var second = AppProcess.Run(folder.Path, frames: 10);
            Assert.Equal(1, second.ExitCode);
            Assert.Contains("another copy of the game is using the data folder", second.Output);
        }
        finally
        {
            first.Kill();
            first.WaitForExit();
        }

        var third = AppProcess.Run(folder.Path, frames: 10);
        Assert.True(third.ExitCode == 0, third.Output);
    }

    private static void AssertNeverReplaced(string log, string file)
    {
        Assert.Contains("The game runs without saving, so that file is never replaced", log);
        Assert.Contains("Player notice shown: notice_settings_unreadable (" + file + ")", log);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(file)!, "*.tmp"));
    }

    private static int Mkfifo(string path) => NativeMkfifo(Encoding.UTF8.GetBytes(path + "\0"), 0x1A4);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int NativeMkfifo(byte[] path, uint mode);
}

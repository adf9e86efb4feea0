using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.RegularExpressions;
using Brambleton.Tests.Desktop;
using Brambleton.Tests.Engine;
using Tolmar.Brambleton.Frame;

namespace Brambleton.Tests.Reliability;

/// <summary>
/// The real app, headless, killed without warning again and again on one data folder. After every kill the stored
/// settings must hold a readable savegame no older than the last autosave the game announced, and the next start
/// must load exactly that savegame.
/// </summary>
public partial class KillTests
{
    private const int Kills = 12;
    private const string AutosaveSeconds = "0.25";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    [Fact]
    public void KilledAtRandomMoments_EveryRestartLoadsTheLastAutosave()
    {
        int seed = Environment.TickCount;
        var random = new Random(seed);
        using var data = new TempFolder();
        DateTime lastAutosave = default;
        DateTime? stored = null;
        string? userId = null;
        var history = new List<string>();

        for (int run = 0; run <= Kills; run++)
        {
            using var app = new RunningApp(data.Path);
            string context = $"seed {seed}, run {run}\n{string.Join("\n", history)}";

            // The first run plays until it has autosaved; later ones die during the boot or while playing. The last
            // one is ended by SIGTERM once it plays (before the runtime is up, SIGTERM simply ends any process).
            bool duringBoot = run > 0 && run < Kills && random.Next(3) == 0;
            if (!duringBoot)
            {
                var loaded = app.WaitFor(run == 0 ? AutosaveLine() : LoadedLine(), Patience);
                Assert.True(loaded is not null, $"the game did not start ({context}):\n{app.Output}");
                if (run > 0 && stored is { } expected)
                {
                    // The restart read the savegame the kill left behind, not an older or a new one.
                    Assert.Equal(expected, ParseTime(loaded!.Groups[1].Value));
                }
            }

            if (run == Kills)
            {
                Assert.True(app.Terminate(), $"the last run did not quit on SIGTERM ({context}):\n{app.Output}");
            }
            else
            {
                Thread.Sleep(duringBoot ? random.Next(50, 700) : random.Next(0, 1200));
                app.Kill();
            }

            foreach (Match saved in AutosaveLine().Matches(app.Output))
            {
                lastAutosave = ParseTime(saved.Groups[1].Value);
            }

            Assert.DoesNotContain("cannot be read", app.Output);
            Assert.DoesNotContain("Savegame repair", app.Output);
            if (UserIdLine().Match(app.Output) is { Success: true } id)
            {
                userId ??= id.Groups[1].Value;
                Assert.True(userId == id.Groups[1].Value, $"a new game started ({context}):\n{app.Output}");
            }

            var savegame = ReadStoredSavegame(data.Path, context);
            stored = savegame.LogoutTime;
            Assert.True(savegame.LogoutTime >= lastAutosave, $"the stored savegame ({savegame.LogoutTime:o}) is older than the last autosave ({lastAutosave:o}); {context}");
            history.Add($"run {run}: {(duringBoot ? "killed during boot" : "killed while playing")}, stored {savegame.LogoutTime:o}, last autosave {lastAutosave:o}");
        }

        Assert.NotNull(userId);
        Assert.NotEqual(default, lastAutosave);
    }

    /// <summary>The stored settings as the kill left them: whole JSON, with a savegame the game can read.</summary>
    private static PlayerData ReadStoredSavegame(string dataDir, string context)
    {
        string text = File.ReadAllText(Path.Combine(dataDir, "settings.json"));
        using var doc = JsonDocument.Parse(text);
        Assert.True(doc.RootElement.TryGetProperty(Savegame.Key, out var value), $"no savegame stored; {context}");
        Assert.True(Savegame.TryRead(value.GetString(), out var savegame, out string error), $"unreadable savegame ({error}); {context}");
        return savegame!;
    }

    private static DateTime ParseTime(string text) =>
        DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);

    [GeneratedRegex(@"Autosave: savegame written, logout time (\S+)")]
    private static partial Regex AutosaveLine();

    [GeneratedRegex(@"Savegame loaded, logout time (\S+)")]
    private static partial Regex LoadedLine();

    [GeneratedRegex(@"USER ID: (\d+)")]
    private static partial Regex UserIdLine();

    /// <summary>The built app on a data folder, without servers (a closed local port), autosaving every quarter second.</summary>
    private sealed class RunningApp : IDisposable
    {
        private readonly Process _process;
        private readonly System.Text.StringBuilder _output = new();
        private readonly Lock _gate = new();

        public RunningApp(string dataDir)
        {
            string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
            var start = new ProcessStartInfo(dotnet)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
            };
            foreach (string a in new[]
            {
                WindowSmokeTests.AppPath, "--headless", "--autoplay", "--data-dir", dataDir,
                "--config-server", "http://127.0.0.1:9", "--translation-server", "http://127.0.0.1:9",
            })
            {
                start.ArgumentList.Add(a);
            }

            start.Environment["BRAMBLETON_GAME_AUTOSAVESECONDS"] = AutosaveSeconds;
            _process = new Process { StartInfo = start };
            _process.OutputDataReceived += (_, e) => Append(e.Data);
            _process.ErrorDataReceived += (_, e) => Append(e.Data);
            _process.Start();
            _process.StandardInput.Close();
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public string Output
        {
            get
            {
                lock (_gate)
                {
                    return _output.ToString();
                }
            }
        }

        /// <summary>The first match of the pattern in the output, waiting for it; null when it does not come.</summary>
        public Match? WaitFor(Regex pattern, TimeSpan limit)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < limit)
            {
                var match = pattern.Match(Output);
                if (match.Success)
                {
                    return match;
                }

                if (_process.HasExited)
                {
                    return pattern.Match(Output) is { Success: true } last ? last : null;
                }

                Thread.Sleep(5);
            }

            return null;
        }

        /// <summary>SIGKILL: no handler, no last save.</summary>
        public void Kill()
        {
            _process.Kill();
            _process.WaitForExit();
        }

        /// <summary>SIGTERM, as a desktop session ends the app; true when it quit by itself with code 0.</summary>
        public bool Terminate()
        {
            if (OperatingSystem.IsWindows())
            {
                Kill();
                return true;
            }

            _ = SendSignal(_process.Id, 15);
            if (!_process.WaitForExit(Patience))
            {
                Kill();
                return false;
            }

            _process.WaitForExit();
            return _process.ExitCode == 0 && Output.Contains("Quit");
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit();
            }

            _process.Dispose();
        }

        private void Append(string? line)
        {
            if (line is null)
            {
                return;
            }

            lock (_gate)
            {
                _output.AppendLine(line);
            }
        }

        [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
        private static extern int SendSignal(int pid, int signal);
    }
}

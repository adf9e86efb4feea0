/*
 * Exercises the settings store, both through the static StoredSettings and through SettingsStore
 * instances opened on a temporary folder. The tests write a file or set values, save, and then
 * open a second store or read the raw file, so that what is checked comes from disk and not from
 * memory. They cover damaged and unreadable files, failed writes, deferred values, background
 * saving, and child processes that save while being read or killed. Captured log lines show which
 * problems were reported and how often.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Brambleton.Engine;

namespace Brambleton.Tests.Engine;

public sealed class StoredSettingsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    /// <summary>
    /// StoredSettings and the clock source are static, so each test starts by dropping what an
    /// earlier one left. The fixed time makes the names of copies kept aside predictable.
    /// </summary>
    public StoredSettingsTests()
    {
        StoredSettings.Reset();
        Clock.Source = new ManualClock(new DateTime(2026, 5, 17, 8, 30, 15, DateTimeKind.Utc));
    }

    private string SettingsFile => _folder.File(SettingsStore.FileName);

    public void Dispose()
    {
        // The static store is dropped and the clock put back before the folder goes, so nothing
        // static still points at this test's objects.
        StoredSettings.Reset();
        Clock.Source = new SystemClock();
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void TheFileIsOneObjectOfStringsAndReadsBack()
    {
        StoredSettings.Open(_folder.Path);
        StoredSettings.SetString("Sound", "Off");
        StoredSettings.SetString("Savegame", """{"Gold":5,"Name":"Mähä"}""");
        StoredSettings.SetInt("Count", -3);
        Assert.True(StoredSettings.Save());

        // The keys come out sorted, not in the order they were set, the number is stored as text,
        // and the umlauts stay unescaped. Line endings are evened out so the comparison holds on
        // each platform.
        Assert.Equal(
            "{\n  \"Count\": \"-3\",\n  \"Savegame\": \"{\\\"Gold\\\":5,\\\"Name\\\":\\\"Mähä\\\"}\",\n  \"Sound\": \"Off\"\n}\n",
            File.ReadAllText(SettingsFile).ReplaceLineEndings("\n"));

        // Dropping the store forces the next reads to come from the file.
        StoredSettings.Reset();
        Assert.Equal("Off", StoredSettings.Open(_folder.Path).GetString("Sound"));
        Assert.Equal("""{"Gold":5,"Name":"Mähä"}""", StoredSettings.GetString("Savegame"));
        Assert.Equal(-3, StoredSettings.GetInt("Count"));
        // "Off" is present but is no number, so the given default of 42 comes back.
        Assert.Equal(42, StoredSettings.GetInt("Sound", 42));
        Assert.Equal("none", StoredSettings.GetString("Music", "none"));
        Assert.False(StoredSettings.HasKey("Music"));

        StoredSettings.DeleteKey("Sound");
        StoredSettings.Save();
        Assert.False(SettingsStore.Open(_folder.Path).HasKey("Sound"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void SaveWritesOnlyWhenSomethingChanged()
    {
        var store = SettingsStore.Open(_folder.Path);
        // A save with nothing to write counts as a success and leaves no file behind.
        Assert.True(store.Save());
        Assert.False(File.Exists(SettingsFile)); // nothing to write yet

        store.SetString("Sound", "On");
        store.Save();
        // With the file deleted, any further write would show by bringing it back.
        File.Delete(SettingsFile);

        store.SetString("Sound", "On");
        store.DeleteKey("Missing");
        store.Save();
        Assert.False(File.Exists(SettingsFile)); // same value, nothing deleted: no write

        store.DeleteAll();
        // Unlike deleting a missing key, this removes a real one, so the store has a change to
        // write.
        Assert.True(store.IsDirty);
        store.Save();
        Assert.Equal("{}", File.ReadAllText(SettingsFile).Trim());
    }

    /// <summary>
    /// The cases are text that is no JSON, a file cut off inside its first member, and two valid
    /// JSON texts whose root is not an object. None holds a complete member to rescue, so the store
    /// ends up with a count of 0.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"Savegame\": \"{\\\"Gold\\\":")]
    [InlineData("[\"Sound\", \"Off\"]")]
    [InlineData("\"Off\"")]
    public void AnUnreadableFileIsKeptAsideAndTheGameStartsEmpty(string content)
    {
        File.WriteAllText(SettingsFile, content);

        var store = SettingsStore.Open(_folder.Path);

        Assert.Equal(0, store.Count);
        // The suffix is the manual clock's time in UTC, 2026-05-17 08:30:15.
        string copy = SettingsFile + ".corrupt-20260517T083015Z";
        Assert.Equal(content, File.ReadAllText(copy));
        string error = Assert.Single(_log.Errors);
        Assert.Contains(SettingsFile, error);

        // A second broken start keeps its own copy.
        SettingsStore.Open(_folder.Path);
        // The clock stands still, so the second copy would get the same name; the added number
        // keeps the first from being overwritten.
        Assert.True(File.Exists(copy + "-2"));

        // The next save replaces the broken file with a readable one.
        Assert.True(store.Save());
        // No value was set, yet the save writes: loading a broken file leaves the store with
        // something to save.
        Assert.Equal("{}", File.ReadAllText(SettingsFile).Trim());
    }

    /// <summary>One bad member costs only itself: the file is kept aside byte for byte and the rest is loaded.</summary>
    [Theory]
    [InlineData("key not UTF-8", "{\"Mu\u00E9sic\": \"Off\", \"Sound\": \"On\"}", "Sound", "On")]
    [InlineData("value not UTF-8", "{\"Sound\": \"O\u00E9f\"}", "Sound", "O\uFFFDf")]
    [InlineData("unpaired high surrogate", "{\"Sound\": \"\\ud800\", \"Music\": \"On\"}", "Sound", "\uFFFD")]
    [InlineData("unpaired low surrogate", "{\"Sound\": \"a\\udc00b\"}", "Sound", "a\uFFFDb")]
    [InlineData("cut off after a member", "{\"Sound\": \"Off\", \"Savegame\": \"{\\\"Go", "Sound", "Off")]
    public void ADamagedFileKeepsWhatCanBeRead(string damage, string latin1, string key, string value)
    {
        // Latin-1 so that "\u00E9" lands as the lone byte E9, which is not UTF-8.
        byte[] bytes = System.Text.Encoding.Latin1.GetBytes(latin1);
        File.WriteAllBytes(SettingsFile, bytes);

        var store = SettingsStore.Open(_folder.Path);

        // The damage text is the failure message, so a failing case names itself.
        Assert.True(value == store.GetString(key), damage);
        Assert.NotEmpty(store.LoadProblems);
        // Since a copy was kept, the store may still write and replace the damaged file.
        Assert.Null(store.ReadOnlyReason);
        // Compared as bytes, because decoding to text would already turn a lone E9 into a
        // replacement character.
        Assert.Equal(bytes, File.ReadAllBytes(store.DamagedCopy!));
        Assert.True(store.Save());
        // The repaired value must survive a save and a fresh load, for example "O", the
        // replacement character and "f".
        Assert.Equal(value, SettingsStore.Open(_folder.Path).GetString(key));
    }

    /// <summary>
    /// The counterpart to the damaged cases: a proper surrogate pair is one character, and a
    /// leading byte order mark is skipped.
    /// </summary>
    [Theory]
    [InlineData("{\"Sound\": \"\\ud83d\\ude00\"}", "\U0001F600")]
    [InlineData("\uFEFF{\"Sound\": \"Off\"}", "Off")]
    public void SoundFilesAreNotTakenForDamaged(string content, string sound)
    {
        File.WriteAllText(SettingsFile, content);
        var store = SettingsStore.Open(_folder.Path);
        Assert.Equal(sound, store.GetString("Sound"));
        Assert.Empty(store.LoadProblems);
        Assert.Null(store.DamagedCopy);
    }

    /// <summary>A settings file that exists but cannot be read is never replaced: the store runs without saving.</summary>
    [Fact]
    public void AFileThatIsNoRegularFileIsNeverWritten()
    {
        // A folder under the file's name gives a path that exists but cannot be read as a file.
        Directory.CreateDirectory(SettingsFile);
        var store = SettingsStore.Open(_folder.Path);
        Assert.Contains("is a folder", store.ReadOnlyReason);

        store.SetString("Savegame", "{}");
        Assert.False(store.Save());
        // The second refused save must add no further error; the log is checked below for a single
        // line about it.
        Assert.False(store.Save());
        Assert.Equal(store.ReadOnlyReason, store.SaveProblem);
        Assert.True(Directory.Exists(SettingsFile));
        Assert.Single(_log.Errors, e => e.Contains("nothing is written this run"));
    }

    /// <summary>A damaged file that cannot be copied aside is the only copy of what it holds: never replaced.
    /// Only as a user: root writes into a read-only folder, so there the copy cannot be made to fail.</summary>
    [Fact]
    public void ADamagedFileThatCannotBeKeptAsideIsNeverWritten()
    {
        // Unix file modes cannot be set on Windows, so the read-only folder below is not available
        // there.
        if (OperatingSystem.IsWindows() || Environment.UserName == "root")
        {
            return;
        }

        File.WriteAllText(SettingsFile, "{\"Sound\": \"Off\", \"Sav");
        // Without write permission on the folder the file can still be read, but no copy can be
        // created beside it.
        File.SetUnixFileMode(_folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var store = SettingsStore.Open(_folder.Path);
            // The complete member is loaded even so; only the cut-off one is lost.
            Assert.Equal("Off", store.GetString("Sound"));
            Assert.Contains("no copy of it could be kept", store.ReadOnlyReason);
            store.SetString("Sound", "On");
            Assert.False(store.Save());
        }
        finally
        {
            // Permissions come back even when an assertion fails, as the folder could not be
            // cleaned up without them.
            File.SetUnixFileMode(_folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        Assert.Equal("{\"Sound\": \"Off\", \"Sav", File.ReadAllText(SettingsFile));
    }

    /// <summary>Two writers on one folder (the lock keeps a second game away; tools may still write): each write has
    /// a temporary file of its own, so a reader never meets a missing, empty or half file.</summary>
    [Fact]
    public void TwoWritersOnOneFolder_AReaderAlwaysSeesAWholeFile()
    {
        // The path of the child program is read from a text file beside the test assembly.
        string child = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "settings-child.path")).Trim();
        var writers = new List<Process>();
        try
        {
            for (int i = 0; i < 2; i++)
            {
                var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, UseShellExecute = false };
                start.ArgumentList.Add(child);
                start.ArgumentList.Add(_folder.Path);
                var process = Process.Start(start)!;
                writers.Add(process);
                // The child prints this once its first save has landed. Reading starts only after
                // both have done so, so a missing file later on is a real gap and not a slow
                // start.
                Assert.Equal("saving", process.StandardOutput.ReadLine());
            }

            int reads = 0, torn = 0;
            var clock = Stopwatch.StartNew();
            // The loop ends at 3000 reads or 20 seconds, whichever comes first, so a slow disk
            // cannot hold up the run.
            while (reads < 3000 && clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                reads++;
                try
                {
                    using var doc = JsonDocument.Parse(File.ReadAllBytes(SettingsFile));
                    // A file can parse and still hold the wrong content, so the payload must also
                    // have its full 200,000 characters.
                    torn += doc.RootElement.GetProperty("Payload").GetString()!.Length == 200_000 ? 0 : 1;
                }
                catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException)
                {
                    // A missing file arrives here as an IOException, an empty or half file as a
                    // JsonException, and an object without the payload as a KeyNotFoundException.
                    torn++;
                }
            }

            Assert.True(torn == 0, $"{torn} of {reads} reads met a missing, empty or half file");
        }
        finally
        {
            foreach (var w in writers)
            {
                // Killing in the finally block keeps the children from outliving a failed test,
                // and waiting for their exit means they no longer write when the folder is
                // removed.
                w.Kill();
                w.WaitForExit();
                w.Dispose();
            }
        }
    }

    [Fact]
    public void ValuesOtherToolsWroteAsNumbersOrFlagsAreKeptAsText()
    {
        // The comment and the trailing comma are accepted as well. A null counts as no value, and
        // the nested object keeps its raw text, spaces included.
        File.WriteAllText(SettingsFile, """{"A": 5, "B": true, "C": null, "D": {"x": 1}, "E": "e", /* note */ }""");
        var store = SettingsStore.Open(_folder.Path);
        Assert.Equal("5", store.GetString("A"));
        Assert.Equal("true", store.GetString("B"));
        Assert.False(store.HasKey("C"));
        Assert.Equal("""{"x": 1}""", store.GetString("D"));
        Assert.Equal("e", store.GetString("E"));
        // Turning the values into text while loading is not a change, so opening such a file does
        // not lead to a rewrite.
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void AnEmptyFileIsAnEmptyStore_AndSaysSo()
    {
        File.WriteAllText(SettingsFile, "  \n");
        Assert.Equal(0, SettingsStore.Open(_folder.Path).Count);
        Assert.Empty(_log.Errors);
        Assert.Contains(_log.Lines, l => l.Severity == LogSeverity.Warning && l.Message.Contains("is empty; starting with empty settings"));
        // The empty file is still the only one in the folder: there was nothing worth copying
        // aside.
        Assert.Single(Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void AFailedWriteIsLoggedAndRetriedLater()
    {
        // The store is opened before the folder is put in the way. It therefore loads cleanly and
        // stays writable, and only the write fails; opened afterwards it would be read-only for
        // the whole run.
        var store = SettingsStore.Open(_folder.Path);
        Directory.CreateDirectory(SettingsFile); // something in the way of the rename
        store.SetString("Sound", "Off");

        Assert.False(store.Save());
        // The change stays pending after the failure, which is what makes the next save try again.
        Assert.True(store.IsDirty);
        Assert.Contains(SettingsFile, Assert.Single(_log.Errors));

        Directory.Delete(SettingsFile);
        Assert.True(store.Save());
        Assert.Equal("Off", SettingsStore.Open(_folder.Path).GetString("Sound"));
    }

    [Fact]
    public void ADeferredValue_IsMadeOnce_ByTheFirstReadOrWrite_AndNeverWhenReplacedFirst()
    {
        var store = SettingsStore.Open(_folder.Path);
        int made = 0;
        // The counter makes a second run visible: the value would then be "2" instead of "1".
        store.SetDeferred("Savegame", () => (++made).ToString(CultureInfo.InvariantCulture));
        // Running this maker would throw; the plain string set next takes its place before
        // anything reads it.
        store.SetDeferred("Replaced", () => throw new InvalidOperationException("never made"));
        store.SetString("Replaced", "plain");

        Assert.True(store.HasKey("Savegame"));
        Assert.Equal(["Replaced", "Savegame"], store.Keys);
        // Asking for a key or listing the keys does not make the value. The save below is the
        // first to need it, and both reads after that get the text already made.
        Assert.Equal(0, made);
        Assert.True(store.Save());
        Assert.Equal("1", store.GetString("Savegame"));
        Assert.Equal("1", store.GetString("Savegame"));
        Assert.Equal(1, made);
        var read = SettingsStore.Open(_folder.Path);
        Assert.Equal("1", read.GetString("Savegame"));
        Assert.Equal("plain", read.GetString("Replaced"));

        store.SetDeferred("Savegame", () => "2");
        // Deleting drops a deferred value too, without making it first.
        store.DeleteKey("Savegame");
        Assert.False(store.HasKey("Savegame"));
    }

    [Fact]
    public void InTheBackground_SaveReturnsAtOnce_OneWriteAtATime_TheNewestWins_FlushWaitsForTheFile()
    {
        var store = SettingsStore.Open(_folder.Path);
        store.WriteInBackground = true;
        using var writing = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var heard = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // The maker signals that the write has begun and then holds it until released. It has to
        // run off the calling thread: made inside Save, it would block there for good, as the
        // release comes only later.
        store.SetDeferred("Round", () =>
        {
            writing.Set();
            release.Wait();
            return "1";
        });

        // In the background, true means only that the save was taken on; the callback hears how
        // the write ended.
        Assert.True(store.Save(ok => heard.Enqueue("1 " + ok)));
        writing.Wait();
        // While the first write is under way: two saves; the later takes the earlier's place, which never begins.
        store.SetString("Round", "2");
        Assert.True(store.Save(ok => heard.Enqueue("2 " + ok)));
        store.SetString("Round", "3");
        Assert.True(store.Save(ok => heard.Enqueue("3 " + ok)));
        // The first write is still waiting for its value, so no file can exist yet.
        Assert.False(File.Exists(SettingsFile));
        release.Set();
        store.Flush();

        Assert.Equal("3", SettingsStore.Open(_folder.Path).GetString("Round"));
        // Three callbacks but two writes: the second save never wrote on its own, and it is told
        // of success because the third write covers its change. Flush returns only after the
        // callbacks have been heard, so the queue can be checked without further waiting.
        Assert.Equal(["1 True", "2 True", "3 True"], heard);
        Assert.Equal(2, store.BackgroundWrites);
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void InTheBackground_AFailedWrite_IsToldLoggedAndRetriedByTheNextSave()
    {
        var store = SettingsStore.Open(_folder.Path);
        store.WriteInBackground = true;
        Directory.CreateDirectory(SettingsFile); // something in the way of the rename
        store.SetString("Sound", "Off");
        // A concurrent queue, because the callback may be called from the writer's thread.
        var heard = new System.Collections.Concurrent.ConcurrentQueue<bool>();

        // Save still answers true here, as the failure shows only once the write is tried; the
        // callback gets the false.
        Assert.True(store.Save(heard.Enqueue));
        store.Flush();
        Assert.Equal([false], heard);
        Assert.True(store.IsDirty);
        Assert.Contains(SettingsFile, Assert.Single(_log.Errors));

        // A value that cannot be made does not stop the writer either.
        Directory.Delete(SettingsFile);
        store.SetDeferred("Savegame", () => throw new InvalidOperationException("no text"));
        Assert.True(store.Save(heard.Enqueue));
        store.Flush();
        // Replacing the value that cannot be made clears the way. The third save then also brings
        // "Off" to disk, which both failed writes had left pending.
        store.SetString("Savegame", "{}");
        Assert.True(store.Save(heard.Enqueue));
        store.Flush();

        Assert.Equal([false, false, true], heard);
        Assert.Equal("Off", SettingsStore.Open(_folder.Path).GetString("Sound"));
    }

    [Fact]
    public void AnInMemoryStoreNeverTouchesTheDisk()
    {
        // The app's data folder is pointed at the empty test folder, so a file written there by
        // mistake would be found.
        Application.PersistentDataPath = _folder.Path;
        StoredSettings.UseInMemory();
        StoredSettings.SetString("Sound", "Off");
        Assert.True(StoredSettings.Save());
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path));
        Assert.Null(StoredSettings.Store.FilePath);
    }

    [Fact]
    public void KilledWhileSavingTheFileAlwaysHoldsOneWholeRound()
    {
        string child = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "settings-child.path")).Trim();
        Assert.True(File.Exists(child), $"settings child not built at {child}");
        // A fixed seed gives the same series of delays, 0 to 29 milliseconds, on each run; the
        // exact moment of the kill still varies.
        var random = new Random(20260517);
        // All children share one folder. Each has landed a save before it is killed, so the round
        // in the file must rise from one kill to the next.
        int lastRound = 0;

        for (int kill = 0; kill < 15; kill++)
        {
            var start = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(child);
            start.ArgumentList.Add(_folder.Path);
            // Odd turns save in the background and even ones directly, which makes 7 and 8 of the
            // 15.
            if (kill % 2 == 1)
            {
                // As the app saves: the copy taken in the loop, the file written on the store's writer thread.
                start.ArgumentList.Add("--background");
            }
            using var process = Process.Start(start)!;
            try
            {
                Assert.Equal("saving", process.StandardOutput.ReadLine()); // its first save has landed
                Thread.Sleep(random.Next(0, 30));
            }
            finally
            {
                process.Kill(); // SIGKILL: no finally blocks, no flushing in the child
                process.WaitForExit();
            }

            // The file is read as the kill left it, without a store that could repair it, so a
            // half-written file fails right here.
            using var doc = JsonDocument.Parse(File.ReadAllBytes(SettingsFile));
            int round = int.Parse(doc.RootElement.GetProperty("Round").GetString()!, CultureInfo.InvariantCulture);
            string payload = doc.RootElement.GetProperty("Payload").GetString()!;
            Assert.True(round > lastRound, $"round {round} after {lastRound}");
            Assert.Equal(200_000, payload.Length);
            Assert.Equal(round.ToString(CultureInfo.InvariantCulture), payload[..round.ToString(CultureInfo.InvariantCulture).Length]);
            // The payload is the round number repeated and cut to length. For round 123, 66,666
            // repeats leave "12", which is shorter than the number itself; digits from another
            // round would leave more.
            Assert.True(payload.Replace(round.ToString(CultureInfo.InvariantCulture), string.Empty).Length < round.ToString(CultureInfo.InvariantCulture).Length, "payload of another round");
            lastRound = round;
        }
    }

    /// <summary>
    /// Finds the dotnet program to start the child with: the one named by the environment if that
    /// file exists, then the running process if it is dotnet itself, and otherwise the bare name,
    /// left to the system's search path.
    /// </summary>
    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        string? self = Environment.ProcessPath;
        // The tests may run inside another executable, which could not start the child assembly,
        // so the name is checked first.
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}

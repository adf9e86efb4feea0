using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Brambleton.Engine;

namespace Brambleton.Tests.Engine;

public sealed class StoredSettingsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    public StoredSettingsTests()
    {
        StoredSettings.Reset();
        Clock.Source = new ManualClock(new DateTime(2026, 5, 17, 8, 30, 15, DateTimeKind.Utc));
    }

    private string SettingsFile => _folder.File(SettingsStore.FileName);

    public void Dispose()
    {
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

        Assert.Equal(
            "{\n  \"Count\": \"-3\",\n  \"Savegame\": \"{\\\"Gold\\\":5,\\\"Name\\\":\\\"Mähä\\\"}\",\n  \"Sound\": \"Off\"\n}\n",
            File.ReadAllText(SettingsFile).ReplaceLineEndings("\n"));

        StoredSettings.Reset();
        Assert.Equal("Off", StoredSettings.Open(_folder.Path).GetString("Sound"));
        Assert.Equal("""{"Gold":5,"Name":"Mähä"}""", StoredSettings.GetString("Savegame"));
        Assert.Equal(-3, StoredSettings.GetInt("Count"));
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
        Assert.True(store.Save());
        Assert.False(File.Exists(SettingsFile)); // nothing to write yet

        store.SetString("Sound", "On");
        store.Save();
        File.Delete(SettingsFile);

        store.SetString("Sound", "On");
        store.DeleteKey("Missing");
        store.Save();
        Assert.False(File.Exists(SettingsFile)); // same value, nothing deleted: no write

        store.DeleteAll();
        Assert.True(store.IsDirty);
        store.Save();
        Assert.Equal("{}", File.ReadAllText(SettingsFile).Trim());
    }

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
        string copy = SettingsFile + ".corrupt-20260517T083015Z";
        Assert.Equal(content, File.ReadAllText(copy));
        string error = Assert.Single(_log.Errors);
        Assert.Contains(SettingsFile, error);

        // A second broken start keeps its own copy.
        SettingsStore.Open(_folder.Path);
        Assert.True(File.Exists(copy + "-2"));

        // The next save replaces the broken file with a readable one.
        Assert.True(store.Save());
        Assert.Equal("{}", File.ReadAllText(SettingsFile).Trim());
    }

    [Fact]
    public void ValuesOtherToolsWroteAsNumbersOrFlagsAreKeptAsText()
    {
        File.WriteAllText(SettingsFile, """{"A": 5, "B": true, "C": null, "D": {"x": 1}, "E": "e", /* note */ }""");
        var store = SettingsStore.Open(_folder.Path);
        Assert.Equal("5", store.GetString("A"));
        Assert.Equal("true", store.GetString("B"));
        Assert.False(store.HasKey("C"));
        Assert.Equal("""{"x": 1}""", store.GetString("D"));
        Assert.Equal("e", store.GetString("E"));
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void AnEmptyFileIsAnEmptyStore()
    {
        File.WriteAllText(SettingsFile, "  \n");
        Assert.Equal(0, SettingsStore.Open(_folder.Path).Count);
        Assert.Empty(_log.Errors);
        Assert.Single(Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void AFailedWriteIsLoggedAndRetriedLater()
    {
        var store = SettingsStore.Open(_folder.Path);
        Directory.CreateDirectory(SettingsFile); // something in the way of the rename
        store.SetString("Sound", "Off");

        Assert.False(store.Save());
        Assert.True(store.IsDirty);
        Assert.Contains(SettingsFile, Assert.Single(_log.Errors));

        Directory.Delete(SettingsFile);
        Assert.True(store.Save());
        Assert.Equal("Off", SettingsStore.Open(_folder.Path).GetString("Sound"));
    }

    [Fact]
    public void AnInMemoryStoreNeverTouchesTheDisk()
    {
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
        var random = new Random(20260517);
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

            using var doc = JsonDocument.Parse(File.ReadAllBytes(SettingsFile));
            int round = int.Parse(doc.RootElement.GetProperty("Round").GetString()!, CultureInfo.InvariantCulture);
            string payload = doc.RootElement.GetProperty("Payload").GetString()!;
            Assert.True(round > lastRound, $"round {round} after {lastRound}");
            Assert.Equal(200_000, payload.Length);
            Assert.Equal(round.ToString(CultureInfo.InvariantCulture), payload[..round.ToString(CultureInfo.InvariantCulture).Length]);
            Assert.True(payload.Replace(round.ToString(CultureInfo.InvariantCulture), string.Empty).Length < round.ToString(CultureInfo.InvariantCulture).Length, "payload of another round");
            lastRound = round;
        }
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        string? self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}

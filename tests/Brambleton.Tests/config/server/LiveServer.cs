using System.Text.Json;
using Brambleton.ConfigServer;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace Brambleton.Tests.Config.Server;

/// <summary>The real configuration server, in-process on a free loopback port, over a test-owned data folder.</summary>
internal sealed class LiveServer : IDisposable
{
    public const string Token = "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef";

    private readonly WebApplication _app;

    public LiveServer(string dataFolder, string? seedFolder = null)
    {
        DataFolder = dataFolder;
        Directory.CreateDirectory(dataFolder);
        var options = new ConfigServerOptions
        {
            Port = 0,
            DataFolder = dataFolder,
            ApiToken = Token,
            SeedFolder = seedFolder,
            ConsoleLog = false,
        };
        _app = ConfigServerApp.Build(options);
        _app.StartAsync().GetAwaiter().GetResult();
        BaseUrl = _app.Urls.Single();
        Journal = _app.Services.GetRequiredService<RequestJournal>();
        Store = _app.Services.GetRequiredService<ProjectStore>();
    }

    public string DataFolder { get; }

    public string BaseUrl { get; }

    public RequestJournal Journal { get; }

    public ProjectStore Store { get; }

    /// <summary>Writes a version folder: its meta and one "Name.json" per sheet.</summary>
    public string AddVersion(string number, bool active = true, IReadOnlyDictionary<string, string>? sheets = null, string? id = null)
    {
        string folder = Path.Combine(DataFolder, ProjectStore.VersionsFolderName, number);
        Directory.CreateDirectory(Path.Combine(folder, ProjectStore.SheetsFolderName));
        File.WriteAllText(Path.Combine(folder, ProjectStore.MetaFileName), JsonSerializer.Serialize(new { id = id ?? "v" + number, version = number, active, released = true }));
        foreach (var (name, content) in sheets ?? new Dictionary<string, string> { ["Products"] = Rows(number) })
        {
            WriteSheet(number, name, content);
        }

        return folder;
    }

    public string SheetPath(string number, string name) =>
        Path.Combine(DataFolder, ProjectStore.VersionsFolderName, number, ProjectStore.SheetsFolderName, name + ".json");

    /// <summary>Writes a sheet as a designer would save it; the time moves on so the version's date changes.</summary>
    public void WriteSheet(string number, string name, string content, DateTime? writtenUtc = null)
    {
        string path = SheetPath(number, name);
        File.WriteAllText(path, content);
        if (writtenUtc is { } when)
        {
            File.SetLastWriteTimeUtc(path, when);
        }
    }

    public void WriteTranslations(string json) => File.WriteAllText(Path.Combine(DataFolder, ProjectStore.TranslationsFileName), json);

    /// <summary>A one-row sheet that names the version it came from.</summary>
    public static string Rows(string tag) => "[{\"Id\":0,\"Name\":\"" + tag + "\"}]";

    public void Dispose()
    {
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}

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

    /// <summary>Stores a published version with its sheets (one "Products" sheet by default).</summary>
    public StoredVersion AddVersion(string number, bool active = true, IReadOnlyDictionary<string, string>? sheets = null, string? id = null)
    {
        var files = (sheets ?? new Dictionary<string, string> { ["Products"] = Rows(number) })
            .Select(p => new Protocol.ConfigServerFile { Name = p.Key, Content = p.Value })
            .ToList();
        return Store.AddPublished(id ?? "v" + number, number, active, released: true, DateTime.UtcNow, files);
    }

    /// <summary>The stored text of a sheet of a published version.</summary>
    public string SheetText(string number, string name) => Store.Sheet(Store.FindVersion(number)!, name)!.Content;

    /// <summary>The stored text of a sheet of the newest draft copied from a published version.</summary>
    public string DraftSheetText(string basedOn, string name) =>
        Store.Sheet(Store.Drafts().Last(d => d.BasedOnNumber == basedOn), name)!.Content;

    /// <summary>Changes a sheet of a published version under the same id, as earlier servers let a designer do; the
    /// version's date moves so the game sees the change.</summary>
    public void WriteSheet(string number, string name, string content, DateTime? writtenUtc = null) =>
        Store.OverwritePublishedSheet(number, name, content, writtenUtc ?? DateTime.UtcNow);

    public void WriteTranslations(string json) => Store.ReplaceTranslations(json);

    /// <summary>A one-row sheet that names the version it came from.</summary>
    public static string Rows(string tag) => "[{\"Id\":0,\"Name\":\"" + tag + "\"}]";

    public void Dispose()
    {
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}

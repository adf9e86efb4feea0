using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Brambleton.Engine;
using Brambleton.Engine.Json;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Frame;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Scenes;

/// <summary>
/// What the boot will need, prepared on workers while the window opens: the globalisation data, the web stack,
/// and the shipped translations and sheets read ahead (the modules take the results when they read the same texts,
/// waiting for a read still under way; the JSON contracts and the code that reads them are ready either way). It
/// reads the files directly, not through <see cref="Resources"/>, which belongs to the boot's own thread.
/// </summary>
public static class BootWarmUp
{
    /// <summary>Starts the work on several workers: the web stack's first request is slow and must not hold up the
    /// texts, and each sheet is a type of its own, read for the first time, which the boot needs right after the
    /// texts.</summary>
    public static Task Start()
    {
        var work = new List<Task> { Task.Run(WarmUpServices), Task.Run(ReadTextsAhead) };
        for (int group = 0; group < SheetGroups; group++)
        {
            int first = group;
            work.Add(Task.Run(() => ReadSheetsAhead(first)));
        }

        return Task.WhenAll(work);
    }

    private const int SheetGroups = 4;

    private static void WarmUpServices()
    {
        try
        {
            // The first number written in a language's way loads the globalisation data: tens of milliseconds. (The
            // game compares no texts by culture, so the collation data stays unloaded.)
            _ = TextFormat.CultureOf("de").NumberFormat;
            global::Brambleton.Engine.Networking.WebRequest.PrepareClient();
            WarmUpWeb();
        }
        catch (Exception e)
        {
            Log.Warning("Boot warm-up: " + e.Message);
        }
    }

    private static void ReadTextsAhead()
    {
        try
        {
            if (Read(Path.Combine(Application.AssetsPath, TextCodepoints.TranslationsFile)) is { } translations)
            {
                FullJsonSerializer.ParseAhead(translations, typeof(AllLanguageData));
            }

            _ = Savegame.TryRead(Savegame.Write(PlayerData.NewGame(0, 0)), out _, out _);

            // The game scene's first frame meets a few thousand types of the game and the engine for the first
            // time; loaded here, the main thread finds them ready.
            LoadTypes(typeof(BootWarmUp).Assembly);
            LoadTypes(typeof(Application).Assembly);
        }
        catch (Exception e)
        {
            // Only a head start: the boot itself reports what is wrong with these files.
            Log.Warning("Boot warm-up: " + e.Message);
        }
    }

    /// <summary>Every <see cref="SheetGroups"/>th sheet from <paramref name="first"/> on.</summary>
    private static void ReadSheetsAhead(int first)
    {
        try
        {
            for (int id = first; id < GameSheets.Count; id += SheetGroups)
            {
                if (Read(Path.Combine(Application.AssetsPath, GameSheets.ResourcePath(id) + ".json")) is { } sheet)
                {
                    FullJsonSerializer.ParseAhead(sheet, typeof(List<>).MakeGenericType(GameSheets.ItemType(id)));
                }
            }
        }
        catch (Exception e)
        {
            Log.Warning("Boot warm-up: " + e.Message);
        }
    }

    /// <summary>
    /// One request to a local port just closed, refused at once: the web stack's first request cost most of the
    /// wait for a configuration server that does not answer. Nothing leaves the machine and nothing listens.
    /// </summary>
    private static void WarmUpWeb()
    {
        int port;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
        }

        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        try
        {
            using var response = client.GetAsync(new Uri($"http://127.0.0.1:{port}/")).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // Refused, as meant.
        }
    }

    [KeptOnReset("set by each boot as it begins and as it ends")]
    private static volatile bool _finished;

    /// <summary>Reads the stored savegame ahead for the game manager's first frame, on a worker of its own: a full
    /// farm takes longer to read than the window takes to open, and the window need not wait for it. Should the
    /// game manager get there first, it reads the text itself.</summary>
    public static Task ParseSavegameAhead(string? document)
    {
        _finished = false;
        if (string.IsNullOrWhiteSpace(document))
        {
            return Task.CompletedTask;
        }

        return Task.Run(() =>
        {
            try
            {
                FullJsonSerializer.ParseAhead(document, typeof(PlayerData));
            }
            catch (Exception e)
            {
                Log.Warning("Boot warm-up: the savegame: " + e.Message);
            }

            // Finished after the boot: nobody will take it.
            if (_finished)
            {
                FullJsonSerializer.ForgetParsedAhead();
            }
        });
    }

    /// <summary>The boot is over: what was read ahead and not taken is let go.</summary>
    public static void Finish()
    {
        _finished = true;
        FullJsonSerializer.ForgetParsedAhead();
    }

    private static void LoadTypes(System.Reflection.Assembly assembly)
    {
        try
        {
            _ = assembly.GetTypes();
        }
        catch (System.Reflection.ReflectionTypeLoadException)
        {
            // The types that load are loaded; the others fail where they are used, as they would.
        }
    }

    /// <summary>The text as the game's resources read it (a shipped file as UTF-8), so that it matches theirs.</summary>
    private static string? Read(string path)
    {
        try
        {
            return File.Exists(path) ? new TextAsset(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path)).Text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

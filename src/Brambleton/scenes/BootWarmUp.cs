using System.Globalization;
using System.Runtime.CompilerServices;
using Brambleton.Engine;
using Brambleton.Engine.Json;
using Brambleton.Engine.Networking;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Frame;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Scenes;

/// <summary>
/// What the boot will need, prepared on a worker while the window opens, the results thrown away: the
/// globalisation data, the web stack, and the JSON contracts of the translations, the sheets and the savegame with
/// the code that reads them. The boot on the main thread then finds them ready instead of preparing them between
/// its frames. It reads the shipped files directly (not through <see cref="Resources"/>, which is the main thread's).
/// </summary>
public static class BootWarmUp
{
    public static Task Start() => Task.Run(Run);

    private static void Run()
    {
        try
        {
            // Loading the globalisation data took tens of milliseconds at the first culture-aware comparison.
            _ = CultureInfo.CurrentCulture.CompareInfo.IndexOf("Mähä", "ä", CompareOptions.IgnoreCase);
            _ = TextFormat.CultureOf("de").NumberFormat;
            RuntimeHelpers.RunClassConstructor(typeof(WebRequest).TypeHandle);

            string assets = Application.AssetsPath;
            if (Read(Path.Combine(assets, TextCodepoints.TranslationsFile)) is { } translations)
            {
                _ = FullJsonSerializer.FromJson<AllLanguageData>(translations);
            }

            for (int id = 0; id < GameSheets.Count; id++)
            {
                if (Read(Path.Combine(assets, GameSheets.ResourcePath(id) + ".json")) is { } sheet)
                {
                    _ = FullJsonSerializer.FromJson(sheet, typeof(List<>).MakeGenericType(GameSheets.ItemType(id)));
                }
            }

            _ = Savegame.TryRead(Savegame.Write(PlayerData.NewGame(0, 0)), out _, out _);
        }
        catch (Exception e)
        {
            // Only a head start: the boot itself reports what is wrong with these files.
            Log.Warning("Boot warm-up: " + e.Message);
        }
    }

    private static string? Read(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

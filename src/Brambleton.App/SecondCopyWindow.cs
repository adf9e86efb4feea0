using System.Numerics;
using System.Text.Json;
using Brambleton.Engine;
using Brambleton.Engine.RaylibBackend;
using TextureActions;
using Tolmar.Brambleton.Scenes;
using Tolmar.Modules.Translation;
using EngineTexture = Brambleton.Engine.Texture2D;

namespace Brambleton.App;

/// <summary>
/// What a second copy of the game on a data folder in use shows before it exits: a player who starts it from a
/// menu never sees the console. A small window in the game's look (sky and hills, a cream panel) with the reason
/// in the player's language; a click, Escape, Enter or <see cref="ShowSeconds"/> close it. It reads the data
/// folder but never writes there: the other copy owns it.
/// </summary>
public static class SecondCopyWindow
{
    public const string SceneName = "SecondCopy";

    public const int Width = 400;

    public const int Height = 600;

    public const float ShowSeconds = 12f;

    /// <summary>The title, the message and the button's text in the language the game would show: the stored
    /// choice of that data folder, else the device's, else English.</summary>
    public static (string Title, string Message, string Button) Texts(string dataDir)
    {
        string language = StoredLanguage(dataDir) ?? TranslationModule.DeviceLanguageCode();
        return (TranslationModule.ShippedText(TranslationKeys.SecondCopyTitle, language),
            TranslationModule.ShippedText(TranslationKeys.SecondCopyMessage, language),
            TranslationModule.ShippedText(TranslationKeys.ButtonOk, language));
    }

    /// <summary>Shows the window until it is closed; with <paramref name="frames"/>, for that many frames, the
    /// last one saved to <paramref name="screenshot"/>. False when no window could be opened.</summary>
    public static bool Show(string dataDir, string title, string regularFont, string boldFont, string bakedFonts, string icon, int? frames = null, string? screenshot = null)
    {
        var texts = Texts(dataDir);
        var sink = Log.Sink;

        // The log file belongs to the other copy; this one tells the console only.
        Log.Sink ??= (_, line) => Console.Error.WriteLine(line);
        var fonts = new FontSet(regularFont, boldFont, () => TextCodepoints.ShippedWithStoredNumbers(), bakedFonts);
        var window = DesktopWindow.Open(title, fonts, Width, Height, null, icon);
        if (window is null)
        {
            fonts.Dispose();
            Log.Sink = sink;
            return false;
        }

        try
        {
            EngineTexture.PngDecoder = RaylibImages.DecodePng;
            TextMetrics.Measurer = fonts.Measure;
            Screen.SetSize(window.Viewport.Width, window.Viewport.Height);
            SceneManager.Register(SceneName, _ => Build(texts.Title, texts.Message, texts.Button));
            SceneManager.LoadScene(SceneName);
            Run(window, frames, screenshot);
        }
        finally
        {
            TextMetrics.Measurer = null;
            window.Dispose();
            Log.Sink = sink;
        }

        return true;
    }

    private static void Run(DesktopWindow window, int? frames, string? screenshot)
    {
        float shown = 0f;
        for (int frame = 1; !window.CloseRequested; frame++)
        {
            window.PollInput();

            // Read before the frame, which forgets this frame's presses at its end.
            bool dismissed = Input.PointerWentUp || Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Enter);
            float dt = Math.Clamp(window.FrameSeconds, 0f, 0.1f);
            GameLoop.Tick(dt);
            shown += dt;
            bool last = frames is { } n && frame >= n;
            window.Draw(last && screenshot is not null ? f => Save(f, screenshot) : null);
            bool timedOut = frames is null && shown >= ShowSeconds;
            if (last || dismissed || timedOut)
            {
                Log.Info(dismissed ? "The refusal window was closed" : "The refusal window closed itself");
                return;
            }
        }

        Log.Info("The refusal window was closed");
    }

    /// <summary>The loading screen's sky and hills with the logo, and a cream panel with the reason and an OK.</summary>
    internal static void Build(string title, string message, string button)
    {
        var canvas = new GameObject("SecondCopyCanvas");
        canvas.AddComponent<Canvas>();
        var backdrop = SceneParts.Picture(canvas, "ImgBackground", "UI/loading_backdrop", SceneParts.GrassDark);
        backdrop.Transform.Stretch();
        backdrop.PreserveAspect = false;
        var logo = SceneParts.Picture(canvas, "ImgLogo", "UI/logo", Color.Clear, new Vector2(0.5f, 0.82f), new Vector2(560, 260), Vector2.Zero);
        logo.PreserveAspect = true;

        var panel = SceneParts.Picture(canvas, "Panel", "UI/panel", DialogLook.Cream, new Vector2(0.5f, 0.42f), new Vector2(640, 540), Vector2.Zero);
        panel.Type = ImageType.Sliced;
        panel.PreserveAspect = false;
        // Room for a title of two lines (Greek wraps) above the three lines of the message.
        var heading = SceneParts.DarkLabel(panel.GameObject, "TxtTitle", title, 46, new Vector2(0.5f, 1f), new Vector2(560, 110), new Vector2(0, -60));
        heading.Bold = true;
        heading.MinFontSize = 28;
        var text = SceneParts.DarkLabel(panel.GameObject, "TxtMessage", message, 36, new Vector2(0.5f, 0.5f), new Vector2(560, 240), new Vector2(0, 5));
        text.MinFontSize = 22;

        var ok = SceneParts.Picture(panel.GameObject, "BtnOk", "UI/button_green", SceneParts.ButtonGreen, new Vector2(0.5f, 0f), new Vector2(260, 100), new Vector2(0, 80));
        ok.Type = ImageType.Sliced;
        ok.PreserveAspect = false;
        SceneParts.FillText(ok.GameObject, "Label", button, 48, new Color(0, 0, 0, 0.45f)).Bold = true;
    }

    /// <summary>The "Language" the game stored in that data folder, read without the settings store, which would
    /// copy a damaged file aside: the other copy owns the folder.</summary>
    private static string? StoredLanguage(string dataDir)
    {
        try
        {
            var file = new FileInfo(Path.Combine(dataDir, SettingsStore.FileName));
            if (!file.Exists || file.Attributes.HasFlag(FileAttributes.Directory))
            {
                return null;
            }

            using var stream = file.OpenRead();
            using var document = JsonDocument.Parse(stream);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty(TranslationModule.LanguageSettingKey, out var value)
                && value.ValueKind == JsonValueKind.String
                && value.GetString() is { Length: > 0 } code
                ? code.Trim().ToLowerInvariant()
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    private static void Save(Frame frame, string file)
    {
        string path = Path.GetFullPath(file);
        try
        {
            var picture = new EngineTexture(frame.Width, frame.Height);
            picture.SetPixels32(frame.Pixels);
            AtomicFile.WriteAllBytes(path, PngCodec.Encode(picture));
            Log.Info($"Screenshot ({frame.Width} x {frame.Height}) saved to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot could not be saved to {path}: {e.Message}");
        }
    }
}

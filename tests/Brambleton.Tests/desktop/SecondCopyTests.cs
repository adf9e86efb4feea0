/*
 * Tests what a player sees on starting the game while another copy holds the data folder. Three
 * tests work in process: SecondCopyWindow.Texts must pick the language from the folder's settings
 * without changing them, and the window from SecondCopyWindow.Build is measured for overlaps in
 * each shipped language. The last two take the folder's lock themselves, start the built app under
 * a virtual screen and check its exit code, output and picture. Expected texts come from the
 * shipped translation file through Shipped.
 */
using System.Text.Json;
using Brambleton.App;
using Brambleton.Engine;
using Brambleton.Engine.RaylibBackend;
using Brambleton.Tests.Engine;
using TextureActions;
using Tolmar.Modules.Translation;

namespace Brambleton.Tests.Desktop;

/// <summary>A second copy of the game on a data folder in use: it says so in a window in the player's language, then
/// exits with code 1 (the console message and the exit code alone are <c>StoredFileAttackTests</c>').</summary>
public sealed class SecondCopyTests
{
    /// <summary>
    /// The result maps a language code to its texts by key, taken from the "content" object of the
    /// file. The file is read again on each call.
    /// </summary>
    private static Dictionary<string, Dictionary<string, string>> Shipped() =>
        JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(Path.Combine(Application.AssetsPath, "LanguageData", "translationData.json")))!["content"]
            .Deserialize<Dictionary<string, Dictionary<string, string>>>()!;

    [Fact]
    public void TheWindowSpeaksTheLanguageStoredInThatDataFolder_InEachShippedLanguage()
    {
        var shipped = Shipped();
        // Guards the loop against running over a shortened list; a change in the number of shipped
        // languages has to be made here too.
        Assert.Equal(16, shipped.Count);
        using var data = new TempFolder();
        foreach (var (code, texts) in shipped)
        {
            // The code is stored in capitals, so "DE" must find the texts under "de". Each turn
            // overwrites the settings of the one before.
            File.WriteAllText(data.File("settings.json"), JsonSerializer.Serialize(new Dictionary<string, string> { ["Savegame"] = "{}", ["Language"] = code.ToUpperInvariant() }));
            var (title, message, button) = SecondCopyWindow.Texts(data.Path);
            Assert.Equal(texts[TranslationKeys.SecondCopyTitle], title);
            Assert.Equal(texts[TranslationKeys.SecondCopyMessage], message);
            Assert.Equal(texts[TranslationKeys.ButtonOk], button);
            // The comparisons above would also pass if a translation were just a copy of the
            // English title; this one catches that.
            Assert.True(code == "en" || title != shipped["en"][TranslationKeys.SecondCopyTitle], $"'{code}' shows the English title");
        }
    }

    /// <summary>
    /// The rows are a text that is not JSON, an array instead of an object, a number as the
    /// language and a code that is not shipped.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[\"Language\", \"de\"]")]
    [InlineData("{\"Language\": 7}")]
    [InlineData("{\"Language\": \"xx\"}")]
    public void AnOddSettingsFileGivesEnglishOnAnEnglishDevice_AndStaysAsItWas(string content)
    {
        using var data = new TempFolder();
        string file = data.File("settings.json");
        File.WriteAllText(file, content);
        // With no usable stored language the device's own decides, so it is fixed here and the
        // result does not depend on the machine. The setting is static, hence the reset in the
        // finally block.
        DeviceInfo.SystemLanguage = SystemLanguage.English;
        try
        {
            Assert.Equal(Shipped()["en"][TranslationKeys.SecondCopyTitle], SecondCopyWindow.Texts(data.Path).Title);
        }
        finally
        {
            DeviceInfo.Reset();
        }

        // The other copy owns the folder: nothing is copied aside or written.
        Assert.Equal(content, File.ReadAllText(file));
        Assert.Equal(new[] { file }, Directory.GetFileSystemEntries(data.Path));
    }

    /// <summary>Laid out with the font's own widths in every language, the title, the message and the button keep
    /// clear of each other: a title that wraps to two lines (Greek) once ran into the message.</summary>
    [Fact]
    public void TitleMessageAndButtonKeepApart_InEveryLanguage()
    {
        string fonts = Path.Combine(AppContext.BaseDirectory, "assets");
        var regular = TrueTypeCmap.Load(Path.Combine(fonts, GameHost.RegularFont));
        var bold = TrueTypeCmap.Load(Path.Combine(fonts, GameHost.BoldFont));
        // Faults are collected rather than asserted at once, so that one run names every language
        // that is too tight.
        var faults = new List<string>();
        foreach (var (code, texts) in Shipped())
        {
            // The lookups by name below use Single and throw on a second match, so each language
            // starts from an empty engine.
            HeadlessRunner.ResetEngine();
            Screen.SetSize(SecondCopyWindow.Width, SecondCopyWindow.Height);
            SecondCopyWindow.Build(texts[TranslationKeys.SecondCopyTitle], texts[TranslationKeys.SecondCopyMessage], texts[TranslationKeys.ButtonOk]);
            // In canvas units, the unit of the font sizes.
            (float Top, float Bottom) Block(string name)
            {
                var text = EngineObject.FindObjectsOfType<Text>().Single(t => t.GameObject.Name == name);
                var rect = text.Transform.Rect;
                // World height over local height is the factor from canvas units to the screen. At
                // a factor of 0.5, a world centre of 200 is 400 in canvas units.
                float scale = text.Transform.WorldBounds.Height / rect.Height;
                var font = text.Bold ? bold : regular;
                // Uses the text's own settings and the real glyph widths, so the line breaks
                // follow the font without a window being opened.
                var layout = TextLayout.Build(text.Value, rect, text.FontSize, text.Alignment, text.Wrap, text.BestFit, text.MinFontSize, c => font.Advance(FontFace.Map(c)));
                float centre = text.Transform.WorldBounds.Center.Y / scale;
                float half = TextLayout.BlockHeight(layout.Lines.Count, layout.FontSize) / 2f;
                // The block is measured about the middle of its rectangle, with y growing upwards:
                // a centre of 400 and a height of 60 give a top of 430 and a bottom of 370.
                return (centre + half, centre - half);
            }

            var title = Block("TxtTitle");
            var message = Block("TxtMessage");
            var ok = EngineObject.FindObjectsOfType<Image>().Single(i => i.GameObject.Name == "BtnOk").Transform;
            float buttonTop = ok.WorldBounds.YMax / (ok.WorldBounds.Height / ok.Rect.Height);
            // With the title's bottom at 400 and the message's top at 385 the gap is 15, under the
            // limit of 18 and so a fault. An overlap gives a negative gap and is caught as well.
            if (title.Bottom - message.Top < Apart || message.Bottom - buttonTop < Apart)
            {
                faults.Add($"{code}: {title.Bottom - message.Top:0} between title and message, {message.Bottom - buttonTop:0} between message and button");
            }
        }

        // Comes before the assertion, so the engine is cleared even when faults are found.
        HeadlessRunner.ResetEngine();
        Assert.Empty(faults);
    }

    /// <summary>Half the message's size: less than that and the title reads as the message's first line.</summary>
    private const float Apart = 18f;

    [WindowFact]
    public void UnderAWindowTheRefusalShowsAWindowAndExitsWithOne_WritingNothingIntoTheFolder()
    {
        using var data = new TempFolder();
        // The screenshot needs a folder of its own, because the data folder must end up with the
        // same entries as before.
        using var shots = new TempFolder();
        File.WriteAllText(data.File("settings.json"), "{\"Language\": \"de\"}");
        // The test process plays the first copy: it holds the lock until the method ends, so the
        // app started below finds the folder in use.
        using var held = DataFolderLock.TryTake(data.Path, out _, out _);
        Assert.NotNull(held);
        // Listed after the lock is taken, so anything the lock itself creates is in both lists.
        // Sorted because the file system promises no order.
        var before = Directory.GetFileSystemEntries(data.Path).Order().ToArray();

        string shot = shots.File("second.png");
        var (code, output) = WindowSmokeTests.RunApp("--data-dir", data.Path, "--frames", "20", "--screenshot", shot);

        Assert.True(code == 1, $"exit {code}:\n{output}");
        Assert.Contains("another copy of the game is using the data folder", output);
        var picture = PngCodec.Decode(File.ReadAllBytes(shot));
        Assert.NotNull(picture);
        // The size shows that the picture is of the refusal window and not of the game's own.
        Assert.Equal((SecondCopyWindow.Width, SecondCopyWindow.Height), (picture.Width, picture.Height));
        Assert.True(picture.GetPixels32().Distinct().Count() > 10, "the window shows nothing");
        Assert.Equal(before, Directory.GetFileSystemEntries(data.Path).Order().ToArray());
    }

    /// <summary>Escape sent by xdotool, as in <c>WindowSmokeTests</c>: the window closes then, not at its time-out.</summary>
    [WindowFact(Needs = "xdotool")]
    public void EscapeClosesTheRefusalWindow()
    {
        using var data = new TempFolder();
        using var held = DataFolderLock.TryTake(data.Path, out _, out _);
        Assert.NotNull(held);
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        using var scripts = new TempFolder();
        string script = scripts.File("escape.sh");
        // The script gets the dotnet host, the app and the data folder as $1 to $3. It starts the
        // copy in the background, looks for its window up to 300 times with 0.1 s between tries,
        // and sends Escape. The final wait makes the copy's exit code that of the script.
        File.WriteAllText(script, """
            "$1" "$2" --data-dir "$3" &
            copy=$!
            for i in $(seq 1 300); do window=$(xdotool search --name '^Brambleton$' | head -n 1); [ -n "$window" ] && break; sleep 0.1; done
            sleep 0.5
            xdotool key --window "$window" Escape
            wait $copy
            """);
        var (code, output) = WindowSmokeTests.UnderVirtualScreen(new[] { "bash", script, dotnet, WindowSmokeTests.AppPath, data.Path });
        Assert.True(code == 1, $"exit {code}:\n{output}");
        Assert.Contains("The refusal window was closed", output);
    }
}

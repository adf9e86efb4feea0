using System.Text.Json;
using System.Text.RegularExpressions;
using Brambleton.App;
using Brambleton.Engine;
using Brambleton.Engine.Networking;
using Brambleton.Engine.RaylibBackend;
using Brambleton.Tests.Scenes;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Progression;
using Tolmar.Brambleton.Scenes;
using Tolmar.Brambleton.UI;
using Tolmar.Core.UI;
using Tolmar.Modules.Core;
using Tolmar.Modules.Translation;

namespace Brambleton.Tests.Translation;

/// <summary>
/// The views of the layout test, each in a language other than English: every text on screen is a text of that
/// language (its placeholders filled with numbers, times or other texts of it), a number or a time. And every key
/// the game looks up while it plays exists in every shipped language.
/// </summary>
public sealed partial class ViewLanguageTests
{
    // One language per view, round the fifteen that are not English, so that all of them are seen.
    private static readonly string[] Rotation = ["de", "ru", "el", "hu", "pl", "fr", "cs", "bg", "ro", "hr", "es", "it", "nl", "da", "sv"];

    private static readonly Lazy<AllLanguageData> Shipped = new(() =>
        Brambleton.Engine.Json.FullJsonSerializer.FromJson<AllLanguageData>(
            File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "LanguageData", "translationData.json")))!);

    /// <summary>The layout test's views (each once, whatever the window's shape), the loading screen and a new
    /// game's first tutorial step.</summary>
    private static List<(string Savegame, string View)> ViewList()
    {
        var views = new List<(string, string)> { ("none", ScreenViews.Loading), ("none", "tutorial") };
        views.AddRange(ViewLayoutTests.Views().Select(row => ((string)row[0], (string)row[1])).Distinct());
        return views;
    }

    public static TheoryData<string, string, string> Views()
    {
        var views = new TheoryData<string, string, string>();
        int i = 0;
        foreach (var (savegame, view) in ViewList())
        {
            views.Add(savegame, view, Rotation[i++ % Rotation.Length]);
        }

        return views;
    }

    public static TheoryData<string, string> EnglishViews()
    {
        var views = new TheoryData<string, string>();
        foreach (var (savegame, view) in ViewList())
        {
            views.Add(savegame, view);
        }

        return views;
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void EveryTextOnScreen_IsATranslationANumberOrATime(string savegame, string view, string language)
    {
        using var world = Open(savegame, view, language);

        var texts = ScreenTexts.Visible();
        var allowed = new Allowed(language);

        // A notice names its file as it is.
        string? file = DialogContainer.Instance.Get<NoticeDialog>() is { IsOpen: true, Notice: { } notice } ? notice.File : null;
        var foreign = texts.Where(t => t.Value != file && !allowed.Accepts(t.Value)).Select(t => $"{t.Path} \"{t.Value}\"").ToList();
        Assert.Empty(foreign);
        Assert.Contains(texts, t => t.Value.Any(char.IsLetter));
        // The check itself: an English text, or an English pattern filled in, does not pass for another language.
        Assert.False(allowed.Accepts(Shipped.Value.content["en"][TranslationKeys.ExitTitle]));
        Assert.False(allowed.Accepts("Next customer in 00:45"));
    }

    /// <summary>
    /// Every translated text of the view, written in each shipped language into the box it has on screen and laid
    /// out with the game font's own widths: it fits the box, by wrapping or by shrinking, and stays readable.
    /// </summary>
    [Theory]
    [MemberData(nameof(EnglishViews))]
    public void EveryTextOfTheView_FitsItsBox_InEveryLanguage(string savegame, string view)
    {
        using var world = Open(savegame, view, "en");
        string fonts = Path.Combine(AppContext.BaseDirectory, "assets");
        var regular = TrueTypeCmap.Load(Path.Combine(fonts, GameHost.RegularFont));
        var bold = TrueTypeCmap.Load(Path.Combine(fonts, GameHost.BoldFont));
        var faults = new List<string>();
        int laidOut = 0;
        foreach (var (text, key, values) in KeyedTexts())
        {
            var font = text.Bold ? bold : regular;
            var rect = text.Transform.Rect;
            foreach (var (code, language) in Shipped.Value.content)
            {
                TextFormat.UseLanguage(code);
                string pattern = key.StartsWith(NoticePrefix, StringComparison.Ordinal) ? NoticeText(code, key[NoticePrefix.Length..]) : language[key];
                string shown = values.Count == 0 ? pattern
                    : TextFormat.Fill(pattern, values.Select(v => v is TextOfKey k ? language[k.Key] : v).ToArray());
                var layout = TextLayout.Build(shown, rect, text.FontSize, text.Alignment, text.Wrap, text.BestFit, text.MinFontSize, c => font.Advance(FontFace.Map(c)));
                float height = TextLayout.BlockHeight(layout.Lines.Count, layout.FontSize);
                bool fits = layout.Lines.All(l => l.Width <= rect.Width + 0.5f) && height <= rect.Height + 0.5f;
                if (!fits || layout.FontSize < ReadableShare * text.FontSize)
                {
                    faults.Add($"{code} {text.GameObject.Name} \"{shown}\": size {layout.FontSize:0.#} of {text.FontSize:0.#} in {rect.Width:0}x{rect.Height:0}{(fits ? string.Empty : ", does not fit")}");
                }

                laidOut++;
            }
        }

        TextFormat.Reset();
        Assert.True(laidOut > 0);
        Assert.Empty(faults);
    }

    /// <summary>A text may shrink to fit, but not below this share of its size (the smallest measured: 0.82, the
    /// shop's next level in Greek and Polish).</summary>
    private const float ReadableShare = 0.8f;

    private const string NoticePrefix = "notice:";

    /// <summary>The visible texts that show a key, with the values in its placeholders; the video notice's texts
    /// stand for their entry in its own file.</summary>
    private static IEnumerable<(Text Text, string Key, IReadOnlyList<object> Values)> KeyedTexts()
    {
        foreach (var t in EngineObject.FindObjectsOfType<Text>().Where(t => t.Enabled && t.GameObject.ActiveInHierarchy && t.Value.Trim().Length > 0))
        {
            if (t.GameObject.GetComponent<TranslationText>() is { Key.Length: > 0 } keyed)
            {
                yield return (t, keyed.Key, keyed.Values);
            }
            else if (t.GameObject.Name is "txt_Notification" or "txt_Activate" or "txt_Hint")
            {
                yield return (t, NoticePrefix + t.GameObject.Name["txt_".Length..], []);
            }
        }
    }

    private static string NoticeText(string language, string member)
    {
        using var notice = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "TolmarVideoAdNotification", "Language.json")));
        return notice.RootElement.EnumerateArray()
            .First(e => e.GetProperty("Langcode").GetString() == TolmarVideoAdHandler.NoticeCode(language))
            .GetProperty(member).GetString()!;
    }

    /// <summary>Plays through the views in one game, recording the keys it looks up; each is in every language.</summary>
    [Fact]
    public void EveryKeyTheGameAsksFor_IsInEveryShippedLanguage()
    {
        var asked = new HashSet<string>();
        using (var world = new TestWorld())
        {
            world.Start(() => UseLanguage("hu", asked));
            world.Frames(30);
            Assert.NotEmpty(asked);
            Assert.Null(ScreenViews.Open("shop"));
            world.Frames(30);
            Assert.Null(ScreenViews.Open("achievements"));
            world.Frames(30);
            world.Game.OnClickFarmbutton();
            foreach (string dialog in ScreenViews.Dialogs.Where(d => d != nameof(Tolmar.Brambleton.Trade.SupercustomerDialog)))
            {
                Assert.Null(ScreenViews.Open("dialog:" + dialog));
                world.Frames(30);
                DialogContainer.Instance.Where(d => d.IsOpen).ToList().ForEach(d => d.Close());
                world.Frames(30);
            }
        }

        using (var world = Open("gate", "dialog:" + nameof(Tolmar.Brambleton.Trade.SupercustomerDialog), "el", asked))
        {
            world.Frames(10);
        }

        Assert.Contains(TranslationKeys.TutorialStepOne, asked);
        Assert.Contains(TranslationKeys.SupercustomerServe, asked);
        foreach (var (code, language) in Shipped.Value.content)
        {
            var missing = asked.Where(k => !language.ContainsKey(k)).Order().ToList();
            Assert.True(missing.Count == 0, $"{code} lacks {string.Join(", ", missing)}");
        }
    }

    /// <summary>The settings dialog offers every language in its own name; a tap changes every text on screen at
    /// once, and the next start is in that language whatever the device's.</summary>
    [Fact]
    public void ChoosingALanguageInTheSettings_ChangesEveryTextAtOnce_AndTheNextStartKeepsIt()
    {
        using var world = Open("farm", "dialog:" + nameof(SettingsDialog), "en");
        var names = Shipped.Value.content.Select(l => l.Value[TranslationModule.LanguageNameKey]).ToList();
        Assert.All(names, name => Assert.Contains(ScreenTexts.Visible(), t => t.Value == name));

        Assert.Equal("59m", TimerTexts.ShortTime(3540));
        world.Tap(world.Find("BtnLanguage_ru"));
        world.Frames(3);
        var russian = new Allowed("ru");
        Assert.Empty(ScreenTexts.Visible().Where(t => !russian.Accepts(t.Value)).Select(t => $"{t.Path} \"{t.Value}\""));
        Assert.Contains(ScreenTexts.Visible(), t => t.Value == Shipped.Value.content["ru"][TranslationKeys.SettingsTitle]);
        Assert.Equal("59 мин", TimerTexts.ShortTime(3540));
        Assert.Equal("1\u00A0250", TextFormat.Number(1250));

        DeviceInfo.SystemLanguage = SystemLanguage.English;
        world.Restart(beforeScene: () => RegisterModule());
        world.Frames(30);
        Assert.Equal("ru", ModuleManager.GetModule<TranslationModule>()!.languageCode);
        Assert.Empty(ScreenTexts.Visible().Where(t => !russian.Accepts(t.Value)).Select(t => $"{t.Path} \"{t.Value}\""));
    }

    /// <summary>The game on a prepared savegame ("none": a new game) with the view open and at rest, in a language.</summary>
    private static TestWorld Open(string savegame, string view, string language, HashSet<string>? asked = null)
    {
        var world = new TestWorld();
        if (view == ScreenViews.Loading)
        {
            world.Boot(beforeScene: () => UseLanguage(language, asked, register: false));
            world.Frames(30);
            return world;
        }

        world.Start(() =>
        {
            UseLanguage(language, asked);
            if (savegame != "none")
            {
                string file = Path.Combine(RepositoryFolder.Root, "docs", "screenshots", "savegames", savegame + ".json");
                Assert.Null(PreparedSavegame.Store(file, world.Clock.UtcNow));
            }
        });
        world.Frames(20);
        if (view != "tutorial")
        {
            Assert.Null(ScreenViews.Open(view));
        }

        world.Runner.RunUntil(() => !ScreenViews.IsSettling(), 600);
        world.Frames(90);
        return world;
    }

    /// <summary>The player's choice of language stored, and the translation module as the loading scene leaves it.</summary>
    private static void UseLanguage(string language, HashSet<string>? asked, bool register = true)
    {
        StoredSettings.SetString(TranslationModule.LanguageSettingKey, language);
        TranslationModule.KeysAsked = asked;
        if (!register)
        {
            return;
        }

        Assert.Equal(language, RegisterModule().languageCode);
    }

    private static TranslationModule RegisterModule()
    {
        WebRequest.Responder = _ => WebResult.Failure("Cannot connect to destination host");
        var module = new GameObject("TranslationModule").AddComponent<TranslationModule>();
        module.SetTranslationModule(new string('a', 64), "0.1");
        ModuleManager.RegisterModule(module);
        return module;
    }

    /// <summary>What may stand on screen in one language.</summary>
    private sealed partial class Allowed
    {
        private readonly HashSet<string> _whole = new(StringComparer.Ordinal);
        private readonly List<Regex> _patterns = new();

        public Allowed(string language)
        {
            foreach (string text in Shipped.Value.content[language].Values)
            {
                if (Placeholder().IsMatch(text))
                {
                    _patterns.Add(new Regex("^" + Placeholder().Replace(Regex.Escape(text).Replace(@"\{", "{", StringComparison.Ordinal), "(.*)") + "$", RegexOptions.Singleline));
                }
                else
                {
                    _whole.Add(text);
                }
            }

            // The language buttons name each language in its own language.
            foreach (var texts in Shipped.Value.content.Values)
            {
                _whole.Add(texts[TranslationModule.LanguageNameKey]);
            }

            // The video notice brings its own texts, one entry per language.
            using var notice = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "TolmarVideoAdNotification", "Language.json")));
            foreach (var entry in notice.RootElement.EnumerateArray())
            {
                if (entry.GetProperty("Langcode").GetString() == TolmarVideoAdHandler.NoticeCode(language))
                {
                    _whole.UnionWith(entry.EnumerateObject().Where(p => p.Name != "Langcode").Select(p => p.Value.GetString()!));
                }
            }
        }

        /// <summary>A number or a time (no letters), a text of the language, or a pattern of it filled with such.</summary>
        public bool Accepts(string shown) => Accepts(shown, 0);

        private bool Accepts(string shown, int depth)
        {
            if (!shown.Any(char.IsLetter) || _whole.Contains(shown))
            {
                return true;
            }

            return depth < 2 && _patterns.Any(p => p.Match(shown) is { Success: true } m
                && m.Groups.Values.Skip(1).All(g => Accepts(g.Value, depth + 1)));
        }

        [GeneratedRegex(@"\{\d+\}")]
        private static partial Regex Placeholder();
    }
}

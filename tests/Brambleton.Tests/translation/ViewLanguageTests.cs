using System.Text.Json;
using System.Text.RegularExpressions;
using Brambleton.App;
using Brambleton.Engine;
using Brambleton.Engine.Networking;
using Brambleton.Tests.Scenes;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Progression;
using Tolmar.Brambleton.Scenes;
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

    public static TheoryData<string, string, string> Views()
    {
        var views = new TheoryData<string, string, string> { { "none", ScreenViews.Loading, "de" }, { "none", "tutorial", "ru" } };
        int i = 0;
        foreach (var row in ViewLayoutTests.Views())
        {
            views.Add((string)row[0], (string)row[1], Rotation[i++ % Rotation.Length]);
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
        var foreign = texts.Where(t => !allowed.Accepts(t.Value)).Select(t => $"{t.Path} \"{t.Value}\"").ToList();
        Assert.Empty(foreign);
        Assert.Contains(texts, t => t.Value.Any(char.IsLetter));
        // The check itself: an English text, or an English pattern filled in, does not pass for another language.
        Assert.False(allowed.Accepts(Shipped.Value.content["en"][TranslationKeys.ExitTitle]));
        Assert.False(allowed.Accepts("Next customer in 00:45"));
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

        world.Tap(world.Find("BtnLanguage_ru"));
        world.Frames(3);
        var russian = new Allowed("ru");
        Assert.Empty(ScreenTexts.Visible().Where(t => !russian.Accepts(t.Value)).Select(t => $"{t.Path} \"{t.Value}\""));
        Assert.Contains(ScreenTexts.Visible(), t => t.Value == Shipped.Value.content["ru"][TranslationKeys.SettingsTitle]);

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
                string file = Path.Combine(RepositoryRoot(), "docs", "screenshots", "savegames", savegame + ".json");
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

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brambleton.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The repository root is not above " + AppContext.BaseDirectory);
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

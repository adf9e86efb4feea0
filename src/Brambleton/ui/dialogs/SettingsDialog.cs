using Brambleton.Engine;
using Tolmar.Core.UI;
using Tolmar.Modules.Core;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Frame;

/// <summary>Sound and music switches, the choice of language and the version text.</summary>
public class SettingsDialog : Dialog
{
    public const string LanguageSprite = "button_blue";
    public const string ChosenLanguageSprite = "button_green";

    public Text? TxtCurrentVersion;

    public Button? BtnSounds;

    public Button? BtnMusic;

    /// <summary>One button per language, named in its own language; the builder fills it.</summary>
    public readonly List<LanguageButton> LanguageButtons = new();

    public void OnClickOnSounds()
    {
        SoundManager.PlayEffect("snd_click");
        if (BtnSounds is not null)
        {
            SoundManager.Instance?.TurnSoundOnOff(BtnSounds);
        }
    }

    public void OnClickOnMusic()
    {
        SoundManager.PlayEffect("snd_click");
        if (BtnMusic is not null)
        {
            SoundManager.Instance?.TurnMusicOnOff(BtnMusic);
        }
    }

    /// <summary>Shows the game in the language at once and keeps it for the next start.</summary>
    public void OnClickLanguage(string code)
    {
        SoundManager.PlayEffect("snd_click");
        ModuleManager.GetModule<TranslationModule>()?.SetLanguage(code);
        MarkChosenLanguage();
    }

    public override void InitializeCustom()
    {
        TxtCurrentVersion?.Keyed(TranslationKeys.SettingsCurrentVersion, Application.Version);
        if (BtnMusic is not null && BtnSounds is not null)
        {
            SoundManager.Instance?.ChangeSpritesFromSavegame(BtnMusic, BtnSounds);
        }

        MarkChosenLanguage();
    }

    private void MarkChosenLanguage()
    {
        string current = ModuleManager.GetModule<TranslationModule>()?.languageCode ?? string.Empty;
        foreach (var entry in LanguageButtons)
        {
            if (entry.Button.GameObject.GetComponent<Image>() is { } plate)
            {
                plate.PicturePath = "UI/" + (entry.Code == current ? ChosenLanguageSprite : LanguageSprite);
            }
        }
    }

    /// <summary>A language's button.</summary>
    public sealed record LanguageButton(string Code, Button Button);
}

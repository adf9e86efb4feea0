using Brambleton.Engine;
using Tolmar.Core.UI;
using Tolmar.Modules.Core;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Frame;

/// <summary>Sound and music switches and the version text.</summary>
public class SettingsDialog : Dialog
{
    public Text? TxtCurrentVersion;

    public Button? BtnSounds;

    public Button? BtnMusic;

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

    public override void InitializeCustom()
    {
        if (TxtCurrentVersion is not null)
        {
            string format = ModuleManager.GetModule<TranslationModule>()?.GetTranslation("settings_current_version") ?? "Version {0}";
            TxtCurrentVersion.Value = format.Replace("{0}", Application.Version, StringComparison.Ordinal);
        }

        if (BtnMusic is not null && BtnSounds is not null)
        {
            SoundManager.Instance?.ChangeSpritesFromSavegame(BtnMusic, BtnSounds);
        }
    }
}

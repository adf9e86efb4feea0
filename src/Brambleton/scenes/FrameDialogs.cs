using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.UI;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the settings and exit dialog templates.</summary>
public static class FrameDialogs
{
    public static void Build()
    {
        DialogsBuilder.Templates.Add(new Template<SettingsDialog>("SettingsDialog", BuildSettings));
        DialogsBuilder.Templates.Add(new Template<ExitDialog>("ExitDialog", BuildExit));
        DialogsBuilder.Templates.Add(new Template<NoticeDialog>("NoticeDialog", BuildNotice));
    }

    /// <summary>The notice about saved progress: its text, the file it is about in small type, and OK.</summary>
    private static GameObject BuildNotice()
    {
        var parts = DialogLook.Create<NoticeDialog>("NoticeDialog", string.Empty, new Vector2(620, 540));
        var d = parts.Dialog;
        d.TxtTitle = parts.Title;
        d.TxtMessage = DialogLook.Label(parts.Panel, "TxtMessage", string.Empty, new Vector2(0.5f, 0.5f), new Vector2(540, 200), new Vector2(0, 45), 32);
        d.TxtFile = DialogLook.Label(parts.Panel, "TxtFile", string.Empty, new Vector2(0.5f, 0.5f), new Vector2(540, 70), new Vector2(0, -90), 22);
        var ok = DialogLook.Button(parts.Panel, "BtnOk", "OK", "button_green", new Vector2(0.5f, 0f), new Vector2(200, 86), new Vector2(0, 58));
        ok.GameObject.GetComponentInChildren<Text>()?.GameObject.AddComponent<TranslationText>().Key = TranslationKeys.ButtonOk;
        ok.OnClick.AddListener(d.Close);
        return parts.Root;
    }

    private static GameObject BuildSettings()
    {
        var parts = DialogLook.Create<SettingsDialog>("SettingsDialog", "Settings", new Vector2(560, 520));
        var d = parts.Dialog;
        var panel = parts.Panel;
        var sound = SwitchButton(panel, "BtnSounds", "Sound", new Vector2(-120, 30));
        var music = SwitchButton(panel, "BtnMusic", "Music", new Vector2(120, 30));
        d.BtnSounds = sound;
        d.BtnMusic = music;
        sound.OnClick.AddListener(d.OnClickOnSounds);
        music.OnClick.AddListener(d.OnClickOnMusic);
        d.TxtCurrentVersion = DialogLook.Label(panel, "TxtCurrentVersion", "", new Vector2(0.5f, 0f), new Vector2(480, 50), new Vector2(0, 60), 26);
        return parts.Root;
    }

    private static GameObject BuildExit()
    {
        var parts = DialogLook.Create<ExitDialog>("ExitDialog", "Leave the farm?", new Vector2(560, 380));
        var d = parts.Dialog;
        DialogLook.Label(parts.Panel, "TxtQuestion", "Your crops keep growing while you are away.", new Vector2(0.5f, 0.5f), new Vector2(480, 90), new Vector2(0, 20), 28);
        var yes = DialogLook.Button(parts.Panel, "BtnConfirm", "Leave", "button_orange", new Vector2(0.5f, 0f), new Vector2(200, 86), new Vector2(-115, 70));
        var no = DialogLook.Button(parts.Panel, "BtnDecline", "Stay", "button_green", new Vector2(0.5f, 0f), new Vector2(200, 86), new Vector2(115, 70));
        yes.OnClick.AddListener(d.OnClickConfirm);
        no.OnClick.AddListener(d.OnClickDecline);
        return parts.Root;
    }

    /// <summary>A blue button with the on or off picture on it; the sound manager swaps the picture of the
    /// button's target graphic, so the icon is the target and the blue plate stays.</summary>
    private static Button SwitchButton(RectTransform panel, string name, string label, Vector2 offset)
    {
        var button = DialogLook.Button(panel, name, string.Empty, "button_blue", new Vector2(0.5f, 0.5f), new Vector2(150, 150), offset);
        var icon = new GameObject("Icon", button.GameObject);
        icon.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(92, 92), new Vector2(0, 4));
        var image = icon.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        button.TargetGraphic = image;
        DialogLook.Label(panel, name + "Label", label, new Vector2(0.5f, 0.5f), new Vector2(200, 44), offset + new Vector2(0, -105), 30);
        return button;
    }
}

/*
 * Supplies the templates for the settings, exit and notice dialogs, adding them to the list that
 * DialogsBuilder holds. Each template gets a builder method, which creates the dialog through
 * DialogLook, lays out labels and buttons on its panel, and returns the root object. Along the way
 * a builder hands the dialog component the parts it needs later and wires button clicks to that
 * same component's methods. The settings builder also reads the translation module, so the
 * module's languages decide how many buttons its grid has.
 */
using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.UI;
using Tolmar.Modules.Core;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the settings and exit dialog templates.</summary>
public static class FrameDialogs
{
    /// <summary>
    /// Four cells of 128 and three gaps of 8 make a row 536 wide, which fits the 600 wide settings
    /// panel; a fifth column would not.
    /// </summary>
    private const int LanguageColumns = 4;
    private static readonly Vector2 LanguageCell = new(128, 58);
    private static readonly Vector2 LanguageSpacing = new(8, 8);

    public static void Build()
    {
        // The string names the template, and the method passed with it returns the root of the
        // dialog it built.
        DialogsBuilder.Templates.Add(new Template<SettingsDialog>("SettingsDialog", BuildSettings));
        DialogsBuilder.Templates.Add(new Template<ExitDialog>("ExitDialog", BuildExit));
        DialogsBuilder.Templates.Add(new Template<NoticeDialog>("NoticeDialog", BuildNotice));
    }

    /// <summary>The notice about saved progress: its text, the file it is about in small type, and OK.</summary>
    private static GameObject BuildNotice()
    {
        var parts = DialogLook.Create<NoticeDialog>("NoticeDialog", string.Empty, new Vector2(620, 600));
        var d = parts.Dialog;
        // The title was created with an empty text, so the dialog needs this reference to write
        // one.
        d.TxtTitle = parts.Title;

        // "Progress cannot be saved" takes two lines in German, French, Dutch and Greek rather than shrink.
        parts.Title.Transform.Place(new Vector2(0.5f, 1f), new Vector2(500, 110), new Vector2(0, -24), new Vector2(0.5f, 1f));
        parts.Title.Wrap = true;
        parts.Title.Alignment = TextAnchor.UpperCenter;
        d.TxtMessage = DialogLook.Label(parts.Panel, "TxtMessage", string.Empty, new Vector2(0.5f, 0.5f), new Vector2(540, 200), new Vector2(0, 55), 32);
        // Measured from their centres, the message reaches down to -45 (55 - 100) and this label
        // up to -45 (-80 + 35), so they just meet; making either taller means moving the other.
        d.TxtFile = DialogLook.Label(parts.Panel, "TxtFile", string.Empty, new Vector2(0.5f, 0.5f), new Vector2(540, 70), new Vector2(0, -80), 22);
        var ok = DialogLook.Button(parts.Panel, "BtnOk", TranslationKeys.ButtonOk, "button_green", new Vector2(0.5f, 0f), new Vector2(200, 86), new Vector2(0, 58));
        ok.OnClick.AddListener(d.Close);
        return parts.Root;
    }

    private static GameObject BuildSettings()
    {
        var parts = DialogLook.Create<SettingsDialog>("SettingsDialog", TranslationKeys.SettingsTitle, new Vector2(600, 800));
        var d = parts.Dialog;
        var panel = parts.Panel;
        var sound = SwitchButton(panel, "BtnSounds", TranslationKeys.SettingsSound, new Vector2(-120, 205));
        var music = SwitchButton(panel, "BtnMusic", TranslationKeys.SettingsMusic, new Vector2(120, 205));
        d.BtnSounds = sound;
        d.BtnMusic = music;
        sound.OnClick.AddListener(d.OnClickOnSounds);
        music.OnClick.AddListener(d.OnClickOnMusic);
        DialogLook.Label(panel, "TxtLanguage", string.Empty, new Vector2(0.5f, 1f), new Vector2(480, 44), new Vector2(0, -355), 30)
            .Keyed(TranslationKeys.SettingsLanguage);
        BuildLanguages(panel, d);
        d.TxtCurrentVersion = DialogLook.Label(panel, "TxtCurrentVersion", "", new Vector2(0.5f, 0f), new Vector2(480, 50), new Vector2(0, 50), 26);
        return parts.Root;
    }

    /// <summary>One button per language the texts have, each named in its own language.</summary>
    private static void BuildLanguages(RectTransform panel, SettingsDialog dialog)
    {
        // Without a translation module the list is empty, and the dialog is still built, only with
        // no language buttons.
        var choices = ModuleManager.GetModule<TranslationModule>()?.LanguageChoices() ?? [];
        // Integer division rounded up, so a part-filled last row counts: 9 languages give (9 + 3)
        // / 4 = 3 rows.
        int rows = (choices.Count + LanguageColumns - 1) / LanguageColumns;
        // Three rows are 3 * 58 + 2 * 8 = 190 high. With no rows the formula yields -8, which
        // Math.Max turns into 0.
        var size = new Vector2(
            (LanguageColumns * LanguageCell.X) + ((LanguageColumns - 1) * LanguageSpacing.X),
            Math.Max(0, (rows * LanguageCell.Y) + ((rows - 1) * LanguageSpacing.Y)));
        var gridGo = new GameObject("Languages", panel.GameObject);
        // The pivot is at the top edge, so added rows extend downwards and leave the heading above
        // uncovered.
        gridGo.Transform.Place(new Vector2(0.5f, 1f), size, new Vector2(0, -405), new Vector2(0.5f, 1f));
        var grid = gridGo.AddComponent<GridLayoutGroup>();
        grid.CellSize = LanguageCell;
        grid.Spacing = LanguageSpacing;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = LanguageColumns;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        foreach (var (code, name) in choices)
        {
            // The key is empty because the name is data, not a translated text; the zero offset is
            // enough since the grid layout positions its children.
            var button = DialogLook.Button(gridGo.Transform, "BtnLanguage_" + code, string.Empty, SettingsDialog.LanguageSprite, new Vector2(0.5f, 0.5f), LanguageCell, Vector2.Zero);
            var label = SceneParts.FillText(button.GameObject, "Label", name, 24, new Color(0, 0, 0, 0.45f));
            label.Transform.SizeDelta = new Vector2(-12, -8);
            // Each pass of the loop has its own code variable, so every button passes on its own
            // language.
            button.OnClick.AddListener(() => dialog.OnClickLanguage(code));
            dialog.LanguageButtons.Add(new SettingsDialog.LanguageButton(code, button));
        }
    }

    private static GameObject BuildExit()
    {
        var parts = DialogLook.Create<ExitDialog>("ExitDialog", TranslationKeys.ExitTitle, new Vector2(560, 380));
        var d = parts.Dialog;
        DialogLook.Label(parts.Panel, "TxtQuestion", string.Empty, new Vector2(0.5f, 0.5f), new Vector2(480, 90), new Vector2(0, 20), 28)
            .Keyed(TranslationKeys.ExitText);
        // The buttons sit 115 either side of the middle; at 200 wide, that leaves 30 between them.
        var yes = DialogLook.Button(parts.Panel, "BtnConfirm", TranslationKeys.ExitConfirm, "button_orange", new Vector2(0.5f, 0f), new Vector2(200, 86), new Vector2(-115, 70));
        var no = DialogLook.Button(parts.Panel, "BtnDecline", TranslationKeys.ExitDecline, "button_green", new Vector2(0.5f, 0f), new Vector2(200, 86), new Vector2(115, 70));
        // The player asked to leave (Escape): Enter confirms it.
        d.MainButton = yes;
        yes.OnClick.AddListener(d.OnClickConfirm);
        no.OnClick.AddListener(d.OnClickDecline);
        return parts.Root;
    }

    /// <summary>A blue button with the on or off picture on it; the sound manager swaps the picture of the
    /// button's target graphic, so the icon is the target and the blue plate stays.</summary>
    private static Button SwitchButton(RectTransform panel, string name, string labelKey, Vector2 offset)
    {
        var button = DialogLook.Button(panel, name, string.Empty, "button_blue", new Vector2(0.5f, 0.5f), new Vector2(150, 150), offset);
        var icon = new GameObject("Icon", button.GameObject);
        icon.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(92, 92), new Vector2(0, 4));
        var image = icon.AddComponent<Image>();
        image.PreserveAspect = true;
        // The icon takes no raycasts, so a press on it goes to the blue plate beneath.
        image.RaycastTarget = false;
        button.TargetGraphic = image;
        // The caption belongs to the panel, not the button, so it needs the button's offset added:
        // for sound, (-120, 205) becomes (-120, 100).
        DialogLook.Label(panel, name + "Label", string.Empty, new Vector2(0.5f, 0.5f), new Vector2(200, 44), offset + new Vector2(0, -105), 30)
            .Keyed(labelKey);
        return button;
    }
}

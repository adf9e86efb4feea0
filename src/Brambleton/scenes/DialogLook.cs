using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.UI;
using Tolmar.Core.UI;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Scenes;

/// <summary>The shared look of every dialog: a dimmed backdrop, a cream rounded panel with a title and a round
/// close button. Content builders add their own elements to the panel.</summary>
public static class DialogLook
{
    public static readonly Color Cream = Color.FromBytes(255, 246, 224);
    public static readonly Color DarkText = Color.FromBytes(92, 58, 33);
    public static readonly Color Backdrop = new(0.08f, 0.1f, 0.12f, 0.55f);

    /// <summary>Builds a dialog object of type T with a panel of the given size and the title of a key.</summary>
    public static DialogParts<T> Create<T>(string name, string titleKey, Vector2 panelSize)
        where T : Dialog, new()
    {
        var root = new GameObject(name);
        root.Transform.Stretch();
        var backdrop = root.AddComponent<Image>();
        backdrop.Color = Backdrop;

        // The panel pops in and out; its close animation hides the dialog at its end.
        var panel = new GameObject(Dialog.BackgroundName, root);
        panel.Transform.Place(new Vector2(0.5f, 0.5f), panelSize, new Vector2(0, 20));
        panel.AddComponent<CanvasGroup>();
        panel.AddComponent<Animator>().Controller = DialogAnimations.Create();
        panel.AddComponent<DisableAfterAnimation>();
        var panelImage = panel.AddComponent<Image>();
        panelImage.PicturePath = "UI/panel";
        panelImage.Type = ImageType.Sliced;

        var titleGo = new GameObject("Title", panel);
        titleGo.Transform.Place(new Vector2(0.5f, 1f), new Vector2(panelSize.X - 120, 70), new Vector2(0, -24), new Vector2(0.5f, 1f));
        var titleText = titleGo.AddComponent<Text>();
        titleText.FontSize = 42;
        titleText.Color = DarkText;
        titleText.Bold = true;
        titleText.Wrap = false;
        titleText.Keyed(titleKey);

        var closeGo = new GameObject("BtnClose", panel);
        closeGo.Transform.Place(new Vector2(1f, 1f), new Vector2(76, 76), new Vector2(18, 18), new Vector2(1f, 1f));
        var closeImage = closeGo.AddComponent<Image>();
        closeImage.PicturePath = "UI/button_close";
        var close = closeGo.AddComponent<Button>();

        var dialog = root.AddComponent<T>();
        close.OnClick.AddListener(dialog.Close);
        // The dialog hides itself once it has prepared itself; an inactive copy would never be prepared.
        return new DialogParts<T> { Root = root, Dialog = dialog, Panel = panel.Transform, Title = titleText, Close = close };
    }

    /// <summary>A text in the dialog's dark colour.</summary>
    public static Text Label(RectTransform parent, string name, string value, Vector2 anchor, Vector2 size, Vector2 offset, float fontSize = 32)
    {
        var go = new GameObject(name, parent.GameObject);
        go.Transform.Place(anchor, size, offset);
        var t = go.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = DarkText;
        return t;
    }

    /// <summary>A rounded button with a picture from "UI/" and a white outlined label: the text of a key, or none.</summary>
    public static Button Button(RectTransform parent, string name, string labelKey, string sprite, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var go = new GameObject(name, parent.GameObject);
        go.Transform.Place(anchor, size, offset);
        var image = go.AddComponent<Image>();
        image.PicturePath = "UI/" + sprite;
        image.Type = ImageType.Sliced;
        var button = go.AddComponent<Button>();
        if (labelKey.Length > 0)
        {
            var label = SceneParts.FillText(go, "Label", string.Empty, 34, new Color(0, 0, 0, 0.45f)).Keyed(labelKey);
            // Long words in some languages: inside the button's rounded ends, on one line, shrunk to fit.
            label.Transform.SizeDelta = new Vector2(-24, -12);
            label.Wrap = false;
        }

        return button;
    }
}

using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Trade;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the super customer dialog template.</summary>
public static class TradeDialogs
{
    public const string Name = "SupercustomerDialog";

    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Cream = new(1f, 0.96f, 0.86f, 1f);
    public static readonly Color Ink = new(0.27f, 0.18f, 0.1f, 1f);

    public static void Build(GameSceneRefs refs) => DialogsBuilder.Templates.Add(SupercustomerDialogTemplate());

    public static Template<SupercustomerDialog> SupercustomerDialogTemplate() => new(Name, BuildSupercustomerDialog);

    private static GameObject BuildSupercustomerDialog()
    {
        var root = new GameObject(Name);
        root.Transform.Stretch();
        // The dimmed backdrop takes the taps outside the panel, which close the dialog.
        root.AddComponent<Image>().Color = Backdrop;
        var dialog = root.AddComponent<SupercustomerDialog>();

        var panel = new GameObject("DialogbackgroundImage", root);
        panel.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(560f, 600f), Vector2.Zero);
        var panelImage = panel.AddComponent<Image>();
        panelImage.Sprite = Resources.Load<Sprite>("UI/panel");
        panelImage.Color = Cream;
        panel.AddComponent<Animator>().Controller = PanelAnimations();

        var list = Picture(panel, "ListIcon", "UI/icon_list", new Color(0.55f, 0.35f, 0.2f, 1f));
        list.Transform.Place(new Vector2(0.5f, 1f), new Vector2(72f, 72f), new Vector2(0f, -30f), new Vector2(0.5f, 1f));

        (dialog.ImgFirst, dialog.TxtFirst) = WishRow(panel, "First", 130f);
        (dialog.ImgSecond, dialog.TxtSecond) = WishRow(panel, "Second", 10f);
        (dialog.ImgThird, dialog.TxtThird) = WishRow(panel, "Third", -110f);

        var confirm = new GameObject("ServeButton", panel);
        confirm.Transform.Place(new Vector2(0.5f, 0f), new Vector2(260f, 88f), new Vector2(0f, 36f), new Vector2(0.5f, 0f));
        var confirmImage = confirm.AddComponent<Image>();
        confirmImage.Sprite = Resources.Load<Sprite>("UI/button_green");
        confirmImage.Color = new Color(0.35f, 0.75f, 0.3f, 1f);
        dialog.BtnConfirm = confirm.AddComponent<Button>();
        dialog.BtnConfirm.OnClick.AddListener(dialog.OnClickServeCustomer);
        var coin = Picture(confirm, "Gold", "UI/icon_gold", new Color(1f, 0.82f, 0.2f, 1f));
        coin.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(52f, 52f), new Vector2(-56f, 0f));
        var label = Label(confirm, "Label", "OK", 40f, Color.White);
        label.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(120f, 60f), new Vector2(28f, 0f));

        var close = new GameObject("CloseButton", panel);
        close.Transform.Place(new Vector2(1f, 1f), new Vector2(72f, 72f), new Vector2(16f, 16f), new Vector2(0.5f, 0.5f));
        var closeImage = close.AddComponent<Image>();
        closeImage.Sprite = Resources.Load<Sprite>("UI/button_close");
        closeImage.Color = new Color(0.85f, 0.3f, 0.25f, 1f);
        close.AddComponent<Button>();
        return root;
    }

    private static (Image, Text) WishRow(GameObject panel, string name, float y)
    {
        var row = new GameObject(name + "Wish", panel);
        row.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 104f), new Vector2(0f, y));
        var picture = Picture(row, name + "Product", null, Color.White);
        picture.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(96f, 96f), new Vector2(-80f, 0f));
        picture.PreserveAspect = true;
        var amount = Label(row, name + "Amount", "x 0", 44f, Ink);
        amount.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(160f, 80f), new Vector2(70f, 0f));
        amount.Alignment = TextAnchor.MiddleLeft;
        return (picture, amount);
    }

    private static Image Picture(GameObject parent, string name, string? sprite, Color color)
    {
        var img = new GameObject(name, parent).AddComponent<Image>();
        img.Sprite = sprite is null ? null : Resources.Load<Sprite>(sprite);
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    private static Text Label(GameObject parent, string name, string value, float size, Color color)
    {
        var t = new GameObject(name, parent).AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = TextAnchor.MiddleCenter;
        return t;
    }

    /// <summary>The panel pops in and shrinks away; at the end of closing the dialog is hidden.</summary>
    private static AnimatorController PanelAnimations()
    {
        var c = new AnimatorController("SupercustomerDialogPanel");
        c.Add(new AnimationState("dialog_open", 0.25f).Scale(new Vector3(0.6f, 0.6f, 1f), Vector3.One, AnimationState.EaseOutBack));
        c.Add(new AnimationState("dialog_close", 0.15f)
            .Scale(Vector3.One, new Vector3(0.6f, 0.6f, 1f))
            .Event(1f, go => go.Parent?.SetActive(false)));
        return c;
    }
}

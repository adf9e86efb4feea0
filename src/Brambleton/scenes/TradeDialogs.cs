using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Trade;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the super customer dialog template.</summary>
public static class TradeDialogs
{
    public const string Name = "SupercustomerDialog";

    public static void Build() => DialogsBuilder.Templates.Add(SupercustomerDialogTemplate());

    public static Template<SupercustomerDialog> SupercustomerDialogTemplate() => new(Name, BuildSupercustomerDialog);

    private static GameObject BuildSupercustomerDialog()
    {
        var parts = DialogLook.Create<SupercustomerDialog>(Name, TranslationKeys.SupercustomerTitle, new Vector2(580, 720));
        var dialog = parts.Dialog;
        var panel = parts.Panel;

        var list = new GameObject("ListIcon", panel.GameObject).AddComponent<Image>();
        list.PicturePath = "UI/icon_list";
        list.RaycastTarget = false;
        list.PreserveAspect = true;
        list.Transform.Place(new Vector2(0f, 1f), new Vector2(64, 64), new Vector2(30, -26), new Vector2(0f, 1f));

        var hint = DialogLook.Label(panel, "TxtHint", string.Empty, new Vector2(0.5f, 1f), new Vector2(500, 80), new Vector2(0, -140), 26)
            .Keyed(TranslationKeys.SupercustomerText);
        hint.Wrap = true;

        (dialog.ImgFirst, dialog.TxtFirst) = WishRow(panel, "First", 90f);
        (dialog.ImgSecond, dialog.TxtSecond) = WishRow(panel, "Second", -20f);
        (dialog.ImgThird, dialog.TxtThird) = WishRow(panel, "Third", -130f);

        dialog.BtnConfirm = DialogLook.Button(panel, "BtnConfirm", TranslationKeys.SupercustomerServe, "button_green",
            new Vector2(0.5f, 0f), new Vector2(260, 90), new Vector2(0, 80));
        dialog.BtnConfirm.OnClick.AddListener(dialog.OnClickServeCustomer);
        dialog.MainButton = dialog.BtnConfirm;
        return parts.Root;
    }

    private static (Image, Text) WishRow(RectTransform panel, string name, float y)
    {
        var row = new GameObject(name + "Wish", panel.GameObject);
        row.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 100f), new Vector2(0f, y));
        var picture = new GameObject(name + "Product", row).AddComponent<Image>();
        picture.RaycastTarget = false;
        picture.PreserveAspect = true;
        picture.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(92f, 92f), new Vector2(-80f, 0f));
        var amount = DialogLook.Label(row.Transform, name + "Amount", string.Empty, new Vector2(0.5f, 0.5f), new Vector2(160, 80), new Vector2(70, 0), 44);
        amount.Alignment = TextAnchor.MiddleLeft;
        return (picture, amount);
    }
}

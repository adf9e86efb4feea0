/*
 * Builds the dialog in which the player serves a super customer, and registers its template with
 * DialogsBuilder. The builder method starts from the common dialog frame, then adds a hint, a
 * payout row with gold and waiting time, three wish rows and the confirm button. It stores the
 * widgets in the dialog's fields and leaves most texts and pictures empty, so only the layout is
 * settled here.
 */
using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Trade;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the super customer dialog template.</summary>
public static class TradeDialogs
{
    public const string Name = "SupercustomerDialog";

    /// <summary>
    /// Makes a new template on every call and adds it without looking for an earlier one, so call
    /// it once.
    /// </summary>
    public static void Build() => DialogsBuilder.Templates.Add(SupercustomerDialogTemplate());

    public static Template<SupercustomerDialog> SupercustomerDialogTemplate() => new(Name, BuildSupercustomerDialog);

    private static GameObject BuildSupercustomerDialog()
    {
        var parts = DialogLook.Create<SupercustomerDialog>(Name, TranslationKeys.SupercustomerTitle, new Vector2(580, 720));
        var dialog = parts.Dialog;
        var panel = parts.Panel;

        var list = Icon(panel, "ListIcon", "UI/icon_list", new Vector2(64, 64), Vector2.Zero);
        // Icon has just centred the picture; this second placement overrides that and pins it to
        // the panel's top left corner.
        list.Transform.Place(new Vector2(0f, 1f), new Vector2(64, 64), new Vector2(30, -26), new Vector2(0f, 1f));

        var hint = DialogLook.Label(panel, "TxtHint", string.Empty, new Vector2(0.5f, 1f), new Vector2(500, 80), new Vector2(0, -140), 26)
            .Keyed(TranslationKeys.SupercustomerText);
        hint.Wrap = true;

        // What it pays and how long it waits, under the hint.
        var info = new GameObject("Payout", panel.GameObject);
        // Offsets inside the row count from its centre, so it spans -240 to 240. The coin, gold,
        // clock and time follow each other from left to right, the time ending at 112 + 115 = 227.
        info.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(480f, 50f), new Vector2(0f, 108f));
        Icon(info.Transform, "Coin", "UI/icon_gold", new Vector2(44, 44), new Vector2(-215f, 0f));
        dialog.TxtGold = DialogLook.Label(info.Transform, "TxtGold", "0", new Vector2(0.5f, 0.5f), new Vector2(130, 50), new Vector2(-122f, 0f), 36);
        dialog.TxtGold.Alignment = TextAnchor.MiddleLeft;
        Icon(info.Transform, "Clock", "UI/icon_clock", new Vector2(38, 38), new Vector2(-30f, 0f));
        dialog.TxtTimeLeft = DialogLook.Label(info.Transform, "TxtTimeLeft", string.Empty, new Vector2(0.5f, 0.5f), new Vector2(230, 44), new Vector2(112f, 0f), 26);
        dialog.TxtTimeLeft.Alignment = TextAnchor.MiddleLeft;
        dialog.TxtTimeLeft.Wrap = false;

        (dialog.ImgFirst, dialog.TxtFirst, dialog.ImgFirstHave, dialog.TxtFirstHave) = WishRow(panel, "First", 28f);
        (dialog.ImgSecond, dialog.TxtSecond, dialog.ImgSecondHave, dialog.TxtSecondHave) = WishRow(panel, "Second", -62f);
        (dialog.ImgThird, dialog.TxtThird, dialog.ImgThirdHave, dialog.TxtThirdHave) = WishRow(panel, "Third", -152f);

        dialog.BtnConfirm = DialogLook.Button(panel, "BtnConfirm", TranslationKeys.SupercustomerServe, "button_green",
            new Vector2(0.5f, 0f), new Vector2(260, 90), new Vector2(0, 56));
        // Bound to the dialog built in this run, so each dialog's button serves through its own
        // instance.
        dialog.BtnConfirm.OnClick.AddListener(dialog.OnClickServeCustomer);
        dialog.MainButton = dialog.BtnConfirm;
        return parts.Root;
    }

    /// <summary>A wish: the product and the amount asked, then the stock's crate with what it holds against that.</summary>
    private static (Image, Text, Image, Text) WishRow(RectTransform panel, string name, float y)
    {
        var row = new GameObject(name + "Wish", panel.GameObject);
        // The callers pass 28, -62 and -152, steps of 90 for rows 88 high, which leaves 2 units
        // between them. A taller row needs wider steps.
        row.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(480f, 88f), new Vector2(0f, y));
        // Created without a picture, as is the crate below, because the product differs from
        // customer to customer.
        var picture = Icon(row.Transform, name + "Product", null, new Vector2(84f, 84f), new Vector2(-170f, 0f));
        var amount = DialogLook.Label(row.Transform, name + "Amount", string.Empty, new Vector2(0.5f, 0.5f), new Vector2(130, 76), new Vector2(-55, 0), 44);
        amount.Alignment = TextAnchor.MiddleLeft;
        var crate = Icon(row.Transform, name + "Stock", null, new Vector2(56f, 56f), new Vector2(60f, 0f));
        var have = DialogLook.Label(row.Transform, name + "Have", string.Empty, new Vector2(0.5f, 0.5f), new Vector2(130, 60), new Vector2(160, 0), 34);
        have.Alignment = TextAnchor.MiddleLeft;
        have.Wrap = false;
        // Pictures and texts alternate, and the caller assigns them by position; swapping the two
        // texts would compile and show the stock as the amount asked.
        return (picture, amount, crate, have);
    }

    /// <summary>
    /// Icons ignore taps, so they never take one meant for something beneath them. A null path
    /// leaves the picture to be set later.
    /// </summary>
    private static Image Icon(RectTransform parent, string name, string? path, Vector2 size, Vector2 offset)
    {
        var image = new GameObject(name, parent.GameObject).AddComponent<Image>();
        image.PicturePath = path;
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        image.Transform.Place(new Vector2(0.5f, 0.5f), size, offset);
        return image;
    }
}

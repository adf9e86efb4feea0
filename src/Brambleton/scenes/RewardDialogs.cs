/*
 * Registers the templates of the dialogs around gifts and reward videos, and of the notice about
 * video ads. Build adds the four dialogs to DialogsBuilder.Templates, while the notice goes to
 * Resources under AdManager.NoticePath, so that path is the key for finding it. The dialogs start
 * from the common frame of DialogLook.Create, then get their own content and have their buttons
 * wired to methods of the dialog component. The notice is assembled by hand, with its own
 * backdrop, panel and closing animation.
 */
using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Progression;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the gift offer, the gift, the two video dialogs and the video consent notice.</summary>
public static class RewardDialogs
{
    public static void Build()
    {
        DialogsBuilder.Templates.Add(new Template<RandomProductsDialog>("RandomProductsDialog", BuildOffer));
        DialogsBuilder.Templates.Add(new Template<GiftDialog>("GiftDialog", BuildGift));
        // Both message dialogs share BuildMessage and differ in dialog type, name and translation
        // keys. The type argument must match the Template's, as the root carries that component.
        DialogsBuilder.Templates.Add(new Template<NoVideoDialog>("NoVideoDialog", () => BuildMessage<NoVideoDialog>("NoVideoDialog", TranslationKeys.NovideoTitle, TranslationKeys.NovideoText)));
        DialogsBuilder.Templates.Add(new Template<VideoAdFailedDialog>("VideoAdFailedDialog", () => BuildMessage<VideoAdFailedDialog>("VideoAdFailedDialog", TranslationKeys.VideofailedTitle, TranslationKeys.VideofailedText)));
        Resources.Register(AdManager.NoticePath, new Template<TolmarVideoAdHandler>("TolmarVideoAdNotification", BuildNotice));
    }

    private static GameObject BuildOffer()
    {
        var parts = DialogLook.Create<RandomProductsDialog>("RandomProductsDialog", TranslationKeys.GiftOfferTitle, new Vector2(560, 560));
        var d = parts.Dialog;
        var gift = new GameObject("ImgGift", parts.Panel.GameObject);
        gift.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(180, 180), new Vector2(0, 75));
        var img = gift.AddComponent<Image>();
        img.PicturePath = "UI/crate";
        img.PreserveAspect = true;
        DialogLook.Label(parts.Panel, "TxtOffer", string.Empty, new Vector2(0.5f, 0.5f), new Vector2(480, 90), new Vector2(0, -75), 28)
            .Keyed(TranslationKeys.GiftOfferText);
        var watch = DialogLook.Button(parts.Panel, "BtnWatchVideo", TranslationKeys.ButtonWatchVideo, "button_green", new Vector2(0.5f, 0f), new Vector2(260, 90), new Vector2(0, 40));
        d.BtnWatchVideo = watch;
        // The same button fills both roles, as the offer's video button and as the dialog's main
        // button.
        d.MainButton = watch;
        watch.OnClick.AddListener(d.OnClickOnButton);
        // Clears whatever the frame attached to the close button, so a tap runs the offer's own
        // handler alone. Without this, both would run.
        parts.Close.OnClick.RemoveAllListeners();
        parts.Close.OnClick.AddListener(d.OnClickOnCloseButton);
        return parts.Root;
    }

    private static GameObject BuildGift()
    {
        var parts = DialogLook.Create<GiftDialog>("GiftDialog", TranslationKeys.GiftTitle, new Vector2(600, 520));
        var d = parts.Dialog;
        (d.ImgFirst, d.TxtFirst) = Slot(parts.Panel, "First", new Vector2(-180, 40));
        (d.ImgSecond, d.TxtSecond) = Slot(parts.Panel, "Second", new Vector2(0, 40));
        (d.ImgThird, d.TxtThird) = Slot(parts.Panel, "Third", new Vector2(180, 40));
        var collect = DialogLook.Button(parts.Panel, "BtnCollect", TranslationKeys.ButtonCollect, "button_green", new Vector2(0.5f, 0f), new Vector2(260, 90), new Vector2(0, 70));
        collect.OnClick.AddListener(d.OnClickOnButton);
        d.MainButton = collect;
        // With the close button hidden, the collect button is the one button left on the panel.
        parts.Close.GameObject.SetActive(false);
        // The gift opens with clicks disabled, and nothing in this builder enables them again;
        // that is left to the dialog.
        d.ClickIsEnabled = false;
        return parts.Root;
    }

    /// <summary>
    /// Creates one gift picture and the text below it, and returns both for the dialog's fields.
    /// The picture is 130 high, so it ends 65 below its centre, and the text, 50 high and centred
    /// 100 below, starts at 75. Slots are 180 apart, which leaves 20 units between the text boxes
    /// of 160.
    /// </summary>
    private static (Image, Text) Slot(RectTransform panel, string name, Vector2 offset)
    {
        var go = new GameObject("Img" + name, panel.GameObject);
        go.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(130, 130), offset);
        var img = go.AddComponent<Image>();
        img.PreserveAspect = true;
        var text = DialogLook.Label(panel, "Txt" + name, "", new Vector2(0.5f, 0.5f), new Vector2(160, 50), offset + new Vector2(0, -100), 34);
        return (img, text);
    }

    /// <summary>
    /// Builds a dialog with a title, a message and an OK button. The constraint to Dialog is what
    /// gives access to Close and MainButton, so a type used here needs no click handler of its own
    /// for OK.
    /// </summary>
    private static GameObject BuildMessage<T>(string name, string titleKey, string messageKey)
        where T : Tolmar.Core.UI.Dialog, new()
    {
        var parts = DialogLook.Create<T>(name, titleKey, new Vector2(560, 380));
        DialogLook.Label(parts.Panel, "TxtMessage", string.Empty, new Vector2(0.5f, 0.5f), new Vector2(480, 100), new Vector2(0, 22), 28)
            .Keyed(messageKey);
        var ok = DialogLook.Button(parts.Panel, "BtnOk", TranslationKeys.ButtonOk, "button_green", new Vector2(0.5f, 0f), new Vector2(200, 86), new Vector2(0, 48));
        var dialog = parts.Dialog;
        ok.OnClick.AddListener(dialog.Close);
        dialog.MainButton = ok;
        return parts.Root;
    }

    private static GameObject BuildNotice()
    {
        var root = new GameObject("TolmarVideoAdNotification");
        root.Transform.Stretch();
        // The root is stretched over its parent and tinted with the dialogs' backdrop colour,
        // because this notice does not use the common frame.
        root.AddComponent<Image>().Color = DialogLook.Backdrop;
        var panel = new GameObject("Panel", root);
        panel.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 560), Vector2.Zero);
        var panelImage = panel.AddComponent<Image>();
        panelImage.PicturePath = "UI/panel";
        panelImage.Type = ImageType.Sliced;
        var pt = panel.Transform;
        // The video symbol the hint speaks of heads the notice.
        var icon = new GameObject("ImgVideo", panel);
        icon.Transform.Place(new Vector2(0.5f, 1f), new Vector2(110, 110), new Vector2(0, -36));
        var iconImage = icon.AddComponent<Image>();
        iconImage.PicturePath = "UI/icon_video";
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        // The texts and buttons of the notice start without wording, and no field of
        // TolmarVideoAdHandler receives them here. Their names are the link this method offers, so
        // treat them as fixed unless the handler is changed too.
        DialogLook.Label(pt, "txt_Notification", "", new Vector2(0.5f, 1f), new Vector2(520, 170), new Vector2(0, -160), 28);
        DialogLook.Label(pt, "txt_Hint", "", new Vector2(0.5f, 0f), new Vector2(520, 70), new Vector2(0, 156), 22);
        var activate = DialogLook.Button(pt, "btn_Activate", "", "button_green", new Vector2(0.5f, 0f), new Vector2(320, 90), new Vector2(0, 56));
        var label = activate.GameObject.GetComponentInChildren<Text>();
        SceneParts.FillText(activate.GameObject, "txt_Activate", string.Empty, 32, new Color(0, 0, 0, 0.45f));
        var close = new GameObject("btn_Close", panel);
        // Anchor and pivot are the panel's top right corner, and the offset pushes the button 18
        // units out past it, so 58 of its 76 units overlap the panel each way.
        close.Transform.Place(new Vector2(1f, 1f), new Vector2(76, 76), new Vector2(18, 18), new Vector2(1f, 1f));
        var closeImage = close.AddComponent<Image>();
        closeImage.PicturePath = "UI/button_close";
        close.AddComponent<Button>();
        var notice = root.AddComponent<TolmarVideoAdHandler>();
        var animator = root.AddComponent<Animator>();
        // The "Out" state shrinks the notice to 80% in width and height, and its event then calls
        // Destroy on the handler. The event looks for the handler on the object it is given, so
        // handler and animator belong together on the root; if none is found, the notice is not
        // removed by this event.
        animator.Controller = new AnimatorController("VideoNotice")
            .Add(new AnimationState("Out", 0.2f).Scale(Vector3.One, new Vector3(0.8f, 0.8f, 1)).Event(1f, go => go.GetComponent<TolmarVideoAdHandler>()?.Destroy()));
        _ = label;
        _ = notice;
        return root;
    }
}

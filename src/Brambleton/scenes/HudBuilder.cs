using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Core.UI;
using Tolmar.Modules.Translation;
using static Tolmar.Brambleton.Scenes.SceneParts;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the head-up display: gold, stock, settings, customer timer, more-customers and speed-up buttons.</summary>
public static class HudBuilder
{
    /// <summary>Name of the stock text; the achievement stars fly to the object of this name.</summary>
    public const string StockTextName = "StockText";

    public static readonly Vector2 PillSize = new(210, 72);

    public static readonly Vector2 SpeedupSize = new(116, 116);

    public static readonly Color BadgeRed = new(0.86f, 0.2f, 0.14f);

    public static void Build(GameSceneRefs refs)
    {
        // The HUD spans the canvas, so the speed-up can stand on its bottom edge; the backdrop is its top strip.
        var hud = refs.Hud.GameObject;
        var backdrop = Picture(hud, "HudBackdrop", null, new Color(0.53f, 0.79f, 0.95f));
        backdrop.Transform.Place(TopCentre, new Vector2(0, GameScene.HudHeight), Vector2.Zero);
        backdrop.Transform.AnchorMin = new Vector2(0, 1);
        backdrop.Transform.AnchorMax = new Vector2(1, 1);
        var ui = hud.AddComponent<PlayerUI>();

        // Gold at the top left.
        var goldPill = Picture(hud, "Gold", "UI/pill", new Color(0.16f, 0.1f, 0.05f, 0.35f), TopLeft, PillSize, new Vector2(20, -20));
        goldPill.PreserveAspect = false;
        var coin = Picture(goldPill.GameObject, "ImgGoldCoin", "UI/icon_gold", Gold, new Vector2(0, 0.5f), EffectsBuilder.CoinSize, new Vector2(4, 0));
        var gold = Label(goldPill.GameObject, "TxtGoldAmount", "0", 38, new Vector2(0, 0.5f), new Vector2(130, 60), new Vector2(74, 0), TextAnchor.MiddleLeft);

        // The stock of the enclosure in view, top centre.
        var stockPill = Picture(hud, "Stock", "UI/pill", new Color(0.16f, 0.1f, 0.05f, 0.35f), TopCentre, PillSize, new Vector2(0, -20));
        stockPill.PreserveAspect = false;
        var stockImage = Picture(stockPill.GameObject, "ImgStockImage", null, new Color(1f, 1f, 1f, 0f), new Vector2(0, 0.5f), EffectsBuilder.StockPictureSize, new Vector2(6, 0));
        stockImage.PreserveAspect = true;
        var stock = Label(stockPill.GameObject, StockTextName, string.Empty, 38, new Vector2(0, 0.5f), new Vector2(126, 60), new Vector2(78, 0), TextAnchor.MiddleLeft);
        stock.GameObject.AddComponent<Animator>();
        var pillShows = stockPill.GameObject.AddComponent<ShowWhileTextShows>();
        pillShows.Text = stock;
        ui.StockFullBadge = StockFullBadge(stockPill.GameObject);

        // Settings at the top right.
        var settings = ButtonWith(hud, "BtnSettings", "UI/button_blue", ButtonBlue, TopRight, new Vector2(76, 76), new Vector2(-20, -18));
        Picture(settings.GameObject, "Icon", "UI/icon_settings", Color.White, Centre, new Vector2(48, 48), Vector2.Zero);
        settings.OnClick.AddListener(() => DialogManager.Instance?.OnClickOnOpenSettings());
        SaysWhyGreyed(settings, TranslationKeys.TutorialFirst);

        // Under them the next-customer timer with the more-customers video button.
        var timer = Label(hud, "TxtCustomerTimer", string.Empty, 30, TopCentre, new Vector2(440, 46), new Vector2(-50, -110));
        var more = ButtonWith(hud, "BtnMoreCustomer", "UI/button_orange", ButtonOrange, TopCentre, new Vector2(96, 58), new Vector2(230, -104));
        var moreIcon = Picture(more.GameObject, "ImgMoreCustomer", "UI/icon_video", Color.White, Centre, new Vector2(42, 42), Vector2.Zero);
        SaysWhyGreyed(more, TranslationKeys.GateFull);

        // The speed-up sits at the right edge just above the bottom bar, over the farm gate.
        float lift = GameScene.BottomBarHeight + 20f;
        var speedup = ButtonWith(hud, "BtnSpeedup", "UI/button_green", ButtonGreen, BottomRight, SpeedupSize, new Vector2(-18, lift));
        var videoIcon = Picture(speedup.GameObject, "ImgVideoicon", "UI/icon_video", Color.White, Centre, new Vector2(64, 64), Vector2.Zero);
        var speedupTimer = Label(speedup.GameObject, "TxtTimer", string.Empty, 34, Centre, new Vector2(110, 60), Vector2.Zero);
        speedupTimer.Color = speedupTimer.Color.WithAlpha(0f);
        var speed = speedup.GameObject.AddComponent<SpeedUpProduction>();
        speedup.OnClick.AddListener(speed.OnClick);
        SaysWhyGreyed(speedup, ui.SpeedupRefusal);

        ui.TxtGoldAmount = gold;
        ui.ImgStockImage = stockImage;
        ui.TxtStockAmount = stock;
        ui.TxtCustomerTimer = timer;
        ui.BtnMoreCustomer = more;
        ui.ImgMoreCustomer = moreIcon;
        ui.BtnSpeedup = speedup;
        ui.TxtTimer = speedupTimer;
        ui.ImgVideoicon = videoIcon;

        // The more-customers button belongs to the customer manager's offer as well.
        refs.CustomerManager.BtnMoreCustomer = more;
        refs.CustomerManager.ImgMoreCustomer = moreIcon;

        refs.PlayerUI = ui;
        refs.BtnSettings = settings;
        refs.BtnSpeedup = speedup;
        refs.ImgGoldCoin = coin;
    }

    /// <summary>A small red "Full" tag on the stock pill's top right corner, hidden until the stock is full.</summary>
    private static GameObject StockFullBadge(GameObject pill)
    {
        var badge = Picture(pill, "StockFull", "UI/card", BadgeRed, TopRight, new Vector2(84, 34), new Vector2(10, 2));
        badge.Color = BadgeRed;
        badge.Transform.LocalEulerAngles = new Vector3(0, 0, -6);
        var text = Label(badge.GameObject, "TxtStockFull", string.Empty, 22, Centre, new Vector2(76, 30), Vector2.Zero)
            .Keyed(TranslationKeys.StockFullBadge);
        text.Wrap = false;
        badge.GameObject.SetActive(false);
        return badge.GameObject;
    }
}

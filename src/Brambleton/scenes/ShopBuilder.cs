/*
 * Builds the shop view once, leaves it hidden, and gives the shop manager the list container plus
 * four templates for the entries. Each template holds a factory that puts together a card: a
 * picture on the left, texts from x 166, and a button on the right. The factories create the card,
 * attach the entry component and fill its widget fields, so the entry has its references when the
 * card is returned. Title, LevelRows and PriceButton are the pieces the cards share, and they all
 * assume the same card size.
 */
using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Progression;
using Tolmar.Modules.Translation;
using static Tolmar.Brambleton.Scenes.ProgressionWidgets;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the shop view and its entry templates.</summary>
public static class ShopBuilder
{
    /// <summary>
    /// Used both for the cards and for the height given to the shop manager, so the two stay equal.
    /// The gain row ends 110 + 50 = 160 units down, which leaves 20 units below it; a smaller value
    /// would cut into the rows.
    /// </summary>
    public const float CardHeight = 180f;

    /// <summary>Space between the shop's title and its list, from the top of the view.</summary>
    public const float ListTop = GameScene.HudHeight + 96f;

    /// <summary>
    /// Needs the view parent and the shop manager already set in refs, since it reads both without
    /// a check.
    /// </summary>
    public static void Build(GameSceneRefs refs)
    {
        var view = View(refs.Views, "ShopView", "Shop", TranslationKeys.ShopTitle, out _);
        var content = ScrollList(view, "ShopScrollView", ListTop, 10f, 20f, 20f);
        // Hidden only after the list is built inside it; the shop starts closed.
        view.SetActive(false);
        refs.ShopView = view;

        var shop = refs.ShopManager;
        // The scroll view's object is found as the direct parent of the content, so this relies on
        // ScrollList nesting them exactly that way.
        shop.ScrollView = content.Parent!.GameObject;
        shop.ParentUpgrades = content;
        shop.UpgradeStockTemplateHeight = CardHeight;
        shop.UpgradeStockTemplate = ProductEntry<InstantiateUpgradesStockamount>("UpgradeStock", string.Empty, TranslationKeys.ShopStockUpgradeTitle);
        shop.UpgradeCustomerWishTemplate = ProductEntry<InstantiateUpgradesCustomerwish>("UpgradeCustomerWish", string.Empty, TranslationKeys.ShopDemandUpgradeTitle);
        shop.UpgradeVideoIncomeTemplate = new Template<UpgradeVideoIncome>("UpgradeVideoIncome", VideoIncomeCard);
        shop.MoreCustomersTemplate = new Template<MoreCustomersUpgrade>("MoreCustomers", MoreCustomersCard);
    }

    /// <summary>The template of a product's stock or demand entry.</summary>
    private static Template<T> ProductEntry<T>(string name, string titleText, string titleKey)
        where T : ProductUpgradeEntry, new()
    {
        // The card and its widgets are locals of the factory, so every run makes its own set and
        // no two entries share a text or button.
        return new Template<T>(name, () =>
        {
            var card = Card(name, CardHeight);
            var entry = card.AddComponent<T>();
            var img = Picture(card, "ImgProduct", null, ProductGrey);
            img.PreserveAspect = true;
            img.Transform.Place(new Vector2(0, 0.5f), new Vector2(124, 124), new Vector2(24, 0));
            entry.ImgProduct = img;
            entry.TxtDescription = Title(card, titleText, titleKey);
            var rows = LevelRows(card);
            (entry.TxtCurrentLevel, entry.TxtNextLevel, entry.TxtGainNow, entry.ImgGainArrow, entry.TxtGainNext) = rows;
            entry.BtnUpgrade = PriceButton(card, out var costs, out var tag);
            (entry.TxtUpgradeCosts, entry.PriceTag) = (costs, tag);
            return card;
        });
    }

    /// <summary>
    /// Ends at 166 + 270 = 436 from the left. On a 640-unit card the price button starts at 438, so
    /// a wider title would run under it.
    /// </summary>
    private static Text Title(GameObject card, string titleText, string titleKey)
    {
        var title = Label(card, "TxtDescription", titleText, 32, key: titleKey);
        title.Bold = true;
        title.Transform.Place(new Vector2(0, 1), new Vector2(270, 50), new Vector2(166, -14), new Vector2(0, 1));
        return title;
    }

    /// <summary>The level and the next level side by side, and under them what the next level changes: the value
    /// now, an arrow and the value after it in green (storage 10 -> 11, a wish x1 -> x2, 100 % -> 110 %).</summary>
    private static (Text Level, Text Next, Text Now, Image Arrow, Text After) LevelRows(GameObject card)
    {
        // Offsets are measured from the card's top left corner. The upper row has two columns of
        // 130, from 166 to 296 and from 296 to 426.
        var level = Label(card, "TxtCurrentLevel", string.Empty, 24);
        level.Transform.Place(new Vector2(0, 1), new Vector2(130, 36), new Vector2(166, -66), new Vector2(0, 1));
        var next = Label(card, "TxtNextLevel", string.Empty, 22);
        // Clear of the price button, whose left edge is 202 units from the card's right (a 640-unit card).
        next.Transform.Place(new Vector2(0, 1), new Vector2(130, 36), new Vector2(296, -66), new Vector2(0, 1));
        var now = Label(card, "TxtGainNow", string.Empty, 32, TextAnchor.MiddleCenter);
        now.Transform.Place(new Vector2(0, 1), new Vector2(110, 50), new Vector2(166, -110), new Vector2(0, 1));
        // Placed by its centre, so the turn below leaves it in place. Its centre, 135 down, is the
        // middle of the 50-high values that start at 110.
        var arrow = Picture(card, "ImgArrow", "UI/arrow", ButtonOrange);
        arrow.Transform.Place(new Vector2(0, 1), new Vector2(40, 40), new Vector2(306, -135), new Vector2(0.5f, 0.5f));
        // The picture points down; from the value now to the next it points right.
        arrow.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // The multiplication darkens the button green to 200/255, about 78 %, of its brightness.
        var after = Label(card, "TxtGainNext", string.Empty, 32, TextAnchor.MiddleCenter, ButtonGreen * Color.FromBytes(200, 200, 200));
        after.Transform.Place(new Vector2(0, 1), new Vector2(100, 50), new Vector2(334, -110), new Vector2(0, 1));
        // Three of the five parts are texts, so the compiler would not notice a swapped pair. Keep
        // this order in step with the assignments in ProductEntry and VideoIncomeCard.
        return (level, next, now, arrow, after);
    }

    /// <summary>A green button on the right of a card with a coin and the price; grey while the price is out of
    /// reach.</summary>
    private static Button PriceButton(GameObject card, out Text costs, out PriceTag tag)
    {
        var button = Button(card, "BtnUpgrade", "UI/button_green", ButtonGreen);
        button.Transform.Place(new Vector2(1, 0.5f), new Vector2(180, 96), new Vector2(-22, 0));
        var coin = Picture(button.GameObject, "ImgGold", "UI/icon_gold", Gold);
        coin.Transform.Place(new Vector2(0, 0.5f), new Vector2(46, 46), new Vector2(14, 0));
        costs = OutlinedLabel(button.GameObject, "TxtUpgradeCosts", "0", 34, TextAnchor.MiddleRight);
        costs.Transform.Place(new Vector2(1, 0.5f), new Vector2(112, 70), new Vector2(-14, 0));
        tag = button.GameObject.AddComponent<PriceTag>();
        tag.Background = button.GetComponent<Image>();
        // Takes the green sprite from the button itself, so it has to be read while the button
        // still shows it. Without a background image it stays null.
        tag.Affordable = tag.Background?.Sprite;
        tag.TooDear = Resources.Load<Sprite>("UI/button_grey");
        tag.TxtPrice = costs;
        return button;
    }

    /// <summary>
    /// Uses the same rows and price button as a product card, but the entry keeps the gain texts as
    /// incomes.
    /// </summary>
    private static GameObject VideoIncomeCard()
    {
        var card = Card("UpgradeVideoIncome", CardHeight);
        var icon = Picture(card, "ImgVideoIncome", "UI/icon_video", ButtonBlue);
        icon.Transform.Place(new Vector2(0, 0.5f), new Vector2(110, 110), new Vector2(30, 0));
        Title(card, string.Empty, TranslationKeys.ShopVideoIncomeTitle);
        var entry = card.AddComponent<UpgradeVideoIncome>();
        var rows = LevelRows(card);
        (entry.TxtCurrentLevel, entry.TxtNextLevel, entry.TxtCurrentIncome, entry.ImgArrow, entry.TxtNextIncome) = rows;
        // LevelRows gives the gain texts general names; here they take the names of the fields
        // that hold them. ScreenTexts builds its paths from object names, so a change here shows
        // there too.
        rows.Now.GameObject.Name = "TxtCurrentIncome";
        rows.After.GameObject.Name = "TxtNextIncome";
        entry.BtnUpgrade = PriceButton(card, out var costs, out var tag);
        (entry.TxtUpgradeCosts, entry.PriceTag) = (costs, tag);
        return card;
    }

    /// <summary>
    /// Has no levels and no price: a description fills the space of the rows, and a video button
    /// stands where the price button would be.
    /// </summary>
    private static GameObject MoreCustomersCard()
    {
        var card = Card("MoreCustomers", CardHeight);
        // The whole grandmother: her parts are drawn on one canvas, so they line up when laid over each other.
        var icon = new GameObject("ImgCustomers", card);
        icon.Transform.Place(new Vector2(0, 0.5f), new Vector2(124, 140), new Vector2(24, -4));
        // The order is the drawing order, back to front: the rear arm goes first and the front arm
        // last, over the body.
        foreach (var part in new[] { "arm_back", "legs", "body", "head", "arm_front" })
        {
            // Every part fills the whole icon, which keeps the shared canvas aligned; placing
            // parts one by one would pull the figure apart.
            Picture(icon, part, "Customers/Oma/" + part, ButtonOrange).Transform.Stretch();
        }
        var title = Label(card, "TxtDescription", string.Empty, 32, key: TranslationKeys.ShopMoreCustomersTitle);
        title.Bold = true;
        // Sits 4 units lower than the heading Title makes, so this card sets its own.
        title.Transform.Place(new Vector2(0, 1), new Vector2(270, 50), new Vector2(166, -18), new Vector2(0, 1));
        var text = Label(card, "TxtText", string.Empty, 22, key: TranslationKeys.ShopMoreCustomersDescription);
        text.Transform.Place(new Vector2(0, 1), new Vector2(270, 90), new Vector2(166, -72), new Vector2(0, 1));
        var entry = card.AddComponent<MoreCustomersUpgrade>();
        entry.BtnAd = Button(card, "BtnAd", "UI/button_blue", ButtonBlue);
        entry.BtnAd.Transform.Place(new Vector2(1, 0.5f), new Vector2(180, 96), new Vector2(-22, 0));
        entry.ImgVideo = Picture(entry.BtnAd.GameObject, "ImgVideo", "UI/icon_video", Color.White);
        entry.ImgVideo.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(64, 64), Vector2.Zero);
        // There is no PriceTag here, so the greyed button gets its explanation from this text key
        // instead.
        SceneParts.SaysWhyGreyed(entry.BtnAd, TranslationKeys.GateFull);
        return card;
    }
}

using System.Numerics;
using Brambleton.Engine;
using Tolmar.Modules.Translation;
using static Tolmar.Brambleton.Scenes.ProgressionWidgets;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the Farm, Shop and Achievements buttons.</summary>
public static class BottomBarBuilder
{
    public static void Build(GameSceneRefs refs)
    {
        var bar = refs.BottomBar.GameObject;
        var wood = bar.GetComponent<Image>() ?? bar.AddComponent<Image>();
        var plank = Resources.Load<Sprite>("UI/bar");
        wood.Sprite = plank;
        wood.Type = ImageType.Sliced;
        wood.Color = plank is null ? Color.FromBytes(150, 104, 62) : Color.White;
        // The bar takes the taps that miss its buttons, so they never reach the farm behind it.
        wood.RaycastTarget = true;
        // Centred, so the two buttons of the farm view stand in the middle and all three outside it.
        var row = bar.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 24;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildControlHeight = false;

        var game = refs.GameManager;
        var farm = ViewButton(bar, "BtnFarm", "Farm", TranslationKeys.ButtonFarm, "UI/button_green", ButtonGreen, "UI/icon_farm");
        farm.OnClick.AddListener(game.OnClickFarmbutton);
        var shop = ViewButton(bar, "BtnShop", "Shop", TranslationKeys.ShopTitle, "UI/button_orange", ButtonOrange, "UI/icon_shop");
        shop.OnClick.AddListener(game.OnClickShopbutton);
        var achievements = ViewButton(bar, "BtnAchievements", "Achievements", TranslationKeys.AchievementsTitle, "UI/button_blue", ButtonBlue, "UI/icon_achievements");
        achievements.OnClick.AddListener(game.OnClickAchievementbutton);
        SceneParts.SaysWhyGreyed(shop, TranslationKeys.TutorialFirst);
        SceneParts.SaysWhyGreyed(achievements, TranslationKeys.TutorialFirst);

        // The game opens on the farm, where its own button is not shown.
        farm.GameObject.SetActive(false);
        refs.FarmButton = farm;
        refs.ShopButton = shop;
        refs.AchievementsButton = achievements;

        game.FarmButton = farm.GameObject;
        game.ShopUi = refs.ShopView;
        game.AchievementUi = refs.AchievementsView;
        game.BtnAchievementsQuestion = refs.AchievementsQuestionButton?.GameObject;
    }

    private static Button ViewButton(GameObject bar, string name, string label, string key, string picture, Color colour, string icon)
    {
        var button = Button(bar, name, picture, colour);
        button.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(210, 124), Vector2.Zero);
        // Locked (in the tutorial) every view button turns the same grey: a tinted orange still looked usable.
        button.DisabledSprite = Resources.Load<Sprite>("UI/button_grey");
        var image = Picture(button.GameObject, "Icon", icon, Color.White);
        image.Transform.Place(new Vector2(0.5f, 1), new Vector2(64, 64), new Vector2(0, -10), new Vector2(0.5f, 1));
        var text = OutlinedLabel(button.GameObject, "Label", label, 28, key: key);
        text.Wrap = false;
        text.Transform.Place(new Vector2(0.5f, 0), new Vector2(200, 40), new Vector2(0, 8), new Vector2(0.5f, 0));
        return button;
    }
}

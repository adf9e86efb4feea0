using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Progression;
using static Tolmar.Brambleton.Scenes.ProgressionWidgets;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the achievement, gift, random-products, no-video and video-failed dialog templates and the video consent notice.</summary>
public static class ProgressionDialogs
{
    public static void Build(GameSceneRefs refs)
    {
        BuildAchievementDialog();
    }

    /// <summary>The dialog that explains the stars.</summary>
    private static void BuildAchievementDialog()
    {
        DialogsBuilder.Templates.Add(new Template<AchievementDialog>("AchievementDialog", () =>
        {
            var root = new GameObject("AchievementDialog");
            root.Transform.Stretch();
            var dim = root.AddComponent<Image>();
            dim.Color = new Color(0, 0, 0, 0.55f);
            dim.RaycastTarget = true;
            root.AddComponent<AchievementDialog>();

            var panel = Card("DialogbackgroundImage", 520);
            panel.Transform.SetParent(root.Transform, false);
            panel.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 520), Vector2.Zero);
            var title = Label(panel, "TxtTitle", "Stars", 44, TextAnchor.MiddleCenter);
            title.Bold = true;
            title.Transform.Place(new Vector2(0.5f, 1), new Vector2(520, 70), new Vector2(0, -30), new Vector2(0.5f, 1));
            var stars = new GameObject("Stars", panel);
            stars.Transform.Place(new Vector2(0.5f, 1), new Vector2(330, 100), new Vector2(0, -110), new Vector2(0.5f, 1));
            StarPicture(stars, AchievementManager.BronzePicture, Bronze, -110);
            StarPicture(stars, AchievementManager.SilverPicture, Silver, 0);
            StarPicture(stars, AchievementManager.GoldPicture, StarGold, 110);
            var text = Label(panel, "TxtText",
                "Harvest an enclosure's product to earn its bronze, silver and gold stars. A star then shows up there again and again: tap it for 1, 2 or 3 free goods.",
                28, TextAnchor.UpperCenter);
            text.Transform.Place(new Vector2(0.5f, 1), new Vector2(520, 260), new Vector2(0, -230), new Vector2(0.5f, 1));
            var close = Button(panel, "CloseButton", "UI/button_close", ButtonOrange);
            close.Transform.Place(new Vector2(1, 1), new Vector2(72, 72), new Vector2(20, 20));
            return root;
        }));
    }

    private static void StarPicture(GameObject parent, string path, Color colour, float x)
    {
        var star = Picture(parent, "Star", path, colour);
        star.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(96, 96), new Vector2(x, 0));
    }
}

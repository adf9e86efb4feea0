/*
 * Registers the template of the dialog that explains the bronze, silver and gold stars. Build adds
 * it to DialogsBuilder.Templates, and its factory gets the frame and title from DialogLook, then
 * puts a row of stars and a translated text on the panel.
 */
using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Progression;
using Tolmar.Modules.Translation;
using static Tolmar.Brambleton.Scenes.ProgressionWidgets;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the achievement, gift, random-products, no-video and video-failed dialog templates and the video consent notice.</summary>
public static class ProgressionDialogs
{
    public static void Build()
    {
        BuildAchievementDialog();
    }

    /// <summary>The dialog that explains the stars.</summary>
    private static void BuildAchievementDialog()
    {
        DialogsBuilder.Templates.Add(new Template<AchievementDialog>("AchievementDialog", () =>
        {
            var parts = DialogLook.Create<AchievementDialog>("AchievementDialog", TranslationKeys.AchievementDialogTitle, new Vector2(600, 450));
            var panel = parts.Panel.GameObject;
            var stars = new GameObject("Stars", panel);
            // The stars are 96 wide and 110 apart, so they cover -158 to 158 of the 330 units,
            // with gaps of 14. The row ends 210 below the panel's top and the text starts at 230.
            stars.Transform.Place(new Vector2(0.5f, 1), new Vector2(330, 100), new Vector2(0, -110), new Vector2(0.5f, 1));
            StarPicture(stars, AchievementManager.BronzePicture, Bronze, -110);
            StarPicture(stars, AchievementManager.SilverPicture, Silver, 0);
            StarPicture(stars, AchievementManager.GoldPicture, StarGold, 110);
            // The value is empty because the key supplies the text; until a language is loaded the
            // dialog shows none here.
            var text = Label(panel, "TxtText", string.Empty, 28, TextAnchor.UpperCenter, key: TranslationKeys.AchievementDialogText);
            text.Transform.Place(new Vector2(0.5f, 1), new Vector2(520, 180), new Vector2(0, -230), new Vector2(0.5f, 1));
            return parts.Root;
        }));
    }

    private static void StarPicture(GameObject parent, string path, Color colour, float x)
    {
        var star = Picture(parent, "Star", path, colour);
        star.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(96, 96), new Vector2(x, 0));
    }
}

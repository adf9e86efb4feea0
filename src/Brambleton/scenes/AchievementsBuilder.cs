/*
 * Builds the achievements view, hidden at first, and the templates for its rows and for the stars
 * over enclosures. Build needs the views parent and the achievement manager already present in the
 * refs; it hands the manager its list, row height and row template, and leaves the view, question
 * button and star templates in the refs. The templates are factories, so their objects are made at
 * each instantiation and not here.
 */
using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Progression;
using Tolmar.Modules.Translation;
using static Tolmar.Brambleton.Scenes.ProgressionWidgets;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the achievements view and its row template.</summary>
public static class AchievementsBuilder
{
    /// <summary>
    /// Given both to the row's card and to the manager, which cannot read a height from a factory;
    /// the two must agree.
    /// </summary>
    public const float RowHeight = 150f;

    public const string ReachedState = "Reached";

    /// <summary>
    /// Length of the pop-up in seconds; the curves in ReachedTemplate run over it as a fraction
    /// from 0 to 1.
    /// </summary>
    public const float ReachedSeconds = 1.8f;

    public static void Build(GameSceneRefs refs)
    {
        var view = View(refs.Views, "AchievementsView", "Achievements", TranslationKeys.AchievementsTitle, out var title);
        var content = ScrollList(view, "AchievementsScrollView", ShopBuilder.ListTop, 10f, 20f, 20f);

        // The "?" sits on the title sign; the game manager shows it only with this view.
        var question = Button(title.Transform.Parent!.GameObject, "BtnAchievementsQuestion", "UI/button_blue", ButtonBlue);
        question.Transform.Place(new Vector2(1, 0.5f), new Vector2(64, 64), new Vector2(84, 0));
        var mark = OutlinedLabel(question.GameObject, "TxtQuestion", "?", 44);
        mark.Transform.Stretch();
        var manager = refs.AchievementManager;
        question.OnClick.AddListener(() => manager.OnOpenAchievementDialog());
        // Both start inactive, so nothing of this view shows until other code switches it on.
        question.GameObject.SetActive(false);
        view.SetActive(false);
        refs.AchievementsView = view;
        refs.AchievementsQuestionButton = question;

        manager.ParentAchievements = content.GameObject;
        manager.AchievementTemplateHeight = RowHeight;
        manager.AchievementTemplate = new Template<InstantiatingAchievement>("Achievement", AchievementRow);

        // The enclosure pages take these when they are built.
        refs.AchievementStarTemplate = StarTemplate();
        refs.AchievementReachedTemplate = ReachedTemplate();
    }

    /// <summary>A star over an enclosure that pays when tapped; the enclosure templates may use it as their star template.</summary>
    public static Template<AchievementStar> StarTemplate() => new("AchievementStar", () =>
    {
        var go = new GameObject("AchievementStar");
        go.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(110, 110), Vector2.Zero);
        var image = go.AddComponent<Image>();
        image.PicturePath = AchievementManager.BronzePicture;
        image.PreserveAspect = true;
        var button = go.AddComponent<Button>();
        // The star's own picture doubles as the button's graphic, so the whole star answers the
        // tap.
        button.TargetGraphic = image;
        var star = go.AddComponent<AchievementStar>();
        star.ImgStar = image;
        star.BtnStar = button;
        return go;
    });

    /// <summary>The star that pops up over an enclosure when it earns a level, then fades and removes itself.
    /// The enclosure sets its picture by the levels earned.</summary>
    public static Template ReachedTemplate()
    {
        // The star grows to 1.4 times its size in the first quarter (0.45 s), then settles to 1 by
        // the half: at t = 0.5, 1.4 - 0.4 * 1 = 1. It stays opaque until t = 0.7 (1.26 s) and
        // fades out over the rest. The event at the end destroys the object, so whoever creates it
        // need not clean up.
        var pop = new AnimationState(ReachedState, ReachedSeconds)
            .Scale(Vector3.Zero, Vector3.One, t => t < 0.25f ? AnimationState.EaseOutBack(t * 4f) * 1.4f : 1.4f - (0.4f * Math.Min(1f, (t - 0.25f) * 4f)))
            .Alpha(1f, 0f, t => t < 0.7f ? 0f : (t - 0.7f) / 0.3f)
            .Event(1f, go => EngineObject.Destroy(go));
        // Built once outside the factory and shared by the stars this template makes.
        var controller = new AnimatorController("AchievementReached") { DefaultState = ReachedState }.Add(pop);
        return new Template("AchievementReached", () =>
        {
            var go = new GameObject("AchievementReached");
            go.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(260, 260), new Vector2(0, 60));
            go.AddComponent<CanvasGroup>();
            var image = go.AddComponent<Image>();
            image.PicturePath = AchievementManager.BronzePicture;
            image.PreserveAspect = true;
            // Takes no taps, so the pop-up does not block what lies beneath it.
            image.RaycastTarget = false;
            go.AddComponent<Animator>().Controller = controller;
            return go;
        });
    }

    /// <summary>
    /// Runs once per achievement row and fills the fields of the entry component, through which the
    /// row is updated later.
    /// </summary>
    private static GameObject AchievementRow()
    {
        var row = Card("Achievement", RowHeight);
        var entry = row.AddComponent<InstantiatingAchievement>();
        entry.ImgProduct = Picture(row, "ImgProduct", null, ProductGrey);
        entry.ImgProduct.PreserveAspect = true;
        entry.ImgProduct.Transform.Place(new Vector2(0, 0.5f), new Vector2(110, 110), new Vector2(24, 0));
        entry.TxtAmount = Label(row, "TxtAmount", "0/0", 38);
        entry.TxtAmount.Bold = true;
        entry.TxtAmount.Transform.Place(new Vector2(0, 0.5f), new Vector2(200, 70), new Vector2(150, 0));
        (entry.ImgBronzeStarEmpty, entry.ImgBronzeStarFull) = Star(row, "Bronze", AchievementManager.BronzePicture, Bronze, -196);
        (entry.ImgSilverStarEmpty, entry.ImgSilverStarFull) = Star(row, "Silver", AchievementManager.SilverPicture, Silver, -106);
        (entry.ImgGoldStarEmpty, entry.ImgGoldStarFull) = Star(row, "Gold", AchievementManager.GoldPicture, StarGold, -16);
        return row;
    }

    /// <summary>One star of a row: a faded outline until earned, the coloured star after.</summary>
    private static (Image Empty, Image Full) Star(GameObject row, string level, string picture, Color colour, float right)
    {
        var empty = Picture(row, "Img" + level + "StarEmpty", picture, colour);
        // Replaces the colour given to Picture, so the unearned star is grey at every level.
        empty.Color = new Color(0.3f, 0.3f, 0.3f, 0.35f);
        empty.Transform.Place(new Vector2(1, 0.5f), new Vector2(80, 80), new Vector2(right, 0));
        var full = Picture(row, "Img" + level + "StarFull", picture, colour);
        // Same place and size as the empty star, so switching it on covers the outline without
        // moving anything.
        full.Transform.Place(new Vector2(1, 0.5f), new Vector2(80, 80), new Vector2(right, 0));
        full.GameObject.SetActive(false);
        return (empty, full);
    }
}

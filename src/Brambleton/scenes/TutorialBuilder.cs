using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Frame;
using Tolmar.Core.UI;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the tutorial's hand, swipe gesture, arrow and hint banner, and hands the tutorial the
/// interface it locks.</summary>
public static class TutorialBuilder
{
    /// <summary>Seconds of one swipe demonstration: press, slide, lift, pause.</summary>
    public const float GestureSeconds = 1.8f;

    /// <summary>How far the demonstrated swipe travels, right to left, in canvas units.</summary>
    public const float GestureTravel = 360f;

    private static readonly Color Cream = Color.FromBytes(255, 246, 222);
    private static readonly Color Bark = Color.FromBytes(92, 58, 30);

    public const float HintHeight = 52f;

    public static void Build(GameSceneRefs refs)
    {
        var tutorial = refs.TutorialManager;
        var canvas = refs.Canvas;

        tutorial.EndlessSwipeList = (refs.EnclosureSwipeList ?? refs.EnclosureManager.EndlessSwipeList)?.GameObject
            ?? canvas.GetComponentInChildren<EndlessSwipeList>(true)?.GameObject;
        tutorial.BtnSettings = refs.BtnSettings ?? Find<Button>(canvas, "BtnSettings");
        tutorial.BtnSpeedup = refs.BtnSpeedup ?? Find<Button>(canvas, "BtnSpeedup");
        tutorial.BtnShop = refs.ShopButton ?? Find<Button>(canvas, "BtnShop");
        tutorial.BtnAchievements = refs.AchievementsButton ?? Find<Button>(canvas, "BtnAchievements");
        tutorial.TxtGoldamount = refs.PlayerUI?.TxtGoldAmount ?? Find<Text>(canvas, "TxtGoldAmount");
        tutorial.ImgGoldcoin = refs.ImgGoldCoin ?? Find<Image>(canvas, "ImgGoldCoin");
        Warn(tutorial.EndlessSwipeList, "the enclosure swipe list");
        Warn(tutorial.BtnSettings, "the settings button");
        Warn(tutorial.BtnSpeedup, "the speed-up button");
        Warn(tutorial.BtnShop, "the shop button");
        Warn(tutorial.BtnAchievements, "the achievements button");
        Warn(tutorial.TxtGoldamount, "the gold amount");
        Warn(tutorial.ImgGoldcoin, "the gold coin");

        // Right over the farm pages: the customers at the gate (with their arrows), the views, the bars and the
        // dialogs stay on top. It never takes a tap, so swipes reach the farm.
        var layer = new GameObject("Tutorial", canvas);
        layer.Transform.Stretch();
        var farm = refs.Farm;
        if (farm is not null && farm.Parent == canvas.Transform)
        {
            layer.Transform.SetSiblingIndex(farm.GetSiblingIndex() + 1);
        }

        float farmCentre = -(GameScene.HudHeight + (GameScene.FarmHeight * 0.5f));
        tutorial.ImgTutorialSwipeGesture = BuildGesture(layer, farmCentre);
        tutorial.ImgTutorialHand = BuildHand(layer, farmCentre);
        tutorial.ImgTutorialArrow = BuildArrow(layer);
        // The hint stands on the head-up display's lower edge, drawn over its backdrop.
        BuildHint(refs.Hud?.GameObject ?? layer, tutorial);
        refs.TutorialLayer = layer;
    }

    /// <summary>A bright arrow that slides to the left, fading, with a trail of dots behind it.</summary>
    private static Image BuildGesture(GameObject layer, float y)
    {
        var gesture = new GameObject("ImgTutorialSwipeGesture", layer);
        gesture.Transform.Place(new Vector2(0.5f, 1), new Vector2(GestureTravel + 120, 120), new Vector2(0, y));
        var frame = gesture.AddComponent<Image>();
        frame.Color = Color.Clear;
        frame.RaycastTarget = false;

        var dots = new List<Image>();
        for (int i = 0; i < 6; i++)
        {
            var dot = Picture(gesture, "Trail" + i, "UI/sparkle");
            float size = 18 + (i * 3);
            dot.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size), new Vector2((GestureTravel * 0.5f) - (i * GestureTravel / 6f), 0));
            dots.Add(dot);
        }

        var head = Picture(gesture, "Head", "UI/arrow");
        var headColour = head.Color;
        head.PreserveAspect = true;
        head.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(96, 96), Vector2.Zero);
        // The picture points down; a quarter turn clockwise points it left, the way the page moves.
        head.Transform.LocalEulerAngles = new Vector3(0, 0, -90);

        var animator = gesture.AddComponent<Animator>();
        var state = new AnimationState("Swipe", GestureSeconds, loop: true).Track((_, t) =>
        {
            float slide = Slide(t);
            float x = (GestureTravel * 0.5f) - (slide * GestureTravel);
            head.Transform.AnchoredPosition = new Vector2(x, 0);
            float fade = t < 0.12f ? t / 0.12f : t > 0.78f ? Math.Max(0, 1 - ((t - 0.78f) / 0.12f)) : 1f;
            head.Color = headColour.WithAlpha(fade);
            for (int i = 0; i < dots.Count; i++)
            {
                // A dot shows once the arrow has passed it and fades with the arrow.
                float at = i / (float)dots.Count;
                float shown = slide >= at ? fade * (0.4f + (0.5f * (1 - at))) : 0f;
                dots[i].Color = Color.White.WithAlpha(shown);
            }
        });
        animator.Controller = new AnimatorController("TutorialSwipe") { DefaultState = "Swipe" }.Add(state);
        gesture.SetActive(false);
        return frame;
    }

    /// <summary>A hand that presses, drags to the left with the gesture, lifts and comes back.</summary>
    private static Image BuildHand(GameObject layer, float y)
    {
        var hand = new GameObject("ImgTutorialHand", layer);
        var image = hand.AddComponent<Image>();
        image.PicturePath = "UI/hand";
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        // The fingertip sits at the top of the picture, so the hand hangs below the path it shows.
        var start = new Vector2(GestureTravel * 0.5f, y - 60);
        hand.Transform.Place(new Vector2(0.5f, 1), new Vector2(110, 110), start, new Vector2(0.4f, 0.95f));

        var animator = hand.AddComponent<Animator>();
        var state = new AnimationState("Swipe", GestureSeconds, loop: true).Track((go, t) =>
        {
            float x = start.X - (Slide(t) * GestureTravel);
            float lift = t < 0.12f ? 1 - (t / 0.12f) : t > 0.78f ? Math.Min(1, (t - 0.78f) / 0.1f) : 0f;
            go.Transform.AnchoredPosition = new Vector2(x, start.Y - (lift * 18));
            // Pressed it is a little smaller; lifted it fades out before the next round.
            float scale = 1f - (0.12f * (1 - lift));
            go.Transform.LocalScale = new Vector3(scale, scale, 1);
            float alpha = t > 0.9f ? 0f : t > 0.8f ? 1 - ((t - 0.8f) / 0.1f) : 1f;
            image.Color = Color.White.WithAlpha(alpha);
        });
        animator.Controller = new AnimatorController("TutorialHand") { DefaultState = "Swipe" }.Add(state);
        hand.SetActive(false);
        return image;
    }

    /// <summary>The spare arrow of the tutorial's scene fields; it bobs where it is put.</summary>
    private static Image BuildArrow(GameObject layer)
    {
        var arrow = Picture(layer, "ImgTutorialArrow", "UI/arrow");
        arrow.PreserveAspect = true;
        arrow.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(72, 72), Vector2.Zero);
        var animator = arrow.GameObject.AddComponent<Animator>();
        animator.Controller = new AnimatorController("TutorialArrow") { DefaultState = "Bob" }
            .Add(new AnimationState("Bob", 0.9f, loop: true).Track((go, t) =>
                go.Transform.LocalScale = new Vector3(1, 1 + (0.08f * AnimationState.PingPong(t)), 1)));
        arrow.GameObject.SetActive(false);
        return arrow;
    }

    /// <summary>A cream banner that says what to do now, over the farm's top fence under the customer timer: at the
    /// foot of the farm it covered the fifth row of fields, and over the gate it would hide the customers.</summary>
    private static void BuildHint(GameObject layer, TutorialManager tutorial)
    {
        var panel = Picture(layer, "TutorialHint", "UI/panel");
        panel.Type = ImageType.Sliced;
        panel.RaycastTarget = false;
        panel.Transform.Place(new Vector2(0.5f, 1), new Vector2(620, HintHeight), new Vector2(0, -(GameScene.HudHeight - 6f)), new Vector2(0.5f, 1));

        var text = new GameObject("TxtTutorialHint", panel.GameObject).AddComponent<Text>();
        text.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(596, HintHeight - 8f), Vector2.Zero);
        text.FontSize = 28;
        text.Color = Bark;
        text.Alignment = TextAnchor.MiddleCenter;

        var animator = panel.GameObject.AddComponent<Animator>();
        animator.Controller = new AnimatorController("TutorialHint") { DefaultState = "Breathe" }
            .Add(new AnimationState("Breathe", 2.4f, loop: true).Track((go, t) =>
            {
                float s = 1 + (0.02f * AnimationState.PingPong(t));
                go.Transform.LocalScale = new Vector3(s, s, 1);
            }));

        panel.GameObject.SetActive(false);
        tutorial.TutorialHint = panel.GameObject;
        tutorial.TxtTutorialHint = text;
    }

    // Press during the first eighth, slide until about four fifths, then rest.
    private static float Slide(float t) => t < 0.12f ? 0f : t > 0.78f ? 1f : AnimationState.EaseInOut((t - 0.12f) / 0.66f);

    private static Image Picture(GameObject parent, string name, string path)
    {
        var image = new GameObject(name, parent).AddComponent<Image>();
        image.PicturePath = path;
        image.RaycastTarget = false;
        return image;
    }

    private static T? Find<T>(GameObject root, string name)
        where T : Component
    {
        foreach (var t in root.GetComponentsInChildren<T>(true))
        {
            if (t.GameObject.Name == name)
            {
                return t;
            }
        }

        return null;
    }

    private static void Warn(object? found, string what)
    {
        if (found is null)
        {
            Log.Warning("TutorialBuilder: " + what + " is missing; the tutorial cannot lock it");
        }
    }
}

using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Progression;
using Tolmar.Brambleton.UI;
using static Tolmar.Brambleton.Scenes.SceneParts;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds stop signs, flying product and coin icons, the pulsing stock text.</summary>
public static class EffectsBuilder
{
    /// <summary>Resource path of the flying product icon (the achievement stars load it by this name).</summary>
    public const string HarvestAnimationPath = "HarvestAnimationPrefab";

    public const string StockTextPulsePath = "Animations/StockTextPulse";

    public const string StopSignPath = "Animations/StopSign";

    public const string PulseState = "Pulse";

    public const string PopState = "Pop";

    /// <summary>How long a stop sign lives before it removes itself.</summary>
    public const float StopSignSeconds = 1.1f;

    public static readonly Vector2 StopSignSize = new(84, 84);

    public static readonly Vector2 IconSize = new(84, 84);

    /// <summary>The coin of the gold display.</summary>
    public static readonly Vector2 CoinSize = new(64, 64);

    /// <summary>The stock picture of the head-up display.</summary>
    public static readonly Vector2 StockPictureSize = new(64, 64);

    public static void Build(GameSceneRefs refs)
    {
        var stopSignAnim = StopSignController();
        var pulse = StockTextPulse();
        var stopSign = new Template("StopSign", () => StopSign(stopSignAnim));
        var harvest = new Template<ItemRewardSuccessMessageM2>(HarvestAnimationPath, FlyingProduct);
        var coin = new Template<ItemRewardSuccessMessageM2>("GoldAnimation", () => FlyingCoin());

        Resources.Register(HarvestAnimationPath, harvest);
        Resources.Register(StockTextPulsePath, pulse);
        Resources.Register(StopSignPath, stopSignAnim);

        var canvas = refs.Canvas.GetComponent<Canvas>();
        var stock = refs.StockManager;
        stock.HarvestAnimationTemplate = harvest;
        stock.StopSignTemplate = stopSign;
        stock.StockTextAnim = pulse;
        stock.PlayerUI = canvas;
        stock.TxtStockText = refs.PlayerUI?.TxtStockAmount;

        var finance = refs.FinanceManager;
        finance.GoldTemplate = coin;
        finance.StopSignTemplate = stopSign;
        finance.PlayerUI = canvas;
        finance.TxtGoldAmount = refs.PlayerUI?.TxtGoldAmount;

        refs.RefusalNote = RefusalNote(refs.Effects.GameObject);
        refs.StopSignTemplate = stopSign;
        refs.HarvestAnimationTemplate = harvest;
        refs.GoldTemplate = coin;
        refs.StockTextAnim = pulse;
    }

    /// <summary>The why-not message: dark text on a cream pill with a red rim, hidden until a refusal.</summary>
    private static RefusalNote RefusalNote(GameObject layer)
    {
        var root = new GameObject("RefusalNote", layer);
        root.Transform.Place(Centre, Vector2.Zero, Vector2.Zero);
        var group = root.AddComponent<CanvasGroup>();
        var note = root.AddComponent<RefusalNote>();
        var rim = Picture(root, "Panel", "UI/card", new Color(0.86f, 0.14f, 0.12f), Centre, new Vector2(300, 68), Vector2.Zero);
        rim.Color = new Color(0.86f, 0.2f, 0.14f);
        var pill = Picture(rim.GameObject, "Pill", "UI/card", Cream);
        pill.Transform.Stretch();
        pill.Transform.SizeDelta = new Vector2(-8, -8);
        var text = DarkLabel(rim.GameObject, "TxtMessage", string.Empty, 28, Centre, new Vector2(0, 52), Vector2.Zero);
        text.Transform.Stretch();
        text.Transform.SizeDelta = new Vector2(-24, -12);
        text.Wrap = false;
        note.Panel = rim.Transform;
        note.TxtMessage = text;
        note.Group = group;
        root.SetActive(false);
        return note;
    }

    /// <summary>A red sign over its parent that pops up, holds, fades and removes itself.</summary>
    private static GameObject StopSign(AnimatorController controller)
    {
        var root = new GameObject("StopSign");
        root.Transform.Place(Centre, StopSignSize, Vector2.Zero);
        root.AddComponent<CanvasGroup>();
        var sign = Fill(root, "Sign", "UI/icon_stop", new Color(0.86f, 0.14f, 0.12f));
        sign.PreserveAspect = sign.Sprite is not null;
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return root;
    }

    private static AnimatorController StopSignController()
    {
        var pop = new AnimationState(PopState, StopSignSeconds)
            .Scale(Vector3.Zero, Vector3.One, t => AnimationState.EaseOutBack(Math.Min(1f, t * 4f)))
            .Alpha(1f, 0f, t => t < 0.6f ? 0f : (t - 0.6f) / 0.4f)
            .Event(1f, go => EngineObject.Destroy(go));
        return new AnimatorController("StopSign") { DefaultState = PopState }.Add(pop);
    }

    /// <summary>The stock text swells and blushes, over and over, until the animation is taken off.</summary>
    private static AnimatorController StockTextPulse()
    {
        var pulse = new AnimationState(PulseState, 0.8f, loop: true)
            .Scale(Vector3.One, new Vector3(1.22f, 1.22f, 1f), AnimationState.PingPong)
            .Tint(Color.White, new Color(1f, 0.36f, 0.3f), AnimationState.PingPong);
        return new AnimatorController("StockTextPulse") { DefaultState = PulseState }.Add(pulse);
    }

    /// <summary>A coin lands as large as the gold display's coin and swells only a little on the way: at the
    /// product icons' old size and swell it flew at twice the coin it joins.</summary>
    private static GameObject FlyingCoin() => Landing(FlyingIcon("GoldAnimation", "UI/icon_gold", Gold, CoinSize));

    /// <summary>A harvested product lands as large as the stock picture it joins, as a coin does.</summary>
    private static GameObject FlyingProduct() => Landing(FlyingIcon("HarvestAnimation", null, new Color(1, 1, 1, 0.9f), StockPictureSize));

    private static GameObject Landing(GameObject icon)
    {
        icon.GetComponent<ItemRewardSuccessMessageM2>()!.ScalePower = 0.25f;
        return icon;
    }

    /// <summary>An icon with a picture and a text, as the flight expects: the first image and the first text.</summary>
    private static GameObject FlyingIcon(string name, string? sprite, Color fallback, Vector2? size = null)
    {
        var root = new GameObject(name);
        root.Transform.Place(Centre, size ?? IconSize, Vector2.Zero);
        root.AddComponent<ItemRewardSuccessMessageM2>();
        Fill(root, "Icon", sprite, fallback).PreserveAspect = true;
        Label(root, "Text", string.Empty, 28, Centre, IconSize, Vector2.Zero);
        return root;
    }
}

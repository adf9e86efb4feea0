using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Trade;
using Tolmar.Core.UI;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the farm gate: the path under the pages, the area customers walk in, where they come in and
/// leave, the customer and super customer figures of the six looks, and their leaving animations.</summary>
public static class GateBuilder
{
    /// <summary>The strip customers' feet stay in: the lower half of the drawn path, so that with the figure
    /// and its bubble on top a customer never reaches above the gate.</summary>
    public const float AreaHeight = 88f;

    public const float AreaBottom = 20f;

    /// <summary>The area leaves the right end of the gate to the speed-up button over it.</summary>
    public const float AreaWidth = 580f;

    public const float AreaLeft = 10f;

    /// <summary>Figures are drawn on a 128 x 192 canvas per part, the feet 4 pixels above its lower edge.</summary>
    public const float FigureScale = 0.55f;

    public static readonly Vector2 FigureSize = new(128f * FigureScale, 192f * FigureScale);

    /// <summary>A customer's rectangle, its pivot at the feet: the figure up to the head, then the bubble.</summary>
    public static readonly Vector2 CustomerSize = new(GatePlaces.FigureWidth, 150f);

    public const float BubbleBottom = 88f;

    public static readonly Vector2 BubbleSize = new(70f, 62f);

    /// <summary>Centre of the bubble's round part (the tail takes its lower quarter), from the bubble's centre.</summary>
    public static readonly Vector2 BubbleContent = new(0f, 6f);

    public static readonly Color PathColor = new(0.87f, 0.76f, 0.55f, 1f);
    public static readonly Color BubbleColor = new(1f, 0.98f, 0.92f, 1f);
    public static readonly Color SuperBubbleColor = new(1f, 0.9f, 0.55f, 1f);
    public static readonly Color ShadowColor = new(0f, 0f, 0f, 0.22f);
    public static readonly Color InkColor = new(0.27f, 0.18f, 0.1f, 1f);
    public static readonly Color OutlineColor = new(0.2f, 0.12f, 0.05f, 1f);

    public static void Build(GameSceneRefs refs)
    {
        var gate = refs.Gate;
        var path = AddImage(gate.GameObject, "GatePath", "UI/gate_path", PathColor);
        path.Transform.Stretch();

        // They come in under the farm gate on the left and leave past the right edge of the screen.
        var arch = AddImage(gate.GameObject, "FarmGate", "UI/gate", new Color(0.55f, 0.36f, 0.2f, 1f));
        arch.Transform.Place(new Vector2(0f, 0f), new Vector2(120f, 120f), new Vector2(-18f, 40f), new Vector2(0f, 0f));

        var area = new GameObject("CustomerArea", gate.GameObject).Transform
            .Place(new Vector2(0f, 0f), new Vector2(AreaWidth, AreaHeight), new Vector2(AreaLeft + (AreaWidth / 2f), AreaBottom), new Vector2(0.5f, 0f));

        var spawn = new GameObject("CustomerSpawnPoint", gate.GameObject).Transform
            .Place(new Vector2(0f, 0f), new Vector2(10f, 10f), new Vector2(30f, 50f), new Vector2(0.5f, 0.5f));
        var destroy = new GameObject("CustomerDestroyPoint", gate.GameObject).Transform
            .Place(new Vector2(1f, 0f), new Vector2(10f, 10f), new Vector2(60f, 55f), new Vector2(0.5f, 0.5f));
        refs.CustomerArea = area;
        refs.CustomerSpawnPoint = spawn;
        refs.CustomerDestroyPoint = destroy;

        var served = ServedController();
        var notEnough = NotEnoughController();
        Resources.Register("Animations/CustomerServed", served);
        Resources.Register("Animations/CustomerNotEnough", notEnough);

        var cm = refs.CustomerManager;
        cm.CustomerTemplates.Clear();
        foreach (var look in CustomerLooks.Names)
        {
            cm.CustomerTemplates.Add(CustomerTemplate(look));
        }

        cm.CustomerSorting.Clear();
        cm.EndlessSwipeList = refs.EnclosureManager.EndlessSwipeList;
        cm.RuntimeController = notEnough;
        cm.CustomerServedController = served;
        cm.CustomerParent = area;
        cm.SpawnPoint = spawn;
        cm.DestroyPoint = destroy;
        var hud = refs.Canvas.GetComponentInChildren<PlayerUI>(true);
        cm.BtnMoreCustomer ??= hud?.BtnMoreCustomer;
        cm.ImgMoreCustomer ??= hud?.ImgMoreCustomer;

        var sm = refs.SuperCustomerManager;
        sm.Supercustomers.Clear();
        foreach (var look in CustomerLooks.Names)
        {
            sm.Supercustomers.Add(SupercustomerTemplate(look));
        }

        sm.Parent = area;
        sm.SpawnPoint = spawn;
        sm.DestroyPoint = destroy;
        sm.CustomerServedController = served;
    }

    public static Template<Customer> CustomerTemplate(string look) => new(look, () => BuildCustomer(look));

    public static Template<Supercustomer> SupercustomerTemplate(string look) => new(look, () => BuildSupercustomer(look));

    private static GameObject BuildCustomer(string look)
    {
        var c = Walker<Customer>(look);
        var root = c.GameObject;

        var servedAnim = AnimPart(root, CustomerManager.ServedPartName);
        c.ImgProductAnim = AddImage(servedAnim, "ProductAnim", null, Color.White);
        c.ImgProductAnim.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(36f, 36f), Vector2.Zero);
        var coin = AddImage(servedAnim, "Coin", "UI/icon_gold", new Color(1f, 0.82f, 0.2f, 1f));
        coin.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(24f, 24f), new Vector2(24f, 12f));

        var notEnoughAnim = AnimPart(root, CustomerManager.NotEnoughPartName);
        var sign = AddImage(notEnoughAnim, "StopSign", "UI/icon_stop", new Color(0.85f, 0.16f, 0.12f, 1f));
        sign.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(40f, 40f), Vector2.Zero);
        // Three levels under the customer, where the leaving animation reaches it.
        new GameObject("BubbleSwitch", sign.GameObject).AddComponent<DisableCustomerBubble>();

        var bubble = Bubble(root, BubbleColor);
        c.ImgBubble = bubble;
        c.ImgProduct = AddImage(bubble.GameObject, "Product", null, Color.White);
        c.ImgProduct.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(32f, 32f), BubbleContent + new Vector2(-12f, 0f));
        c.ImgProduct.PreserveAspect = true;
        c.TxtAmount = AddText(bubble.GameObject, "Amount", string.Empty, 19f, InkColor);
        c.TxtAmount.BestFit = true;
        c.TxtAmount.Bold = true;
        c.TxtAmount.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(32f, 26f), BubbleContent + new Vector2(17f, 0f));
        c.ImgVideo = AddImage(bubble.GameObject, "Video", "UI/icon_video", new Color(0.3f, 0.55f, 0.95f, 1f));
        c.ImgVideo.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(30f, 30f), BubbleContent + new Vector2(-10f, 0f));
        c.ImgRewardIcon = AddImage(c.ImgVideo.GameObject, "RewardIcon", "UI/icon_gold", new Color(1f, 0.82f, 0.2f, 1f));
        c.ImgRewardIcon.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(20f, 20f), new Vector2(25f, 0f));
        c.ImgVideo.GameObject.SetActive(false);

        c.ImgtTutorialArrow = AddImage(root, "TutorialArrow", "UI/arrow", new Color(1f, 0.55f, 0.1f, 1f));
        c.ImgtTutorialArrow.Transform.Place(new Vector2(0.5f, 0f), new Vector2(36f, 36f), new Vector2(0f, BubbleBottom + BubbleSize.Y - 4f), new Vector2(0.5f, 0f));
        c.ImgtTutorialArrow.GameObject.SetActive(false);

        c.ImgHitbox = Hitbox(root, c.OnClick);
        return root;
    }

    private static GameObject BuildSupercustomer(string look)
    {
        var s = Walker<Supercustomer>(look);
        var root = s.GameObject;

        var servedAnim = AnimPart(root, CustomerManager.ServedPartName);
        var coin = AddImage(servedAnim, "Coin", "UI/icon_gold", new Color(1f, 0.82f, 0.2f, 1f));
        coin.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(40f, 40f), Vector2.Zero);

        var bubble = Bubble(root, SuperBubbleColor);
        // A golden bubble tells the big order from the ordinary wishes.
        bubble.Color = SuperBubbleColor;
        s.ImgBubble = bubble;
        s.ImgList = AddImage(bubble.GameObject, "List", "UI/icon_list", new Color(0.55f, 0.35f, 0.2f, 1f));
        s.ImgList.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(28f, 28f), BubbleContent + new Vector2(0f, 6f));
        s.ImgList.PreserveAspect = true;

        s.TxtTimer = AddText(root, "Timer", "06:00:00", 15f, Color.White);
        s.TxtTimer.OutlineColor = OutlineColor;
        s.TxtTimer.Transform.Place(new Vector2(0.5f, 0f), new Vector2(80f, 18f), new Vector2(0f, BubbleBottom + 16f), new Vector2(0.5f, 0f));
        s.TxtTimer.GameObject.SetActive(false);

        s.TxtIsGone = AddText(root, "IsGone", string.Empty, 19f, Color.White).Keyed(TranslationKeys.SupercustomerGone);
        s.TxtIsGone.BestFit = true;
        s.TxtIsGone.OutlineColor = OutlineColor;
        s.TxtIsGone.Transform.Place(new Vector2(0.5f, 0f), new Vector2(130f, 26f), new Vector2(0f, BubbleBottom + 24f), new Vector2(0.5f, 0f));
        s.TxtIsGone.GameObject.SetActive(false);

        s.ImgHitbox = Hitbox(root, s.OnClick);
        return root;
    }

    /// <summary>A figure's root, standing on its feet, with its shadow and its figure.</summary>
    private static T Walker<T>(string look)
        where T : GateWalker, new()
    {
        var root = new GameObject(look);
        root.Transform.Place(new Vector2(0.5f, 0.5f), CustomerSize, Vector2.Zero, new Vector2(0.5f, 0f));
        var walker = root.AddComponent<T>();
        walker.ImgShadow = Shadow(root);
        walker.Figure = Figure(root, look);
        return walker;
    }

    private static Image Shadow(GameObject root)
    {
        var shadow = AddImage(root, "Shadow", "UI/shadow", ShadowColor);
        shadow.Transform.Place(new Vector2(0.5f, 0f), new Vector2(48f, 16f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        return shadow;
    }

    private static SkeletonFigure Figure(GameObject root, string look)
    {
        var go = new GameObject("Figure", root);
        go.Transform.Place(new Vector2(0.5f, 0f), FigureSize, new Vector2(0f, -4f * FigureScale), new Vector2(0.5f, 0f));
        var figure = go.AddComponent<SkeletonFigure>();
        figure.Data = CustomerFigures.Get(look);
        figure.SetAnimation(0, CustomerLooks.WalkAnimation(look), true);
        return figure;
    }

    private static Image Bubble(GameObject root, Color color)
    {
        var bubble = AddImage(root, "Bubble", "UI/speech_bubble", color);
        bubble.Transform.Place(new Vector2(0.5f, 0f), BubbleSize, new Vector2(0f, BubbleBottom), new Vector2(0.5f, 0f));
        return bubble;
    }

    /// <summary>A part that leaving animations play on; invisible until they fade it in.</summary>
    private static GameObject AnimPart(GameObject root, string name)
    {
        var go = new GameObject(name, root);
        go.Transform.Place(new Vector2(0.5f, 0f), new Vector2(50f, 44f), new Vector2(0f, BubbleBottom + 20f));
        go.AddComponent<CanvasGroup>().Alpha = 0f;
        go.AddComponent<Animator>();
        return go;
    }

    /// <summary>The tap area over figure and bubble, last among the children so it is hit first.</summary>
    private static Image Hitbox(GameObject root, Action onClick)
    {
        var hitbox = AddImage(root, CustomerManager.HitboxName, null, Color.Clear);
        hitbox.RaycastTarget = true;
        hitbox.Transform.Stretch();
        var button = hitbox.GameObject.AddComponent<Button>();
        button.PressedScale = 1f;
        button.OnClick.AddListener(onClick);
        hitbox.GameObject.AddComponent<CustomerClickHandler>();
        return hitbox;
    }

    /// <summary>A served customer: the product and a coin rise and fade above the head.</summary>
    private static AnimatorController ServedController()
    {
        var c = new AnimatorController("CustomerServed") { DefaultState = "Served" };
        c.Add(new AnimationState("Served", 1.2f)
            .Alpha(0f, 1f, AnimationState.PingPong)
            .Move(new Vector2(0f, BubbleBottom + 20f), new Vector2(0f, BubbleBottom + 60f), AnimationState.EaseInOut)
            .Scale(new Vector3(0.6f, 0.6f, 1f), new Vector3(1.1f, 1.1f, 1f), AnimationState.EaseOutBack));
        return c;
    }

    /// <summary>A customer who could not be served: a stop sign pops and fades, then the bubble goes.</summary>
    private static AnimatorController NotEnoughController()
    {
        var c = new AnimatorController("CustomerNotEnough") { DefaultState = "NotEnough" };
        c.Add(new AnimationState("NotEnough", 1f)
            .Alpha(0f, 1f, AnimationState.PingPong)
            .Scale(new Vector3(0.5f, 0.5f, 1f), new Vector3(1f, 1f, 1f), AnimationState.EaseOutBack)
            .Event(1f, go => go.GetComponentInChildren<DisableCustomerBubble>(true)?.DisableBubble()));
        return c;
    }

    private static Image AddImage(GameObject parent, string name, string? sprite, Color color)
    {
        var go = new GameObject(name, parent);
        var img = go.AddComponent<Image>();
        img.RaycastTarget = false;
        // A missing picture draws the engine's placeholder; no path draws the colour.
        img.PicturePath = sprite;
        img.Color = sprite is null ? color : Color.White;
        return img;
    }

    private static Text AddText(GameObject parent, string name, string value, float size, Color color)
    {
        var go = new GameObject(name, parent);
        var t = go.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = TextAnchor.MiddleCenter;
        t.BestFit = false;
        t.Wrap = false;
        return t;
    }
}

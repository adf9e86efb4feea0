using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Trade;
using Tolmar.Core.UI;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the farm gate: the path under the pages, the area customers walk in, where they come in and
/// leave, the customer and super customer figures of the six looks, and their leaving animations.</summary>
public static class GateBuilder
{
    /// <summary>Height of the strip customers' feet stay in, at the bottom of the gate; with the figure and its
    /// bubble on top a customer never reaches above the gate.</summary>
    public const float AreaHeight = 90f;

    public const float AreaWidth = 700f;

    /// <summary>A customer's rectangle, its pivot at the feet.</summary>
    public static readonly Vector2 CustomerSize = new(96f, 168f);

    public static readonly Vector2 FigureSize = new(96f, 112f);

    public const float BubbleBottom = 110f;

    public static readonly Vector2 BubbleSize = new(84f, 56f);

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

        var area = new GameObject("CustomerArea", gate.GameObject).Transform
            .Place(new Vector2(0.5f, 0f), new Vector2(AreaWidth, AreaHeight), new Vector2(0f, 2f), new Vector2(0.5f, 0f));

        // They come in through the gate on the left and leave past the right edge of the screen.
        var spawn = new GameObject("CustomerSpawnPoint", gate.GameObject).Transform
            .Place(new Vector2(0f, 0f), new Vector2(10f, 10f), new Vector2(25f, 45f), new Vector2(0.5f, 0.5f));
        var destroy = new GameObject("CustomerDestroyPoint", gate.GameObject).Transform
            .Place(new Vector2(1f, 0f), new Vector2(10f, 10f), new Vector2(70f, 45f), new Vector2(0.5f, 0.5f));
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
        var root = new GameObject(look);
        root.Transform.Place(new Vector2(0.5f, 0.5f), CustomerSize, Vector2.Zero, new Vector2(0.5f, 0f));
        var c = root.AddComponent<Customer>();
        c.ImgShadow = Shadow(root);
        c.Figure = Figure(root, look);

        var servedAnim = AnimPart(root, CustomerManager.ServedPartName);
        c.ImgProductAnim = AddImage(servedAnim, "ProductAnim", null, Color.White);
        c.ImgProductAnim.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(44f, 44f), Vector2.Zero);
        var coin = AddImage(servedAnim, "Coin", "UI/icon_gold", new Color(1f, 0.82f, 0.2f, 1f));
        coin.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(26f, 26f), new Vector2(28f, 14f));

        var notEnoughAnim = AnimPart(root, CustomerManager.NotEnoughPartName);
        var sign = AddImage(notEnoughAnim, "StopSign", "UI/stop_sign", new Color(0.85f, 0.16f, 0.12f, 1f));
        sign.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(44f, 44f), Vector2.Zero);
        // Three levels under the customer, where the leaving animation reaches it.
        new GameObject("BubbleSwitch", sign.GameObject).AddComponent<DisableCustomerBubble>();

        var bubble = Bubble(root, BubbleColor);
        c.ImgBubble = bubble;
        c.ImgProduct = AddImage(bubble.GameObject, "Product", null, Color.White);
        c.ImgProduct.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(38f, 38f), new Vector2(-14f, 3f));
        c.ImgProduct.PreserveAspect = true;
        c.TxtAmount = AddText(bubble.GameObject, "Amount", "x1", 20f, InkColor);
        c.TxtAmount.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(36f, 30f), new Vector2(22f, 3f));
        c.ImgVideo = AddImage(bubble.GameObject, "Video", "UI/icon_video", new Color(0.3f, 0.55f, 0.95f, 1f));
        c.ImgVideo.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(36f, 30f), new Vector2(-12f, 3f));
        c.ImgRewardIcon = AddImage(c.ImgVideo.GameObject, "RewardIcon", "UI/icon_gold", new Color(1f, 0.82f, 0.2f, 1f));
        c.ImgRewardIcon.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(24f, 24f), new Vector2(30f, 0f));
        c.ImgVideo.GameObject.SetActive(false);

        c.ImgtTutorialArrow = AddImage(root, "TutorialArrow", "UI/arrow", new Color(1f, 0.55f, 0.1f, 1f));
        c.ImgtTutorialArrow.Transform.Place(new Vector2(0.5f, 0f), new Vector2(36f, 40f), new Vector2(0f, BubbleBottom + BubbleSize.Y + 2f), new Vector2(0.5f, 0f));
        c.ImgtTutorialArrow.GameObject.SetActive(false);

        c.ImgHitbox = Hitbox(root, c.OnClick);
        return root;
    }

    private static GameObject BuildSupercustomer(string look)
    {
        var root = new GameObject(look);
        root.Transform.Place(new Vector2(0.5f, 0.5f), CustomerSize, Vector2.Zero, new Vector2(0.5f, 0f));
        var s = root.AddComponent<Supercustomer>();
        s.ImgShadow = Shadow(root);
        s.Figure = Figure(root, look);

        var servedAnim = AnimPart(root, CustomerManager.ServedPartName);
        var coin = AddImage(servedAnim, "Coin", "UI/icon_gold", new Color(1f, 0.82f, 0.2f, 1f));
        coin.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(40f, 40f), Vector2.Zero);

        var bubble = Bubble(root, SuperBubbleColor);
        s.ImgBubble = bubble;
        s.ImgList = AddImage(bubble.GameObject, "List", "UI/icon_list", new Color(0.55f, 0.35f, 0.2f, 1f));
        s.ImgList.Transform.Place(new Vector2(0.5f, 1f), new Vector2(30f, 30f), new Vector2(0f, -4f));
        s.ImgList.PreserveAspect = true;

        s.TxtTimer = AddText(root, "Timer", "06:00:00", 17f, Color.White);
        s.TxtTimer.OutlineColor = OutlineColor;
        s.TxtTimer.Transform.Place(new Vector2(0.5f, 0f), new Vector2(90f, 22f), new Vector2(0f, BubbleBottom + 6f), new Vector2(0.5f, 0f));
        s.TxtTimer.GameObject.SetActive(false);

        s.TxtIsGone = AddText(root, "IsGone", TradeDialogs.Translate("supercustomer_gone", "Thank you!"), 20f, Color.White);
        s.TxtIsGone.OutlineColor = OutlineColor;
        s.TxtIsGone.Transform.Place(new Vector2(0.5f, 0f), new Vector2(130f, 28f), new Vector2(0f, BubbleBottom + 14f), new Vector2(0.5f, 0f));
        s.TxtIsGone.GameObject.SetActive(false);

        s.ImgHitbox = Hitbox(root, s.OnClick);
        return root;
    }

    private static Image Shadow(GameObject root)
    {
        var shadow = AddImage(root, "Shadow", null, ShadowColor);
        shadow.Transform.Place(new Vector2(0.5f, 0f), new Vector2(70f, 16f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        return shadow;
    }

    private static SkeletonFigure Figure(GameObject root, string look)
    {
        var go = new GameObject("Figure", root);
        go.Transform.Place(new Vector2(0.5f, 0f), FigureSize, Vector2.Zero, new Vector2(0.5f, 0f));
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
        go.Transform.Place(new Vector2(0.5f, 0f), new Vector2(60f, 50f), new Vector2(0f, BubbleBottom + 20f));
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
        img.Color = color;
        img.RaycastTarget = false;
        if (sprite is not null)
        {
            img.Sprite = Resources.Load<Sprite>(sprite);
        }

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

/// <summary>The six customer figures: five parts each, a walk and an idle that really move the parts.</summary>
public static class CustomerFigures
{
    private static readonly Dictionary<string, SkeletonData> Cache = new(StringComparer.Ordinal);

    /// <summary>Drawn back to front.</summary>
    public static readonly IReadOnlyList<string> PartNames = new[] { "arm_back", "legs", "body", "head", "arm_front" };

    public static SkeletonData Get(string look)
    {
        if (Cache.TryGetValue(look, out var data))
        {
            return data;
        }

        var parts = new List<FigurePart>
        {
            new("arm_back", $"Customers/{look}/arm_back", new Vector2(10f, 72f), new Vector2(16f, 38f), new Vector2(0.5f, 0.9f)),
            new("legs", $"Customers/{look}/legs", new Vector2(0f, 0f), new Vector2(42f, 38f), new Vector2(0.5f, 0f)),
            new("body", $"Customers/{look}/body", new Vector2(0f, 32f), new Vector2(54f, 46f), new Vector2(0.5f, 0f)),
            new("head", $"Customers/{look}/head", new Vector2(0f, 68f), new Vector2(52f, 44f), new Vector2(0.5f, 0.1f)),
            new("arm_front", $"Customers/{look}/arm_front", new Vector2(-10f, 72f), new Vector2(16f, 38f), new Vector2(0.5f, 0.9f)),
        };

        var kind = CustomerLooks.FromName(look);
        float pace = Pace(kind);
        data = new SkeletonData(look, parts)
            .AddAnimation(CustomerLooks.WalkAnimation(look), (i, part, t) => Walk(part, t, pace))
            .AddAnimation(CustomerLooks.IdleAnimation(kind, look), (i, part, t) => Idle(part, t, pace));
        Cache[look] = data;
        return data;
    }

    /// <summary>Each look has its own gait: the grandmother is slow, the chipmunk brisk.</summary>
    private static float Pace(CustomerName look) => look switch
    {
        CustomerName.Chipmunk => 1.25f,
        CustomerName.Emo => 0.85f,
        CustomerName.Gentleman => 0.95f,
        CustomerName.Goku => 1.15f,
        CustomerName.Misspink => 1.05f,
        _ => 0.75f,
    };

    /// <summary>A step cycle: arms and legs swing against each other, body and head bob twice per cycle.</summary>
    private static PartPose Walk(string part, float t, float pace)
    {
        float phase = t * pace * MathF.PI * 2f / 0.7f;
        float swing = MathF.Sin(phase);
        float bob = MathF.Abs(MathF.Sin(phase));
        var pose = PartPose.Rest;
        switch (part)
        {
            case "legs":
                pose.Scale = new Vector2(1f + (0.08f * swing), 1f - (0.06f * bob));
                pose.Rotation = 4f * swing;
                break;
            case "body":
                pose.Offset = new Vector2(0f, 3f * bob);
                pose.Rotation = 2f * swing;
                break;
            case "head":
                pose.Offset = new Vector2(0f, 3.5f * bob);
                pose.Rotation = -3f * swing;
                break;
            case "arm_front":
                pose.Offset = new Vector2(0f, 3f * bob);
                pose.Rotation = 28f * swing;
                break;
            case "arm_back":
                pose.Offset = new Vector2(0f, 3f * bob);
                pose.Rotation = -28f * swing;
                break;
        }

        return pose;
    }

    /// <summary>Standing: breathing, a slow look about, arms at rest.</summary>
    private static PartPose Idle(string part, float t, float pace)
    {
        float phase = t * MathF.PI * 2f / (2.2f / pace);
        float breath = MathF.Sin(phase);
        var pose = PartPose.Rest;
        switch (part)
        {
            case "body":
                pose.Scale = new Vector2(1f, 1f + (0.03f * breath));
                break;
            case "head":
                pose.Offset = new Vector2(0f, 1.4f * breath);
                pose.Rotation = 6f * MathF.Sin(phase * 0.5f);
                break;
            case "arm_front":
                pose.Offset = new Vector2(0f, 1.4f * breath);
                pose.Rotation = 5f * breath;
                break;
            case "arm_back":
                pose.Offset = new Vector2(0f, 1.4f * breath);
                pose.Rotation = -5f * breath;
                break;
        }

        return pose;
    }
}

using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Progression;
using Tolmar.Modules.ConfigModule;
using Tolmar.Modules.Core;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the animal enclosure template with its animal and product templates.</summary>
public static class AnimalEnclosureBuilder
{
    /// <summary>Size of one enclosure page before the page width is applied.</summary>
    public static readonly Vector2 PageSize = new(580, GameScene.FarmHeight);

    public static readonly Vector2 AnimalSize = new(90, 90);

    public static readonly Vector2 ProductSize = new(50, 50);

    /// <summary>The animals the pictures are drawn for; the sheet may name more.</summary>
    private static readonly string[] KnownAnimals = { "Egg", "GoatMilk", "Meat", "Wool", "CowMilk", "Honey" };

    internal static readonly Color Grass = new(0.56f, 0.78f, 0.36f);
    internal static readonly Color Wood = new(0.62f, 0.42f, 0.22f);
    internal static readonly Color DarkWood = new(0.42f, 0.27f, 0.13f);
    internal static readonly Color Cream = new(0.98f, 0.94f, 0.82f);
    internal static readonly Color Ink = new(0.25f, 0.17f, 0.1f);
    internal static readonly Color Gold = new(1f, 0.8f, 0.2f);

    public static void Build(GameSceneRefs refs)
    {
        var product = new Template<AnimalProduct>("AnimalProduct", BuildProduct);
        Resources.Register(AnimalEnclosure.ProductTemplatePath, product);
        RegisterBlinking();

        var animal = new Template<Animal>("Animal", BuildAnimal);
        var enclosure = new Template<AnimalEnclosure>("AnimalEnclosure", () => BuildEnclosure(animal, product));
        refs.EnclosureManager.AnimalEnclosureTemplate = enclosure;
    }

    /// <summary>The blinking animation of an animal: its picture closes its eyes for a moment now and then.</summary>
    public static AnimatorController BlinkingController(string name)
    {
        var state = new AnimationState("Blink", 4f, loop: true)
            .Event(0.93f, go => ShowPicture(go, "Animals/" + name + "_blink"))
            .Event(0.98f, go => ShowPicture(go, "Animals/" + name));
        return new AnimatorController("AnimalBlinking_" + name) { DefaultState = "Blink" }.Add(state);
    }

    private static void ShowPicture(GameObject go, string path)
    {
        // Without the picture the animal keeps the one it has.
        if (go.GetComponent<Image>() is { } image && Resources.Exists<Sprite>(path))
        {
            image.Sprite = Resources.Load<Sprite>(path);
        }
    }

    private static void RegisterBlinking()
    {
        var names = new HashSet<string>(KnownAnimals, StringComparer.Ordinal);
        var sheet = ModuleManager.GetModule<IConfigModule>()?.GetSheet<EnclosuresConfigItem>(0);
        foreach (var row in sheet?.ConfigItems ?? new List<EnclosuresConfigItem>())
        {
            if (row.Type == EnclosureTypes.Animal && !string.IsNullOrEmpty(row.Name))
            {
                names.Add(row.Name);
            }
        }

        foreach (var name in names)
        {
            Resources.Register(AnimalEnclosure.BlinkingPath + name, BlinkingController(name));
        }
    }

    private static GameObject BuildEnclosure(Template<Animal> animal, Template<AnimalProduct> product)
    {
        var root = new GameObject("AnimalEnclosure");
        root.Transform.Place(new Vector2(0.5f, 0.5f), PageSize, Vector2.Zero);
        var e = root.AddComponent<AnimalEnclosure>();
        e.AnimalTemplate = animal;
        e.ProductTemplate = product;

        Decor(root, "Grass", "UI/grass", Grass).Transform.Stretch();
        EnclosurePageParts.BuildLockedPanel(root, e);

        var unlocked = new GameObject("UnlockedPanel", root);
        unlocked.Transform.Stretch();
        e.UnlockedPanel = unlocked;

        // The pen: a fence around the part of the page where the animals hop.
        var fence = Decor(unlocked, "Fence", "UI/fence", new Color(DarkWood.R, DarkWood.G, DarkWood.B, 0.35f));
        fence.Transform.Stretch();
        fence.Transform.SizeDelta = new Vector2(-20, -200);
        fence.Transform.AnchoredPosition = new Vector2(0, 85);
        var ground = Decor(unlocked, "Ground", "UI/soil", new Color(0.72f, 0.85f, 0.45f));
        ground.Transform.Stretch();
        ground.Transform.SizeDelta = new Vector2(-40, -220);
        ground.Transform.AnchoredPosition = new Vector2(0, 85);

        BuildSign(unlocked, e);

        // Centred like the page, so a point of the page's own rectangle is the same point here.
        var slots = new GameObject("ProductionParent", unlocked);
        slots.Transform.Place(new Vector2(0.5f, 0.5f), PageSize, Vector2.Zero);
        e.ProductionParent = slots.Transform;

        var achievements = new GameObject("AchievementPanel", root);
        achievements.Transform.Stretch();
        achievements.SetActive(false);
        e.AchievementPanel = achievements;
        e.StarTemplate = EnclosurePageParts.StarTemplate;
        e.AchievementReachedTemplate = EnclosurePageParts.AchievementReachedTemplate;

        e.LockedPanel?.SetActive(false);
        return root;
    }

    /// <summary>The wooden sign under the pen: the animal's picture and the price of the next one; a tap buys it.</summary>
    private static void BuildSign(GameObject parent, AnimalEnclosure e)
    {
        var sign = new GameObject("AddAnimalSign", parent);
        sign.Transform.Place(new Vector2(0.5f, 0), new Vector2(250, 150), new Vector2(0, 28), new Vector2(0.5f, 0));
        var board = sign.AddComponent<Image>();
        board.Sprite = Resources.Load<Sprite>("UI/wooden_sign");
        board.Color = board.Sprite is null ? Wood : Color.White;
        var button = sign.AddComponent<Button>();
        button.TargetGraphic = board;
        button.OnClick.AddListener(e.OnClickPurchaseAnimal);
        e.AddAnimalSign = sign;

        var picture = new GameObject("ImgAnimalType", sign);
        picture.Transform.Place(new Vector2(0, 0.5f), new Vector2(96, 96), new Vector2(16, 0), new Vector2(0, 0.5f));
        var img = picture.AddComponent<Image>();
        img.Color = Cream;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        e.ImgAnimalType = img;

        var title = Label(sign, "TxtNewAnimal", TranslationKeys.AnimalBuy, 24, Cream);
        title.Transform.Place(new Vector2(1, 1), new Vector2(130, 44), new Vector2(-12, -16), new Vector2(1, 1));

        var coin = Decor(sign, "ImgGold", "UI/icon_gold", Gold);
        coin.Transform.Place(new Vector2(1, 0), new Vector2(36, 36), new Vector2(-100, 30), new Vector2(1, 0));
        var price = Label(sign, "TxtPriceNextAnimal", null, 30, Cream);
        price.Transform.Place(new Vector2(1, 0), new Vector2(90, 40), new Vector2(-10, 28), new Vector2(1, 0));
        price.Alignment = TextAnchor.MiddleLeft;
        e.TxtPriceNextAnimal = price;
    }

    private static GameObject BuildAnimal()
    {
        var root = new GameObject("Animal");
        // Placed by its lower left corner, as the enclosure's random positions expect.
        root.Transform.Place(new Vector2(0.5f, 0.5f), AnimalSize, Vector2.Zero, Vector2.Zero);
        var a = root.AddComponent<Animal>();

        // Hops of a few steps each, sized for the page.
        a.JumpDistance = 24f;
        a.JumpDuration = 0.35f;
        a.JumpHeight = 16f;

        var arriving = new GameObject("ArrivingPanel", root);
        arriving.Transform.Stretch();
        var crate = Decor(arriving, "Crate", "UI/crate", Wood);
        crate.Transform.Stretch();
        crate.GetComponent<Image>()!.RaycastTarget = true;
        var arrivingTimer = Label(arriving, "TxtArrivingTimer", null, 22, Color.White);
        arrivingTimer.Transform.Place(new Vector2(0.5f, 1), new Vector2(100, 30), new Vector2(0, 4), new Vector2(0.5f, 0));
        arrivingTimer.OutlineColor = Ink;
        arriving.SetActive(false);
        a.ArrivingPanel = arriving;
        a.TxtArrivingTimer = arrivingTimer;

        var walking = new GameObject("WalkingPanel", root);
        walking.Transform.Stretch();
        walking.Transform.Pivot = new Vector2(0.5f, 0);
        a.WalkingPanel = walking;

        var shadow = new GameObject("Shadow", walking);
        shadow.Transform.Place(new Vector2(0.5f, 0), new Vector2(70, 16), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var shadowImg = shadow.AddComponent<Image>();
        shadowImg.Color = new Color(0, 0, 0, 0.22f);
        shadowImg.RaycastTarget = false;
        a.ImgShadow = shadowImg;

        var picture = new GameObject("AnimalImage", walking);
        picture.Transform.Place(new Vector2(0.5f, 0), AnimalSize, Vector2.Zero, new Vector2(0.5f, 0));
        var pictureImg = picture.AddComponent<Image>();
        pictureImg.Color = new Color(0.96f, 0.9f, 0.78f);
        pictureImg.PreserveAspect = true;
        picture.AddComponent<Animator>();
        a.ImgAnimal = pictureImg;

        var timer = Label(walking, "TxtProductTimer", null, 20, Color.White);
        timer.Transform.Place(new Vector2(0.5f, 1), new Vector2(100, 28), new Vector2(0, 2), new Vector2(0.5f, 0));
        timer.OutlineColor = Ink;
        a.TxtProductTimer = timer;

        var bubble = new GameObject("ImgBubble", walking);
        bubble.Transform.Place(new Vector2(1, 1), new Vector2(110, 56), new Vector2(-18, 10), Vector2.Zero);
        var bubbleImg = bubble.AddComponent<Image>();
        bubbleImg.Sprite = Resources.Load<Sprite>("UI/speech_bubble");
        bubbleImg.Color = Color.White;
        bubbleImg.RaycastTarget = false;
        bubble.SetActive(false);
        a.ImgBubble = bubbleImg;

        var bubbleText = Label(walking, "TxtBubble", null, 22, Ink);
        bubbleText.Transform.Place(new Vector2(1, 1), new Vector2(110, 56), new Vector2(-18, 14), Vector2.Zero);
        bubbleText.GameObject.SetActive(false);
        a.TxtBubble = bubbleText;
        return root;
    }

    private static GameObject BuildProduct()
    {
        var root = new GameObject("AnimalProduct");
        root.Transform.Place(new Vector2(0.5f, 0.5f), ProductSize, Vector2.Zero, Vector2.Zero);
        var img = root.AddComponent<Image>();
        img.Color = new Color(1f, 0.97f, 0.88f);
        img.PreserveAspect = true;
        root.AddComponent<AnimalProduct>();
        return root;
    }

    /// <summary>An image that takes no taps; drawn in <paramref name="fallback"/> while its picture is missing.</summary>
    internal static GameObject Decor(GameObject parent, string name, string? picture, Color fallback)
    {
        var go = new GameObject(name, parent);
        var img = go.AddComponent<Image>();
        img.Sprite = picture is null ? null : Resources.Load<Sprite>(picture);
        img.Color = img.Sprite is null ? fallback : Color.White;
        img.RaycastTarget = false;
        return go;
    }

    internal static Text Label(GameObject parent, string name, string? key, float size, Color color)
    {
        var go = new GameObject(name, parent);
        var text = go.AddComponent<Text>();
        text.FontSize = size;
        text.Color = color;
        if (key is not null)
        {
            go.AddComponent<TranslationText>().Key = key;
        }

        return text;
    }
}

/// <summary>
/// Page parts the animal and production enclosures share: the quest board of a locked enclosure and the star
/// templates of the achievements.
/// </summary>
internal static class EnclosurePageParts
{
    public static readonly Template StarTemplate = new("AchievementStar", BuildStar);

    public static readonly Template AchievementReachedTemplate = new("AchievementReached", BuildAchievementReached);

    public static void BuildLockedPanel(GameObject root, Enclosure e)
    {
        var panel = new GameObject("LockedPanel", root);
        panel.Transform.Stretch();
        e.LockedPanel = panel;

        var board = AnimalEnclosureBuilder.Decor(panel, "QuestBoard", "UI/quest_board", AnimalEnclosureBuilder.Cream);
        board.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(420, 470), new Vector2(0, 30));

        var intro = AnimalEnclosureBuilder.Label(board, "TxtUnlockText", TranslationKeys.EnclosureUnlockText, 22, AnimalEnclosureBuilder.Ink);
        intro.Transform.Place(new Vector2(0.5f, 1), new Vector2(380, 70), new Vector2(0, -16), new Vector2(0.5f, 1));

        var gets = AnimalEnclosureBuilder.Label(board, "TxtGets", TranslationKeys.EnclosureUnlockGets, 24, AnimalEnclosureBuilder.Ink);
        gets.Transform.Place(new Vector2(0.5f, 1), new Vector2(380, 34), new Vector2(0, -92), new Vector2(0.5f, 1));
        var product = AnimalEnclosureBuilder.Decor(board, "ImgUnlockedProduct", null, AnimalEnclosureBuilder.Wood);
        product.Transform.Place(new Vector2(0.5f, 1), new Vector2(110, 110), new Vector2(0, -128), new Vector2(0.5f, 1));
        e.ImgUnlockedProduct = product.GetComponent<Image>();
        e.ImgUnlockedProduct!.PreserveAspect = true;

        var needs = AnimalEnclosureBuilder.Label(board, "TxtNeeds", TranslationKeys.EnclosureUnlockNeeds, 24, AnimalEnclosureBuilder.Ink);
        needs.Transform.Place(new Vector2(0.5f, 1), new Vector2(380, 34), new Vector2(0, -246), new Vector2(0.5f, 1));
        var amount = AnimalEnclosureBuilder.Label(board, "TxtAmountProduct", null, 30, AnimalEnclosureBuilder.Ink);
        amount.Transform.Place(new Vector2(0.5f, 1), new Vector2(70, 60), new Vector2(-150, -284), new Vector2(0.5f, 1));
        e.TxtAmountProduct = amount;
        var needed = AnimalEnclosureBuilder.Decor(board, "ImgNeededProduct", null, AnimalEnclosureBuilder.Wood);
        needed.Transform.Place(new Vector2(0.5f, 1), new Vector2(60, 60), new Vector2(-85, -284), new Vector2(0.5f, 1));
        e.ImgNeededProduct = needed.GetComponent<Image>();
        e.ImgNeededProduct!.PreserveAspect = true;
        var coin = AnimalEnclosureBuilder.Decor(board, "ImgGold", "UI/icon_gold", AnimalEnclosureBuilder.Gold);
        coin.Transform.Place(new Vector2(0.5f, 1), new Vector2(44, 44), new Vector2(30, -292), new Vector2(0.5f, 1));
        var gold = AnimalEnclosureBuilder.Label(board, "TxtAmountGold", null, 30, AnimalEnclosureBuilder.Ink);
        gold.Transform.Place(new Vector2(0.5f, 1), new Vector2(110, 60), new Vector2(110, -284), new Vector2(0.5f, 1));
        e.TxtAmountGold = gold;

        var unlock = new GameObject("BtnUnlock", board);
        unlock.Transform.Place(new Vector2(0.5f, 0), new Vector2(220, 70), new Vector2(0, 24), new Vector2(0.5f, 0));
        var look = unlock.AddComponent<Image>();
        look.Sprite = Resources.Load<Sprite>("UI/button_green");
        look.Color = look.Sprite is null ? new Color(0.35f, 0.7f, 0.3f) : Color.White;
        var button = unlock.AddComponent<Button>();
        button.TargetGraphic = look;
        e.BtnUnlock = button;
        var caption = AnimalEnclosureBuilder.Label(unlock, "TxtUnlock", TranslationKeys.EnclosureUnlock, 28, Color.White);
        caption.Transform.Stretch();
        caption.OutlineColor = AnimalEnclosureBuilder.Ink;
    }

    private static GameObject BuildStar()
    {
        var root = new GameObject("AchievementStar");
        root.Transform.Place(new Vector2(1, 1), new Vector2(90, 90), new Vector2(-30, -30), new Vector2(1, 1));
        var img = root.AddComponent<Image>();
        img.Color = AnimalEnclosureBuilder.Gold;
        img.PreserveAspect = true;
        var button = root.AddComponent<Button>();
        button.TargetGraphic = img;
        var star = root.AddComponent<AchievementStar>();
        button.OnClick.AddListener(star.OnClickOnStar);
        return root;
    }

    private static GameObject BuildAchievementReached()
    {
        var root = new GameObject("AchievementReached");
        root.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(220, 220), Vector2.Zero);
        var img = root.AddComponent<Image>();
        img.Color = AnimalEnclosureBuilder.Gold;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        var animator = root.AddComponent<Animator>();
        var state = new AnimationState("AchievementReached", 1.6f)
            .Scale(new Vector3(0.2f), new Vector3(1.2f), AnimationState.EaseOutBack)
            .Alpha(1f, 0f, t => t < 0.6f ? 0f : (t - 0.6f) / 0.4f)
            .Event(1f, go => EngineObject.Destroy(go));
        animator.Controller = new AnimatorController("AchievementReached") { DefaultState = state.Name }.Add(state);
        return root;
    }
}

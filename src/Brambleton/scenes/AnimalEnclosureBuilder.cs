using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Modules.ConfigModule;
using Tolmar.Modules.Core;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the animal enclosure template with its animal and product templates.</summary>
public static class AnimalEnclosureBuilder
{
    /// <summary>Size of one enclosure page before the page width is applied.</summary>
    public static Vector2 PageSize => FarmBuilder.PageSize;

    public static readonly Vector2 AnimalSize = new(90, 90);

    public static readonly Vector2 ProductSize = new(50, 50);

    /// <summary>The animals the pictures are drawn for; the sheet may name more.</summary>
    private static readonly string[] KnownAnimals = { "Egg", "GoatMilk", "Meat", "Wool", "CowMilk", "Honey" };

    internal static Color Wood => SceneParts.Wood;
    internal static Color Cream => SceneParts.Cream;
    internal static Color Ink => SceneParts.TextDark;
    internal static Color Gold => SceneParts.Gold;

    public static void Build(GameSceneRefs refs)
    {
        var product = new Template<AnimalProduct>("AnimalProduct", BuildProduct);
        Resources.Register(AnimalEnclosure.ProductTemplatePath, product);
        RegisterBlinking();

        var animal = new Template<Animal>("Animal", BuildAnimal);
        var enclosure = new Template<AnimalEnclosure>("AnimalEnclosure", () => BuildEnclosure(refs, animal, product));
        refs.EnclosureManager.AnimalEnclosureTemplate = enclosure;
    }

    /// <summary>The blinking animation of an animal: its picture closes its eyes for a moment now and then.</summary>
    public static AnimatorController BlinkingController(string name)
    {
        // Looked up once per controller: a hundred animals blink every four seconds.
        var closed = new Lazy<Sprite?>(() => Picture("Animals/" + name + "_blink"), LazyThreadSafetyMode.None);
        var open = new Lazy<Sprite?>(() => Picture("Animals/" + name), LazyThreadSafetyMode.None);
        // The pictures are looked up at the first frame rather than at the first blink, seconds into play.
        var state = new AnimationState("Blink", 4f, loop: true)
            .Event(0f, _ => LookUp(closed, open))
            .Event(0.93f, go => ShowPicture(go, closed.Value))
            .Event(0.98f, go => ShowPicture(go, open.Value));
        return new AnimatorController("AnimalBlinking_" + name) { DefaultState = "Blink" }.Add(state);
    }

    private static void LookUp(Lazy<Sprite?> closed, Lazy<Sprite?> open)
    {
        // Read now, the closed eyes' first draw seconds later finds them ready.
        PictureLoading.Prepare(closed.Value);
        _ = open.Value;
    }

    private static Sprite? Picture(string path) => Resources.Exists<Sprite>(path) ? Resources.Load<Sprite>(path) : null;

    private static void ShowPicture(GameObject go, Sprite? picture)
    {
        // Without the picture the animal keeps the one it has.
        if (picture is not null && go.GetComponent<Image>() is { } image)
        {
            image.Sprite = picture;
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

    private static GameObject BuildEnclosure(GameSceneRefs refs, Template<Animal> animal, Template<AnimalProduct> product)
    {
        var e = FarmBuilder.EnclosurePage<AnimalEnclosure>(refs, "AnimalEnclosure");
        e.AnimalTemplate = animal;
        e.ProductTemplate = product;
        var unlocked = e.UnlockedPanel!;

        // The pen: trodden ground where the animals hop, above the sign.
        var ground = Decor(unlocked, "PenGround", null, new Color(0.66f, 0.8f, 0.42f));
        ground.Transform.Stretch();
        ground.Transform.SizeDelta = new Vector2(-60, -250);
        ground.Transform.AnchoredPosition = new Vector2(0, 85);

        BuildSign(unlocked, e);

        // Centred like the page, so a point of the page's own rectangle is the same point here.
        var slots = new GameObject("ProductionParent", unlocked);
        slots.Transform.Place(new Vector2(0.5f, 0.5f), PageSize, Vector2.Zero);
        e.ProductionParent = slots.Transform;
        var labels = new GameObject("AnimalLabels", unlocked);
        labels.Transform.Place(new Vector2(0.5f, 0.5f), PageSize, Vector2.Zero);
        e.LabelLayer = labels.Transform;

        e.LockedPanel?.SetActive(false);
        return e.GameObject;
    }

    /// <summary>The wooden sign under the pen: the animal's picture and the price of the next one; a tap buys it.</summary>
    private static void BuildSign(GameObject parent, AnimalEnclosure e)
    {
        var sign = new GameObject("AddAnimalSign", parent);
        sign.Transform.Place(new Vector2(0.5f, 0), new Vector2(250, 190), new Vector2(0, 30), new Vector2(0.5f, 0));
        var board = sign.AddComponent<Image>();
        board.PicturePath = "UI/sign";
        var button = sign.AddComponent<Button>();
        button.TargetGraphic = board;
        sign.AddComponent<PageTap>().OnClick.AddListener(e.OnClickPurchaseAnimal);
        sign.AddComponent<EnclosureSwipeListEventHandler>();
        e.AddAnimalSign = sign;

        // The board is the upper part of the sign, above its post.
        var title = Label(sign, "TxtNewAnimal", TranslationKeys.AnimalBuy, 22, Cream);
        title.Transform.Place(new Vector2(0.5f, 1), new Vector2(200, 30), new Vector2(0, -14), new Vector2(0.5f, 1));
        title.OutlineColor = SceneParts.Outline;

        var picture = Decor(sign, "ImgAnimalType", null, Cream);
        picture.Transform.Place(new Vector2(0.5f, 1), new Vector2(64, 64), new Vector2(-62, -46), new Vector2(0.5f, 1));
        var img = picture.GetComponent<Image>()!;
        img.PreserveAspect = true;
        e.ImgAnimalType = img;

        var coin = Decor(sign, "ImgGold", "UI/icon_gold", Gold);
        coin.Transform.Place(new Vector2(0.5f, 1), new Vector2(30, 30), new Vector2(-8, -63), new Vector2(0.5f, 1));
        var price = Label(sign, "TxtPriceNextAnimal", null, 28, Color.White);
        price.Transform.Place(new Vector2(0.5f, 1), new Vector2(90, 40), new Vector2(55, -58), new Vector2(0.5f, 1));
        price.Alignment = TextAnchor.MiddleLeft;
        price.OutlineColor = SceneParts.Outline;
        e.TxtPriceNextAnimal = price;
    }

    private static GameObject BuildAnimal()
    {
        var root = new GameObject("Animal");
        // Placed by its lower left corner, as the enclosure's random positions expect.
        root.Transform.Place(new Vector2(0.5f, 0.5f), AnimalSize, Vector2.Zero, Vector2.Zero);
        var a = root.AddComponent<Animal>();
        root.AddComponent<EnclosureSwipeListEventHandler>();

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

        var shadow = Decor(walking, "Shadow", "UI/shadow", new Color(0, 0, 0, 0.22f));
        shadow.Transform.Place(new Vector2(0.5f, 0), new Vector2(72, 20), new Vector2(0, 2), new Vector2(0.5f, 0.5f));
        var shadowImg = shadow.GetComponent<Image>()!;
        shadowImg.PreserveAspect = false;
        a.ImgShadow = shadowImg;

        var picture = new GameObject("AnimalImage", walking);
        picture.Transform.Place(new Vector2(0.5f, 0), AnimalSize, Vector2.Zero, new Vector2(0.5f, 0));
        var pictureImg = picture.AddComponent<Image>();
        pictureImg.Color = new Color(0.96f, 0.9f, 0.78f);
        pictureImg.PreserveAspect = true;
        picture.AddComponent<Animator>();
        a.ImgAnimal = pictureImg;

        var timer = Label(walking, "TxtProductTimer", null, 20, Color.White);
        // Wide enough for "Stock full!" while the animal waits for room.
        timer.Transform.Place(new Vector2(0.5f, 1), new Vector2(140, 28), new Vector2(0, 2), new Vector2(0.5f, 0));
        timer.Wrap = false;
        timer.OutlineColor = Ink;
        a.TxtProductTimer = timer;

        var bubble = new GameObject("ImgBubble", walking);
        bubble.Transform.Place(new Vector2(1, 1), new Vector2(110, 56), new Vector2(-18, 10), Vector2.Zero);
        var bubbleImg = bubble.AddComponent<Image>();
        bubbleImg.PicturePath = "UI/speech_bubble";
        bubbleImg.Color = Color.White;
        bubbleImg.RaycastTarget = false;
        bubble.SetActive(false);
        a.ImgBubble = bubbleImg;

        var bubbleText = Label(walking, "TxtBubble", null, 22, Ink);
        bubbleText.Transform.Place(new Vector2(1, 1), new Vector2(110, 56), new Vector2(-18, 14), Vector2.Zero);
        // Hidden by its graphic, not its object: the keyed text wakes with the scene and is in the player's
        // language before the first show, which then costs nothing.
        bubbleText.Enabled = false;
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
        root.AddComponent<EnclosureSwipeListEventHandler>();
        return root;
    }

    /// <summary>An image that takes no taps; drawn in <paramref name="fallback"/> while its picture is missing.</summary>
    internal static GameObject Decor(GameObject parent, string name, string? picture, Color fallback) =>
        SceneParts.Picture(parent, name, picture, fallback).GameObject;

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

using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Core.UI;
using Tolmar.Modules.Translation;
using static Tolmar.Brambleton.Scenes.SceneParts;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the enclosure swipe list and the templates of the three enclosure kinds with their slots.</summary>
public static class FarmBuilder
{
    /// <summary>Size of one enclosure page at the default aspect; the page width follows the screen at start-up.</summary>
    public static readonly Vector2 PageSize = new(580f, GameScene.FarmHeight);

    public const float FenceThickness = 34f;

    public const int FencePieces = 8;

    public static readonly Vector2 FieldCellSize = new(124f, 118f);

    public static readonly Vector2 FieldSpacing = new(12f, 12f);

    public static void Build(GameSceneRefs refs)
    {
        var farm = refs.Farm.GameObject;
        Fill(farm, "FarmBase", null, GrassDark * new Color(0.8f, 0.8f, 0.8f));
        var back = Fill(farm, "BackBackground", "UI/grass", GrassDark);
        back.Type = ImageType.Tiled;

        var listGo = new GameObject("EnclosureSwipeList", farm);
        listGo.Transform.Place(Centre, PageSize, Vector2.Zero);
        var list = listGo.AddComponent<EndlessSwipeList>();
        listGo.AddComponent<Mask>().ShowMaskGraphic = false;
        list.Cellsize = PageSize;
        list.ItemsPerPage = 1;
        list.SnapMode = SnapMode.Page;

        // Presses on the grass of a page fall through to the controller; slots and buttons forward theirs.
        var controllerImage = Fill(listGo, EnclosureSwipeListEventHandler.ControllerObjectName, null, Color.Clear, raycast: true);
        var controller = controllerImage.GameObject.AddComponent<SwipeListController>();
        controller.EndlessSwipeList = list;

        var content = new GameObject("Enclosures", listGo).Transform.Stretch();
        list.Content = content;

        var manager = refs.EnclosureManager;
        manager.EnclosuresParent = content;
        manager.EndlessSwipeList = list;
        manager.ImgBackBackground = back;
        refs.GameManager.Enclosures = listGo.Transform;
        refs.EnclosureSwipeList = list;
        refs.SwipeListController = controller;

        var fieldTemplate = new Template<Field>("Field", FieldSlot);
        manager.FieldEnclosureTemplate = new Template<FieldEnclosure>("FieldEnclosure", () => FieldEnclosurePage(refs, fieldTemplate).GameObject);

        // The field enclosure and the shared page frame are built here; the other two kinds have their own builders.
        AnimalEnclosureBuilder.Build(refs);
        ProductionEnclosureBuilder.Build(refs);
    }

    /// <summary>
    /// A page of the farm for one enclosure kind: the grass and fence, an empty <c>UnlockedPanel</c> for the kind's
    /// content, the locked quest board and the achievement panel, all set on the returned component. The root's
    /// rectangle is the page (its width follows the screen through <c>SetTransformWidth</c>).
    /// </summary>
    public static T EnclosurePage<T>(GameSceneRefs refs, string name)
        where T : Enclosure, new()
    {
        var root = PageFrame(name);
        var enclosure = root.GameObject.AddComponent<T>();
        var unlocked = new GameObject("UnlockedPanel", root.GameObject);
        unlocked.Transform.Stretch();
        enclosure.UnlockedPanel = unlocked;
        LockedPanel(root.GameObject, enclosure);
        var achievements = new GameObject("AchievementPanel", root.GameObject);
        achievements.Transform.Stretch();
        achievements.SetActive(false);
        enclosure.AchievementPanel = achievements;
        enclosure.StarTemplate = refs.AchievementStarTemplate;
        enclosure.AchievementReachedTemplate = refs.AchievementReachedTemplate;
        return enclosure;
    }

    /// <summary>The shared look of every page: grass framed by a wooden fence. Nothing in it takes taps, so a
    /// press on the grass reaches the swipe list's controller.</summary>
    public static RectTransform PageFrame(string name)
    {
        var root = new GameObject(name);
        root.Transform.Place(Centre, PageSize, Vector2.Zero);
        var grass = root.AddComponent<Image>();
        grass.PicturePath = "UI/grass";
        grass.Type = ImageType.Tiled;
        grass.RaycastTarget = false;

        var fence = new GameObject("Fence", root);
        fence.Transform.Stretch();
        Post(fence, "PostLeft", 0f);
        Post(fence, "PostRight", 1f);
        Rail(fence, "FenceTop", 1f);
        Rail(fence, "FenceBottom", 0f);
        return root.Transform;
    }

    /// <summary>
    /// The quest board of a locked enclosure on <paramref name="page"/>: the product it will yield, "needs N x
    /// [product]", the gold price and the Unlock button, set on <paramref name="enclosure"/>'s unlock-offer members.
    /// </summary>
    public static GameObject LockedPanel(GameObject page, Enclosure enclosure)
    {
        var panel = new GameObject("LockedPanel", page);
        panel.Transform.Stretch();
        var board = Picture(panel, "QuestBoard", "UI/quest_board", Wood, Centre, new Vector2(480, 480), new Vector2(0, 40));
        board.PreserveAspect = false;

        // The offer is written on the board's paper.
        var paper = new GameObject("Paper", board.GameObject);
        paper.Transform.Place(Centre, new Vector2(320, 250), new Vector2(0, 8));
        var product = Picture(paper, "ImgUnlockedProduct", null, Color.Clear, Centre, new Vector2(88, 88), new Vector2(0, 74));
        product.PreserveAspect = true;
        Picture(paper, "Padlock", "UI/icon_padlock", new Color(0.55f, 0.55f, 0.6f), Centre, new Vector2(44, 44), new Vector2(50, 46));

        DarkLabel(paper, "TxtNeeds", string.Empty, 30, Centre, new Vector2(120, 46), new Vector2(-97, 2), TextAnchor.MiddleRight)
            .Keyed(TranslationKeys.EnclosureUnlockNeeds).Wrap = false;
        var amount = DarkLabel(paper, "TxtAmountProduct", "0", 34, Centre, new Vector2(56, 46), new Vector2(-8, 2));
        DarkLabel(paper, "TxtTimes", "\u00d7", 30, Centre, new Vector2(28, 46), new Vector2(30, 2));
        var needed = Picture(paper, "ImgNeededProduct", null, Color.Clear, Centre, new Vector2(56, 56), new Vector2(80, 2));
        needed.PreserveAspect = true;

        // What the stock holds of it, as the hidden stock display would show it.
        var haveStock = Picture(paper, "ImgHaveStock", null, Color.Clear, Centre, new Vector2(48, 48), new Vector2(-44, -46));
        haveStock.PreserveAspect = true;
        var have = DarkLabel(paper, "TxtHave", string.Empty, 30, Centre, new Vector2(130, 44), new Vector2(50, -46), TextAnchor.MiddleLeft);
        have.Wrap = false;

        Picture(paper, "Coin", "UI/icon_gold", Gold, Centre, new Vector2(42, 42), new Vector2(-44, -94));
        var gold = DarkLabel(paper, "TxtAmountGold", "0", 34, Centre, new Vector2(130, 46), new Vector2(50, -94), TextAnchor.MiddleLeft);
        var progress = panel.AddComponent<UnlockProgress>();
        (progress.Enclosure, progress.TxtHave, progress.ImgHaveStock, progress.TxtGold, progress.GoldColor) = (enclosure, have, haveStock, gold, TextDark);

        // A swipe that starts on the button turns the page and does not press it.
        var unlock = ButtonWith<SwipeListButton>(panel, "BtnUnlock", "UI/button_green", ButtonGreen, Centre, new Vector2(240, 84), new Vector2(0, -250));
        Label(unlock.GameObject, "Text", string.Empty, 36, Centre, new Vector2(220, 70), Vector2.Zero)
            .Keyed(TranslationKeys.EnclosureUnlock).Wrap = false;
        unlock.GameObject.AddComponent<EnclosureSwipeListEventHandler>();

        enclosure.LockedPanel = panel;
        enclosure.ImgUnlockedProduct = product;
        enclosure.ImgNeededProduct = needed;
        enclosure.TxtAmountProduct = amount;
        enclosure.TxtAmountGold = gold;
        enclosure.BtnUnlock = unlock;
        return panel;
    }

    /// <summary>A rail of fence pieces along the top (y 1) or bottom (y 0) edge; the pieces share the page's
    /// width, so the fence follows a wider page.</summary>
    private static void Rail(GameObject parent, string name, float y)
    {
        var rail = new GameObject(name, parent);
        var r = rail.Transform;
        r.AnchorMin = new Vector2(0, y);
        r.AnchorMax = new Vector2(1, y);
        r.Pivot = new Vector2(0.5f, y);
        r.SizeDelta = new Vector2(0, FenceThickness);
        r.AnchoredPosition = Vector2.Zero;
        for (int i = 0; i < FencePieces; i++)
        {
            var piece = Picture(rail, "Piece" + i, "UI/fence", Wood);
            piece.PreserveAspect = false;
            var t = piece.Transform;
            t.AnchorMin = new Vector2((float)i / FencePieces, 0);
            t.AnchorMax = new Vector2((float)(i + 1) / FencePieces, 1);
            t.SizeDelta = Vector2.Zero;
            t.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>A wooden post along the left (x 0) or right (x 1) edge.</summary>
    private static void Post(GameObject parent, string name, float x)
    {
        var image = Picture(parent, name, null, WoodDark);
        var t = image.Transform;
        t.AnchorMin = new Vector2(x, 0);
        t.AnchorMax = new Vector2(x, 1);
        t.Pivot = new Vector2(x, 0.5f);
        t.SizeDelta = new Vector2(12, -FenceThickness);
        t.AnchoredPosition = Vector2.Zero;
    }

    private static FieldEnclosure FieldEnclosurePage(GameSceneRefs refs, Template<Field> fieldTemplate)
    {
        var enclosure = EnclosurePage<FieldEnclosure>(refs, "FieldEnclosure");
        enclosure.FieldTemplate = fieldTemplate;
        var gridGo = new GameObject(FieldEnclosure.GridName, enclosure.UnlockedPanel!);
        gridGo.Transform.Place(Centre, new Vector2(PageSize.X, PageSize.Y - (2 * FenceThickness)), Vector2.Zero);
        var grid = gridGo.AddComponent<GridLayoutGroup>();
        grid.CellSize = FieldCellSize;
        grid.Spacing = FieldSpacing;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        enclosure.ProductionParent = gridGo.Transform;
        return enclosure;
    }

    /// <summary>One field slot: soil, and a panel per state over it.</summary>
    private static GameObject FieldSlot()
    {
        var root = new GameObject("Field");
        root.Transform.Place(Centre, FieldCellSize, Vector2.Zero);
        var soil = root.AddComponent<Image>();
        soil.PicturePath = "UI/field_slot";
        var field = root.AddComponent<Field>();
        root.AddComponent<EnclosureSwipeListEventHandler>();

        var locked = new GameObject("LockedPanel", root);
        locked.Transform.Stretch();
        Picture(locked, "Padlock", "UI/icon_padlock", new Color(0.75f, 0.75f, 0.8f), Centre, new Vector2(46, 46), new Vector2(0, 16));
        Picture(locked, "Coin", "UI/icon_gold", Gold, Centre, new Vector2(24, 24), new Vector2(-30, -32));
        var price = Label(locked, "TxtPrice", "0", 24, Centre, new Vector2(80, 30), new Vector2(16, -32), TextAnchor.MiddleLeft);

        var opening = new GameObject("UnlockedPanel", root);
        opening.Transform.Stretch();
        var sparkles = new GameObject(Field.ParticleSystemName, opening);
        sparkles.Transform.Stretch();
        var emitter = sparkles.AddComponent<ParticleEmitter>();
        emitter.Sprite = Resources.Load<Sprite>("UI/sparkle");
        emitter.Color = new Color(1f, 0.95f, 0.55f);
        emitter.Rate = 14;
        emitter.Lifetime = 0.9f;
        emitter.Size = 14;
        emitter.MinSpeed = 15;
        emitter.MaxSpeed = 45;
        emitter.Spawn = new Vector2(50, 40);
        var openingTimer = Label(opening, "TxtUnlockedTimer", string.Empty, 26, BottomCentre, new Vector2(110, 32), new Vector2(0, 6));

        var planted = new GameObject("PlantedPanel", root);
        planted.Transform.Stretch();
        var seedlings = Picture(planted, "Seedlings", "UI/seedling", Color.Clear, Centre, new Vector2(96, 96), new Vector2(0, 10));
        var growTimer = Label(planted, "TxtTimer", string.Empty, 26, BottomCentre, new Vector2(110, 32), new Vector2(0, 6));

        var finished = new GameObject("FinishedPanel", root);
        finished.Transform.Stretch();
        var crop = Picture(finished, "ImgFinishedCrop", null, new Color(0.95f, 0.3f, 0.22f), Centre, new Vector2(92, 92), new Vector2(0, 4));
        crop.PreserveAspect = true;

        var tutorial = new GameObject("TutorialPanel", root);
        tutorial.Transform.Stretch();
        Fill(tutorial, "Highlight", null, new Color(1f, 0.92f, 0.3f, 0.4f));
        tutorial.SetActive(false);

        field.LockedPanel = locked;
        field.UnlockedPanel = opening;
        field.PlantedPanel = planted;
        field.FinishedPanel = finished;
        field.TutorialPanel = tutorial;
        field.TxtPrice = price;
        field.TxtTimer = growTimer;
        field.TxtUnlockedTimer = openingTimer;
        field.ImgFinishedCrop = crop;
        field.PSysUnlockedField = emitter;
        locked.SetActive(false);
        opening.SetActive(false);
        planted.SetActive(false);
        finished.SetActive(false);
        return root;
    }
}

/*
 * Sets up the page on which goods are produced, as three templates: the page itself, one
 * production slot, and the ingredient picture that flies into a slot. Build wraps each builder
 * method in a Template and stores the page's template on the EnclosureManager; the slot and flying
 * templates travel with it, as they are handed to each page that gets built. The builder methods
 * assemble the objects and store the parts on the ProductionEnclosure or Production component,
 * which works with them later. The colours, the page size and the Decor and Label helpers come
 * from AnimalEnclosureBuilder through the static using.
 */
using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Progression;
using Tolmar.Modules.Translation;
using static Tolmar.Brambleton.Scenes.AnimalEnclosureBuilder;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the production enclosure template with its slot and flying-ingredient templates.</summary>
public static class ProductionEnclosureBuilder
{
    /// <summary>
    /// Size of a whole slot cell, including the gap around its tile. Two cells side by side take
    /// 266 of the grid's 300 units, so a wider cell soon costs a column.
    /// </summary>
    public static readonly Vector2 SlotSize = new(133, 125);

    public static void Build(GameSceneRefs refs)
    {
        var slot = new Template<Production>("ProductionSlot", BuildSlot);
        var flying = new Template<ItemRewardSuccessMessageM2>("IngredientAnimation", BuildFlyingIngredient);
        // The lambda captures refs and the two templates above, so the page is built with the same
        // slot and flying templates whenever the factory runs.
        var enclosure = new Template<ProductionEnclosure>("ProductionEnclosure", () => BuildEnclosure(refs, slot, flying));
        refs.EnclosureManager.ProductionEnclosureTemplate = enclosure;
    }

    private static GameObject BuildEnclosure(GameSceneRefs refs, Template<Production> slot, Template flying)
    {
        var e = FarmBuilder.EnclosurePage<ProductionEnclosure>(refs, "ProductionEnclosure");
        e.ProductionTemplate = slot;
        e.IngredientAnimationTemplate = flying;
        // The page must come with an unlocked panel, since everything below is parented to it. The
        // locked panel may be missing, which the null check at the end allows for.
        var unlocked = e.UnlockedPanel!;

        // The workshop with the ingredients on a shelf beside it, the work benches below.
        // A plank floor in a wooden frame: a flat beige rectangle looked unfinished.
        var floor = Decor(unlocked, "Floor", "UI/bar", new Color(0.8f, 0.66f, 0.48f));
        // Hangs from the top centre, from 186 down to 626. The slot grid below is 300 x 420 and
        // starts at 196, so it lies 10 units inside this floor on each side; move or resize the
        // two together.
        floor.Transform.Place(new Vector2(0.5f, 1), new Vector2(320, 440), new Vector2(0, -186), new Vector2(0.5f, 1));
        floor.GetComponent<Image>()!.PreserveAspect = false;
        var planks = SceneParts.Fill(floor, "Planks", "UI/floor_planks", new Color(0.84f, 0.64f, 0.42f));
        // Fill picks sliced or simple drawing from the sprite's border, so tiling has to be set
        // after it. The inset of 24 leaves 12 units of the wooden frame visible on each side.
        planks.Type = ImageType.Tiled;
        planks.Transform.SizeDelta = new Vector2(-24, -24);
        var workshop = Decor(unlocked, "Workshop", "UI/workshop", new Color(0.85f, 0.45f, 0.35f));
        workshop.Transform.Place(new Vector2(0, 1), new Vector2(150, 120), new Vector2(36, -46), new Vector2(0, 1));
        BuildIngredients(unlocked, e);

        // Centred like the page, so a point of the page's own rectangle is the same point here.
        var slots = new GameObject("ProductionParent", unlocked);
        slots.Transform.Place(new Vector2(0.5f, 0.5f), PageSize, Vector2.Zero);
        e.ProductionParent = slots.Transform;
        // No field receives the grid. Its name is the constant of ProductionEnclosure, so keep
        // using that constant here instead of a literal.
        var grid = new GameObject(ProductionEnclosure.SlotGridName, slots);
        grid.Transform.Place(new Vector2(0.5f, 1), new Vector2(300, 420), new Vector2(0, -196), new Vector2(0.5f, 1));
        grid.AddComponent<GridLayoutGroup>();

        e.LockedPanel?.SetActive(false);
        return e.GameObject;
    }

    private static void BuildIngredients(GameObject parent, ProductionEnclosure e)
    {
        var shelf = Decor(parent, "Ingredients", "UI/panel", Cream);
        // Pivot and anchor are the top right corner, so the shelf keeps 34 units from the right
        // edge at any page width. It ends at 44 + 124 = 168, above the floor that starts at 186.
        shelf.Transform.Place(new Vector2(1, 1), new Vector2(340, 124), new Vector2(-34, -44), new Vector2(1, 1));
        var title = Label(shelf, "TxtIngredients", TranslationKeys.ProductionNeeds, 22, Ink);
        title.Transform.Place(new Vector2(0.5f, 1), new Vector2(340, 30), new Vector2(0, -6), new Vector2(0.5f, 1));

        (e.ImgFirstIngredient, e.TxtFirstIngredient) = Ingredient(shelf, "First", -90f);
        (e.ImgSecondIngredient, e.TxtSecondIngredient) = Ingredient(shelf, "Second", 90f);
    }

    /// <summary>
    /// Places one picture with its text to the right, around the centre x measured from the shelf's
    /// middle. For x = -90 the picture covers -166 to -94 and the text -89 to -19; for x = 90 they
    /// cover 14 to 86 and 91 to 161, inside the shelf's half width of 170. The caller stores both
    /// on the enclosure.
    /// </summary>
    private static (Image, Text) Ingredient(GameObject shelf, string which, float x)
    {
        var picture = Decor(shelf, "Img" + which + "Ingredient", null, Wood);
        picture.Transform.Place(new Vector2(0.5f, 0), new Vector2(72, 72), new Vector2(x - 40, 14), new Vector2(0.5f, 0));
        var img = picture.GetComponent<Image>()!;
        img.PreserveAspect = true;
        var stock = Label(shelf, "Txt" + which + "Ingredient", null, 30, Ink);
        stock.Transform.Place(new Vector2(0.5f, 0), new Vector2(70, 72), new Vector2(x + 36, 14), new Vector2(0.5f, 0));
        stock.Alignment = TextAnchor.MiddleLeft;
        return (img, stock);
    }

    /// <summary>
    /// Builds one slot with four panels stacked in the same cell, for the locked, opening,
    /// producing and finished states. Each panel and its changing parts are stored on the
    /// Production component, which can then switch between them.
    /// </summary>
    private static GameObject BuildSlot()
    {
        var root = new GameObject("ProductionSlot");
        root.Transform.Place(new Vector2(0, 1), SlotSize, Vector2.Zero, new Vector2(0.5f, 0.5f));
        // The whole cell takes the tap; the tile drawn in it leaves a gap to its neighbour.
        root.AddComponent<Image>().Color = Color.Clear;
        var p = root.AddComponent<Production>();
        root.AddComponent<EnclosureSwipeListEventHandler>();
        var tile = Decor(root, "Tile", "UI/card", Cream);
        tile.Transform.Stretch();
        // Draws the tile at 123 x 119 inside the 133 x 125 cell, so tiles of touching cells stand
        // 10 units apart sideways and 6 up and down.
        tile.Transform.SizeDelta = new Vector2(-10, -6);

        var locked = new GameObject("LockedPanel", root);
        locked.Transform.Stretch();
        var shade = Decor(locked, "Shade", null, new Color(0.2f, 0.13f, 0.07f, 0.45f)).Transform;
        shade.Stretch();
        // Same inset as the tile, so the shade covers the tile exactly and not the gap around it.
        shade.SizeDelta = new Vector2(-10, -6);
        var padlock = Decor(locked, "Padlock", "UI/icon_padlock", new Color(0.75f, 0.75f, 0.8f));
        padlock.Transform.Place(new Vector2(0.5f, 1), new Vector2(48, 48), new Vector2(0, -12), new Vector2(0.5f, 1));
        var coin = Decor(locked, "ImgGold", "UI/icon_gold", Gold);
        // Coin and price are placed as a pair: the coin covers x -53 to -23 and the price box -20
        // to 60.
        coin.Transform.Place(new Vector2(0.5f, 0), new Vector2(30, 30), new Vector2(-38, 14), new Vector2(0.5f, 0));
        var costs = Label(locked, "TxtSlotCosts", null, 26, Color.White);
        costs.Transform.Place(new Vector2(0.5f, 0), new Vector2(80, 36), new Vector2(20, 11), new Vector2(0.5f, 0));
        costs.OutlineColor = Ink;
        p.LockedPanel = locked;
        p.TxtSlotCosts = costs;

        var opening = new GameObject("UnlockedPanel", root);
        opening.Transform.Stretch();
        var sparkle = Decor(opening, "Sparkle", "UI/sparkle", new Color(1f, 0.95f, 0.6f, 0.8f));
        sparkle.Transform.Place(new Vector2(0.5f, 1), new Vector2(56, 56), new Vector2(0, -10), new Vector2(0.5f, 1));
        var openingText = Label(opening, "TxtOpening", TranslationKeys.SlotOpening, 18, Ink);
        openingText.Transform.Place(new Vector2(0.5f, 0), new Vector2(125, 24), new Vector2(0, 40), new Vector2(0.5f, 0));
        var openingTimer = Label(opening, "TxtUnlockedTimer", null, 24, Color.White);
        // Fills the heights 8 to 38, just under the opening text that starts at 40.
        openingTimer.Transform.Place(new Vector2(0.5f, 0), new Vector2(125, 30), new Vector2(0, 8), new Vector2(0.5f, 0));
        openingTimer.OutlineColor = Ink;
        p.UnlockedPanel = opening;
        p.TxtUnlockedTimer = openingTimer;

        var producing = new GameObject("ProducingPanel", root);
        producing.Transform.Stretch();
        // Takes the channels of Cream but an alpha of 0.6, so the product being made has a paler
        // fallback than the finished one.
        var making = Decor(producing, "ImgProducing", null, new Color(Cream.R, Cream.G, Cream.B, 0.6f));
        making.Transform.Place(new Vector2(0.5f, 1), new Vector2(70, 70), new Vector2(0, -10), new Vector2(0.5f, 1));
        var makingImg = making.GetComponent<Image>()!;
        makingImg.PreserveAspect = true;
        var timer = Label(producing, "TxtProducingTimer", null, 24, Color.White);
        timer.Transform.Place(new Vector2(0.5f, 0), new Vector2(125, 30), new Vector2(0, 8), new Vector2(0.5f, 0));
        timer.OutlineColor = Ink;
        p.ProducingPanel = producing;
        p.ImgProducing = makingImg;
        p.TxtProducingTimer = timer;

        var finished = new GameObject("FinishedPanel", root);
        finished.Transform.Stretch();
        var ready = Decor(finished, "ImgFinished", null, Cream);
        ready.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(96, 96), Vector2.Zero);
        var readyImg = ready.GetComponent<Image>()!;
        readyImg.PreserveAspect = true;
        p.FinishedPanel = finished;
        p.ImgFinished = readyImg;

        // All four panels start hidden, so a fresh slot shows just its tile until one is
        // activated. The references are already stored on p, which matters because inactive
        // objects are often skipped by searches.
        locked.SetActive(false);
        opening.SetActive(false);
        producing.SetActive(false);
        finished.SetActive(false);
        return root;
    }

    /// <summary>An ingredient flying from the shelf into a slot.</summary>
    private static GameObject BuildFlyingIngredient()
    {
        var root = new GameObject("IngredientAnimation");
        root.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(60, 60), Vector2.Zero);
        root.AddComponent<ItemRewardSuccessMessageM2>();
        // The two children are not assigned to any field of the component here, so their names,
        // "Image" and "Text", are the one handle this method leaves; check for lookups before
        // renaming them.
        var picture = Decor(root, "Image", null, Cream);
        picture.Transform.Stretch();
        picture.GetComponent<Image>()!.PreserveAspect = true;
        var text = Label(root, "Text", null, 20, Color.White);
        text.Transform.Stretch();
        return root;
    }
}

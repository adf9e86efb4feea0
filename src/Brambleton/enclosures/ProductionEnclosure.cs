/*
 * Runs an enclosure whose slots turn two ingredients into one product. Setup builds the frame,
 * then reads the recipe and the slot prices, and lastly builds the slots, which rely on both the
 * prices and the processor. A click on a slot either starts a timer (buying or producing) or
 * collects a finished unit. When a timer ends, OnProductionProcessEnded moves the slot on. A slot
 * goes from Locked through Unlocked to Empty, then cycles through Producing and Finished back to
 * Empty. The mode and the running process live in the slot's ProductionData record, which is how a
 * wait can be resumed.
 */
using System.Globalization;
using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Processes;
using Tolmar.Brambleton.Progression;
using Tolmar.Brambleton.Trade;
using Tolmar.Brambleton.UI;
using Tolmar.Extensions;
using Tolmar.Modules.Processes;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Enclosures;

/// <summary>A production enclosure: six slots that turn two ingredients into the enclosure's product.</summary>
public class ProductionEnclosure : Enclosure
{
    public const int SlotCount = 6;

    /// <summary>
    /// The wait between paying for a slot and being able to use it: 300 seconds, so five minutes.
    /// </summary>
    public const int OpeningSeconds = 300;

    /// <summary>
    /// BuildSlots searches by this name; if the grid object is called something else, no slots
    /// appear.
    /// </summary>
    public const string SlotGridName = "GridLayoutGroupSlots";

    public const string EnclosureUiName = "EnclosureUI";

    public Template<Production>? ProductionTemplate;

    public Template? IngredientAnimationTemplate;

    public Canvas? EnclosureUi;

    public Image? ImgFirstIngredient;

    public Image? ImgSecondIngredient;

    public Text? TxtFirstIngredient;

    public Text? TxtSecondIngredient;

    /// <summary>
    /// Filled by BuildSlots in slot order, so index i is slot i. It stays empty when the grid or
    /// the template is missing.
    /// </summary>
    protected readonly List<Production> _productions = new();

    protected int _amountFirstIngredient;

    protected int _amountSecondIngredient;

    protected string _nameFirstIngredient = string.Empty;

    protected string _nameSecondIngredient = string.Empty;

    /// <summary>
    /// A product id that doubles as an enclosure id: Stock passes it on to find the enclosure
    /// record holding that product's stock.
    /// </summary>
    protected int _firstProductId;

    protected int _secondProductId;

    /// <summary>
    /// Set once ids, names and amounts are all filled in. Until then Recipe is null, the stock
    /// texts are left alone and Produce refuses.
    /// </summary>
    private bool _hasRecipe;

    /// <summary>
    /// Index i is the price of slot i. The list may be shorter than SlotCount, in which case the
    /// later slots get no price.
    /// </summary>
    private List<SlotcostsConfigItem> _prices = new();

    public List<Production> Productions => _productions;

    public Processor? ProductionProcessor => _processor;

    /// <summary>Ingredient ids and the units each production takes, once the recipe is read.</summary>
    public (int FirstId, int FirstAmount, int SecondId, int SecondAmount)? Recipe =>
        _hasRecipe ? (_firstProductId, _amountFirstIngredient, _secondProductId, _amountSecondIngredient) : null;

    private int Id => Data?.ConfigId ?? -1;

    public override void Setup(EnclosureData data, string animalSound)
    {
        // BuildSlots appends to _productions and instantiates new slots, so running it twice would
        // give twelve. A locked enclosure passes this check and gets its frame alone.
        if (data.Unlocked && _processor is not null)
        {
            Log.Warning($"Production enclosure {data.ConfigId} is already built; a second setup changes nothing");
            return;
        }

        if (!data.Unlocked)
        {
            SetupFrame(data, animalSound);
            return;
        }

        // The canvas the ingredients fly on; the page's own canvas when the scene names none.
        EnclosureUi = GameObject.Find(EnclosureUiName)?.GetComponent<Canvas>() ?? Canvas.Of(Transform);
        // Has to come before the steps below: ReadRecipe takes Id from Data, and BuildSlots hands
        // _processor to restored timers without a null check.
        SetupFrame(data, animalSound);
        ReadRecipe();
        _prices = SlotPricing.Prices(data.ConfigId);
        BuildSlots(data);
        ResumeSpeedProcess();
        ResumeAchievementProcess();
    }

    public override void SetTransformWidth(Enclosure enclosure) => ApplyPageWidth(enclosure);

    public override void AchievementReached() => EnclosureStars.AchievementReached(this, _achievementProcessor, StartAchievementProcess);

    public override void StartAchievementProcess() =>
        EnclosureStars.StartAchievementProcess(Data, _achievementProcessor, AchievementProcess_EventEnded);

    public void OnClickOnProductionSlot(Production production)
    {
        SoundManager.PlayEffect("snd_click");
        if (Data is null || _processor is null || production.ProductionData is not { } record)
        {
            return;
        }

        // Producing and Unlocked match no case, so a click during a running wait does nothing
        // beyond the sound.
        switch (record.ProductionMode)
        {
            case ProductionData.CurrentMode.Finished:
                Collect(production, record);
                break;
            case ProductionData.CurrentMode.Empty:
                Produce(production, record);
                break;
            case ProductionData.CurrentMode.Locked:
                Buy(production, record);
                break;
        }
    }

    /// <summary>Shows what is in stock of both ingredients (not what a production needs).</summary>
    public void ShowProductionUI()
    {
        if (!_hasRecipe)
        {
            return;
        }

        if (TxtFirstIngredient is not null)
        {
            TxtFirstIngredient.ShowNumber(Stock(_firstProductId));
        }

        if (TxtSecondIngredient is not null)
        {
            TxtSecondIngredient.ShowNumber(Stock(_secondProductId));
        }
    }

    /// <summary>The wait is over: a star goes up over the page.</summary>
    protected override void AchievementProcess_EventEnded(Process p)
    {
        base.AchievementProcess_EventEnded(p);
        EnclosureStars.PutUpStar(this);
    }

    /// <summary>
    /// An ingredient without an enclosure record counts as zero in stock, so production is refused,
    /// not failed.
    /// </summary>
    private static int Stock(int enclosureId) => EnclosureRecords.Record(enclosureId)?.CurrentStock ?? 0;

    private void ReadRecipe()
    {
        _hasRecipe = false;
        // Takes the first two rows of this enclosure in sheet order; any further row is ignored.
        var rows = Sheets.Config?.GetSheet<ProductionCostsConfigItem>((int)ConfigSheetIds.ProductionCosts)?.ConfigItems
            .Where(r => r.ProductionId == Id).Take(2).ToList();
        var products = Sheets.Products?.ConfigItems;
        if (rows is null || rows.Count < 2 || products is null)
        {
            Log.Error($"Production enclosure {Id} has no complete recipe; it cannot produce");
            return;
        }

        // The ingredients in products-sheet order, each with the amount of its own recipe row.
        var ingredients = products.Where(p => p.Id == rows[0].IngredientId || p.Id == rows[1].IngredientId).Take(2).ToList();
        // Two rows naming the same ingredient match one product and end up here, as does an id the
        // products sheet doesn't know.
        if (ingredients.Count < 2)
        {
            Log.Error($"Production enclosure {Id} needs two different known ingredients; it cannot produce");
            return;
        }

        _firstProductId = ingredients[0].Id;
        _secondProductId = ingredients[1].Id;
        _nameFirstIngredient = ingredients[0].Name ?? string.Empty;
        _nameSecondIngredient = ingredients[1].Name ?? string.Empty;
        // Looks the amount up by id because the two sheets may be ordered differently. With recipe
        // rows (7, 3) and (4, 2) and product 4 listed before 7, the first ingredient is 4 with
        // amount 2 and the second is 7 with amount 3.
        _amountFirstIngredient = rows.First(r => r.IngredientId == _firstProductId).Amount;
        _amountSecondIngredient = rows.First(r => r.IngredientId == _secondProductId).Amount;
        // Must be set before ShowProductionUI below, which returns at once without it.
        _hasRecipe = true;
        SlotPicture.Show(ImgFirstIngredient, Resources.Load<Sprite>("Products/" + _nameFirstIngredient));
        SlotPicture.Show(ImgSecondIngredient, Resources.Load<Sprite>("Products/" + _nameSecondIngredient));

        ShowProductionUI();
    }

    private void BuildSlots(EnclosureData data)
    {
        var grid = this.GetComponentInAnchestorsByName<GridLayoutGroup>(SlotGridName);
        if (grid is null || ProductionTemplate is null)
        {
            Log.Error($"Production enclosure {data.ConfigId} has no slot grid or slot template; no slot is shown");
            return;
        }

        // Two columns make three rows of the six slots: 2 × 133 = 266 wide and 3 × 125 + 2 × 18 =
        // 411 high.
        grid.CellSize = new Vector2(133, 125);
        grid.Spacing = new Vector2(0, 18);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        if (_prices.Count < SlotCount)
        {
            Log.Error($"Production enclosure {data.ConfigId} has {_prices.Count} slot prices for {SlotCount} slots; the slots without one cannot be bought");
        }

        for (int i = 0; i < SlotCount; i++)
        {
            var slot = ProductionTemplate.Instantiate(grid.Transform);
            slot.GameObject.Name = "Slot0" + i;
            _productions.Add(slot);
            // A slot without a stored record starts out Locked, and the new record joins the
            // enclosure's data.
            var record = EnclosureRecords.StoredOrNew(data.Productions, i, () => new ProductionData { ProductionMode = ProductionData.CurrentMode.Locked });
            slot.Setup(i, this, record, i < _prices.Count ? _prices[i] : null);
            if (record.ProductionProcess is { } process)
            {
                // The end handler finds the slot through this reference, so it is set before the
                // process is handed over.
                process.TheProduction = slot;
                ProcessOwner.Restore(_processor!, process, OnProductionProcessEnded);
            }
            else if (record.ProductionMode is ProductionData.CurrentMode.Producing or ProductionData.CurrentMode.Unlocked)
            {
                // A slot whose timer was lost would be stuck; what it was doing counts as done.
                Log.Warning($"Slot {i} of enclosure {data.ConfigId} had no timer in mode {record.ProductionMode}; it is moved on");
                // The same steps a timer's end would take: Producing becomes Finished, Unlocked
                // becomes Empty.
                record.ProductionMode = record.ProductionMode == ProductionData.CurrentMode.Producing
                    ? ProductionData.CurrentMode.Finished
                    : ProductionData.CurrentMode.Empty;
                slot.CheckCurrentMode();
            }
        }
    }

    private void Collect(Production production, ProductionData record)
    {
        var stock = StockManager.Instance;
        if (Data is null || stock is null)
        {
            return;
        }

        // When the stock is full the player is told there, and the slot stays Finished so the unit
        // can be collected later.
        if (!SlotHarvest.RoomInStock(stock, Data, production.Transform))
        {
            return;
        }

        record.ProductionMode = ProductionData.CurrentMode.Empty;
        SlotHarvest.StoreOne(stock, Data, production.Transform);
        StatisticManager.Instance?.RaiseStatistic(EnclosureRecords.Row(Data)?.Name ?? string.Empty);
        production.CheckCurrentMode();
    }

    private void Produce(Production production, ProductionData record)
    {
        var stock = StockManager.Instance;
        if (stock is null)
        {
            return;
        }

        if (!_hasRecipe)
        {
            Log.Warning($"Production enclosure {Id} has no recipe; the slot stays empty");
            return;
        }

        int first = Stock(_firstProductId);
        int second = Stock(_secondProductId);
        // Both ingredients are checked before either is taken, so a refusal leaves both stocks
        // untouched.
        if (!stock.EnoughIngredients(first, _amountFirstIngredient, second, _amountSecondIngredient))
        {
            if (TxtFirstIngredient is not null && TxtSecondIngredient is not null)
            {
                stock.NotEnoughIngredientsAnimation(production.Transform, TxtFirstIngredient, TxtSecondIngredient);
            }

            // Passes need minus stock for both. With 3 needed and 1 in stock that is 2; an
            // ingredient in ample supply gives zero or less, such as 2 − 5 = −3.
            RefusalNote.ShowMissing(production.Transform, new[]
            {
                (EnclosureRecords.ProductName(_firstProductId), _amountFirstIngredient - first),
                (EnclosureRecords.ProductName(_secondProductId), _amountSecondIngredient - second),
            });
            return;
        }

        record.ProductionMode = ProductionData.CurrentMode.Producing;
        stock.DecreaseStock(_amountFirstIngredient, _firstProductId);
        stock.DecreaseStock(_amountSecondIngredient, _secondProductId);
        ShowProductionUI();
        FlyIngredient(ImgFirstIngredient, production);
        FlyIngredient(ImgSecondIngredient, production);
        StartProcess(production, record, ProductionData.CurrentMode.Producing, ProductDuration());
    }

    private void Buy(Production production, ProductionData record)
    {
        if (production.SlotConfig is not { } price)
        {
            // A made-up price of 0 would open it for free.
            Log.Warning($"{production.Name} of '{Name}' has no price row and cannot be bought");
            FinanceManager.FinanceManagerInstance?.DisplayStopSign(production.Transform);
            return;
        }

        // Takes the gold, or shows the refusal itself, so nothing is left to do here when it
        // fails.
        if (!SlotPricing.TryPay(price.Costs, production.Transform))
        {
            return;
        }

        // Unlocked means paid for but still opening; the slot becomes usable when the timer turns
        // it to Empty.
        record.ProductionMode = ProductionData.CurrentMode.Unlocked;
        StartProcess(production, record, ProductionData.CurrentMode.Unlocked, OpeningSeconds);
    }

    /// <summary>
    /// Callers set the record's mode first, so that CheckCurrentMode at the end runs with both mode
    /// and process in place. The mode passed here goes to the process.
    /// </summary>
    private void StartProcess(Production production, ProductionData record, ProductionData.CurrentMode mode, int duration)
    {
        var process = new ProductionProcess { TheProduction = production, ProcessMode = mode };
        record.ProductionProcess = process;
        ProcessOwner.StartNew(_processor!, process, duration, OnProductionProcessEnded);
        production.CheckCurrentMode();
    }

    /// <summary>
    /// Purely visual: the stock has already been reduced, so a missing image, template or canvas
    /// skips the flight without affecting production.
    /// </summary>
    private void FlyIngredient(Image? source, Production target)
    {
        if (source is null || IngredientAnimationTemplate is null || EnclosureUi is null)
        {
            return;
        }

        var go = IngredientAnimationTemplate.Instantiate(source.Transform);
        SlotPicture.Show(go.GetComponent<Image>() ?? go.GetComponentInChildren<Image>(true), source.Sprite);
        var canvas = EnclosureUi.Transform;
        // Both ends are converted against the same canvas, the one the flight is then given, so
        // that they share one coordinate system.
        var from = CanvasViewport.Position(source.Transform.Position, canvas);
        var to = CanvasViewport.Position(target.Transform.Position, canvas);
        go.GetComponent<ItemRewardSuccessMessageM2>()?.InitViewportMode(from, to, string.Empty, source.Sprite, EnclosureUi, null);
    }

    private void OnProductionProcessEnded(Process p)
    {
        // Comes before the check below, so a timer that has lost its slot is dropped as well.
        _processor?.RemoveProcess(p);
        if (p is not ProductionProcess { TheProduction: { } slot } || slot.ProductionData is not { } record)
        {
            Log.Error($"A production timer of enclosure {Id} ended without its slot");
            return;
        }

        // BuildSlots takes a record with a process as still waiting and would restore the ended
        // timer if it stayed here.
        record.ProductionProcess = null;
        // The next mode follows from the record, not from the process's own ProcessMode. A mode
        // that isn't a wait is kept as it is.
        record.ProductionMode = record.ProductionMode switch
        {
            ProductionData.CurrentMode.Producing => ProductionData.CurrentMode.Finished,
            ProductionData.CurrentMode.Unlocked => ProductionData.CurrentMode.Empty,
            var other => other,
        };
        slot.CheckCurrentMode();
    }

}

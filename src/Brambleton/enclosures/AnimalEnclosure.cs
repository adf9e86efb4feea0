/*
 * Runs a pen of animals that turn timers into goods. Setup builds the pen from its saved record:
 * prices, pictures, one Animal per saved entry, the lying products and the stored timers. When an
 * animal's timer ends, HandleAnimalEnd moves its record from mode to mode, and a finished cycle
 * either drops a product and starts the next one or, when there is no room, parks the animal in
 * Waiting. CheckAnimals, called through the stock manager's OnRemoved event, wakes parked animals,
 * while a tap on a product moves it into the stock through OnClickOnProduct. The list _animals and
 * the saved list Data.Animals are matched by index, so both must grow together and keep the same
 * order.
 */
using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Processes;
using Tolmar.Brambleton.Trade;
using Tolmar.Extensions;
using Tolmar.Modules.Processes;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Enclosures;

/// <summary>An animal enclosure: up to twenty animals that produce the enclosure's goods.</summary>
public class AnimalEnclosure : Enclosure
{
    public const int MaxAnimals = 20;

    /// <summary>
    /// Five minutes; a bought animal spends them in Unboxing before its first production, while the
    /// animal a new pen starts with skips this step.
    /// </summary>
    public const int UnboxingSeconds = 300;

    public const string ProductTemplatePath = "Animals/AnimalProducts/AnimalProductPrefab";

    public const string BlinkingPath = "Animals/AnimalBlinking/";

    public Template<Animal>? AnimalTemplate;

    /// <summary>Drawn after the animals and the goods lying in the pen: the animals' labels stand here, so no egg
    /// covers "Stock full!".</summary>
    public RectTransform? LabelLayer;

    /// <summary>Used when no product template is registered under <see cref="ProductTemplatePath"/>.</summary>
    public Template<AnimalProduct>? ProductTemplate;

    public GameObject? AddAnimalSign;

    public Image? ImgAnimalType;

    public Text? TxtPriceNextAnimal;

    public AnimatorController? AnimalAnimator;

    /// <summary>
    /// Entry i belongs to Data.Animals[i]. CheckAnimals relies on that, so never sort this list or
    /// add to it without adding the record too.
    /// </summary>
    protected readonly List<Animal> _animals = new();

    /// <summary>
    /// Objects lying in the pen, for drawing, spacing and tap checks. The room in the stock is
    /// reckoned from the records' Products counts instead, see LyingProducts.
    /// </summary>
    protected readonly List<GameObject> _products = new();

    protected Animal? _animal;

    protected bool _isFirstAnimal;

    /// <summary>
    /// Kept from BuildAnimals so that animals bought later get the same bubble text.
    /// </summary>
    protected string _animalSound = string.Empty;

    /// <summary>
    /// A scratch copy that Update sorts each frame. Sorting _animals itself would break its index
    /// match with the saved records; as a field, the list keeps its capacity between frames.
    /// </summary>
    private readonly List<Animal> _drawOrder = new();

    /// <summary>
    /// The operands are swapped to sort by falling Y: heights 40 and 120 come out as 120, 40.
    /// </summary>
    private static readonly Comparison<Animal> HighestFirst = (a, b) => b.Transform.LocalPosition.Y.CompareTo(a.Transform.LocalPosition.Y);

    /// <summary>
    /// Row n is the price of the next animal when n are already owned. Row 0 is not charged,
    /// because BuildAnimals puts the first animal in without payment.
    /// </summary>
    private List<SlotcostsConfigItem> _prices = new();

    private Sprite? _species;

    public List<GameObject> Products => _products;

    public List<Animal> Animals => _animals;

    public Processor? AnimalProcessor => _processor;

    private int Id => Data?.ConfigId ?? -1;

    private string EnclosureName => EnclosureRecords.Row(Data)?.Name ?? string.Empty;

    public override void Setup(EnclosureData data, string animalSound)
    {
        // A locked record leaves _processor null, so the same object can be set up again after the
        // unlock. Once built, a second run would add every animal and timer again.
        if (data.Unlocked && _processor is not null)
        {
            Log.Warning($"Animal enclosure {data.ConfigId} is already built; a second setup changes nothing");
            return;
        }

        if (!SetupFrame(data, animalSound))
        {
            return;
        }

        // SetupFrame has just created the processors that the stored timers need, so it must come
        // first. The achievement wait is put back after the animals and the speed-up.
        BuildAnimals(data, animalSound);
        ResumeAchievementProcess();
    }

    public override void SetTransformWidth(Enclosure enclosure) => ApplyPageWidth(enclosure);

    public override void AchievementReached() => EnclosureStars.AchievementReached(this, _achievementProcessor, StartAchievementProcess);

    public override void StartAchievementProcess() =>
        EnclosureStars.StartAchievementProcess(Data, _achievementProcessor, AchievementProcess_EventEnded);

    public void OnClickPurchaseAnimal()
    {
        SoundManager.PlayEffect("snd_click");
        if (Data is null || _processor is null || AnimalTemplate is null || ProductionParent is null)
        {
            return;
        }

        // The number of owned animals is also the index of the next price row: with three animals
        // the row at index 3 is charged.
        int count = _animals.Count;
        if (count >= MaxAnimals || count >= _prices.Count)
        {
            // More animals than price rows cannot be bought either.
            AddAnimalSign?.SetActive(false);
            return;
        }

        // Payment comes after the other checks that can refuse the purchase, so nothing is taken
        // for an animal that cannot be created. If it fails, nothing in the pen has changed yet.
        if (!SlotPricing.TryPay(_prices[count].Costs, AddAnimalSign?.Transform))
        {
            return;
        }

        var animal = AnimalTemplate.Instantiate(ProductionParent);
        animal.Transform.LocalPosition = RandomPosition(45f, 110f);
        _animals.Add(animal);
        // Object and record are added in the same call to keep the two lists aligned. The mode is
        // set here because StartProcess writes only the timer, not the record's mode.
        var record = new AnimalData { AnimalMode = AnimalData.CurrentMode.Unboxing, Products = 0, AllowedToDropProduct = false };
        Data.Animals.Add(record);
        animal.GameObject.Name = "Animal" + _animals.Count;
        _animal = animal;
        _isFirstAnimal = false;
        animal.Setup(this, record, _species, animal.GameObject.Name, false, _animalSound);
        StartUnboxingProcess(animal);

        // Products stay drawn over the newcomer.
        foreach (var product in _products)
        {
            product.Transform.SetAsLastSibling();
        }

        // The new count now points at the following price row. With 19 animals the sign stays if a
        // row at index 19 exists; with 20 it goes.
        if (_animals.Count < MaxAnimals && _animals.Count < _prices.Count)
        {
            ShowPrice(_animals.Count);
        }
        else
        {
            AddAnimalSign?.SetActive(false);
        }
    }

    public void StartUnboxingProcess(Animal animal) => StartProcess(animal, AnimalData.CurrentMode.Unboxing, UnboxingSeconds);

    /// <summary>
    /// The duration is read once, at the start of the cycle. A speed-up started in the middle of a
    /// cycle therefore counts from the next one: a harvest time of 125 seconds then becomes 62 by
    /// integer division.
    /// </summary>
    public void StartProductionProcess(Animal animal)
    {
        animal.IsFirstAnimal = false;
        StartProcess(animal, AnimalData.CurrentMode.Producing, ProductDuration());
    }

    /// <summary>Drops a product for <paramref name="animal"/> and starts its next production at once.</summary>
    public void InstantiateProduct(int enclosureId, Vector3 position, Animal animal, bool randomPosition)
    {
        // Drop leaves the record in Finished, a mode HandleAnimalEnd has no case for. It must be
        // back in Producing before the new timer runs, or the end of that timer would have no
        // effect.
        if (animal.AnimalData is { } record)
        {
            record.AnimalMode = AnimalData.CurrentMode.Producing;
        }

        StartProductionProcess(animal);
        // The flag also selects the coordinates: a random point is local to the slot area, while a
        // given position is a world position, as Drop passes it.
        CreateProduct(enclosureId, randomPosition ? RandomPosition(45f, 110f) : position, animal, randomPosition);
    }

    public void OnClickOnProduct(AnimalProduct product, Animal animal)
    {
        SoundManager.PlayEffect("snd_click");
        // A product leaves _products when it is collected, so a second tap on the same object
        // stops here and cannot store it twice.
        if (Data is null || !_products.Contains(product.GameObject))
        {
            return;
        }

        var stock = StockManager.Instance;
        if (stock is null || !SlotHarvest.RoomInStock(stock, Data, product.Transform))
        {
            return;
        }

        SlotHarvest.StoreOne(stock, Data, product.Transform);
        // The record must drop with the object, since LyingProducts counts it against the free
        // room and BuildAnimals recreates that many products on the next load. The test keeps the
        // count from going below zero.
        if (animal.AnimalData is { } record && record.Products > 0)
        {
            record.Products--;
        }

        _products.Remove(product.GameObject);
        StatisticManager.Instance?.RaiseStatistic(EnclosureName);
        EngineObject.Destroy(product.GameObject);
    }

    /// <summary>Lets waiting animals drop their goods, as many as the stock now has room for.</summary>
    public void CheckAnimals(int enclosureId)
    {
        // The stock manager is shared, so this handler also hears about other enclosures; the id
        // filters those out.
        if (Data is null || _processor is null || enclosureId != Data.ConfigId)
        {
            return;
        }

        var stock = StockManager.Instance;
        if (stock is null || !stock.IsEnoughRoom(enclosureId, Data.CurrentStock, Data.PossibleStock))
        {
            return;
        }

        // Goods on the ground already claim their place. With room for 10, 7 in stock and 1 lying,
        // free is 2 and at most two waiting animals go on.
        int free = Data.PossibleStock - Data.CurrentStock - LyingProducts();
        int moved = 0;
        // The value of free is taken once and moved counts against it. Each release raises the
        // record's Products, so reckoning free again inside the loop while still counting moved
        // would charge every product twice.
        for (int i = 0; i < Data.Animals.Count && i < _animals.Count && moved < free; i++)
        {
            if (Data.Animals[i].AnimalMode != AnimalData.CurrentMode.Waiting)
            {
                continue;
            }

            moved++;
            // The animal is still in Waiting here, so HandleAnimalEnd drops its product directly.
            // The stored timer is passed along to be removed, and may be null.
            HandleAnimalEnd(_animals[i], Data.Animals[i].AnimalProcess);
        }
    }

    /// <summary>The wait is over: a star goes up over the page.</summary>
    protected override void AchievementProcess_EventEnded(Process p)
    {
        base.AchievementProcess_EventEnded(p);
        EnclosureStars.PutUpStar(this);
    }

    protected override void Update()
    {
        if (Data is not { Unlocked: true } || _processor is null)
        {
            return;
        }

        // Lower animals are drawn in front of higher ones, and all of them behind the products.
        _drawOrder.Clear();
        _drawOrder.AddRange(_animals);
        _drawOrder.Sort(HighestFirst);
        // Index 0 is drawn first, so the highest animal lies furthest back. Animals fill the
        // indices from 0 up, which leaves the products behind them in the order and thus in front
        // on screen.
        for (int i = 0; i < _drawOrder.Count; i++)
        {
            _drawOrder[i].Transform.SetSiblingIndex(i);
        }
    }

    protected override void OnDestroy()
    {
        // The event would otherwise keep a reference to this enclosure and go on calling it after
        // it is destroyed.
        if (StockManager.Instance is { } stock)
        {
            stock.OnRemoved -= CheckAnimals;
        }
    }

    /// <summary>A point for an animal or a product, inside the enclosure and clear of its edges.</summary>
    internal Vector3 RandomPosition(float leftMargin, float rightMargin)
    {
        // The side margins come from the caller, those at the bottom (200) and top (150) are
        // fixed. With X from -290 to 290 and margins 45 and 110, x falls between -245 and 180. The
        // rectangle must be wider than both side margins and taller than 350, or the limits cross.
        var r = Transform.Rect;
        float x = EngineRandom.Range(r.XMin + leftMargin, r.XMax - rightMargin);
        float y = EngineRandom.Range(r.YMin + 200f, r.YMax - 150f);
        return new Vector3(x, y, 0);
    }

    /// <summary>Why a waiting animal waits: the stock itself is full (sell), or the goods lying here would fill it
    /// (collect them; the stock shows room until then).</summary>
    public string WaitingReason() =>
        Data is { } d && d.CurrentStock >= d.PossibleStock ? TranslationKeys.StockFull : TranslationKeys.AnimalWaitingRoom;

    /// <summary>
    /// Sums the saved counts, so the result does not depend on which product objects exist at the
    /// moment. Without data it is 0.
    /// </summary>
    private int LyingProducts()
    {
        int lying = 0;
        if (Data is not null)
        {
            foreach (var a in Data.Animals)
            {
                lying += a.Products;
            }
        }

        return lying;
    }

    private void BuildAnimals(EnclosureData data, string animalSound)
    {
        _animalSound = animalSound;
        if (StockManager.Instance is { } stock)
        {
            // Removing first keeps the handler subscribed once; removing one that is not there
            // does nothing. Two subscriptions would run CheckAnimals twice for each removal.
            stock.OnRemoved -= CheckAnimals;
            stock.OnRemoved += CheckAnimals;
        }

        _prices = SlotPricing.Prices(data.ConfigId);
        // The enclosure's name is the key for both resources, so renaming an enclosure also needs
        // its sprite and its blinking controller under the new name.
        string name = EnclosureName;
        _species = Resources.Load<Sprite>("Animals/" + name);
        AnimalAnimator = Resources.Load<AnimatorController>(BlinkingPath + name);
        if (data.Animals.Count < MaxAnimals)
        {
            SlotPicture.Show(ImgAnimalType, _species);
        }
        else
        {
            AddAnimalSign?.SetActive(false);
        }

        if (AnimalTemplate is null || ProductionParent is null)
        {
            Log.Error($"Animal enclosure {data.ConfigId} has no animal template or slot area; no animal is shown");
            return;
        }

        // Before the animals: one that finished while the game was closed starts its next cycle with the
        // speed-up in force.
        ResumeSpeedProcess();

        if (data.Animals.Count > 0)
        {
            for (int i = 0; i < data.Animals.Count; i++)
            {
                // An empty entry is replaced in place, which keeps the indices aligned. The new
                // record has no timer, so it takes the branch below that starts production.
                var record = data.Animals[i] ??= new AnimalData { AnimalMode = AnimalData.CurrentMode.Producing };
                var animal = AnimalTemplate.Instantiate(ProductionParent);
                animal.GameObject.Name = "Animal0" + i;
                animal.Transform.LocalPosition = RandomPosition(45f, 110f);
                AttachBlinking(animal);
                _animals.Add(animal);
                _animal = animal;
                _isFirstAnimal = false;
                animal.Setup(this, record, _species, animal.GameObject.Name, false, _animalSound);

                // Only the objects come back: the stored process below decides what the animal does next.
                for (int k = 0; k < record.Products; k++)
                {
                    CreateProduct(data.ConfigId, RandomPosition(45f, 110f), animal, true);
                }

                if (record.AnimalProcess is { } process)
                {
                    // The timer must point at the newly created animal before it is restored,
                    // because OnAnimalProcessEnded finds the animal only through it.
                    process.TheAnimal = animal;
                    _processor!.AddProcess(process);
                    // A timer that ran out while the game was closed can end inside Restore and
                    // run straight into HandleAnimalEnd, so the animal's setup and lying products
                    // come first. A waiting animal's timer has already ended; it is only held in
                    // the processor until CheckAnimals calls.
                    if (record.AnimalMode != AnimalData.CurrentMode.Waiting)
                    {
                        ProcessOwner.Restore(_processor, process, OnAnimalProcessEnded);
                    }
                }
                else if (record.AnimalMode is not AnimalData.CurrentMode.Waiting)
                {
                    // A record without its timer would stand still for good; it starts producing again.
                    Log.Warning($"Animal {i} of enclosure {data.ConfigId} had no timer in mode {record.AnimalMode}; it starts producing");
                    record.AnimalMode = AnimalData.CurrentMode.Producing;
                    StartProductionProcess(animal);
                }
            }

            if (data.Animals.Count < MaxAnimals)
            {
                ShowPrice(data.Animals.Count);
            }
        }
        else
        {
            // A pen without records gets its first animal here, free of charge and already
            // producing. ShowPrice(1) then offers the second animal, whose row has index 1.
            var animal = AnimalTemplate.Instantiate(ProductionParent);
            animal.GameObject.Name = "Animal00";
            AttachBlinking(animal);
            _animals.Add(animal);
            var record = new AnimalData { AllowedToDropProduct = false, Products = 0, AnimalMode = AnimalData.CurrentMode.Producing };
            data.Animals.Add(record);
            _animal = animal;
            _isFirstAnimal = true;
            ShowPrice(1);
            animal.Setup(this, record, _species, animal.GameObject.Name, true, _animalSound);
            StartProductionProcess(animal);
        }
    }

    /// <summary>
    /// The position is the number of animals owned. A missing row only logs a warning and leaves
    /// the old text standing.
    /// </summary>
    private void ShowPrice(int position)
    {
        if (TxtPriceNextAnimal is null)
        {
            return;
        }

        if (position < _prices.Count)
        {
            TxtPriceNextAnimal.ShowNumber(_prices[position].Costs);
        }
        else
        {
            Log.Warning($"Animal enclosure {Id} has no price row {position}");
        }
    }

    private void AttachBlinking(Animal animal)
    {
        var animator = animal.GetComponentInAnchestorsByName<Animator>("AnimalImage");
        if (animator is not null)
        {
            animator.Controller = AnimalAnimator;
        }
    }

    /// <summary>
    /// The new timer overwrites the one in the record, so the caller must have removed the old one
    /// from the processor and set the record's mode beforehand. Storing it in the record is what
    /// lets BuildAnimals pick the timer up again later.
    /// </summary>
    private void StartProcess(Animal animal, AnimalData.CurrentMode mode, int duration)
    {
        if (_processor is null || animal.AnimalData is not { } record)
        {
            return;
        }

        var process = new AnimalProcess { TheAnimal = animal, ProcessMode = mode };
        record.AnimalProcess = process;
        ProcessOwner.StartNew(_processor, process, duration, OnAnimalProcessEnded);
        animal.CheckCurrentMode();
    }

    private void OnAnimalProcessEnded(Process p)
    {
        // Without its animal a timer has no record to advance, so it is only taken out of the
        // processor.
        if (p is not AnimalProcess { TheAnimal: { } animal })
        {
            Log.Error($"An animal timer of enclosure {Id} ended without its animal");
            _processor?.RemoveProcess(p);
            return;
        }

        HandleAnimalEnd(animal, p);
    }

    /// <summary>The animal's timer ended, or a waiting animal may go on.</summary>
    private void HandleAnimalEnd(Animal animal, Process? p)
    {
        if (Data is null || animal.AnimalData is not { } r)
        {
            return;
        }

        switch (r.AnimalMode)
        {
            case AnimalData.CurrentMode.Unboxing:
                RemoveProcess(p, r);
                r.AnimalMode = AnimalData.CurrentMode.Producing;
                StartProductionProcess(animal);
                break;
            case AnimalData.CurrentMode.Producing:
                // The lying goods count as if already stored. With room for 10 and 6 in stock, 3
                // lying give 9 and the product drops; 4 lying give 10 and the animal waits.
                if (LyingProducts() + Data.CurrentStock >= Data.PossibleStock)
                {
                    // No room: the finished timer is kept, paused, until CheckAnimals lets it go on.
                    p?.Pause();
                    r.AllowedToDropProduct = false;
                    r.AnimalMode = AnimalData.CurrentMode.Waiting;
                }
                else
                {
                    Drop(animal, p, r);
                }

                break;
            // There is no second room test here, because CheckAnimals has already reserved a place
            // for this animal.
            case AnimalData.CurrentMode.Waiting:
                Drop(animal, p, r);
                break;
        }

        // By now the record may have passed through several modes, so the animal is refreshed from
        // the final one.
        animal.CheckCurrentMode();
    }

    private void Drop(Animal animal, Process? p, AnimalData r)
    {
        // The old timer must go first: RemoveProcess clears the record's AnimalProcess, and after
        // InstantiateProduct it would wipe out the timer of the next cycle.
        RemoveProcess(p, r);
        r.AllowedToDropProduct = true;
        r.Products++;
        r.AnimalMode = AnimalData.CurrentMode.Finished;
        InstantiateProduct(Id, animal.Transform.Position, animal, false);
    }

    private void RemoveProcess(Process? p, AnimalData r)
    {
        // The timer is null when a waiting record was saved without one. Such an animal can still
        // be released; only the record is cleared.
        if (p is not null)
        {
            _processor?.RemoveProcess(p);
        }

        r.AnimalProcess = null;
    }

    /// <summary>Creates a product object only; the animal's own state is not touched.</summary>
    private void CreateProduct(int enclosureId, Vector3 position, Animal animal, bool localPosition)
    {
        if (ProductionParent is null)
        {
            return;
        }

        // The registered template wins, and the field on this enclosure is the fallback. With
        // neither, the product is logged and not shown, but the record still counts it.
        var template = Resources.Load<Template>(ProductTemplatePath) ?? ProductTemplate;
        if (template is null)
        {
            Log.Error($"No product template at '{ProductTemplatePath}'; the product of enclosure {enclosureId} is not shown");
            return;
        }

        var go = template.Instantiate(ProductionParent);
        go.Transform.LocalEulerAngles = Vector3.Zero;
        if (localPosition)
        {
            go.Transform.LocalPosition = position;
        }
        else
        {
            go.Transform.Position = position;
        }

        go.Transform.SetAsLastSibling();
        // Added before Setup, because the spacing pass there walks this list and expects to find
        // the product itself in it.
        _products.Add(go);
        var product = go.GetComponent<AnimalProduct>() ?? go.AddComponent<AnimalProduct>();
        product.Setup(go, position, enclosureId, this, animal, localPosition);
    }

}

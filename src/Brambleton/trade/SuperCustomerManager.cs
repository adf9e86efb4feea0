/*
 * Runs the super customer as a loop of two timers whose state lives in the player data. When the
 * spawning wait ends, InstantiateSupercustomer brings a figure with three wishes; the first tap
 * starts the serving window, and either ServeCustomer or the end of that window leads to
 * SupercustomerServingProcess_EventEnded, which starts the next wait. Initialize picks the loop up
 * from the savegame, and Update drives both processors. SuperCustomerData holds the open order:
 * while it is null there is nothing to tap or serve.
 */
using Brambleton.Engine;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Processes;
using Tolmar.Brambleton.UI;
using Tolmar.Core;
using Tolmar.Core.UI;
using Tolmar.Modules.ConfigModule;
using Tolmar.Modules.Processes;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Trade;

/// <summary>The super customer's six-hour cycle of spawning and serving.</summary>
public class SuperCustomerManager : SceneSingleton<SuperCustomerManager>
{
    /// <summary>Both the wait for the next super customer and its serving window last six hours.</summary>
    public const int CycleSeconds = 21600;

    /// <summary>Super customers pay half as much again as ordinary ones.</summary>
    public const float ProfitFactor = 1.5f;

    /// <summary>
    /// Serves as the lower bound of a wish and also as the assumed capacity when a product has no
    /// enclosure record.
    /// </summary>
    public const int MinWishAmount = 5;

    /// <summary>
    /// GateWalker.Spawn gets its figure from this list; while it is empty, InstantiateSupercustomer
    /// logs a warning and brings nobody.
    /// </summary>
    public List<Template<Supercustomer>> Supercustomers = new();

    public RectTransform? Parent;

    public RectTransform? SpawnPoint;

    public RectTransform? DestroyPoint;

    public AnimatorController? CustomerServedController;

    /// <summary>
    /// Supercustomer.UpdateTimerText shows the remaining time of the process at position 0, so the
    /// current serving window has to be the first one in here.
    /// </summary>
    protected Processor? _supercustomerServingProcessor;

    private Processor? _supercustomerSpawningProcessor;
    /// <summary>
    /// Can still point to a destroyed figure, so read it through Current, which turns that case
    /// into null.
    /// </summary>
    private Supercustomer? _supercustomer;
    /// <summary>
    /// Scratch list for GenerateWishes, which empties it before and after use; it carries nothing
    /// from one order to the next.
    /// </summary>
    private readonly List<int> _productsForWish = new();
    /// <summary>
    /// Both sheets are looked up in Initialize and may stay null; GetAmountForWish and
    /// CalculateProfit then look them up again for themselves.
    /// </summary>
    private EnclosuresConfigSheet? _enclosureSheet;
    private ProductsConfigSheet? _productsSheet;

    public Processor? SupercustomerServingProcessor => _supercustomerServingProcessor;

    public Processor? SupercustomerSpawningProcessor => _supercustomerSpawningProcessor;

    /// <summary>The super customer on screen, if any.</summary>
    public Supercustomer? Current => _supercustomer is { IsDestroyed: false } s ? s : null;

    /// <summary>
    /// Throws without a game manager, while Records answers with an empty list, so methods that
    /// only read Records still work then.
    /// </summary>
    private static PlayerData Data => GameManager.GameManagerInstance?.PlayerData ?? throw new InvalidOperationException("No game manager");

    private static List<EnclosureData> Records => GameManager.GameManagerInstance?.PlayerData.EnclosuresSavegame?.EnclosureDatas ?? new List<EnclosureData>();

    /// <summary>
    /// Restores whichever stage the savegame was in: waiting, being served, or standing untapped.
    /// The processors and sheets are set up before the early return, so they are there for a new
    /// farm too.
    /// </summary>
    public void Initialize()
    {
        _supercustomerSpawningProcessor ??= new Processor();
        _supercustomerServingProcessor ??= new Processor();
        var config = GameManager.GameManagerInstance?.ConfigModule;
        _enclosureSheet = config?.GetSheet<EnclosuresConfigSheet, EnclosuresConfigItem>((int)ConfigSheetIds.Enclosures);
        _productsSheet = config?.GetSheet<ProductsConfigSheet, ProductsConfigItem>((int)ConfigSheetIds.Products);

        // Records exist for the unlocked enclosures and the next locked one: with two or fewer the third
        // enclosure, which brings the first super customer, is not unlocked yet.
        if (!StoredSettings.HasKey(Savegame.Key) || Records.Count <= 2)
        {
            return;
        }

        var data = Data;
        if (data.SupercustomerCurrentProcessSpawning && data.SuperCustomerSpawningProcess is { } spawning)
        {
            ProcessOwner.Restore(_supercustomerSpawningProcessor, spawning, SupercustomerSpawningSpawningProcessEventEnded);
        }

        if (data.SupercustomerCurrentProcessServing && data.SuperCustomerServingProcess is { } serving)
        {
            // The process is added and resumed before HasEnded is read, so a window that ran out
            // while the game was closed is recognised here.
            _supercustomerServingProcessor.AddProcess(serving);
            serving.StartResumed();
            if (serving.HasEnded)
            {
                // No handler is attached to the restored process yet, so the ending is carried out
                // by a direct call, which clears the order and starts the next wait.
                SupercustomerServingProcess_EventEnded(serving);
            }
            else
            {
                // The saved order is still in SuperCustomerData, so the figure returns with its
                // old wishes instead of drawing new ones.
                InstantiateSupercustomer();
                Current?.StandInPlace();
                // Removing the handler before adding it keeps a single subscription; with two, one
                // expiry would run the ending twice.
                serving.EventEnded -= SupercustomerServingProcess_EventEnded;
                serving.EventEnded += SupercustomerServingProcess_EventEnded;
            }
        }

        // The first super customer runs no timer until it is tapped; it still waits after a restart.
        if (Current is null && !data.SupercustomerCurrentProcessSpawning && !data.SupercustomerCurrentProcessServing && data.SuperCustomerData is not null)
        {
            InstantiateSupercustomer();
            Current?.StandInPlace();
        }
    }

    /// <summary>
    /// Brings a figure on screen, reusing a saved order or drawing a new one. A figure with
    /// AllowedToDestroy set does not block the next: the field then moves on to the new figure, and
    /// DestroySupercustomer leaves it alone when the old one goes.
    /// </summary>
    public void InstantiateSupercustomer()
    {
        if (Current is { AllowedToDestroy: false })
        {
            Log.Warning("A super customer is waiting already; no second one comes");
            return;
        }

        if (Supercustomers.Count == 0 || Parent is null)
        {
            Log.Warning("No super customer templates or customer area; no super customer comes");
            return;
        }

        var figure = GateWalker.Spawn(Supercustomers, Parent, SpawnPoint);
        // WalkerLook returns this value, so it is set before Setup starts the walk.
        figure.CustomerLook = CustomerLooks.FromName(figure.Name);
        // Paired with the Remove in DestroySupercustomer; a figure destroyed by another route
        // would leave its transform in the sorting.
        CustomerManager.Instance?.CustomerSorting.Add(figure.Transform);
        _supercustomer = figure;

        // Both branches end in Setup, since GenerateWishes calls it itself on success. On failure
        // the figure has been spawned and sorted already, so it must be taken away again.
        if (Data.SuperCustomerData is not null)
        {
            figure.Setup(Parent);
        }
        else if (!GenerateWishes(figure))
        {
            DestroySupercustomer(figure);
            return;
        }

        // Like the customers, it shows only on an unlocked enclosure.
        if (!ShownEnclosure.IsUnlocked())
        {
            SetSupercustomerVisible(false);
        }
    }

    /// <summary>
    /// Begins a fresh wait of CycleSeconds. The two flags are switched together because Initialize
    /// uses them to decide which saved process to resume.
    /// </summary>
    public void StartSupercustomerSpawningTimer()
    {
        _supercustomerSpawningProcessor ??= new Processor();
        var data = Data;
        data.SupercustomerCurrentProcessSpawning = true;
        data.SupercustomerCurrentProcessServing = false;
        var process = new SuperCustomerProcess();
        data.SuperCustomerSpawningProcess = process;
        ProcessOwner.StartNew(_supercustomerSpawningProcessor, process, CycleSeconds, SupercustomerSpawningSpawningProcessEventEnded);
    }

    public void OnClickOnSupercustomer()
    {
        var data = Data;
        // The order is cleared on serving and on expiry, so a tap on a figure that is already
        // leaving does nothing.
        if (data.SuperCustomerData is null)
        {
            return;
        }

        _supercustomerServingProcessor ??= new Processor();
        // Only the first tap starts the window; later taps just reopen the dialog. The saved flag
        // and the processor count must both say that none is running, otherwise a tap could hand
        // out a fresh six hours.
        if (!data.ServingProcessHasStarted && _supercustomerServingProcessor.Count == 0)
        {
            StartSuperCustomerServingTimer();
            data.ServingProcessHasStarted = true;
        }

        var dialog = DialogContainer.Instance.Get<SupercustomerDialog>();
        if (dialog is null)
        {
            Log.Warning("The super customer dialog is missing");
            return;
        }

        dialog.Setup();
        dialog.Open();
    }

    /// <summary>
    /// Sells the whole order or nothing. The figure is optional throughout: without one the stock
    /// and gold still change and only the visible effects are skipped.
    /// </summary>
    public void ServeCustomer(Button button)
    {
        var data = Data;
        var wishes = data.SuperCustomerData;
        var stock = StockManager.Instance;
        if (wishes is null || stock is null)
        {
            return;
        }

        // All three wishes are checked before any stock is taken, so a shortage in the third
        // cannot leave the first two already deducted.
        if (!Enough(stock, wishes.FirstProductId, wishes.FirstAmount)
            || !Enough(stock, wishes.SecondProductId, wishes.SecondAmount)
            || !Enough(stock, wishes.ThirdProductId, wishes.ThirdAmount))
        {
            FinanceManager.FinanceManagerInstance?.DisplayStopSign(button.Transform);
            RefusalNote.ShowMissing(button.Transform, new[]
            {
                Shortfall(wishes.FirstProductId, wishes.FirstAmount),
                Shortfall(wishes.SecondProductId, wishes.SecondAmount),
                Shortfall(wishes.ThirdProductId, wishes.ThirdAmount),
            });
            return;
        }

        var figure = Current;
        if (figure is not null)
        {
            figure.TxtTimer?.GameObject.SetActive(false);
            figure.DisableHitbox();
        }

        // DecreaseStock takes the amount first and the id second, the reverse of
        // EnoughProductsInStock. Both are ints, so the compiler will not notice a swap.
        stock.DecreaseStock(wishes.FirstAmount, wishes.FirstProductId);
        stock.DecreaseStock(wishes.SecondAmount, wishes.SecondProductId);
        stock.DecreaseStock(wishes.ThirdAmount, wishes.ThirdProductId);

        var enclosures = EnclosureManager.EnclosureManagerInstance;
        int current = enclosures?.CurrentEnclosure ?? -1;
        // The enclosure on display needs a refresh only if it supplied one of the three products
        // just deducted.
        if (current == wishes.FirstProductId || current == wishes.SecondProductId || current == wishes.ThirdProductId)
        {
            enclosures?.ShowCurrentPlayerUI(current);
        }

        long gold = Payout(wishes);
        var finance = FinanceManager.FinanceManagerInstance;
        finance?.IncreaseGold(gold);
        PlayerUI.PlayerUIInstance?.DisplayGoldAmount(data.Gold);

        DialogContainer.Instance.Get<SupercustomerDialog>()?.Close();
        if (figure is not null)
        {
            figure.TxtIsGone?.GameObject.SetActive(true);
            finance?.EarnMoneyAnimation(figure.Transform);
        }

        data.SuperCustomerData = null;
        if (figure is not null)
        {
            figure.ImgBubble?.GameObject.SetActive(false);
            CustomerLooks.PlayOnPart(figure.GameObject, CustomerManager.ServedPartName, CustomerServedController);
            SendOff(figure);
        }

        SoundManager.PlayEffect("snd_sell");
        SoundManager.PlayEffect("snd_hurray");
        // Serving early ends the window just as expiry does: the process is stopped and removed,
        // and the next wait begins.
        SupercustomerServingProcess_EventEnded(data.SuperCustomerServingProcess);
        data.ServingProcessHasStarted = false;
    }

    /// <summary>
    /// Hides or shows the figure without ending its order. The timer is hidden by its alpha because
    /// UpdateTimerText sets its active state on every update and would switch it back on.
    /// </summary>
    public void SetSupercustomerVisible(bool active)
    {
        var s = Current;
        if (s is null)
        {
            return;
        }

        s.SetShown(active);
        CustomerLooks.SetAlpha(s.TxtTimer, active ? 1f : 0f);
        CustomerLooks.SetEnabled(s.ImgList, active);
    }

    public void DestroySupercustomer(Supercustomer supercustomer)
    {
        if (supercustomer is null)
        {
            return;
        }

        CustomerManager.Instance?.CustomerSorting.Remove(supercustomer.Transform);
        Destroy(supercustomer.GameObject);
        // A newer figure may have taken the field by now, and destroying the old one must not make
        // the manager forget it.
        if (_supercustomer == supercustomer)
        {
            _supercustomer = null;
        }
    }

    /// <summary>Gold for one wish: income times amount, half as much again, cut to whole gold.</summary>
    /// <summary>The gold the big order pays when served: the dialog shows it beforehand.</summary>
    public long Payout(SuperCustomerData wishes) => TradeMath.Times(
        Data.CurrentCustomerMultiplier,
        (long)CalculateProfit(wishes.FirstProductId, wishes.FirstAmount)
            + CalculateProfit(wishes.SecondProductId, wishes.SecondAmount)
            + CalculateProfit(wishes.ThirdProductId, wishes.ThirdAmount));

    /// <summary>How many units of a wish the stock holds now; none for a product without a record.</summary>
    public static int InStock(int id) => Records.Find(r => r.ConfigId == id)?.CurrentStock ?? 0;

    /// <summary>
    /// The id is used as a row position in the products sheet. An income of 11 and an amount of 3
    /// give 33, times 1.5 is 49.5, which is cut to 49.
    /// </summary>
    public int CalculateProfit(int id, int amount)
    {
        var sheet = _productsSheet ?? GameManager.GameManagerInstance?.ConfigModule?.GetSheet<ProductsConfigSheet, ProductsConfigItem>((int)ConfigSheetIds.Products);
        if (sheet is null || id < 0 || id >= sheet.ConfigItems.Count)
        {
            Log.Warning($"The products sheet has no row at position {id}; that wish pays nothing");
            return 0;
        }

        // In 64 bits and held at the 32-bit limit, rather than wrapped round.
        float worth = TradeMath.Times(sheet.ConfigItems[id].Income, amount);
        return (int)Math.Min(int.MaxValue, TradeMath.Amount(worth * ProfitFactor));
    }

    /// <summary>An amount from 5 up to the stock capacity, or one more while the stock can still be upgraded.</summary>
    public int GetAmountForWish(int id)
    {
        var sheet = _enclosureSheet ?? GameManager.GameManagerInstance?.ConfigModule?.GetSheet<EnclosuresConfigSheet, EnclosuresConfigItem>((int)ConfigSheetIds.Enclosures);
        // The record is found by its ConfigId, but the sheet row below by position, so the id has
        // to fit both.
        var record = Records.Find(r => r.ConfigId == id);
        int possible = record?.PossibleStock ?? MinWishAmount;
        string? stockSheetName = sheet is not null && id >= 0 && id < sheet.ConfigItems.Count ? sheet.ConfigItems[id].TableUpgradeStockamount : null;

        ConfigSheet<StockamountConfigItem>? stockSheet = null;
        var all = GameManager.GameManagerInstance?.ConfigModule?.GetAllSheets() ?? Array.Empty<ConfigSheet>();
        foreach (var s in all)
        {
            // The enclosure's row names its upgrade sheet, so the sheet is searched for by name
            // and type; if several match, the last one counts.
            if (s.Name == stockSheetName && s is ConfigSheet<StockamountConfigItem> typed)
            {
                stockSheet = typed;
            }
        }

        bool maxed;
        if (stockSheet is null || stockSheet.ConfigItems.Count == 0)
        {
            // Without the upgrade sheet the stock cannot grow, so never ask for more than it holds.
            Log.Warning($"No stock upgrade sheet '{stockSheetName}' for product {id}");
            maxed = true;
        }
        else
        {
            // Compares with the last row only, which relies on the sheet listing its highest
            // upgrade last. A missing record counts as level 0.
            maxed = (record?.UpgradeStock ?? 0) >= stockSheet.ConfigItems[^1].Upgrade;
        }

        // The upper bound is exclusive. With a capacity of 10, a maxed stock gives 5 to 10 and an
        // upgradable one 5 to 11, where 11 can be met only after an upgrade.
        return maxed ? EngineRandom.Range(MinWishAmount, possible + 1) : EngineRandom.Range(MinWishAmount, possible + 2);
    }

    protected override void Update()
    {
        _supercustomerSpawningProcessor?.Update();
        _supercustomerServingProcessor?.Update();
    }

    /// <summary>
    /// The amount is the wish less the stock: 8 wanted with 5 held gives 3, while a wish the stock
    /// covers gives zero or less.
    /// </summary>
    private static (string Product, int Amount) Shortfall(int id, int amount) =>
        (CustomerLooks.ProductAt(id)?.Name ?? string.Empty, amount - InStock(id));

    /// <summary>
    /// The record is checked first, so the stock manager is not asked about a product that has
    /// none.
    /// </summary>
    private static bool Enough(StockManager stock, int id, int amount) =>
        Records.Exists(r => r.ConfigId == id) && stock.EnoughProductsInStock(id, amount);

    private void StartSuperCustomerServingTimer()
    {
        _supercustomerServingProcessor ??= new Processor();
        var data = Data;
        var process = new SuperCustomerProcess();
        data.SuperCustomerServingProcess = process;
        // Start time and length are filled in before the process is added and started, so it never
        // runs without them.
        process.StartTime = Clock.UtcNow;
        process.Duration = CycleSeconds;
        _supercustomerServingProcessor.AddProcess(process);
        process.Start();
        data.SupercustomerCurrentProcessSpawning = false;
        data.SupercustomerCurrentProcessServing = true;
        process.EventEnded -= SupercustomerServingProcess_EventEnded;
        process.EventEnded += SupercustomerServingProcess_EventEnded;
    }

    /// <summary>
    /// Ends the wait and brings the figure. The process comes from the player data, not from the
    /// argument. The spawning flag stays set until the first tap starts the serving window.
    /// </summary>
    private void SupercustomerSpawningSpawningProcessEventEnded(Process p)
    {
        var process = Data.SuperCustomerSpawningProcess;
        if (process is not null)
        {
            process.Pause();
            // Must be removed: SupercustomerServingProcess_EventEnded starts the next wait only
            // when this processor is empty.
            _supercustomerSpawningProcessor?.RemoveProcess(process);
            process.EventEnded -= SupercustomerSpawningSpawningProcessEventEnded;
        }

        InstantiateSupercustomer();
    }

    /// <summary>The window ran out or the super customer was served: it leaves and the wait for the next begins.</summary>
    private void SupercustomerServingProcess_EventEnded(Process? p)
    {
        var data = Data;
        var process = data.SuperCustomerServingProcess;
        if (process is not null)
        {
            process.Pause();
            _supercustomerServingProcessor?.RemoveProcess(process);
            process.EventEnded -= SupercustomerServingProcess_EventEnded;
        }

        // Cleared also when the window ended while the game was closed, before any figure exists: the next super
        // customer then brings new wishes and its first tap starts a new window.
        data.ServingProcessHasStarted = false;
        data.SuperCustomerData = null;
        if (Current is { AllowedToDestroy: false } figure)
        {
            figure.DisableHitbox();
            figure.ImgBubble?.GameObject.SetActive(false);
            SendOff(figure);
        }

        // A wait that is already running is kept, so the ending cannot restart its six hours.
        if (_supercustomerSpawningProcessor is null || _supercustomerSpawningProcessor.Count == 0)
        {
            StartSupercustomerSpawningTimer();
        }
    }

    /// <summary>Three different products of the unlocked enclosures, each sized to its stock.</summary>
    private bool GenerateWishes(Supercustomer supercustomer)
    {
        _productsForWish.Clear();
        foreach (var record in Records)
        {
            if (record.Unlocked)
            {
                _productsForWish.Add(record.ConfigId);
            }
        }

        if (_productsForWish.Count < 3)
        {
            Log.Warning($"A super customer needs three unlocked enclosures, found {_productsForWish.Count}");
            _productsForWish.Clear();
            return false;
        }

        int first = _productsForWish[EngineRandom.Range(0, _productsForWish.Count)];
        // Each drawn id is taken out before the next draw, which keeps the three different. The
        // check for at least three ids above guarantees that the last draw still finds one.
        DeleteIdFromList(first);
        int second = _productsForWish[EngineRandom.Range(0, _productsForWish.Count)];
        DeleteIdFromList(second);
        int third = _productsForWish[EngineRandom.Range(0, _productsForWish.Count)];
        _productsForWish.Clear();

        Data.SuperCustomerData = new SuperCustomerData
        {
            FirstProductId = first,
            SecondProductId = second,
            ThirdProductId = third,
            FirstAmount = GetAmountForWish(first),
            SecondAmount = GetAmountForWish(second),
            ThirdAmount = GetAmountForWish(third),
        };
        // Parent cannot be null here, because InstantiateSupercustomer, the sole caller, has
        // already returned in that case.
        supercustomer.Setup(Parent!);
        return true;
    }

    private void DeleteIdFromList(int id) => _productsForWish.Remove(id);

    private void SendOff(Supercustomer figure) => figure.SendOff(DestroyPoint);
}

using System.Collections;
using Brambleton.Engine;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Processes;
using Tolmar.Brambleton.Progression;
using Tolmar.Brambleton.UI;
using Tolmar.Core;
using Tolmar.Core.UI;
using Tolmar.Modules.Processes;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Trade;

/// <summary>The queue of customers at the farm gate: arrivals on a timer, wishes, serving, the video customer.</summary>
public class CustomerManager : SceneSingleton<CustomerManager>
{
    /// <summary>At most this many ordinary customers wait at once.</summary>
    public const int MaxCustomers = 5;

    /// <summary>The counter that shortens the first intervals stops here.</summary>
    public const int MaxCustomerCounter = 22;

    public const string HitboxName = "HitboxImage";
    public const string ServedPartName = "CustomerServedAnim";
    public const string NotEnoughPartName = "NotEnoughAnim";

    public List<Template<Customer>> CustomerTemplates = new();

    public List<RectTransform> CustomerSorting = new();

    public EndlessSwipeList? EndlessSwipeList;

    public AnimatorController? RuntimeController;

    public AnimatorController? CustomerServedController;

    public RectTransform? CustomerParent;

    public RectTransform? SpawnPoint;

    public RectTransform? DestroyPoint;

    public bool LockedProductWish;

    public Button? BtnMoreCustomer;

    public Image? ImgMoreCustomer;

    protected Processor? _processor;

    protected readonly List<Customer> _customer = new();

    private Processor? _videoProcessor;
    private Customer? _videoCustomer;
    private readonly List<string> _possibleWishProducts = new();
    private string? _forbiddenProduct;
    private bool _hasLockedEnclosure;
    private CustomerData? _currentCustomerData;
    private double _offlineTimeInSeconds;
    private readonly List<GameObject> _hitboxScratch = new();
    private bool _restoring;

    public event CustomerManagerEvent? OnCustomersCountChange;

    /// <summary>The customer timer's processor; the head-up display reads the next arrival from it.</summary>
    public Processor? Processor => _processor;

    public Processor? VideoProcessor => _videoProcessor;

    /// <summary>The waiting ordinary customers, in arrival order.</summary>
    public List<Customer> Customer => _customer;

    /// <summary>The video customer on screen, if any.</summary>
    public Customer? VideoCustomer => _videoCustomer is { IsDestroyed: false } v ? v : null;

    public List<string> PossibleWishProducts => _possibleWishProducts;

    /// <summary>Seconds the game was away, measured at the last start.</summary>
    public double OfflineTimeInSeconds => _offlineTimeInSeconds;

    private static PlayerData Data => GameManager.GameManagerInstance?.PlayerData ?? throw new InvalidOperationException("No game manager");

    private static List<EnclosureData> Records => GameManager.GameManagerInstance?.PlayerData.EnclosuresSavegame?.EnclosureDatas ?? new List<EnclosureData>();

    private static bool TutorialBeforeStepFive(PlayerData data) => !data.TutorialFinished && !data.TutorialStepFive;

    public void Initialize()
    {
        AddListenerToButton();
        OnCustomersCountChange -= AllowedToWatchVideo;
        OnCustomersCountChange += AllowedToWatchVideo;

        var data = Data;
        if (!data.TutorialFinished)
        {
            // The tutorial brings its own customers; timers start once it lets them.
            StartCoroutine(GenerateCustomersDelayed());
            return;
        }

        if (data.ReduceCustomerTimerValue == 0)
        {
            data.ReduceCustomerTimerValue = 1;
        }

        _processor ??= new Processor();
        _videoProcessor ??= new Processor();

        // The video customer's countdown is never resumed: it starts anew with every start.
        StartVideoProcess();

        if (StoredSettings.HasKey(Savegame.Key))
        {
            _restoring = true;

            // Older versions marked every record made while a locked wish waited (or one a video customer had
            // raised); only a customer who asks for the locked product holds the next one back.
            RecountLockedWish();
            foreach (var record in data.Customers.ToArray())
            {
                _currentCustomerData = record;
                GenerateCustomer(fromSavegame: true, false, false);
            }

            _currentCustomerData = null;
            if (AllowedToGenerateCustomer())
            {
                _offlineTimeInSeconds = (Clock.UtcNow - data.LogoutTime).TotalSeconds;
                GenerateCustomerFromOfflinetime(CustomersForTimeAway(_offlineTimeInSeconds));
            }

            _restoring = false;

            StartCustomerProcess(fromSavegame: true);
        }
        else
        {
            StartCustomerProcess(false);
        }
    }

    /// <summary>One customer per full minute away, at most five; under a minute brings none.</summary>
    public static int CustomersForTimeAway(double seconds) => seconds < 60 ? 0 : (int)Math.Min(MaxCustomers, Math.Floor(seconds / 60));

    public void OnClickOnCustomer(Customer customer)
    {
        var wish = customer?.Customerdata;
        if (customer is null || customer.IsDestroyed || wish is null || customer.AllowedToDestroy)
        {
            return;
        }

        // A customer can be tapped once.
        customer.DisableHitbox();

        if (customer.HasVideoWish)
        {
            PlaySound("snd_click");
            AdManager.Instance?.ShowRewardedAd(AdManager.VideoTypes.Videowish, customer);
            return;
        }

        var data = Data;
        var stock = StockManager.Instance;
        bool known = Records.Exists(r => r.ConfigId == wish.ProductId);
        if (known && stock is not null && stock.EnoughProductsInStock(wish.ProductId, wish.Amount))
        {
            stock.DecreaseStock(wish.Amount, wish.ProductId);
            int income = CustomerLooks.ProductAt(wish.ProductId)?.Income ?? 0;
            long gold = TradeMath.Times(TradeMath.Times(income, wish.Amount), data.CurrentCustomerMultiplier);
            var finance = FinanceManager.FinanceManagerInstance;
            finance?.IncreaseGold(gold);
            finance?.EarnMoneyAnimation(customer.Transform);
            PlayerUI.PlayerUIInstance?.DisplayGoldAmount(data.Gold);
            EnclosureManager.EnclosureManagerInstance?.ShowCurrentPlayerUI(ShownEnclosure.Page(EndlessSwipeList));
            CustomerRecords.Remove(Data.Customers, customer);
            customer.ImgBubble?.GameObject.SetActive(false);
            CustomerLooks.PlayOnPart(customer.GameObject, ServedPartName, CustomerServedController);
            SendOff(customer);
            PlaySound("snd_sell");
            PlaySound("snd_hurray");
            if (TutorialBeforeStepFive(data))
            {
                customer.ImgtTutorialArrow?.GameObject.SetActive(false);
                TutorialManager.Instance?.CheckTutorialSteps();
            }
        }
        else
        {
            int have = Records.Find(r => r.ConfigId == wish.ProductId)?.CurrentStock ?? 0;
            RefusalNote.ShowMissing(customer.ImgBubble?.Transform ?? customer.Transform, new[] { (CustomerLooks.ProductById(wish.ProductId)?.Name ?? string.Empty, wish.Amount - have) });
            CustomerLooks.PlayOnPart(customer.GameObject, NotEnoughPartName, RuntimeController);
            CustomerLooks.SetAlpha(customer.ImgBubble, 0);
            CustomerLooks.SetAlpha(customer.ImgProduct, 0);
            CustomerLooks.SetAlpha(customer.TxtAmount, 0);
            CustomerRecords.Remove(Data.Customers, customer);
            if (LockedProductWish && wish.HasLockedWish)
            {
                RecountLockedWish();
            }

            SendOff(customer);
            PlaySound("snd_missed");
        }

        // The queue was full and has room again. Any queue with room gets its timer back, so one that never
        // filled up (the tutorial's customers served before all arrived) does not stay without one.
        if (data.Customers.Count < MaxCustomers)
        {
            StartCustomerProcess(false);
        }

        RaiseCustomersCountChange();
    }

    public void RewardVideowish(Customer customer)
    {
        var wish = customer?.Customerdata;
        if (customer is null || customer.IsDestroyed || wish is null || customer.AllowedToDestroy)
        {
            // Paid already, or gone: a second report of the same video pays nothing.
            return;
        }

        long gold = VideoCustomerIncome.Gold(wish, Data.UpgradeVideoincomeCurrentLevel);
        var finance = FinanceManager.FinanceManagerInstance;
        finance?.IncreaseGold(gold);
        finance?.EarnMoneyAnimation(customer.Transform);
        PlayerUI.PlayerUIInstance?.DisplayGoldAmount(Data.Gold);
        customer.ImgBubble?.GameObject.SetActive(false);
        CustomerLooks.PlayOnPart(customer.GameObject, ServedPartName, CustomerServedController);
        SendOff(customer);
        StartVideoProcess();
    }

    /// <summary>The video for a video customer did not finish (skipped, failed, none ready, the notice declined):
    /// the customer waits on and can be tapped again.</summary>
    public void VideowishNotWatched(Customer customer)
    {
        if (customer is null || customer.IsDestroyed || !customer.HasVideoWish || customer.AllowedToDestroy)
        {
            return;
        }

        customer.EnableHitbox();
    }

    public void SuccessfullyWatchedVideo()
    {
        for (int i = 0; i < 3 && AllowedToGenerateCustomer(); i++)
        {
            GenerateCustomer(false, false, false);
        }

        var data = Data;
        if (!AllowedToGenerateCustomer() && data.CustomerProcess is { } running)
        {
            // The queue is full: the running timer has nothing left to bring.
            CustomerProcess_EventEnded(running);
        }
    }

    public void StartVideoProcess()
    {
        _videoProcessor ??= new Processor();
        var data = Data;
        if (data.CustomerVideoProcess is { } old)
        {
            // One video timer at a time.
            _videoProcessor.RemoveProcess(old);
            old.EventEnded -= CustomerProcess_EventEnded;
        }

        var process = new CustomerProcess { Type = CustomerProcess.ProcessType.Video };
        data.CustomerVideoProcess = process;
        ProcessOwner.StartNew(_videoProcessor, process, GetVideoCountdown(), CustomerProcess_EventEnded);
    }

    public void SetCustomerVisible(bool visible)
    {
        foreach (var c in _customer)
        {
            CustomerVisibility.Apply(c, visible, false);
        }

        if (VideoCustomer is { } video)
        {
            CustomerVisibility.Apply(video, visible, true);
        }
    }

    public void DestroyCustomer(Customer customer)
    {
        if (customer is null)
        {
            return;
        }

        if (customer == _videoCustomer)
        {
            CustomerSorting.Remove(customer.Transform);
            Destroy(customer.GameObject);
            _videoCustomer = null;
            return;
        }

        _customer.Remove(customer);
        CustomerSorting.Remove(customer.Transform);
        Destroy(customer.GameObject);
    }

    public void DisableCustomerBubble(GameObject customer)
    {
        customer?.GetComponent<Customer>()?.ImgBubble?.GameObject.SetActive(false);
    }

    public void AllowedToWatchVideo()
    {
        if (BtnMoreCustomer is null || BtnMoreCustomer.IsDestroyed)
        {
            return;
        }

        bool shownUnlocked = ShownEnclosure.IsUnlocked();
        bool room = AllowedToGenerateCustomer();
        BtnMoreCustomer.Interactable = room;

        // On a locked page the button stays invisible, as the page change left it.
        if (shownUnlocked)
        {
            float alpha = room ? 1f : 0.5f;
            CustomerLooks.SetAlpha(BtnMoreCustomer.GetComponent<Image>(), alpha);
            CustomerLooks.SetAlpha(ImgMoreCustomer, alpha);
        }
    }

    /// <summary>The product a new customer asks for, by how many wait already. <paramref name="lockedWish"/>
    /// tells that it is the next enclosure's product, which cannot be sold yet. Null when nothing can be wished.</summary>
    public string? ChooseWishProduct(int waiting, out bool lockedWish)
    {
        lockedWish = false;
        PossibleProducts();
        int n = _possibleWishProducts.Count;
        int index = EngineRandom.Range(0, n + 1);
        if (waiting < 4 && index < n)
        {
            return _possibleWishProducts[index];
        }

        // With every enclosure unlocked there is no next product to ask for.
        if (!LockedProductWish && _hasLockedEnclosure && _forbiddenProduct is not null)
        {
            lockedWish = true;
            return _forbiddenProduct;
        }

        return n > 0 ? _possibleWishProducts[EngineRandom.Range(0, n)] : null;
    }

    /// <summary>Seconds until the next ordinary customer: the base shortened for the first twenty customers of a
    /// game, divided by the upgrade divisor.</summary>
    public int GetDuration()
    {
        var data = Data;
        int value = CustomerTimings.ConstantAt(0, 60);
        int counter = data.CustomerCounter;
        int discount = counter <= 5 ? 40 : counter <= 10 ? 30 : counter <= 15 ? 20 : counter <= 20 ? 10 : 0;
        int divisor = data.ReduceCustomerTimerValue <= 0 ? 1 : data.ReduceCustomerTimerValue;
        return Math.Max(1, (value - discount) / divisor);
    }

    protected override void Update()
    {
        _processor?.Update();
        _videoProcessor?.Update();
        CustomerDrawOrder.Sort(CustomerSorting);
    }

    protected void RaiseCustomersCountChange() => OnCustomersCountChange?.Invoke();

    private IEnumerator GenerateCustomersDelayed()
    {
        // Records left by an earlier run of the tutorial have no customer any more; the tutorial brings five anew.
        Data.Customers.Clear();
        for (int i = 0; i < MaxCustomers; i++)
        {
            // The more-customers video may have filled the gate meanwhile; five is the most that wait.
            if (AllowedToGenerateCustomer())
            {
                GenerateCustomer(false, false, false);
            }

            // Nobody can be tapped until the tutorial allows it; after a restart past that point it already has.
            if (!Data.TutorialStepFour)
            {
                DisableHitboxImages();
            }

            yield return new WaitForSeconds(3f);
        }
    }

    private void DisableHitboxImages()
    {
        foreach (var c in _customer)
        {
            _hitboxScratch.Clear();
            CustomerLooks.FindDescendants(c.GameObject, HitboxName, _hitboxScratch);
            foreach (var go in _hitboxScratch)
            {
                go.SetActive(false);
            }
        }
    }

    private void AddListenerToButton()
    {
        var ui = PlayerUI.PlayerUIInstance;
        BtnMoreCustomer ??= ui?.BtnMoreCustomer;
        ImgMoreCustomer ??= ui?.ImgMoreCustomer;
        if (BtnMoreCustomer is null)
        {
            return;
        }

        BtnMoreCustomer.OnClick.RemoveListener(OnClickMoreCustomers);
        BtnMoreCustomer.OnClick.AddListener(OnClickMoreCustomers);
    }

    private void OnClickMoreCustomers()
    {
        PlaySound("snd_click");
        AdManager.Instance?.ShowRewardedAd(AdManager.VideoTypes.MoreCustomers, null);
    }

    private static void PlaySound(string clip) => SoundManager.PlayEffect(clip);

    private int GetVideoCountdown() => Math.Max(1, CustomerTimings.ConstantAt(1, 600));

    private void GenerateCustomerFromOfflinetime(int amount)
    {
        for (int i = 0; i < amount && AllowedToGenerateCustomer(); i++)
        {
            GenerateCustomer(false, fromOfflinetime: true, false);
        }
    }

    private void StartCustomerProcess(bool fromSavegame)
    {
        _processor ??= new Processor();
        if (!AllowedToStartNewProcess())
        {
            // There is never more than one customer timer.
            return;
        }

        var data = Data;
        if (fromSavegame)
        {
            // None stored means the queue was full when the game was left; should it have room all the same,
            // a fresh timer starts, or no customer would ever come again.
            if (ProcessOwner.Restore(_processor, data.CustomerProcess, CustomerProcess_EventEnded) || !AllowedToGenerateCustomer())
            {
                return;
            }
        }

        var process = new CustomerProcess { Type = CustomerProcess.ProcessType.Wish };
        data.CustomerProcess = process;
        ProcessOwner.StartNew(_processor, process, GetDuration(), CustomerProcess_EventEnded);
    }

    private void CustomerProcess_EventEnded(Process p)
    {
        if (p is not CustomerProcess process)
        {
            return;
        }

        var data = Data;
        process.EventEnded -= CustomerProcess_EventEnded;
        if (process.Type == CustomerProcess.ProcessType.Video)
        {
            if (data.CustomerVideoProcess == process)
            {
                data.CustomerVideoProcess = null;
            }

            _videoProcessor?.RemoveProcess(process);
            if (GenerateCustomer(false, true, true) is null)
            {
                // No video customer could be made: one is always waiting or on its way, so try again later.
                StartVideoProcess();
            }

            return;
        }

        if (data.CustomerProcess == process)
        {
            data.CustomerProcess = null;
        }

        _processor?.RemoveProcess(process);
        if (AllowedToGenerateCustomer() && GenerateCustomer(false, false, false) is null)
        {
            // Nobody could be made, and the queue has room: without a timer no customer would ever come again.
            StartCustomerProcess(false);
        }
    }

    /// <summary>Creates a customer at the spawn point with a stored or a new wish; null when none could be made.</summary>
    private Customer? GenerateCustomer(bool fromSavegame, bool fromOfflinetime, bool isVideoCustomer)
    {
        if (CustomerTemplates.Count == 0 || CustomerParent is null)
        {
            Log.Warning("No customer templates or customer area; no customer comes");
            return null;
        }

        var customer = GateWalker.Spawn(CustomerTemplates, CustomerParent, SpawnPoint);
        customer.HasVideoWish = isVideoCustomer;
        customer.CustomerNamei = CustomerLooks.FromName(customer.Name);

        var data = Data;
        bool made;
        if (TutorialBeforeStepFive(data))
        {
            made = GenerateWish(customer, isVideoCustomer);
        }
        else if (fromSavegame && _currentCustomerData is not null)
        {
            LoadWishFromData(customer, _currentCustomerData);
            made = true;
        }
        else
        {
            made = GenerateWish(customer, isVideoCustomer);
            if (made && !fromOfflinetime && AllowedToGenerateCustomer())
            {
                StartCustomerProcess(false);
            }
        }

        if (!made)
        {
            Destroy(customer.GameObject);
            return null;
        }

        if (_restoring)
        {
            // They waited while the game was closed: they stand in their places, not in a clump at the gate.
            customer.StandInPlace();
        }

        return customer;
    }

    private void LoadWishFromData(Customer customer, CustomerData record)
    {
        _customer.Add(customer);
        CustomerSorting.Add(customer.Transform);
        RaiseCustomersCountChange();
        customer.HasLockedWish = record.HasLockedWish;
        customer.Setup(CustomerParent!, record);
    }

    private bool GenerateWish(Customer customer, bool isVideoCustomer)
    {
        string? name = ChooseWishProduct(_customer.Count, out bool lockedWish);
        var products = GameManager.GameManagerInstance?.ConfigModule?.GetSheet<ProductsConfigSheet, ProductsConfigItem>((int)ConfigSheetIds.Products);
        var product = name is null ? null : products?.ConfigItems.Find(p => p.Name == name);
        if (product is null)
        {
            Log.Warning(name is null
                ? "No product can be wished for yet; no customer comes"
                : $"The products sheet has no product '{name}'; no customer comes");
            return false;
        }

        if (lockedWish)
        {
            customer.HasLockedWish = true;

            // The video customer is never stored and never leaves unserved, so nothing would lower the flag again.
            if (!isVideoCustomer)
            {
                LockedProductWish = true;
            }
        }

        int amount = Records.Find(r => r.ConfigId == product.Id)?.RequiredProductAmount ?? 1;
        var record = new CustomerData { ProductId = product.Id, Amount = amount };
        var data = Data;
        if (isVideoCustomer)
        {
            record.wishType = CustomerData.WishTypes.VideoWish;
            _videoCustomer = customer;
            CustomerSorting.Add(customer.Transform);
        }
        else
        {
            record.wishType = CustomerData.WishTypes.ProductWish;
            record.HasLockedWish = lockedWish;
            data.Customers.Add(record);
            _customer.Add(customer);
            CustomerSorting.Add(customer.Transform);
            if (data.CustomerCounter < MaxCustomerCounter)
            {
                data.CustomerCounter++;
            }
        }

        RaiseCustomersCountChange();
        if (!ShownEnclosure.IsUnlocked())
        {
            SetCustomerVisible(false);
        }

        customer.Setup(CustomerParent!, record);
        return true;
    }

    /// <summary>The unlocked enclosures' products in savegame order, and the first locked one's.</summary>
    private void PossibleProducts()
    {
        _possibleWishProducts.Clear();
        _hasLockedEnclosure = false;
        foreach (var record in Records)
        {
            string? name = EnclosureName(record);
            if (record.Unlocked)
            {
                if (name is not null)
                {
                    _possibleWishProducts.Add(name);
                }

                continue;
            }

            _forbiddenProduct = name;
            _hasLockedEnclosure = name is not null;
            break;
        }
    }

    /// <summary>Whether <paramref name="productId"/> is the product of the first enclosure still locked.</summary>
    /// <summary>Keeps the locked-wish mark only on waiting customers who ask for the first locked enclosure's
    /// product, and raises the flag while one of them waits.</summary>
    private void RecountLockedWish()
    {
        bool waiting = false;
        foreach (var record in Data.Customers)
        {
            record.HasLockedWish = record.HasLockedWish && IsNextLockedProduct(record.ProductId);
            waiting |= record.HasLockedWish;
        }

        LockedProductWish = waiting;
    }

    private static bool IsNextLockedProduct(int productId) => Records.Find(r => !r.Unlocked)?.ConfigId == productId;

    private static string? EnclosureName(EnclosureData record)
    {
        if (record.Config?.Name is { } name)
        {
            return name;
        }

        var sheet = GameManager.GameManagerInstance?.ConfigModule?.GetSheet<EnclosuresConfigSheet, EnclosuresConfigItem>((int)ConfigSheetIds.Enclosures);
        return sheet?.ConfigItems.Find(e => e.Id == record.ConfigId)?.Name;
    }

    private bool AllowedToGenerateCustomer() => Data.Customers.Count < MaxCustomers;

    private bool AllowedToStartNewProcess() => _processor is null || _processor.Count == 0;

    private void SendOff(Customer customer) => customer.SendOff(DestroyPoint);
}

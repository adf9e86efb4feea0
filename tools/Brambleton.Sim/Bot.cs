using System.Globalization;
using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Progression;
using Tolmar.Brambleton.Scenes;
using Tolmar.Brambleton.Trade;
using Tolmar.Core.UI;

namespace Brambleton.Sim;

/// <summary>
/// A sensible casual player. Each session it harvests and replants, collects the animals' goods, starts and collects
/// productions, serves the customers it can, buys slots, animals and upgrades from what it does not need for the
/// next enclosure, and unlocks that enclosure as soon as it can pay for it. Every action is a small function that
/// finds its target in the scene and taps it as a player would; when the target does not exist (yet) the action
/// is skipped and counted.
/// </summary>
public sealed class Bot : ISimPlayer
{
    private static readonly string[] ActivateButtons = { "btn_Activate" };
    private static readonly string[] CloseButtons = { "btn_Close", Dialog.CloseButtonName };

    private const int IdleFrames = 5;

    /// <summary>The round close button of the game's dialogs, and the name a dialog's own close button may carry.</summary>
    private static readonly string[] CloseNames = { "BtnClose", Dialog.CloseButtonName };

    private readonly SimOptions _options;
    private readonly SimReport _report;
    private readonly Dictionary<int, long> _futileUntil = new();
    private readonly HashSet<string> _skippedThisSession = new();
    private HeadlessGame _game = null!;
    private Hands _hands = null!;
    private GameBook _book = null!;
    private DayReport _today = new();
    private float _swipeSign = 1f;
    private int _failedSwipes;
    private int _sweep = 1;
    private long _spentTotal;
    private long _goldAtLastStart = -1;
    private long _spentAtLastStart;
    private double _goldPerSession;
    private long _navigationBlockedUntil;
    private long _queueFullSince = -1;
    private int _stuckModal;

    public Bot(SimOptions options, SimReport report)
    {
        _options = options;
        _report = report;
    }

    public TimeSpan? RestartRequest => null;

    private PlayerData? Player => GameManager.GameManagerInstance?.PlayerData;

    private List<EnclosureData>? Records => Player?.EnclosuresSavegame?.EnclosureDatas;

    private EnclosureManager? Enclosures => EnclosureManager.EnclosureManagerInstance;

    private long Frame => _game.FrameCount;

    private int FramesPerSecond => Math.Max(1, (int)MathF.Round(1f / _game.Runner.FrameSeconds));

    public void BeginDay(DayReport today) => _today = today;

    public void BeginSession(HeadlessGame game, DayReport today, ActionLog log)
    {
        _game = game;
        _hands = new Hands(game, log, _options.Trace ? Trace : null);
        _book = new GameBook(game.Config);
        _today = today;
        _futileUntil.Clear();
        _skippedThisSession.Clear();
        _failedSwipes = 0;
        _navigationBlockedUntil = 0;
        _queueFullSince = -1;
        _stuckModal = 0;
        // What a session earns, smoothed: the bot's sense of how long the next enclosure's gold takes.
        if (Player is { } now)
        {
            if (_goldAtLastStart >= 0)
            {
                double earned = now.Gold - _goldAtLastStart + (_spentTotal - _spentAtLastStart);
                _goldPerSession = _goldPerSession <= 0 ? earned : (0.7 * _goldPerSession) + (0.3 * earned);
            }

            _goldAtLastStart = now.Gold;
            _spentAtLastStart = _spentTotal;
        }

        if (_options.Trace && NextQuest() is { } q)
        {
            Trace($"session: next {q.Row.Name} needs {q.Row.PriceGold} gold and {q.Row.PriceAmount} x {_book.Name(q.Row.PriceProductId)} (have {Stock(q.Row.PriceProductId)}/{Record(q.Row.PriceProductId)?.PossibleStock}); slots {string.Join(",", Records!.Where(r => r.Unlocked).Select(r => OpenSlots(r)))}; demand {string.Join(",", Records!.Where(r => r.Unlocked).Select(r => r.UpgradeCustomerwish))}; work {string.Join(",", Enclosures?.Enclosures.Select(e => WorkOn(e).ToString("0.#", CultureInfo.InvariantCulture)) ?? Array.Empty<string>())}");
        }
    }

    public void Step()
    {
        if (Player is null)
        {
            Skip("game-manager");
            _hands.Wait(IdleFrames);
            return;
        }

        if (HandleModal() || CloseViews() || TutorialSwipe() || ServeSuperCustomer() || ServeCustomers() || WatchVideoCustomer()
            || WorkCurrentPage() || Unlock() || Invest() || TravelToWork() || SendAwayHopeless())
        {
            return;
        }

        _hands.Wait(IdleFrames);
    }

    // ---- Dialogs, views, the tutorial ----

    /// <summary>Whatever opened over the farm gets an answer: the consent notice is accepted (when the bot watches
    /// videos), a gift is taken, a super customer served when possible, anything else closed.</summary>
    private bool HandleModal()
    {
        var dialogs = GameScene.Current?.Dialogs?.GameObject;
        if (dialogs is null)
        {
            return false;
        }

        var notice = dialogs.GetComponentsInChildren<TolmarVideoAdHandler>().LastOrDefault(n => n.IsActiveAndEnabled);
        if (notice is not null)
        {
            return AnswerModal(notice.GameObject, _options.Videos ? ActivateButtons : CloseButtons);
        }

        var open = dialogs.GetComponentsInChildren<Dialog>().LastOrDefault(d => d.IsOpen && d.IsActiveAndEnabled);
        if (open is null)
        {
            _stuckModal = 0;
            return false;
        }

        string[] order = open switch
        {
            SupercustomerDialog => SuperCustomerServeable() ? new[] { "BtnConfirm" } : CloseNames,
            RandomProductsDialog => _options.Videos ? new[] { "BtnWatchVideo" } : CloseNames,
            GiftDialog => new[] { "BtnCollect" },
            _ => new[] { "BtnOk", "BtnCollect" },
        };
        long goldBefore = Player!.Gold;
        int superBefore = Player.SuperCustomerData is null ? 0 : 1;
        bool answered = AnswerModal(open.GameObject, order);
        if (answered && open is GiftDialog)
        {
            _today.GiftsTaken++;
        }

        if (answered && open is SupercustomerDialog && superBefore == 1 && Player.SuperCustomerData is null && Player.Gold > goldBefore)
        {
            _today.SuperCustomersServed++;
        }

        return true;
    }

    private bool AnswerModal(GameObject modal, string[] buttonNames)
    {
        foreach (string name in buttonNames.Concat(CloseNames))
        {
            var button = FindChild(modal, name)?.GetComponent<Button>();
            if (button is not null && _hands.Press(button))
            {
                _stuckModal = 0;
                return true;
            }
        }

        // Still opening, or nothing on it can be pressed: give it a moment, and note a dialog that never answers.
        if (++_stuckModal == FramesPerSecond * 30 / 2)
        {
            _report.Findings.Add($"day {_today.Day}: the window '{modal.Name}' stayed open with nothing to press for 30 s");
        }

        _hands.Wait(2);
        return true;
    }

    private bool CloseViews()
    {
        var gm = GameManager.GameManagerInstance;
        bool viewOpen = (gm?.ShopUi?.ActiveSelf ?? false) || (gm?.AchievementUi?.ActiveSelf ?? false);
        if (!viewOpen)
        {
            return false;
        }

        if (!_hands.Press(FindButton("BtnFarm")))
        {
            Skip("farm-button");
            _hands.Wait(IdleFrames);
        }

        return true;
    }

    /// <summary>The tutorial's last step asks for a swipe to the next enclosure.</summary>
    private bool TutorialSwipe()
    {
        var p = Player!;
        if (p.TutorialFinished || !p.TutorialStepSix || p.TutorialStepSeven || IsFutile(-2))
        {
            return false;
        }

        var list = Enclosures?.EndlessSwipeList;
        if (list is null)
        {
            Skip("swipe-list");
            return false;
        }

        if (list.IsScrolling)
        {
            _hands.Wait(2);
            return true;
        }

        Swipe(forward: Enclosures!.CurrentEnclosure == 0);
        MarkFutile(-2, 2);
        return true;
    }

    // ---- Customers ----

    private bool ServeSuperCustomer()
    {
        var p = Player!;
        if (p.SuperCustomerData is null || !SuperCustomerServeable())
        {
            return false;
        }

        var manager = SuperCustomerManager.Instance;
        var figure = manager?.Parent?.GameObject.GetComponentsInChildren<Supercustomer>().FirstOrDefault(s => !s.AllowedToDestroy);
        if (figure is null)
        {
            Skip("super-customer");
            return false;
        }

        var hitbox = figure.ImgHitbox?.GameObject;
        if (IsFutile(figure.GameObject.InstanceId) || !_hands.Tap(hitbox))
        {
            return false;
        }

        // The dialog opens; the modal step serves on the next turn.
        MarkFutile(figure.GameObject.InstanceId, 3);
        return true;
    }

    private bool SuperCustomerServeable()
    {
        var p = Player;
        var s = p?.SuperCustomerData;
        if (s is null)
        {
            return false;
        }

        // The same product may be asked for twice only in a broken game; count the sum, as serving takes it.
        var need = new Dictionary<int, int>();
        foreach (var (id, amount) in new[] { (s.FirstProductId, s.FirstAmount), (s.SecondProductId, s.SecondAmount), (s.ThirdProductId, s.ThirdAmount) })
        {
            need[id] = need.GetValueOrDefault(id) + amount;
        }

        return need.All(n => Stock(n.Key) >= n.Value);
    }

    private IEnumerable<Customer> WaitingCustomers()
    {
        var manager = CustomerManager.Instance;
        if (manager is null)
        {
            return Array.Empty<Customer>();
        }

        return manager.Customer.Where(c => c is not null && !c.IsDestroyed && !c.AllowedToDestroy && c.Customerdata is not null);
    }

    private bool ServeCustomers()
    {
        if (CustomerManager.Instance is null)
        {
            Skip("customer-manager");
            return false;
        }

        var waiting = WaitingCustomers().ToList();
        bool full = waiting.Count >= Invariants.MaxWaitingCustomers;
        var reserve = Reserved();
        // Dear wishes first: they pay the most for the same tap.
        foreach (var c in waiting.OrderByDescending(c => _book.Income(c.Customerdata!.ProductId) * c.Customerdata.Amount))
        {
            var wish = c.Customerdata!;
            int stock = Stock(wish.ProductId);
            if (stock < wish.Amount || IsFutile(c.GameObject.InstanceId))
            {
                continue;
            }

            // Goods kept for the next enclosure or a super customer are sold only when the queue is stuck.
            if (!full && stock - wish.Amount < reserve.GetValueOrDefault(wish.ProductId))
            {
                continue;
            }

            long gold = Player!.Gold;
            if (!_hands.Tap(c.ImgHitbox?.GameObject))
            {
                continue;
            }

            MarkFutile(c.GameObject.InstanceId, 5);
            if (Player.Gold > gold)
            {
                _today.CustomersServed++;
            }
            else if (c.AllowedToDestroy)
            {
                _today.CustomersSentAway++;
            }

            return true;
        }

        return false;
    }

    private bool WatchVideoCustomer()
    {
        var area = CustomerManager.Instance?.CustomerParent?.GameObject;
        if (!_options.Videos || area is null)
        {
            return false;
        }

        var video = area.GetComponentsInChildren<Customer>().FirstOrDefault(c => c.HasVideoWish && !c.AllowedToDestroy && c.IsActiveAndEnabled);
        if (video is null || IsFutile(video.GameObject.InstanceId))
        {
            return false;
        }

        long gold = Player!.Gold;
        if (!_hands.Tap(video.ImgHitbox?.GameObject))
        {
            return false;
        }

        MarkFutile(video.GameObject.InstanceId, 30);
        // The video reports on a later frame; the consent notice may come first and is answered by the modal step.
        _hands.Wait(3);
        if (Player.Gold > gold)
        {
            _today.VideoCustomers++;
        }

        return true;
    }

    /// <summary>With five customers waiting and none served for a while, the one furthest from its wish is sent
    /// away, so the queue moves. A customer who asks for the next enclosure's product is kept: while it waits no
    /// other customer asks for it, and the unlock makes it a sale.</summary>
    private bool SendAwayHopeless()
    {
        var waiting = WaitingCustomers().ToList();
        if (waiting.Count < Invariants.MaxWaitingCustomers)
        {
            _queueFullSince = -1;
            return false;
        }

        if (_queueFullSince < 0)
        {
            _queueFullSince = Frame;
        }

        if (Frame - _queueFullSince < 60L * FramesPerSecond)
        {
            return false;
        }

        var worst = waiting
            .Where(c => Record(c.Customerdata!.ProductId) is { Unlocked: true } && !IsFutile(c.GameObject.InstanceId) && Stock(c.Customerdata.ProductId) < c.Customerdata.Amount)
            .OrderBy(c => Stock(c.Customerdata!.ProductId) - c.Customerdata.Amount)
            .FirstOrDefault();
        if (worst is null || !_hands.Tap(worst.ImgHitbox?.GameObject))
        {
            return false;
        }

        MarkFutile(worst.GameObject.InstanceId, 5);
        if (worst.AllowedToDestroy)
        {
            _today.CustomersSentAway++;
        }

        _queueFullSince = -1;
        return true;
    }

    // ---- The page in view ----

    private bool WorkCurrentPage()
    {
        var manager = Enclosures;
        if (manager is null)
        {
            Skip("enclosure-manager");
            return false;
        }

        var enclosure = EnclosureOnPage(manager.CurrentEnclosure);
        if (enclosure?.Data is not { Unlocked: true })
        {
            return false;
        }

        return enclosure switch
        {
            FieldEnclosure f => WorkFields(f),
            AnimalEnclosure a => WorkAnimals(a),
            ProductionEnclosure p => WorkProductions(p),
            _ => false,
        };
    }

    private Enclosure? EnclosureOnPage(int page)
    {
        var list = Enclosures?.Enclosures;
        return list is not null && page >= 0 && page < list.Count ? list[page] : null;
    }

    private bool WorkFields(FieldEnclosure e)
    {
        var data = e.Data!;
        if (e.Fields.Count == 0)
        {
            Skip("fields");
            return false;
        }

        foreach (var field in e.Fields)
        {
            var mode = field.Fielddata?.FieldMode;
            bool act = mode switch
            {
                FieldData.CurrentMode.Finished => data.CurrentStock < data.PossibleStock,
                FieldData.CurrentMode.Empty => true,
                _ => false,
            };
            if (act && TapOnce(field.GameObject))
            {
                return true;
            }
        }

        return false;
    }

    private bool WorkAnimals(AnimalEnclosure e)
    {
        var data = e.Data!;
        if (data.CurrentStock < data.PossibleStock)
        {
            foreach (var product in e.Products.ToList())
            {
                if (product is not null && !product.IsDestroyed && TapOnce(product))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private bool WorkProductions(ProductionEnclosure e)
    {
        var data = e.Data!;
        if (e.Productions.Count == 0)
        {
            Skip("productions");
            return false;
        }

        bool canStart = CanStartProduction(e);
        foreach (var slot in e.Productions)
        {
            var mode = slot.ProductionData?.ProductionMode;
            bool act = mode switch
            {
                ProductionData.CurrentMode.Finished => data.CurrentStock < data.PossibleStock,
                ProductionData.CurrentMode.Empty => canStart,
                _ => false,
            };
            if (act && TapOnce(slot.GameObject))
            {
                return true;
            }
        }

        return false;
    }

    // ---- Unlocking and buying ----

    private (EnclosureData Record, EnclosuresConfigItem Row)? NextQuest()
    {
        var records = Records;
        var locked = records?.FirstOrDefault(r => !r.Unlocked);
        if (locked is null || locked.ConfigId >= _book.Enclosures.Count)
        {
            return null;
        }

        return (locked, _book.Enclosures[locked.ConfigId]);
    }

    private bool QuestAffordable()
    {
        if (NextQuest() is not { } q)
        {
            return false;
        }

        return Player!.Gold >= q.Row.PriceGold && Stock(q.Row.PriceProductId) >= q.Row.PriceAmount;
    }

    private bool Unlock()
    {
        if (!QuestAffordable())
        {
            return false;
        }

        var q = NextQuest()!.Value;
        var page = EnclosureOnPage(q.Record.ConfigId);
        if (page is null)
        {
            Skip("locked-enclosure");
            return false;
        }

        if (Enclosures!.CurrentEnclosure != q.Record.ConfigId)
        {
            return GoToPage(q.Record.ConfigId);
        }

        if (page.BtnUnlock is null)
        {
            Skip("unlock-button");
            return false;
        }

        long gold = Player!.Gold;
        if (IsFutile(page.BtnUnlock.GameObject.InstanceId) || !_hands.Press(page.BtnUnlock))
        {
            return false;
        }

        MarkFutile(page.BtnUnlock.GameObject.InstanceId, 2);
        Spent(gold - Player.Gold);
        return true;
    }

    private enum Purchase
    {
        Slot,
        Stock,
        Demand,
    }

    /// <summary>
    /// Spends gold where it helps most. What the next enclosure needs comes first and may use all the gold, unless
    /// its delivery is ready and only its gold is missing: more slots for the product it asks for (and that
    /// product's ingredients) while they run short, and the stock levels a delivery or a super customer cannot do
    /// without. Anything else (slots for other products, demand upgrades for products that pile up) only from
    /// gold beyond the next enclosure's price. The cheapest of a kind first.
    /// </summary>
    private bool Invest()
    {
        var records = Records;
        if (records is null)
        {
            return false;
        }

        var quest = NextQuest();
        bool deliveryReady = quest is { } q0 && Stock(q0.Row.PriceProductId) >= q0.Row.PriceAmount;
        var chain = QuestChain();
        long gold = Player!.Gold;
        long spare = gold - (quest?.Row.PriceGold ?? 0);
        var options = new List<(Purchase Kind, EnclosureData Record, int Price, bool Needed)>();
        foreach (var r in records.Where(r => r.Unlocked))
        {
            int needed = NeededAmount(r.ConfigId);
            if (needed > r.PossibleStock && _book.StockUpgradePrice(r.ConfigId, r.UpgradeStock) is { } stockPrice)
            {
                options.Add((Purchase.Stock, r, stockPrice, true));
            }

            if (NextSlot(r) is { } slot && (WantsMoreSupply(r) || Unmet(r) > 0))
            {
                int price = _book.SlotPrice(r.ConfigId, slot);
                bool forDelivery = chain.Contains(r.ConfigId) && DeliveryIsTheBottleneck();
                options.Add((Purchase.Slot, r, price, forDelivery || PaysBackInASession(r, price)));
            }

            if (r.CurrentStock * 2 >= r.PossibleStock && !WantsMoreSupply(r) && _book.DemandUpgradePrice(r.ConfigId, r.UpgradeCustomerwish) is { } demandPrice)
            {
                options.Add((Purchase.Demand, r, demandPrice, false));
            }
        }

        var pick = options
            .Where(o => o.Price != int.MaxValue && !IsFutile(-1000 - (100 * (int)o.Kind) - o.Record.ConfigId))
            .Where(o => o.Needed ? (!deliveryReady || o.Kind == Purchase.Stock) && gold >= o.Price : spare >= o.Price)
            .OrderByDescending(o => o.Needed)
            .ThenBy(o => o.Price)
            .FirstOrDefault();
        if (pick.Record is null)
        {
            return false;
        }

        int id = pick.Record.ConfigId;
        switch (pick.Kind)
        {
            case Purchase.Slot:
                if (Enclosures!.CurrentEnclosure != id)
                {
                    return GoToPage(id);
                }

                MarkFutile(-1000 - id, 3);
                return BuySlot(EnclosureOnPage(id));
            case Purchase.Stock:
                MarkFutile(-1100 - id, 10);
                return BuyUpgrade(_book.Name(id) + "Stock", pick.Price);
            default:
                MarkFutile(-1200 - id, 10);
                return BuyUpgrade(_book.Name(id) + "CustomerWish", pick.Price);
        }
    }

    /// <summary>Units that waiting customers ask for and the stock cannot give them.</summary>
    private int Unmet(EnclosureData r) =>
        Math.Max(0, WaitingCustomers().Where(c => c.Customerdata!.ProductId == r.ConfigId).Sum(c => c.Customerdata!.Amount) - r.CurrentStock);

    /// <summary>A slot whose extra goods would sell for its price within about a session is bought at once, even
    /// with the gold meant for the next enclosure: a player sees customers wait for the goods.</summary>
    private bool PaysBackInASession(EnclosureData r, int price)
    {
        double harvest = Math.Max(1, r.ConfigId < _book.Products.Count ? _book.Products[r.ConfigId].HarvestTime : 1);
        double extra = 1 + (_options.SessionMinutes * 60 / harvest);
        double sold = Math.Min(extra, Math.Max(0, DemandPerSession(r, 0) - PerSession(r)) + Unmet(r));
        double margin = _book.Income(r.ConfigId) - (_book.Recipes.GetValueOrDefault(r.ConfigId)?.Sum(i => i.Amount * _book.Income(i.Id)) ?? 0);
        return price <= 1.5 * sold * margin;
    }

    /// <summary>Slots for the next delivery are worth the enclosure's own gold only while the delivery would take
    /// longer than the gold does.</summary>
    private bool DeliveryIsTheBottleneck()
    {
        if (NextQuest() is not { } q || Record(q.Row.PriceProductId) is not { } product)
        {
            return false;
        }

        int lacking = q.Row.PriceAmount - product.CurrentStock;
        if (lacking <= 0)
        {
            return false;
        }

        double deliverySessions = lacking / Math.Max(0.1, PerSession(product));
        double goldSessions = Math.Max(0, q.Row.PriceGold - Player!.Gold) / Math.Max(1, _goldPerSession);
        return deliverySessions > goldSessions + 1;
    }

    /// <summary>The next slot to buy on an enclosure (a field, an animal, a production slot), if any is left.</summary>
    private int? NextSlot(EnclosureData r)
    {
        switch (_book.Type(r.ConfigId))
        {
            case EnclosureTypes.Field:
                int f = r.Fields.FindIndex(x => x?.FieldMode == FieldData.CurrentMode.Locked);
                return f >= 0 ? f : null;
            case EnclosureTypes.Animal:
                return r.Animals.Count is > 0 and < 20 ? r.Animals.Count : null;
            case EnclosureTypes.Production:
                int p = r.Productions.FindIndex(x => x?.ProductionMode == ProductionData.CurrentMode.Locked);
                return p >= 0 ? p : null;
            default:
                return null;
        }
    }

    private bool BuySlot(Enclosure? e)
    {
        GameObject? target = e switch
        {
            FieldEnclosure f => f.Fields.FirstOrDefault(x => x.Fielddata?.FieldMode == FieldData.CurrentMode.Locked)?.GameObject,
            AnimalEnclosure a => a.AddAnimalSign,
            ProductionEnclosure p => p.Productions.FirstOrDefault(x => x.ProductionData?.ProductionMode == ProductionData.CurrentMode.Locked)?.GameObject,
            _ => null,
        };
        if (target is null)
        {
            Skip("slot-to-buy");
            return false;
        }

        return Buy(target);
    }

    /// <summary>The product the next enclosure asks for, and its ingredients when it is a dish.</summary>
    private HashSet<int> QuestChain()
    {
        var chain = new HashSet<int>();
        if (NextQuest() is { } q)
        {
            chain.Add(q.Row.PriceProductId);
            foreach (var (id, _) in _book.Recipes.GetValueOrDefault(q.Row.PriceProductId) ?? new())
            {
                chain.Add(id);
            }
        }

        return chain;
    }

    /// <summary>Opens the shop, finds the entry (scrolling the list to it), presses its button, goes back.</summary>
    private bool BuyUpgrade(string entryName, int price)
    {
        var shop = ShopManager.Instance;
        var parent = shop?.ParentUpgrades?.GameObject;
        if (shop is null || parent is null)
        {
            Skip("shop");
            return false;
        }

        // A window that has just closed may still be fading out over the bar.
        for (int i = 0; i < 10 && !Hands.CanPress(FindButton("BtnShop")); i++)
        {
            _hands.Wait(1);
        }

        if (!_hands.Press(FindButton("BtnShop")))
        {
            if (_options.Trace)
            {
                var b = FindButton("BtnShop");
                var spot = b is null ? null : (System.Numerics.Vector2?)HeadlessRunner.CentreOf(b.GameObject);
                Trace($"  shop button: {(b is null ? "missing" : $"interactable {b.Interactable}, active {b.IsActiveAndEnabled}, centre hits {(spot is { } v ? EventSystem.RaycastTop(v)?.Name : null)}")}");
            }

            Skip("shop-button");
            return false;
        }

        _hands.Wait(2);
        long gold = Player!.Gold;
        var entry = FindChild(parent, entryName);
        var button = entry is null ? null : FindChild(entry, "BtnUpgrade")?.GetComponent<Button>();
        if (button is null)
        {
            Skip("shop-entry");
        }
        else
        {
            for (int attempt = 0; attempt < 30 && !Hands.CanPress(button); attempt++)
            {
                ScrollTowards(button.GameObject);
            }

            _hands.Press(button);
            _hands.Wait(1);
            Spent(gold - Player.Gold);
            if (Player.Gold > gold - price)
            {
                // It did not go through; note it once, a player would see the price and walk off.
                Skip("shop-purchase-refused");
                if (_options.Trace)
                {
                    Trace($"  {entryName} for {price} did not go through");
                }
            }
        }

        _hands.Press(FindButton("BtnFarm"));
        _hands.Wait(1);
        return true;
    }

    private void ScrollTowards(GameObject target)
    {
        var scroll = target.GetComponentInParent<ScrollRect>();
        var view = scroll?.GameObject;
        if (view is null)
        {
            _hands.Wait(1);
            return;
        }

        var r = view.Transform.Rect;
        Vector2 centre = view.Transform.TransformPoint(new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2)));
        Vector2 at = target.Transform.TransformPoint(Vector2.Zero);
        // Below the view's middle: push the list up; above: pull it down; never further than needed.
        float dy = at.Y < centre.Y ? 1 : -1;
        float stroke = Math.Min(Math.Abs(centre.Y - at.Y), r.Height * 0.6f);
        stroke = Math.Max(stroke, 40f);
        _hands.Drag(centre - new Vector2(0, dy * stroke / 2), centre + new Vector2(0, dy * stroke / 2), 10);
        _hands.Wait(6);
    }

    private bool Buy(GameObject target)
    {
        long gold = Player!.Gold;
        if (!TapOnce(target))
        {
            return false;
        }

        Spent(gold - Player.Gold);
        return true;
    }

    /// <summary>
    /// More slots pay only while a product's slots make less in a session than is asked of it: its share of the
    /// customers' wishes, the ingredients its dishes take, and half of what a delivery or a super customer still
    /// lacks. A slot yields once while the game is closed (its timer ends once) and then once per harvest time.
    /// </summary>
    private bool WantsMoreSupply(EnclosureData data) => PerSession(data) < DemandPerSession(data, 0);

    private double PerSession(EnclosureData d)
    {
        int slots = OpenSlots(d);
        double harvest = Math.Max(1, d.ConfigId < _book.Products.Count ? _book.Products[d.ConfigId].HarvestTime : 1);
        return slots * (1 + (_options.SessionMinutes * 60 / harvest));
    }

    // Loops, not queries: the bot weighs every enclosure this way at nearly every step.
    private static int OpenSlots(EnclosureData d)
    {
        int open = 0;
        foreach (var x in d.Fields)
        {
            if (x is not null && x.FieldMode != FieldData.CurrentMode.Locked)
            {
                open++;
            }
        }

        foreach (var x in d.Animals)
        {
            if (x is not null)
            {
                open++;
            }
        }

        foreach (var x in d.Productions)
        {
            if (x is not null && x.ProductionMode != ProductionData.CurrentMode.Locked)
            {
                open++;
            }
        }

        return open;
    }

    private double DemandPerSession(EnclosureData d, int depth)
    {
        var records = Records!;
        int unlocked = 0;
        foreach (var r in records)
        {
            if (r.Unlocked)
            {
                unlocked++;
            }
        }

        unlocked = Math.Max(1, unlocked);
        // About ten customers a session, each wishing for one of the unlocked products.
        double demand = 10.0 * d.RequiredProductAmount / unlocked;
        int lacking = NeededAmount(d.ConfigId) - d.CurrentStock;
        demand += Math.Max(0, lacking) / 2.0;
        if (depth == 0)
        {
            foreach (var (dish, recipe) in _book.Recipes)
            {
                var dishRecord = Record(dish);
                if (dishRecord is not { Unlocked: true })
                {
                    continue;
                }

                foreach (var (id, amount) in recipe)
                {
                    if (id == d.ConfigId)
                    {
                        demand += amount * Math.Min(PerSession(dishRecord), DemandPerSession(dishRecord, 1));
                    }
                }
            }
        }

        return demand;
    }

    /// <summary>The most that the next delivery or the waiting super customer asks of one product, or 0.</summary>
    private int NeededAmount(int id)
    {
        int most = 0;
        bool any = false;
        void Take(int productId, int amount)
        {
            if (productId == id)
            {
                most = any ? Math.Max(most, amount) : amount;
                any = true;
            }
        }

        if (NextQuest() is { } q)
        {
            Take(q.Row.PriceProductId, q.Row.PriceAmount);
        }

        if (Player?.SuperCustomerData is { } s)
        {
            Take(s.FirstProductId, s.FirstAmount);
            Take(s.SecondProductId, s.SecondAmount);
            Take(s.ThirdProductId, s.ThirdAmount);
        }

        return most;
    }

    /// <summary>Stock not to sell: the next delivery once its gold is nearly there, and a super customer's wishes
    /// once two of the three are in stock.</summary>
    private Dictionary<int, int> Reserved()
    {
        var keep = new Dictionary<int, int>();
        if (NextQuest() is { } q && Player!.Gold * 5 >= q.Row.PriceGold * 4)
        {
            keep[q.Row.PriceProductId] = q.Row.PriceAmount;
        }

        if (Player?.SuperCustomerData is { } s)
        {
            var wishes = new[] { (s.FirstProductId, s.FirstAmount), (s.SecondProductId, s.SecondAmount), (s.ThirdProductId, s.ThirdAmount) };
            if (wishes.Count(w => Stock(w.Item1) >= w.Item2) >= 2)
            {
                foreach (var (id, amount) in wishes)
                {
                    keep[id] = keep.GetValueOrDefault(id) + amount;
                }
            }
        }

        return keep;
    }

    // ---- Going to the page with work ----

    private bool TravelToWork()
    {
        var manager = Enclosures;
        var records = Records;
        if (manager is null || records is null || Frame < _navigationBlockedUntil)
        {
            return false;
        }

        // A player sweeps along the row doing what each page needs, then turns back: every page is reached, however
        // busy the hens are.
        int current = manager.CurrentEnclosure;
        int best = -1;
        for (int turn = 0; turn < 2 && best < 0; turn++)
        {
            for (int i = current + _sweep; i >= 0 && i < manager.Enclosures.Count && i < records.Count; i += _sweep)
            {
                if (WorkOn(manager.Enclosures[i]) >= 1)
                {
                    best = i;
                    break;
                }
            }

            if (best < 0)
            {
                _sweep = -_sweep;
            }
        }

        // Customers show only over unlocked pages: leave a locked one even with nothing else to do.
        if (best < 0 && records.ElementAtOrDefault(current) is { Unlocked: false })
        {
            best = Math.Max(0, current - 1);
        }

        return best >= 0 && GoToPage(best);
    }

    /// <summary>How much there is to tap on a page, read off its state as a player sees it.</summary>
    private double WorkOn(Enclosure e)
    {
        var d = e.Data;
        if (d is null)
        {
            return 0;
        }

        if (!d.Unlocked)
        {
            return QuestAffordable() && NextQuest()?.Record == d ? 10 : 0;
        }

        bool room = d.CurrentStock < d.PossibleStock;
        return e switch
        {
            FieldEnclosure f => f.Fields.Count(x => x.Fielddata?.FieldMode == FieldData.CurrentMode.Empty)
                + (room ? f.Fields.Count(x => x.Fielddata?.FieldMode == FieldData.CurrentMode.Finished) : 0),
            AnimalEnclosure a => room ? a.Products.Count : 0,
            ProductionEnclosure p => (room ? p.Productions.Count(x => x.ProductionData?.ProductionMode == ProductionData.CurrentMode.Finished) : 0)
                + (CanStartProduction(p) ? p.Productions.Count(x => x.ProductionData?.ProductionMode == ProductionData.CurrentMode.Empty) : 0),
            _ => 0,
        };
    }

    /// <summary>Start only what the stock can take, with ingredients not kept for the next delivery. (A super
    /// customer's wishes do not hold productions back: it may be waiting for the very dish.)</summary>
    private bool CanStartProduction(ProductionEnclosure p)
    {
        var data = p.Data!;
        var recipe = _book.Recipes.GetValueOrDefault(data.ConfigId);
        if (recipe is not { Count: 2 })
        {
            return false;
        }

        int producing = p.Productions.Count(x => x.ProductionData?.ProductionMode is ProductionData.CurrentMode.Producing or ProductionData.CurrentMode.Finished);
        var quest = NextQuest();
        int Keep(int id) => quest is { } q && q.Row.PriceProductId == id && Player!.Gold * 5 >= q.Row.PriceGold * 4 ? q.Row.PriceAmount : 0;
        return data.CurrentStock + producing < data.PossibleStock && recipe.All(r => Stock(r.Id) - r.Amount >= Keep(r.Id));
    }

    private bool GoToPage(int page)
    {
        var manager = Enclosures!;
        var list = manager.EndlessSwipeList;
        if (list is null || !list.IsActiveAndEnabled)
        {
            Skip("swipe-list");
            return false;
        }

        if (list.IsScrolling)
        {
            _hands.Wait(2);
            return true;
        }

        int before = manager.CurrentEnclosure;
        if (before == page)
        {
            return false;
        }

        bool forward = page > before;
        Swipe(forward);
        for (int i = 0; i < 6 * FramesPerSecond && list.IsScrolling; i++)
        {
            _hands.Wait(1);
        }

        _hands.Wait(1);
        int after = manager.CurrentEnclosure;
        if (after == before)
        {
            if (++_failedSwipes >= 3)
            {
                // The list does not move (locked by the tutorial, or a view over it): try again later.
                _navigationBlockedUntil = Frame + (10L * FramesPerSecond);
                _failedSwipes = 0;
            }
        }
        else
        {
            _failedSwipes = 0;
            if ((after > before) != forward)
            {
                _swipeSign = -_swipeSign;
            }
        }

        return true;
    }

    private void Swipe(bool forward)
    {
        var farm = GameScene.Current?.Farm;
        if (farm is null)
        {
            _hands.Wait(1);
            return;
        }

        var r = farm.Rect;
        Vector2 centre = farm.TransformPoint(new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2)));
        float half = r.Width * 0.3f * (forward ? 1 : -1) * _swipeSign;
        _hands.Drag(centre + new Vector2(half, 0), centre - new Vector2(half, 0), 6);
    }

    // ---- Small helpers ----

    private void Spent(long amount)
    {
        if (amount > 0)
        {
            _today.GoldSpent += amount;
            _spentTotal += amount;
        }
    }

    private void Trace(string what)
    {
        var p = Player;
        Console.WriteLine($"d{_today.Day} {_game.Clock.UtcNow:MM-dd HH:mm:ss} f{Frame} page {Enclosures?.CurrentEnclosure} gold {p?.Gold} stock [{string.Join(",", Records?.Select(r => r.CurrentStock) ?? Array.Empty<int>())}] wishes [{string.Join(",", WaitingCustomers().Select(c => $"{c.Customerdata!.ProductId}x{c.Customerdata.Amount}{(Record(c.Customerdata.ProductId) is { Unlocked: true } ? "" : "L")}"))}] {what}");
    }

    private bool TapOnce(GameObject target)
    {
        int id = target.InstanceId;
        if (IsFutile(id) || !_hands.Tap(target))
        {
            return false;
        }

        // One tap per target until the game has had a moment to answer it.
        MarkFutile(id, 1);
        return true;
    }

    private bool IsFutile(int id) => _futileUntil.TryGetValue(id, out long until) && Frame < until;

    private void MarkFutile(int id, int seconds) => _futileUntil[id] = Frame + ((long)seconds * FramesPerSecond);

    private int Stock(int id) => Record(id)?.CurrentStock ?? 0;

    private EnclosureData? Record(int id)
    {
        var records = Records;
        return records is not null && id >= 0 && id < records.Count ? records[id] : null;
    }

    private void Skip(string action)
    {
        if (_options.Trace)
        {
            Trace("  skipped: " + action);
        }

        if (_skippedThisSession.Add(action))
        {
            _report.SkippedActions[action] = _report.SkippedActions.GetValueOrDefault(action) + 1;
        }
    }

    private static Button? FindButton(string name) => GameObject.Find(name)?.GetComponent<Button>();

    /// <summary>The first descendant of that name, breadth first, active or not.</summary>
    private static GameObject? FindChild(GameObject root, string name)
    {
        var queue = new Queue<RectTransform>();
        queue.Enqueue(root.Transform);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (t.GameObject.Name == name)
            {
                return t.GameObject;
            }

            for (int i = 0; i < t.ChildCount; i++)
            {
                queue.Enqueue(t.GetChild(i));
            }
        }

        return null;
    }
}

/*
 * Times the gift offer and works out which products and amounts a gift holds. Initialize must run
 * first: it creates the processor that Update ticks, then resumes the process stored on the player
 * or, if the gift enclosure is already unlocked, starts one. When the process ends, its handler
 * removes it and opens the offer dialog, which QuestManager also opens directly on that unlock.
 * GetRandomProducts is a separate step: it collects unlocked ids in _products, draws up to three
 * different ones and hands them to GiftDialog, changing no stock itself.
 */
using Brambleton.Engine;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Processes;
using Tolmar.Core;
using Tolmar.Core.UI;
using Tolmar.Modules.Processes;

namespace Tolmar.Brambleton.Progression;

/// <summary>The gift offer on a 15-minute timer and the random products it grants.</summary>
public class RewardManager : SceneSingleton<RewardManager>
{
    public const int RewardSeconds = 900;

    protected Processor? _processor;

    private readonly List<int> _products = new();

    public Processor? RandomProductsProcessor => _processor;

    /// <summary>Candidate product ids, kept while the game runs.</summary>
    public IReadOnlyList<int> CandidateProducts => _products;

    private static PlayerData? Player => GameManager.GameManagerInstance?.PlayerData;

    public void Initialize()
    {
        // Must exist before either branch: Restore needs it, and StartRewardProcess returns at
        // once without it.
        _processor = new Processor();
        if (Player?.RewardProcess is { } stored)
        {
            ProcessOwner.Restore(_processor, stored, RewardProcess_EventEnded);
        }
        else if (PastTheFirstOffer())
        {
            // The first offer came and went without starting the cycle (closed beside it by older versions, or open
            // when the game quit): without this the farm would never see a gift again.
            StartRewardProcess();
        }
    }

    /// <summary>The first offer is made when the third enclosure is unlocked.</summary>
    private static bool PastTheFirstOffer() =>
        Player?.EnclosuresSavegame?.EnclosureDatas.Find(r => r.ConfigId == QuestManager.GiftEnclosureId)?.Unlocked ?? false;

    protected override void Update() => _processor?.Update();

    public void StartRewardProcess()
    {
        var player = Player;
        // A process still in the processor blocks a second one, so repeated calls neither restart
        // the timer nor replace the stored process.
        if (_processor is null || player is null || _processor.Count > 0)
        {
            return;
        }

        DialogContainer.Instance.IsRandomDialog = false;
        // Kept on the player, where Initialize looks for it and the end handler finds it again.
        player.RewardProcess = new RewardProcess();
        ProcessOwner.StartNew(_processor, player.RewardProcess, RewardSeconds, RewardProcess_EventEnded);
    }

    public void OpenRandomProductsDialog() => DialogContainer.Instance.Get<RandomProductsDialog>()?.Open();

    public void GetRandomProducts()
    {
        var config = GameManager.GameManagerInstance?.ConfigModule;
        var player = Player;
        var records = player?.EnclosuresSavegame?.EnclosureDatas;
        if (config is null || records is null)
        {
            return;
        }

        var constants = config.GetSheet<CustomerConfigSheet, CustomerConfigItem>((int)ConfigSheetIds.CustomerConstants);
        // The gift's total value in gold, read from the third row of the customer constants. If
        // that row is missing it is 0, and each amount below becomes 1.
        int v = constants is not null && constants.ConfigItems.Count > 2 ? (int)constants.ConfigItems[2].Value : 0;
        bool thirdUnlocked = records.Find(r => r.ConfigId == 2)?.Unlocked ?? false;
        // The upper bound is exclusive, as Draw also relies on, so this gives 2 or 3 products once
        // enclosure 2 is unlocked.
        int n = !thirdUnlocked ? 2 : EngineRandom.Range(2, 4);
        GetPossibleProducts(records);
        if (_products.Count == 0)
        {
            Log.Warning("No unlocked product can be given as a gift");
            return;
        }

        int first = Draw();
        // Each product gets an equal share of the value, turned into units by whole-number
        // division: a value of 100 split by 3 is 33, and an income of 7 gives 4 units. Math.Max
        // prevents a division by zero.
        int firstAmount = AtLeastOne(v / n / Math.Max(1, GetIncomeOfProduct(first)));
        // Taken out before the next draw so that one gift never names the same product twice.
        RemoveSelectedProductFromList(first);
        if (_products.Count == 0)
        {
            // Only one product is unlocked: the whole gift is that product.
            Open(firstAmount, 0, 0, first, -1, -1, false);
            return;
        }

        int second = Draw();
        if (n == 2)
        {
            int secondAmount = AtLeastOne(v / 2 / Math.Max(1, GetIncomeOfProduct(second)));
            Open(firstAmount, secondAmount, 0, first, second, -1, false);
            return;
        }

        int amount2 = AtLeastOne(v / 3 / Math.Max(1, GetIncomeOfProduct(second)));
        RemoveSelectedProductFromList(second);
        if (_products.Count == 0)
        {
            // Three were planned but only two could be drawn; both keep their one-third share, and
            // the last third is not given out.
            Open(firstAmount, amount2, 0, first, second, -1, false);
            return;
        }

        int third = Draw();
        int amount3 = AtLeastOne(v / 3 / Math.Max(1, GetIncomeOfProduct(third)));
        Open(firstAmount, amount2, amount3, first, second, third, true);
    }

    /// <summary>The gold income of one unit of a product, from the products sheet.</summary>
    public int GetIncomeOfProduct(int id)
    {
        var sheet = GameManager.GameManagerInstance?.ConfigModule?.GetSheet<ProductsConfigSheet, ProductsConfigItem>((int)ConfigSheetIds.Products);
        var row = sheet?.ConfigItems.Find(p => p.Id == id);
        // An unknown product counts as income 1. The cast drops fractions, so an income of 0.5
        // becomes 0, which the callers raise to 1.
        return row is null ? 1 : (int)row.Income;
    }

    private static int AtLeastOne(int amount) => amount == 0 ? 1 : amount;

    private int Draw() => _products[EngineRandom.Range(0, _products.Count)];

    private void GetPossibleProducts(List<EnclosureData> records)
    {
        foreach (var record in records)
        {
            if (record.Unlocked)
            {
                // The enclosure's ConfigId doubles as the product id that GetIncomeOfProduct looks
                // up.
                _products.Add(record.ConfigId);
            }
        }
    }

    /// <summary>
    /// Removes all copies, since the list can hold an id more than once.
    /// </summary>
    private void RemoveSelectedProductFromList(int id) => _products.RemoveAll(p => p == id);

    /// <summary>
    /// An unused slot is passed as amount 0 with id -1.
    /// </summary>
    private static void Open(int first, int second, int third, int idFirst, int idSecond, int idThird, bool hasThird)
    {
        var dialog = DialogContainer.Instance.Get<GiftDialog>();
        if (dialog is null)
        {
            Log.Warning("The gift dialog is missing");
            return;
        }

        dialog.Setup(first, second, third, idFirst, idSecond, idThird, hasThird);
        dialog.Open();
    }

    private void RewardProcess_EventEnded(Process p)
    {
        var stored = Player?.RewardProcess;
        stored?.Pause();
        if (stored is not null)
        {
            // Frees the processor, whose Count would otherwise keep StartRewardProcess from
            // starting the next round.
            _processor?.RemoveProcess(stored);
        }

        OpenRandomProductsDialog();
        // Marks the offer as opened by the timer; the opening on an unlock does not set this, and
        // StartRewardProcess clears it.
        DialogContainer.Instance.IsRandomDialog = true;
    }
}

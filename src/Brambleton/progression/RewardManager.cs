using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Processes;
using Tolmar.Brambleton.Trade;
using Tolmar.Core;
using Tolmar.Core.Helper;
using Tolmar.Brambleton.UI;
using Tolmar.Core.UI;
using Tolmar.Extensions;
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
        _processor = new Processor();
        if (Player?.RewardProcess is { } stored)
        {
            ProcessOwner.Restore(_processor, stored, RewardProcess_EventEnded);
        }
    }

    protected override void Update() => _processor?.Update();

    public void StartRewardProcess()
    {
        var player = Player;
        if (_processor is null || player is null || _processor.Count > 0)
        {
            return;
        }

        DialogContainer.Instance.IsRandomDialog = false;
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
        int v = constants is not null && constants.ConfigItems.Count > 2 ? (int)constants.ConfigItems[2].Value : 0;
        bool thirdUnlocked = records.Find(r => r.ConfigId == 2)?.Unlocked ?? false;
        int n = !thirdUnlocked ? 2 : EngineRandom.Range(2, 4);
        GetPossibleProducts(records);
        if (_products.Count == 0)
        {
            Log.Warning("No unlocked product can be given as a gift");
            return;
        }

        int first = Draw();
        int firstAmount = AtLeastOne(v / n / Math.Max(1, GetIncomeOfProduct(first)));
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
                _products.Add(record.ConfigId);
            }
        }
    }

    private void RemoveSelectedProductFromList(int id) => _products.RemoveAll(p => p == id);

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
            _processor?.RemoveProcess(stored);
        }

        OpenRandomProductsDialog();
        DialogContainer.Instance.IsRandomDialog = true;
    }
}

/// <summary>The gift offer: watch a video for a gift.</summary>
public class RandomProductsDialog : Dialog
{
    public Button? BtnWatchVideo;

    public void OnClickOnButton() => AdManager.Instance?.ShowRewardedAd(AdManager.VideoTypes.ProductGift, null);

    public void OnClickOnCloseButton()
    {
        Close();
        RewardManager.Instance?.StartRewardProcess();
    }

    public override void InitializeCustom()
    {
    }
}

/// <summary>The gift of two or three products.</summary>
public class GiftDialog : Dialog
{
    public Text? TxtFirst;

    public Text? TxtSecond;

    public Text? TxtThird;

    public Image? ImgFirst;

    public Image? ImgSecond;

    public Image? ImgThird;

    private int? _firstProduct;
    private int? _secondProduct;
    private int? _thirdProduct;
    private int? _firstId;
    private int? _secondId;
    private int? _thirdId;

    /// <summary>The gift's amounts and ids, slot by slot (null where a slot is empty).</summary>
    public (int? Amount, int? Id)[] Slots => new[] { (_firstProduct, _firstId), (_secondProduct, _secondId), (_thirdProduct, _thirdId) };

    public void Setup(int first, int second, int third, int idFirst, int idSecond, int idThird, bool hasThird)
    {
        _firstProduct = first;
        _firstId = idFirst;
        _secondProduct = idSecond < 0 ? null : second;
        _secondId = idSecond < 0 ? null : idSecond;
        Show(TxtFirst, ImgFirst, _firstProduct, _firstId);
        Show(TxtSecond, ImgSecond, _secondProduct, _secondId);
        if (hasThird)
        {
            _thirdProduct = third;
            _thirdId = idThird;
        }
        else
        {
            _thirdProduct = null;
            _thirdId = null;
        }

        Show(TxtThird, ImgThird, _thirdProduct, _thirdId);
    }

    public void OnClickOnButton()
    {
        Close();
        var stock = StockManager.Instance;
        Collect(stock, _firstProduct, _firstId, ImgFirst);
        Collect(stock, _secondProduct, _secondId, ImgSecond);
        Collect(stock, _thirdProduct, _thirdId, ImgThird);
        var manager = EnclosureManager.EnclosureManagerInstance;
        if (manager is not null)
        {
            manager.ShowCurrentPlayerUI(manager.CurrentEnclosure);
        }

        RewardManager.Instance?.StartRewardProcess();
    }

    public override void InitializeCustom()
    {
    }

    private static void Collect(StockManager? stock, int? amount, int? id, Image? picture)
    {
        if (amount is not { } a || id is not { } i || stock is null)
        {
            return;
        }

        stock.IncreaseStock(a, i);
        if (picture is not null)
        {
            stock.HarvestAnimation(i, picture.Transform);
        }
    }

    private static void Show(Text? text, Image? image, int? amount, int? id)
    {
        bool shown = amount is not null && id is not null;
        text?.GameObject.SetActive(shown);
        image?.GameObject.SetActive(shown);
        if (!shown)
        {
            return;
        }

        if (text is not null)
        {
            text.Value = amount + " x";
        }

        if (image is not null)
        {
            var sheet = GameManager.GameManagerInstance?.ConfigModule?.GetSheet<ProductsConfigSheet, ProductsConfigItem>((int)ConfigSheetIds.Products);
            var name = sheet?.ConfigItems.Find(p => p.Id == id)?.Name;
            image.Sprite = name is null ? null : Resources.Load<Sprite>("Products/" + name);
        }
    }
}

/// <summary>A flying reward icon (products, coins, ingredients, stars): it bows sideways, pops and swells,
/// rushes to its goal, fades and lands with a sound.</summary>
public class ItemRewardSuccessMessageM2 : Behaviour
{
    public float Lifetime = 2f;

    public float ExponentialPower = 100f;

    public float CurvePower = 2f;

    public float ScalePower = 1f;

    private Text? _text;
    private Image? _sprite;
    private float _lifetime;
    private Color _color = Color.White;
    private RectTransform? _transform;
    private Action<ItemRewardSuccessMessageM2>? _callback;
    private Vector2 _start;
    private Vector2 _goal;
    private Vector2 _curve;
    private Canvas? _canvas;
    private bool _flying;

    /// <summary>Seconds this flight lasts in all.</summary>
    public float FlightSeconds => Lifetime;

    protected override void Awake()
    {
        _transform = Transform;
        _text = GetComponentInChildren<Text>(true);
        _sprite = GetComponentInChildren<Image>(true);
        _color = _sprite?.Color ?? Color.White;
    }

    /// <summary>Starts a flight between two viewport points (0..1 from the canvas's lower left corner).</summary>
    public void InitViewportMode(Vector2 screenPos, Vector2 screenTarget, string text, Sprite? sprite, Canvas canvas, Action<ItemRewardSuccessMessageM2>? callback)
    {
        _canvas = canvas;
        Transform.SetParent(canvas.Transform, false);
        Transform.AnchorMin = new Vector2(0.5f, 0.5f);
        Transform.AnchorMax = new Vector2(0.5f, 0.5f);
        var size = canvas.Transform.SizeDelta;
        _start = ViewportToCanvas(screenPos, size);
        _goal = ViewportToCanvas(screenTarget, size);
        _curve = new Vector2((100 * EngineRandom.Value) - 50, (100 * EngineRandom.Value) - 50);
        const float s = 5000f;
        ScalePower *= (s - MathF.Min(s, 1.25f * _curve.LengthSquared())) / s;
        Lifetime *= 0.8f + (0.4f * EngineRandom.Value);
        _lifetime = Lifetime;
        if (_text is not null)
        {
            _text.Value = text;
        }

        _callback = callback;
        Transform.LocalScale = new Vector3(0, 0, 1);
        if (_sprite is not null)
        {
            _sprite.Sprite = sprite;
            _sprite.ScaleNative((int)Transform.Rect.Height);
        }

        Transform.AnchoredPosition = _start;
        _flying = true;
    }

    /// <summary>Viewport point to canvas point around the canvas centre.</summary>
    public static Vector2 ViewportToCanvas(Vector2 viewport, Vector2 canvasSize) =>
        new((viewport.X * canvasSize.X) - (canvasSize.X * 0.5f), (viewport.Y * canvasSize.Y) - (canvasSize.Y * 0.5f));

    protected override void Update()
    {
        if (!_flying)
        {
            return;
        }

        _lifetime -= Time.DeltaTime;
        if (_lifetime <= 0)
        {
            _flying = false;
            _callback?.Invoke(this);
            SoundManager.PlayEffect("snd_basket_add");
            Destroy(GameObject);
            return;
        }

        float t = 1 - (_lifetime / Lifetime);
        float e = AnimationCurveHelper.Exponential(t, ExponentialPower);
        float p = AnimationCurveHelper.Parabola(t);
        float c = AnimationCurveHelper.Cubic(MathF.Max(1 - (5 * t), 0));
        _transform!.AnchoredPosition = (_start * (1 - e)) + (_goal * e) + (_curve * (1 - p) * CurvePower);
        float scale = ScalePower + 1 - (p * ScalePower) - c;
        _transform.LocalScale = new Vector3(scale, scale, 1);
        float alpha = MathF.Min(1, 50 * (1 - t));
        if (_sprite is not null)
        {
            _sprite.Color = _color.WithAlpha(_color.A * alpha);
        }

        if (_text is not null)
        {
            _text.Color = _color.WithAlpha(_color.A * alpha);
        }
    }
}

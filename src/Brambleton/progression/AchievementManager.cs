using System.Globalization;
using Brambleton.Engine;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Trade;
using Tolmar.Core;
using Tolmar.Brambleton.UI;
using Tolmar.Core.UI;

namespace Tolmar.Brambleton.Progression;

/// <summary>Bronze, silver and gold stars per enclosure, from the number of harvests.</summary>
public class AchievementManager : SceneSingleton<AchievementManager>
{
    public const string BronzePicture = "Achievements/achievementstern_bronze";
    public const string SilverPicture = "Achievements/achievementstern_silber";
    public const string GoldPicture = "Achievements/achievementstern_gold";

    public Template<InstantiatingAchievement>? AchievementTemplate;

    /// <summary>Height of one row as the row template is built; a template is a factory, so the scene says it.</summary>
    public float AchievementTemplateHeight;

    public GameObject? ParentAchievements;

    private RectTransform? _transformContent;
    private float _heightAchievement;
    private readonly float _spacingAchievement = 40f;
    private readonly List<GameObject> _achievements = new();

    /// <summary>The rows, in creation order.</summary>
    public IReadOnlyList<GameObject> Achievements => _achievements;

    /// <summary>Builds one row per unlocked enclosure, in enclosure order.</summary>
    public void Initialize()
    {
        _heightAchievement = AchievementTemplateHeight;
        _transformContent = ParentAchievements?.Transform;
        GrowContent();
        foreach (var record in ProgressionLookups.Records.ToArray())
        {
            if (!record.Unlocked)
            {
                continue;
            }

            var name = ProgressionLookups.ConfigOf(record)?.Name;
            if (string.IsNullOrEmpty(name))
            {
                continue;
            }

            StatisticManager.Instance?.AddKeyToStatistic(name);
            GrowContent();
            AddRow(name, record);
        }
    }

    /// <summary>Adds the row of a newly unlocked enclosure at the end.</summary>
    public void InstantiateNewAchievement(EnclosureData data)
    {
        var name = ProgressionLookups.ConfigOf(data)?.Name;
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning("AchievementManager: enclosure " + data.ConfigId + " has no name; no row");
            return;
        }

        GrowContent();
        AddRow(name, data);
    }

    /// <summary>Earns the next star when the count reached its threshold; below all thresholds only the row is redrawn.</summary>
    public void CheckIfAchievementIsReached(string enclosureName)
    {
        var counts = ProgressionLookups.Player?.Achievements;
        var config = ProgressionLookups.EnclosuresSheet?.ConfigItems.Find(c => c.Name == enclosureName);
        var record = ProgressionLookups.Records.Find(r => ProgressionLookups.ConfigOf(r)?.Name == enclosureName);
        if (counts is null || config is null || record is null || !record.Unlocked || !counts.TryGetValue(enclosureName, out int count))
        {
            return;
        }

        var row = FindRow(enclosureName);
        if (count < config.BronzeStar)
        {
            row?.Setup(enclosureName, record);
            return;
        }

        AchievementLevel level = count < config.SilverStar ? AchievementLevel.Bronze
            : count < config.GoldStar ? AchievementLevel.Silver
            : AchievementLevel.Gold;
        if (!HasLevel(record, level))
        {
            // The enclosure picks its animation from the levels earned so far, so it runs before the flag.
            EnclosureOf(record)?.AchievementReached();
        }

        if (row is not null)
        {
            row.SetLevel(level);
            row.Setup(enclosureName, record);
        }
        else
        {
            SetLevel(record, level);
        }
    }

    public void OnOpenAchievementDialog() => DialogContainer.Instance.Get<AchievementDialog>()?.Open();

    /// <summary>The row of an enclosure name, or null.</summary>
    public InstantiatingAchievement? FindRow(string enclosureName) =>
        _achievements.Find(r => r.IsAlive() && r.Name == enclosureName)?.GetComponent<InstantiatingAchievement>();

    internal static bool HasLevel(EnclosureData data, AchievementLevel level) => level switch
    {
        AchievementLevel.Bronze => data.HasBronzeStar,
        AchievementLevel.Silver => data.HasSilverStar,
        _ => data.HasGoldStar,
    };

    internal static void SetLevel(EnclosureData data, AchievementLevel level)
    {
        switch (level)
        {
            case AchievementLevel.Bronze:
                data.HasBronzeStar = true;
                break;
            case AchievementLevel.Silver:
                data.HasSilverStar = true;
                break;
            default:
                data.HasGoldStar = true;
                break;
        }
    }

    /// <summary>The enclosure object of a record.</summary>
    internal static Enclosure? EnclosureOf(EnclosureData data) =>
        EnclosureManager.EnclosureManagerInstance?.Enclosures.Find(e => ReferenceEquals(e.Data, data));

    private void AddRow(string name, EnclosureData data)
    {
        if (AchievementTemplate is null || _transformContent is null)
        {
            return;
        }

        var row = AchievementTemplate.Instantiate(_transformContent);
        row.GameObject.Name = name;
        row.Transform.SetAsLastSibling();
        _achievements.Add(row.GameObject);
        row.Setup(name, data);
    }

    private void GrowContent()
    {
        if (_transformContent is null)
        {
            return;
        }

        float height = _transformContent.Rect.Height + _heightAchievement + _spacingAchievement;
        _transformContent.SetSizeWithCurrentAnchors(Axis.Vertical, height);
    }
}

/// <summary>The three star levels; 0 is no level.</summary>
public enum AchievementLevel
{
    None = 0,
    Bronze = 1,
    Silver = 2,
    Gold = 3,
}

/// <summary>One row of the achievements list.</summary>
public class InstantiatingAchievement : Behaviour
{
    public Image? ImgProduct;

    public Text? TxtAmount;

    public Image? ImgBronzeStarEmpty;

    public Image? ImgBronzeStarFull;

    public Image? ImgSilverStarEmpty;

    public Image? ImgSilverStarFull;

    public Image? ImgGoldStarEmpty;

    public Image? ImgGoldStarFull;

    private EnclosureData? _data;
    private EnclosuresConfigSheet? _sheet;

    public EnclosureData? Data => _data;

    /// <summary>Draws the product, the count against the next threshold and the stars earned.</summary>
    public void Setup(string productName, EnclosureData data)
    {
        _data = data;
        _sheet = ProgressionLookups.EnclosuresSheet;
        if (ImgProduct is not null)
        {
            ImgProduct.Sprite = Resources.Load<Sprite>("Products/" + productName);
        }

        int count = 0;
        ProgressionLookups.Player?.Achievements.TryGetValue(productName, out count);
        var config = _sheet?.ConfigItems.Find(c => c.Name == productName);
        string c = count.ToString(CultureInfo.InvariantCulture);
        string text = c + "/" + Threshold(config?.BronzeStar);
        ShowStar(ImgBronzeStarEmpty, ImgBronzeStarFull, data.HasBronzeStar);
        ShowStar(ImgSilverStarEmpty, ImgSilverStarFull, data.HasSilverStar);
        ShowStar(ImgGoldStarEmpty, ImgGoldStarFull, data.HasGoldStar);
        // In this order, so the last level earned decides the text.
        if (data.HasBronzeStar)
        {
            text = c + "/" + Threshold(config?.SilverStar);
        }

        if (data.HasSilverStar)
        {
            text = c + "/" + Threshold(config?.GoldStar);
        }

        if (data.HasGoldStar)
        {
            text = c;
        }

        if (TxtAmount is not null)
        {
            TxtAmount.Value = text;
        }
    }

    /// <summary>Records a level earned in the row's enclosure.</summary>
    public void SetLevel(AchievementLevel level)
    {
        if (_data is not null && level != AchievementLevel.None)
        {
            AchievementManager.SetLevel(_data, level);
        }
    }

    private static string Threshold(int? value) => (value ?? 0).ToString(CultureInfo.InvariantCulture);

    private static void ShowStar(Image? empty, Image? full, bool earned)
    {
        empty?.GameObject.SetActive(!earned);
        full?.GameObject.SetActive(earned);
    }
}

/// <summary>A star over an enclosure that pays its reward when tapped.</summary>
public class AchievementStar : Behaviour
{
    public const string FlyingIconResource = "HarvestAnimationPrefab";
    public const string StockTextName = "StockText";
    public const float DestroyDelay = 0.3f;

    public Image? ImgStar;

    public Button? BtnStar;

    private EnclosureData? _data;
    private int _achievement;

    /// <summary>Units the star pays: 1 bronze, 2 silver, 3 gold, 0 when no level applies.</summary>
    public int Achievement => _achievement;

    public EnclosureData? Data => _data;

    protected override void Awake()
    {
        ImgStar ??= GetComponent<Image>();
        BtnStar ??= GetComponent<Button>();
        BtnStar?.OnClick.RemoveAllListeners();
        BtnStar?.OnClick.AddListener(OnClickOnStar);
    }

    /// <summary>Gives the star the level of the stars earned so far.</summary>
    public void Setup(EnclosureData data)
    {
        _data = data;
        string? picture = null;
        if (data.HasGoldStar)
        {
            _achievement = 3;
            picture = AchievementManager.GoldPicture;
        }
        else if (data.HasBronzeStar && data.HasSilverStar)
        {
            _achievement = 2;
            picture = AchievementManager.SilverPicture;
        }
        else if (!data.HasSilverStar)
        {
            _achievement = 1;
            picture = AchievementManager.BronzePicture;
        }

        if (picture is not null && ImgStar is not null && Resources.Load<Sprite>(picture) is { } sprite)
        {
            ImgStar.Sprite = sprite;
        }
    }

    /// <summary>Puts the star's units into the stock, starts the next wait and flies the star to the stock.</summary>
    public void OnClickOnStar()
    {
        if (_data is null)
        {
            return;
        }

        SoundManager.PlayEffect("snd_click");
        if (ImgStar is not null)
        {
            var c = ImgStar.Color;
            ImgStar.Color = new Color(c.R, c.G, c.B, 0f);
        }

        if (BtnStar is not null)
        {
            BtnStar.Interactable = false;
        }

        int id = _data.ConfigId;
        // A star pays whatever the capacity; the stock may end above it.
        StockManager.Instance?.IncreaseStock(_achievement, id);
        PlayerUI.PlayerUIInstance?.DisplayStockAmount(_data.CurrentStock, _data.PossibleStock, id);
        AchievementManager.EnclosureOf(_data)?.StartAchievementProcess();
        FlyToStock();
        Destroy(GameObject, DestroyDelay);
    }

    private void FlyToStock()
    {
        var template = Resources.Load<Template>(FlyingIconResource);
        var stock = StockManager.Instance;
        var canvas = stock?.PlayerUI ?? Canvas.Of(Transform);
        var target = GameObject.Find(StockTextName);
        if (template is null || stock is null || canvas is null || target is null)
        {
            return;
        }

        var icon = template.Instantiate(Transform).GetComponent<ItemRewardSuccessMessageM2>();
        if (icon is null)
        {
            return;
        }

        var canvasRect = canvas.Transform;
        var from = stock.UiPositionToViewport(Transform.Position, canvasRect);
        var to = stock.UiPositionToViewport(target.Transform.Position, canvasRect);
        icon.InitViewportMode(from, to, string.Empty, ImgStar?.Sprite, canvas, null);
    }
}

/// <summary>Explains the achievements.</summary>
public class AchievementDialog : Dialog
{
    public override void InitializeCustom()
    {
    }
}

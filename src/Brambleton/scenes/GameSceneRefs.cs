using Brambleton.Engine;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Progression;
using Tolmar.Brambleton.Trade;

namespace Tolmar.Brambleton.Scenes;

/// <summary>The objects of the game scene other builders and tests reach: the canvas, its regions and the
/// managers. Filled while the scene is built.</summary>
public sealed class GameSceneRefs
{
    public GameObject Canvas = null!;

    /// <summary>Top strip: gold, stock, settings, customer timer.</summary>
    public RectTransform Hud = null!;

    /// <summary>The enclosure pages (the swipe list).</summary>
    public RectTransform Farm = null!;

    /// <summary>The farm gate below the pages, where customers walk.</summary>
    public RectTransform Gate = null!;

    /// <summary>The strip of the gate that customers walk in; their parent.</summary>
    public RectTransform CustomerArea = null!;

    /// <summary>Where customers come in.</summary>
    public RectTransform CustomerSpawnPoint = null!;

    /// <summary>Where leaving customers walk to.</summary>
    public RectTransform CustomerDestroyPoint = null!;

    /// <summary>The bottom bar with the view buttons.</summary>
    public RectTransform BottomBar = null!;

    /// <summary>Full-screen views over the farm (shop, achievements).</summary>
    public RectTransform Views = null!;

    /// <summary>Where dialogs open, over everything else.</summary>
    public RectTransform Dialogs = null!;

    /// <summary>Flying icons and stop signs, over the dialogs' backdrop but under nothing else.</summary>
    public RectTransform Effects = null!;

    public GameObject Managers = null!;

    public GameManager GameManager = null!;

    public EnclosureManager EnclosureManager = null!;

    public StockManager StockManager = null!;

    public FinanceManager FinanceManager = null!;

    public CustomerManager CustomerManager = null!;

    public SuperCustomerManager SuperCustomerManager = null!;

    public ShopManager ShopManager = null!;

    public QuestManager QuestManager = null!;

    public RewardManager RewardManager = null!;

    public TutorialManager TutorialManager = null!;

    public StatisticManager StatisticManager = null!;

    public TrackingManager TrackingManager = null!;

    public AchievementManager AchievementManager = null!;

    public SoundManager SoundManager = null!;

    public AdManager AdManager = null!;

    public ProcessManager ProcessManager = null!;

    /// <summary>The shop view (upgrades list), over the farm.</summary>
    public GameObject? ShopView;

    /// <summary>The achievements view, over the farm.</summary>
    public GameObject? AchievementsView;

    /// <summary>The "?" of the achievements view.</summary>
    public Button? AchievementsQuestionButton;

    /// <summary>The bottom bar's view buttons.</summary>
    public Button? FarmButton;

    public Button? ShopButton;

    public Button? AchievementsButton;

    /// <summary>The farm's row of enclosure pages and its page controller.</summary>
    public Tolmar.Core.UI.EndlessSwipeList EnclosureSwipeList = null!;

    public Tolmar.Core.UI.SwipeListController SwipeListController = null!;

    /// <summary>The head-up display and the controls on it.</summary>
    public Tolmar.Core.UI.PlayerUI PlayerUI = null!;

    public Button BtnSettings = null!;

    public Button BtnSpeedup = null!;

    public Image ImgGoldCoin = null!;

    /// <summary>The stop sign that pops and fades over a refused slot or button, then removes itself.</summary>
    public Template StopSignTemplate = null!;

    /// <summary>The message that says why a tap was refused, over everything.</summary>
    public Tolmar.Brambleton.UI.RefusalNote RefusalNote = null!;

    /// <summary>The flying product icon and the flying coin.</summary>
    public Template<ItemRewardSuccessMessageM2> HarvestAnimationTemplate = null!;

    public Template<ItemRewardSuccessMessageM2> GoldTemplate = null!;

    /// <summary>Makes a text pulse (the full stock, a missing ingredient).</summary>
    public AnimatorController StockTextAnim = null!;

    /// <summary>The enclosures' recurring star and star animation; read when a page is built, so they may be set
    /// by a builder that runs after the farm's.</summary>
    public Template? AchievementStarTemplate;

    public Template? AchievementReachedTemplate;

    public Tolmar.Core.UI.DialogManager DialogManager = null!;

    /// <summary>The tutorial's hand, gesture and hint, over the farm and under the dialogs.</summary>
    public GameObject? TutorialLayer;
}

using System.Numerics;
using Brambleton.Engine;
using Tolmar.Core;

// Stand-ins for the interface widgets until they land; the widget work replaces this file whole.
namespace Tolmar.Core.UI;

public delegate void DialogEvent(Dialog d);

public abstract class Dialog : Behaviour, IPointerClickHandler
{
    public static event DialogEvent? Opened;

    public static event DialogEvent? Closed;

    public bool IsOpen { get; private set; }

    public bool ClickIsEnabled { get; set; } = true;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
    }

    public virtual void Open()
    {
        IsOpen = true;
        GameObject.SetActive(true);
        Opened?.Invoke(this);
    }

    public virtual void Close()
    {
        IsOpen = false;
        GameObject.SetActive(false);
        Closed?.Invoke(this);
    }

    public abstract void InitializeCustom();
}

public sealed class DialogContainer
{
    private static DialogContainer? _instance;
    private readonly List<Dialog> _items = new();

    private DialogContainer()
    {
    }

    public static DialogContainer Instance => _instance ??= new DialogContainer();

    public bool IsRandomDialog { get; set; }

    public bool IsDialogOpen => _items.Any(d => d.IsOpen);

    public void Add(Dialog d)
    {
        if (!_items.Contains(d))
        {
            _items.Add(d);
        }
    }

    public void Remove(Dialog d) => _items.Remove(d);

    public T? Get<T>()
        where T : Dialog => _items.OfType<T>().FirstOrDefault();

    public bool GetOpenedDialog() => IsDialogOpen;

    public void CloseOpenedDialog()
    {
        foreach (var d in _items.ToArray())
        {
            if (d.IsOpen)
            {
                d.Close();
            }
        }
    }

    public void CloseAll() => CloseOpenedDialog();
}

public class DialogManager : SceneSingleton<DialogManager>
{
    public List<Template> DialogTemplates = new();

    public RectTransform? ParentDialogs;

    public void Initialize()
    {
    }

    public void OnClickOnOpenSettings()
    {
    }
}

public class PlayerUI : Behaviour
{
    public static PlayerUI? PlayerUIInstance;

    public Text? TxtGoldAmount;

    public Image? ImgStockImage;

    public Text? TxtStockAmount;

    public Text? TxtCustomerTimer;

    public Button? BtnMoreCustomer;

    public Image? ImgMoreCustomer;

    public Button? BtnSpeedup;

    public Text? TxtTimer;

    public Image? ImgVideoicon;

    protected override void Awake() => PlayerUIInstance = this;

    public void DisplayGoldAmount(long goldAmount)
    {
    }

    public void DisplayStockImage(int currentEnclosure)
    {
    }

    public void DisplayStockAmount(int currentStock, int possibleStock, int currentEnclosureId)
    {
    }

    public void DisableStock()
    {
    }

    public void EnableStock()
    {
    }

    public void DisplaySpeedupButton(bool active)
    {
    }

    public void SetSpeedupButtonInteractable()
    {
    }

    public void DisplaySpeedupTimer()
    {
    }
}

public enum SnapMode
{
    NoSnap = 0,
    Item = 1,
    Page = 2,
}

public class EndlessSwipeList : Behaviour
{
    public Vector2 Cellsize = new(580, 730);

    public RectTransform? Content;

    public int ItemsPerPage = 5;

    public SnapMode SnapMode = SnapMode.NoSnap;

    public int Page { get; set; }

    public bool IsScrolling { get; set; }

    public int PageCount => Math.Max((Content ?? Transform).ChildCount, 1);

    // Stand-in: jumps at once and shows only the page in view, one child per page.
    public void GotoPage(int page) => Page = Math.Clamp(page, 0, PageCount - 1);

    protected override void Update()
    {
        var content = Content ?? Transform;
        for (int i = 0; i < content.ChildCount; i++)
        {
            var child = content.GetChild(i);
            child.AnchoredPosition = new Vector2((i - Page) * Cellsize.X, 0);
            if (child.GameObject.ActiveSelf != (i == Page))
            {
                child.GameObject.SetActive(i == Page);
            }
        }
    }
}

public class SwipeListController : Behaviour
{
    public EndlessSwipeList? EndlessSwipeList;

    public void OnPointerDown(PointerEventData eventData)
    {
    }

    public void OnPointerUp(PointerEventData eventData)
    {
    }
}

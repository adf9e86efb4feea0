/*
 * Tracks which dialogs are open and keeps one shared register for finding and closing them.
 * Opening or closing a dialog sets its flag, switches its game object and raises a static event.
 * The register stores no open state of its own but reads each dialog's flag, and a dialog gets
 * into it only through Add, not by being opened. The head-up display publishes itself in a static
 * field when it awakes.
 */
using System.Numerics;
using Brambleton.Engine;
using Tolmar.Core;

// Stand-ins for the interface widgets until they land; the widget work replaces this file whole.
namespace Tolmar.Core.UI;

public delegate void DialogEvent(Dialog d);

public abstract class Dialog : Behaviour, IPointerClickHandler
{
    /// <summary>
    /// Static, so one handler hears of every dialog and stays referenced until it is removed.
    /// </summary>
    public static event DialogEvent? Opened;

    public static event DialogEvent? Closed;

    public bool IsOpen { get; private set; }

    public bool ClickIsEnabled { get; set; } = true;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
    }

    public virtual void Open()
    {
        // Flag and object change before the event, so handlers already see the dialog open.
        // Opening an open dialog raises the event again.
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

    /// <summary>
    /// Created on first use. After Reset the next read makes an empty register, while a reference
    /// kept from before still points to the old one.
    /// </summary>
    public static DialogContainer Instance => _instance ??= new DialogContainer();

    /// <summary>Forgets every dialog; a new game scene starts clean.</summary>
    public static void Reset() => _instance = null;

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

    /// <summary>
    /// The earliest added match wins, subclasses of T included; null if there is none.
    /// </summary>
    public T? Get<T>()
        where T : Dialog => _items.OfType<T>().FirstOrDefault();

    public bool GetOpenedDialog() => IsDialogOpen;

    public void CloseOpenedDialog()
    {
        // Walks a copy, because a Closed handler may add or remove dialogs, and changing the list
        // during its own foreach would throw.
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

    /// <summary>
    /// With several instances, the last to awake is the one published.
    /// </summary>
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

public class EndlessSwipeList : Behaviour
{
    public Vector2 Cellsize = new(580, 730);

    public int Page { get; set; }

    public bool IsScrolling { get; set; }

    public void GotoPage(int page)
    {
    }
}

public class SwipeListController : Behaviour
{
    public void OnPointerDown(PointerEventData eventData)
    {
    }

    public void OnPointerUp(PointerEventData eventData)
    {
    }
}

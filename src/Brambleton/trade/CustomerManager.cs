using Brambleton.Engine;
using Tolmar.Core;
using Tolmar.Brambleton.UI;
using Tolmar.Core.UI;
using Tolmar.Modules.Processes;

namespace Tolmar.Brambleton.Trade;

public delegate void CustomerManagerEvent();

/// <summary>The queue of customers at the farm gate: arrivals on a timer, wishes, serving, the video customer.</summary>
public class CustomerManager : SceneSingleton<CustomerManager>
{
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

    public event CustomerManagerEvent? OnCustomersCountChange;

    public Processor? Processor => _processor;

    public List<Customer> Customer => _customer;

    public List<string> PossibleWishProducts { get; } = new();

    public void Initialize()
    {
    }

    public void OnClickOnCustomer(Customer customer)
    {
    }

    public void RewardVideowish(Customer customer)
    {
    }

    public void SuccessfullyWatchedVideo()
    {
    }

    public void StartVideoProcess()
    {
    }

    public void SetCustomerVisible(bool visible)
    {
    }

    public void DestroyCustomer(Customer customer)
    {
    }

    public void DisableCustomerBubble(GameObject customer)
    {
    }

    public void AllowedToWatchVideo()
    {
    }

    protected void RaiseCustomersCountChange() => OnCustomersCountChange?.Invoke();
}

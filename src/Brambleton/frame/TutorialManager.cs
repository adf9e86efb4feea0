using System.Collections;
using Brambleton.Engine;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Trade;
using Tolmar.Core;
using Tolmar.Core.UI;
using Tolmar.Modules.Core;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Frame;

/// <summary>
/// Leads a new player through seven steps on the first field enclosure: plant three fields, harvest the first
/// crop, serve a customer, harvest six crops in all, swipe to the next enclosure. While it runs most of the
/// interface is locked; the step flags in the savegame let a restart resume where the player left off.
/// </summary>
public class TutorialManager : SceneSingleton<TutorialManager>
{
    /// <summary>Seconds before the swipe list follows a lock or an unlock.</summary>
    public const float SwipeListDelay = 0.5f;

    /// <summary>Name of the objects in a customer that make it tappable.</summary>
    public const string HitboxImageName = "HitboxImage";

    /// <summary>The highlighted fields are the first three slots of this enclosure.</summary>
    public const int TutorialEnclosureId = 0;

    /// <summary>Crops to harvest in all before the swipe is shown (the step-four harvest counts).</summary>
    public const int HarvestsToFinish = 6;

    public Image? ImgTutorialHand;

    public Image? ImgTutorialSwipeGesture;

    public GameObject? EndlessSwipeList;

    public Button? BtnSettings;

    public Button? BtnSpeedup;

    public Button? BtnAchievements;

    public Button? BtnShop;

    public Text? TxtGoldamount;

    public Image? ImgGoldcoin;

    public Image? ImgTutorialArrow;

    /// <summary>The banner that says what to do in the current step; hidden when there is nothing to say.</summary>
    public GameObject? TutorialHint;

    public Text? TxtTutorialHint;

    // The step on screen, 0 for none. Customers that arrive while step five or six shows get that step's state.
    private int _shownStep;
    private Coroutine? _swipeListRoutine;
    private readonly List<Customer> _seenCustomers = new();

    /// <summary>The step on screen (1 to 7), 0 when none is shown.</summary>
    public int ShownStep => _shownStep;

    /// <summary>Whether the tutorial holds the head-up display's and the bottom bar's buttons back now.</summary>
    public bool InterfaceLocked { get; private set; }

    private static PlayerData? Player => GameManager.GameManagerInstance?.PlayerData;

    /// <summary>Nothing to set up: the steps are shown by the game manager once every manager has started.</summary>
    public void Initialize()
    {
    }

    public void TutorialStepOne()
    {
        SetElementsInteractable(false);
        HighlightField(0);
        Show(1, TranslationKeys.TutorialStepOne);
    }

    public void TutorialStepTwo(bool comesFromSavegame)
    {
        LockWhenResumed(comesFromSavegame);
        HighlightField(1);
        Show(2, TranslationKeys.TutorialStepTwo);
    }

    public void TutorialStepThree(bool comesFromSavegame)
    {
        LockWhenResumed(comesFromSavegame);
        HighlightField(2);
        Show(3, TranslationKeys.TutorialStepThree);
    }

    /// <summary>Field 0 again, to harvest. The field enclosure calls this when field 0's crop is ripe.</summary>
    public void TutorialStepFour(bool comesFromSavegame)
    {
        var data = Player;
        // Field 0 can ripen before field 2 is planted; the planting step keeps its highlight until it is done,
        // and finishing it shows this step at once.
        if (data is not null && !data.TutorialStepThree)
        {
            return;
        }

        LockWhenResumed(comesFromSavegame);
        HighlightField(0);
        Show(4, TranslationKeys.TutorialStepFour);
    }

    /// <summary>Also reachable without an argument, as the field enclosure calls it.</summary>
    public void TutorialStepFour() => TutorialStepFour(false);

    public void TutorialStepFive(bool comesFromSavegame)
    {
        LockWhenResumed(comesFromSavegame);
        HighlightField(-1);
        Show(5, TranslationKeys.TutorialStepFive);
        ApplyCustomerStep();
    }

    public void TutorialStepSix(bool comesFromSavegame)
    {
        SetElementsInteractable(false);
        HighlightField(-1);
        Show(6, TranslationKeys.TutorialStepSix);
        ShowHarvestCount();
        ApplyCustomerStep();
    }

    public void TutorialStepSeven(bool comesFromSavegame)
    {
        SetElementsInteractable(false);
        HighlightField(-1);
        ScheduleSwipeList(true);
        var list = SwipeList;
        if (list is not null)
        {
            list.Position = 0;
        }

        SetVisible(ImgTutorialSwipeGesture, true);
        SetVisible(ImgTutorialHand, true);
        Show(7, TranslationKeys.TutorialStepSeven);
    }

    /// <summary>Resumes after a restart; step one is known to be done.</summary>
    public void ContinueWithTutorial()
    {
        var data = Player;
        if (data is null || data.TutorialFinished)
        {
            return;
        }

        if (!data.TutorialStepTwo)
        {
            TutorialStepTwo(true);
        }
        else if (!data.TutorialStepThree)
        {
            TutorialStepThree(true);
        }
        else if (!data.TutorialStepFour)
        {
            TutorialStepFour(true);
        }
        else if (!data.TutorialStepFive)
        {
            TutorialStepFive(true);
        }
        else if (!data.TutorialStepSix)
        {
            TutorialStepSix(false);
        }
        else if (!data.TutorialStepSeven)
        {
            TutorialStepSeven(false);
        }
    }

    /// <summary>Marks the current step done and shows the next. Called after each accepted tutorial tap on a
    /// field, after serving the tutorial customer and after a forward swipe in step seven.</summary>
    public void CheckTutorialSteps()
    {
        var data = Player;
        if (data is null || data.TutorialFinished)
        {
            return;
        }

        if (!data.TutorialStepOne)
        {
            data.TutorialStepOne = true;
            TutorialStepTwo(false);
        }
        else if (!data.TutorialStepTwo)
        {
            data.TutorialStepTwo = true;
            TutorialStepThree(false);
        }
        else if (!data.TutorialStepThree)
        {
            data.TutorialStepThree = true;
            HighlightField(-1);
            if (IsFieldRipe(0))
            {
                // Its ripening was announced while field 2 was still to be planted.
                TutorialStepFour(false);
            }
            else
            {
                Show(0, TranslationKeys.TutorialWait);
            }
        }
        else if (!data.TutorialStepFour)
        {
            data.TutorialStepFour = true;
            TutorialStepFive(false);
        }
        else if (!data.TutorialStepFive)
        {
            data.TutorialStepFive = true;
            TutorialStepSix(false);
        }
        else if (!data.TutorialStepSix)
        {
            if (data.SumPlantedTomatoes < HarvestsToFinish)
            {
                ShowHarvestCount();
                return;
            }

            data.TutorialStepSix = true;
            TutorialStepSeven(false);
        }
        else if (!data.TutorialStepSeven)
        {
            data.TutorialStepSeven = true;
            data.TutorialFinished = true;
            TrackingManager.TrackTutorial(TrackingManager.Events.tutorial_complete);
            SetVisible(ImgTutorialHand, false);
            SetVisible(ImgTutorialSwipeGesture, false);
            Show(0, null);
            SetElementsInteractable(true);
            // The head-up display has the last word on the speed-up button (it needs a video to be ready).
            PlayerUI.PlayerUIInstance?.SetSpeedupButtonInteractable();
            CustomerManager.Instance?.StartVideoProcess();
            Log.Info("Tutorial finished");
        }
    }

    /// <summary>Locks or unlocks the interface: the swipe list follows after half a second, the four buttons and
    /// the gold display at once, and every customer's tap areas.</summary>
    public void SetElementsInteractable(bool active)
    {
        InterfaceLocked = !active;
        ScheduleSwipeList(active);
        SetInteractable(BtnSettings, active);
        SetInteractable(BtnSpeedup, active);
        SetInteractable(BtnAchievements, active);
        SetInteractable(BtnShop, active);
        if (TxtGoldamount is not null)
        {
            TxtGoldamount.RaycastTarget = active;
        }

        if (ImgGoldcoin is not null)
        {
            ImgGoldcoin.RaycastTarget = active;
        }

        foreach (var customer in Customers())
        {
            SetHitboxImages(customer, active);
        }
    }

    // After the frame's routines, so a customer that arrived this frame (and had its tap areas switched off by
    // the arrival routine) still gets the state of the step on screen.
    protected override void LateUpdate()
    {
        if (_shownStep != 5 && _shownStep != 6)
        {
            return;
        }

        var customers = CustomerManager.Instance?.Customer;
        if (customers is null || SameCustomers(customers))
        {
            return;
        }

        ApplyCustomerStep();
    }

    private EndlessSwipeList? SwipeList => EndlessSwipeList?.GetComponent<EndlessSwipeList>();

    private void LockWhenResumed(bool comesFromSavegame)
    {
        if (comesFromSavegame)
        {
            SetElementsInteractable(false);
        }
    }

    // The latest lock or unlock wins, so a quick lock then unlock leaves the list on.
    private void ScheduleSwipeList(bool active)
    {
        if (_swipeListRoutine is not null)
        {
            StopCoroutine(_swipeListRoutine);
            _swipeListRoutine = null;
        }

        if (!IsActiveAndEnabled)
        {
            SetSwipeListEnabled(active);
            return;
        }

        _swipeListRoutine = StartCoroutine(SwitchSwipeList(active));
    }

    private IEnumerator SwitchSwipeList(bool active)
    {
        yield return new WaitForSeconds(SwipeListDelay);
        // A tutorial that ended meanwhile leaves the farm free to swipe.
        SetSwipeListEnabled(active || Player?.TutorialFinished == true);
        _swipeListRoutine = null;
    }

    private void SetSwipeListEnabled(bool active)
    {
        var list = SwipeList;
        if (list is not null)
        {
            list.Enabled = active;
        }
    }

    /// <summary>Shows the highlight of field <paramref name="index"/> among the first three, hides the others;
    /// -1 hides all three.</summary>
    private void HighlightField(int index)
    {
        var fields = TutorialFields();
        for (int i = 0; i < 3 && i < fields.Count; i++)
        {
            fields[i].TutorialPanel?.SetActive(i == index);
        }
    }

    private bool IsFieldRipe(int index)
    {
        var fields = TutorialFields();
        if (index >= fields.Count)
        {
            return false;
        }

        var field = fields[index];
        return field.Fielddata?.FieldMode == FieldData.CurrentMode.Finished || field.FinishedPanel?.ActiveSelf == true;
    }

    private static List<Field> TutorialFields()
    {
        var manager = EnclosureManager.EnclosureManagerInstance;
        if (manager is not null)
        {
            foreach (var enclosure in manager.Enclosures)
            {
                if (enclosure is FieldEnclosure field && enclosure.Data?.ConfigId == TutorialEnclosureId)
                {
                    return field.Fields;
                }
            }
        }

        return new List<Field>();
    }

    private static List<Customer> Customers() =>
        CustomerManager.Instance?.Customer.Where(c => c is not null && !c.IsDestroyed).ToList() ?? new List<Customer>();

    /// <summary>Gives every waiting customer the state of step five (tap areas on, an arrow over the first who
    /// wants the tutorial's crop) or step six (tap areas on, no arrow).</summary>
    private void ApplyCustomerStep()
    {
        var customers = CustomerManager.Instance?.Customer;
        _seenCustomers.Clear();
        if (customers is null)
        {
            return;
        }

        _seenCustomers.AddRange(customers);
        bool arrowShown = false;
        foreach (var customer in Customers())
        {
            // A customer already sent off keeps its tap areas off: it was served or turned away once.
            if (!customer.AllowedToDestroy)
            {
                if (_shownStep == 5)
                {
                    customer.ImgHitbox?.GameObject.SetActive(true);
                }
                else
                {
                    SetHitboxImages(customer, true);
                }
            }

            bool arrow = false;
            if (_shownStep == 5 && !arrowShown && !customer.AllowedToDestroy && customer.Customerdata is { } wish
                && wish.wishType == CustomerData.WishTypes.ProductWish && wish.ProductId == TutorialEnclosureId)
            {
                arrow = true;
                arrowShown = true;
            }

            SetVisible(customer.ImgtTutorialArrow, arrow);
        }
    }

    private bool SameCustomers(List<Customer> customers)
    {
        if (customers.Count != _seenCustomers.Count)
        {
            return false;
        }

        for (int i = 0; i < customers.Count; i++)
        {
            if (!ReferenceEquals(customers[i], _seenCustomers[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static void SetHitboxImages(Customer customer, bool active)
    {
        if (customer.AllowedToDestroy && active)
        {
            return;
        }

        var found = new List<GameObject>();
        CollectByName(customer.GameObject, HitboxImageName, found);
        foreach (var go in found)
        {
            go.SetActive(active);
        }
    }

    private static void CollectByName(GameObject root, string name, List<GameObject> found)
    {
        var children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.Name == name)
            {
                found.Add(child);
            }

            CollectByName(child, name, found);
        }
    }

    private static void SetInteractable(Button? button, bool active)
    {
        if (button is not null)
        {
            button.Interactable = active;
        }
    }

    private static void SetVisible(Image? image, bool visible) => image?.GameObject.SetActive(visible);

    // Step six tells how far the player is: "Harvest six tomatoes in all. 3/6".
    private void ShowHarvestCount()
    {
        if (TxtTutorialHint is null || TutorialHint?.ActiveSelf != true)
        {
            return;
        }

        int done = Math.Min(Player?.SumPlantedTomatoes ?? 0, HarvestsToFinish);
        TxtTutorialHint.Keyed(TranslationKeys.TutorialCount, new TextOfKey(TranslationKeys.TutorialStepSix), done, HarvestsToFinish);
    }

    private void Show(int step, string? hintKey)
    {
        _shownStep = step;
        _seenCustomers.Clear();
        if (TutorialHint is null)
        {
            return;
        }

        var module = hintKey is null ? null : ModuleManager.GetModule<TranslationModule>();
        if (module is null || !module.IsTranslationLoaded() || TxtTutorialHint is null)
        {
            TutorialHint.SetActive(false);
            return;
        }

        TxtTutorialHint.Keyed(hintKey!);
        TutorialHint.SetActive(true);
    }
}

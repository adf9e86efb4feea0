using Brambleton.Engine;
using Tolmar.Brambleton.UI;
using Tolmar.Extensions;

namespace Tolmar.Core.UI;

/// <summary>
/// A modal window: created once with the scene, registered in <see cref="DialogContainer"/>, hidden, then opened
/// and closed any number of times. A tap on the backdrop, outside the panel, closes it.
/// </summary>
public abstract class Dialog : Behaviour, IPointerClickHandler
{
    public const string CloseButtonName = "CloseButton";
    public const string BackgroundName = "DialogbackgroundImage";
    public const string OpenState = "dialog_open";
    public const string CloseState = "dialog_close";
    public const string ClickSound = "snd_click";

    private ITextLookup? _translationModule;
    private bool IsInitialized;

    /// <summary>Raised after any dialog opened.</summary>
    public static event DialogEvent? Opened;

    /// <summary>Raised after any dialog closed.</summary>
    public static event DialogEvent? Closed;

    public bool IsOpen { get; private set; }

    /// <summary>The button Enter presses while this dialog is on top (scene editor); none for a dialog without
    /// one main choice.</summary>
    public Button? MainButton;

    /// <summary>Taps outside the panel close the dialog. True from creation on; a builder may turn it off before
    /// the dialog is created, and creation keeps that.</summary>
    public bool ClickIsEnabled { get; set; } = true;

    /// <summary>For the texts of derived dialogs.</summary>
    public ITextLookup? TranslationModule => _translationModule ??= UiHooks.Translations();

    /// <summary>Each dialog class prepares itself here, once, when it is created.</summary>
    public abstract void InitializeCustom();

    public void Open()
    {
        if (!IsInitialized || IsOpen)
        {
            return;
        }

        UiHooks.PlaySound(ClickSound);
        GameObject.SetActive(true);
        var animator = BackgroundAnimator();
        if (animator is not null && animator.HasState(OpenState))
        {
            animator.Play(OpenState);
        }

        IsOpen = true;
        Opened?.Invoke(this);
    }

    public virtual void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        UiHooks.PlaySound(ClickSound);
        if (DialogContainer.Instance.IsRandomDialog)
        {
            UiHooks.StartRewardProcess();
        }

        var animator = BackgroundAnimator();
        if (animator is not null && animator.IsActiveAndEnabled && animator.HasState(CloseState))
        {
            // The close animation hides the dialog at its end.
            animator.Play(CloseState);
        }
        else
        {
            // Nothing would ever hide it otherwise.
            GameObject.SetActive(false);
        }

        IsOpen = false;
        Closed?.Invoke(this);
    }

    /// <summary>Only a tap on the dialog's own object, the backdrop around the panel, closes it: a tap on the
    /// panel or on anything inside it, however deep, keeps it open.</summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!ClickIsEnabled)
        {
            return;
        }

        if (eventData.PointerCurrentRaycast == GameObject)
        {
            Close();
        }
    }

    /// <summary>Forgets the handlers of <see cref="Opened"/> and <see cref="Closed"/>; a fresh engine run starts here.</summary>
    public static void ResetEvents()
    {
        Opened = null;
        Closed = null;
    }

    protected override void Awake()
    {
        _translationModule = UiHooks.Translations();
        DialogContainer.Instance.Add(this);
        Initialize();
    }

    protected override void OnDestroy() => DialogContainer.Instance.Remove(this);

    private void Initialize()
    {
        try
        {
            InitializeCustom();
        }
        catch (Exception e)
        {
            Log.Error($"Dialog '{Name}' failed to prepare itself: {e}");
        }

        var closeButton = this.GetComponentInAnchestorsByName<Button>(CloseButtonName);
        closeButton?.OnClick.AddListener(Close);
        GameObject.SetActive(false);
        IsInitialized = true;
    }

    private Animator? BackgroundAnimator() => this.GetComponentInAnchestorsByName<Animator>(BackgroundName);
}

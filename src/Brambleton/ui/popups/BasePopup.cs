/*
 * Runs one popup's life from typed data to close notification. OnOpen accepts only a T, stores it,
 * fills the text fields, then calls the subclass hooks BuildButtons and Refresh. Closing with or
 * without an animation ends in OnCloseAnimFinished, which empties the button row before raising
 * EventClose. Hiding the popup itself is left to whoever subscribes to that event.
 */
using Brambleton.Engine;
using Tolmar.Modules.PopupModule;

namespace Tolmar.Quillmead.UI.Popups;

/// <summary>The base of concrete popups: sets its texts from the data, builds its buttons, and closes through its
/// "ClosePopup" animation when it has one.</summary>
public abstract class BasePopup<T> : Behaviour, IPopup<T>
    where T : BasePopupData
{
    /// <summary>The close animation state; this engine addresses states by name.</summary>
    public static readonly string CloseAnimationHash = "ClosePopup";

    public LayoutGroup? ButtonLayout;

    public Text? TxtHeader;

    public Text? TxtDescription;

    private Animator? _closingAnimator;

    public event Action<IPopup>? EventClose;

    public event Action<IPopup>? EventOnClickedClose;

    public int? Layer { get; set; }

    public T? Data { get; private set; }

    public virtual void Close()
    {
        var animator = GetComponent<Animator>();
        if (animator is null || animator.Controller is null || !animator.HasState(CloseAnimationHash) || !animator.IsActiveAndEnabled)
        {
            OnCloseAnimFinished();
            return;
        }

        // A second Close during the animation would otherwise subscribe twice and finish twice;
        // removing the earlier handler keeps EventClose to a single raise.
        if (_closingAnimator is not null)
        {
            _closingAnimator.StateFinished -= OnAnimatorFinished;
        }

        _closingAnimator = animator;
        animator.StateFinished += OnAnimatorFinished;
        animator.Play(CloseAnimationHash);
    }

    public virtual void OnClickClose()
    {
        // Listeners of the click run before the popup starts to close.
        EventOnClickedClose?.Invoke(this);
        Close();
    }

    /// <summary>Called by the close animation at its end.</summary>
    public void OnCloseAnimFinished()
    {
        ClearButton();
        EventClose?.Invoke(this);
    }

    /// <summary>Destroys every child of <see cref="ButtonLayout"/>, last to first.</summary>
    public void ClearButton()
    {
        if (ButtonLayout is null)
        {
            return;
        }

        var t = ButtonLayout.Transform;
        // Counting down keeps the remaining indices valid even if a destroyed child leaves the
        // list at once.
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            Destroy(t.GetChild(i).GameObject);
        }
    }

    public virtual void BuildButtons()
    {
    }

    public virtual void OnOpen(IPopupData? data)
    {
        // Null fails this test too, so opening without data throws before anything on the popup
        // changes.
        if (data is not T typed)
        {
            throw new ArgumentException("You want to open a popup with a data object not valid for this type of popup", nameof(data));
        }

        Data = typed;
        if (TxtHeader is not null)
        {
            TxtHeader.Value = typed.Header;
        }

        if (TxtDescription is not null)
        {
            TxtDescription.Value = typed.Description;
        }

        BuildButtons();
        Refresh();
    }

    public abstract void Refresh();

    private void OnAnimatorFinished(string state)
    {
        // Other states finishing on the same animator must not close the popup.
        if (state != CloseAnimationHash)
        {
            return;
        }

        if (_closingAnimator is not null)
        {
            _closingAnimator.StateFinished -= OnAnimatorFinished;
            _closingAnimator = null;
        }

        OnCloseAnimFinished();
    }
}

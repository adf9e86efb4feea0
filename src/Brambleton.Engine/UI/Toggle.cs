/*
 * Holds an on/off value that a click flips, shows or hides a check graphic to match, and reports
 * changes to listeners. Clicks and both public ways of setting the value end in Set, which stores
 * it, lets the group turn the other toggles off, updates the graphic and raises the event last.
 * Enabling joins the group and disabling leaves it.
 */
namespace Brambleton.Engine;

/// <summary>An on/off switch whose check graphic shows when on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn = true;

    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group { get; set; }

    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected internal override void OnEnable()
    {
        Group?.Register(this);
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Group?.Unregister(this);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        // With such a group a click cannot turn the lit toggle off, but code can still set IsOn to
        // false.
        if (_isOn && Group is not null && !Group.AllowSwitchOff)
        {
            return;
        }

        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        // Stored before the group reacts, so listeners of the toggles it turns off already see
        // this one on.
        _isOn = value;
        if (value)
        {
            Group?.NotifyOn(this);
        }

        ShowGraphic();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowGraphic()
    {
        if (Graphic is not null && !Graphic.IsDestroyed)
        {
            Graphic.GameObject.SetActive(_isOn);
        }
    }
}

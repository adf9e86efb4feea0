/*
 * Provides listener lists and the pressable controls built on them. Selectable keeps the
 * interactable and pressed flags and turns them into a tint and a scale through ApplyTint. Button
 * and Toggle add a click: Button invokes OnClick, while Toggle flips its value through Set, which
 * lets its ToggleGroup switch the others off before its own listeners run. Toggles join their
 * group in OnEnable and leave it in OnDisable, so Group has to be assigned before the toggle is
 * enabled for it to register.
 */
using System.Numerics;

namespace Brambleton.Engine;

/// <summary>A list of click listeners.</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // Runs over a copy, so a listener may add or remove listeners; such changes count from the
        // next Invoke. An exception is logged and the rest still run.
        foreach (var l in _listeners.ToArray())
        {
            try
            {
                l();
            }
            catch (Exception ex)
            {
                Log.Error($"Exception in a UI listener: {ex}");
            }
        }
    }
}

/// <summary>A list of value listeners.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        // A listener removed during this loop still receives the current value, because the copy
        // was taken first.
        foreach (var l in _listeners.ToArray())
        {
            try
            {
                l(value);
            }
            catch (Exception ex)
            {
                Log.Error($"Exception in a UI listener: {ex}");
            }
        }
    }
}

/// <summary>Base of pressable controls: interactable flag and a tinted target graphic.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private bool _pressed;

    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.82f, 0.82f, 0.82f, 1f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.6f);

    /// <summary>Scale while pressed, for a soft "push" feel.</summary>
    public float PressedScale { get; set; } = 0.95f;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    /// <summary>Interactable and not inside a non-interactable canvas group.</summary>
    public bool IsInteractable()
    {
        if (!_interactable)
        {
            return false;
        }

        // Starts at the control's own object, and one blocking group at any level is enough.
        for (var p = Transform; p is not null; p = p.Parent)
        {
            var g = p.GameObject.GetComponent<CanvasGroup>();
            if (g is not null && !g.Interactable)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Multiplier applied to the target graphic's colour by state; the base colour stays the graphic's.</summary>
    public Color StateTint => !_interactable ? DisabledColor : _pressed ? PressedColor : NormalColor;

    protected internal override void Awake()
    {
        // Keeps a graphic assigned before Awake.
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnDisable()
    {
        // Drops a press still in progress, so the control does not come back tinted and shrunk.
        _pressed = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        _pressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Not gated by IsInteractable, so a control made non-interactable in mid-press still
        // releases.
        _pressed = false;
        ApplyTint();
    }

    /// <summary>
    /// Scale saved at the start of a press; meaningful only while _scaled is true.
    /// </summary>
    private Vector3 _baseScale = Vector3.One;
    private bool _scaled;

    private void ApplyTint()
    {
        if (IsDestroyed)
        {
            return;
        }

        var g = TargetGraphic;
        if (g is not null && !g.IsDestroyed)
        {
            g.StateTint = StateTint;
        }

        // _scaled limits this to one shrink per press. From scale 1 the first call gives 0.95;
        // without the flag, a second call while pressed would give 0.9025 and save 0.95 as the
        // base.
        if (_pressed && !_scaled && PressedScale != 1f)
        {
            _baseScale = Transform.LocalScale;
            Transform.LocalScale = _baseScale * PressedScale;
            _scaled = true;
        }
        else if (!_pressed && _scaled)
        {
            // Restores the saved value, which discards a scale written by other code during the
            // press.
            Transform.LocalScale = _baseScale;
            _scaled = false;
        }
    }
}

/// <summary>A button: a click on it while interactable calls its listeners.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        OnClick.Invoke();
    }

    /// <summary>Presses the button as a click would (for keyboard and tools).</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}

/// <summary>An on/off switch whose check graphic shows when on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    /// <summary>
    /// Starts on, so assigning true first is no change and raises nothing.
    /// </summary>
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
        // Once out of the group's list, this toggle is not switched off by NotifyOn.
        Group?.Unregister(this);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        // Blocks only the click; setting IsOn to false from code still works.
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

        // Stored before the group is told. If A is on and B is set, B becomes true, the group sets
        // A.IsOn to false and A's listeners run, then B's. SetIsOnWithoutNotify silences only B's
        // listeners; A's still run.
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

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t))
        {
            _toggles.Add(t);
        }
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        // Copied because listeners run inside the loop and may disable a toggle, which unregisters
        // it.
        foreach (var t in _toggles.ToArray())
        {
            if (t != on && t.IsOn)
            {
                // Setting false does not itself call NotifyOn, so this step does not recurse.
                t.IsOn = false;
            }
        }
    }
}

using System.Numerics;

namespace Brambleton.Engine;

/// <summary>Base of pressable controls: interactable flag and a tinted target graphic.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private bool _pressed;
    private Sprite? _enabledSprite;

    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.82f, 0.82f, 0.82f, 1f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.6f);

    /// <summary>The picture shown instead of the target's own while not interactable, so differently coloured
    /// controls look equally switched off; none keeps the picture and only tints it.</summary>
    public Sprite? DisabledSprite { get; set; }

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
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnDisable()
    {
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
        _pressed = false;
        ApplyTint();
    }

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
            SwapSprite(g as Image);
        }

        if (_pressed && !_scaled && PressedScale != 1f)
        {
            _baseScale = Transform.LocalScale;
            Transform.LocalScale = _baseScale * PressedScale;
            _scaled = true;
        }
        else if (!_pressed && _scaled)
        {
            Transform.LocalScale = _baseScale;
            _scaled = false;
        }
    }

    private void SwapSprite(Image? image)
    {
        if (image is null || DisabledSprite is null)
        {
            return;
        }

        if (!_interactable && image.Sprite != DisabledSprite)
        {
            _enabledSprite = image.Sprite;
            image.Sprite = DisabledSprite;
        }
        else if (_interactable && image.Sprite == DisabledSprite && _enabledSprite is not null)
        {
            image.Sprite = _enabledSprite;
        }
    }
}

using System.Numerics;

namespace Brambleton.Engine;

/// <summary>A scroll view: its content moves with drags and the mouse wheel, coasts and stays in bounds.</summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _dragStartContent;
    private Vector2 _dragStartPointer;

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the velocity kept per second while coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>0 at the top (or left), 1 at the bottom (or right).</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            float range = Range().Y;
            return range <= 0 ? 0 : Math.Clamp(Content!.AnchoredPosition.Y / range, 0, 1);
        }
        set
        {
            if (Content is null)
            {
                return;
            }

            var p = Content.AnchoredPosition;
            p.Y = Math.Clamp(value, 0, 1) * Range().Y;
            Content.AnchoredPosition = p;
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null)
        {
            return;
        }

        _dragging = true;
        _dragStartContent = Content.AnchoredPosition;
        _dragStartPointer = eventData.Position;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null)
        {
            return;
        }

        float scale = Math.Max(1e-4f, Transform.LossyScale.Y);
        var delta = (eventData.Position - _dragStartPointer) / scale;
        var target = _dragStartContent + Mask2(delta);
        var before = Content.AnchoredPosition;
        SetContent(target);
        if (Time.UnscaledDeltaTime > 0)
        {
            var v = (Content.AnchoredPosition - before) / Time.UnscaledDeltaTime;
            _velocity = Vector2.Lerp(_velocity, v, 0.5f);
        }
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null)
        {
            return;
        }

        // The wheel moves the content up when turned towards the user (negative), as in every list.
        var d = new Vector2(-eventData.ScrollDelta.X, -eventData.ScrollDelta.Y) * ScrollSensitivity;
        if (!Vertical)
        {
            d = new Vector2(d.Y, 0);
        }

        SetContent(Content.AnchoredPosition + Mask2(d));
        _velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (Content is null || _dragging || _velocity == Vector2.Zero)
        {
            return;
        }

        float dt = Time.UnscaledDeltaTime;
        if (!Inertia)
        {
            _velocity = Vector2.Zero;
            return;
        }

        _velocity *= MathF.Pow(DecelerationRate, dt);
        if (_velocity.LengthSquared() < 1f)
        {
            _velocity = Vector2.Zero;
        }

        SetContent(Content.AnchoredPosition + (_velocity * dt));
    }

    private Vector2 Mask2(Vector2 d) => new(Horizontal ? d.X : 0, Vertical ? d.Y : 0);

    /// <summary>How far the content may move: its size beyond the viewport's, per axis.</summary>
    private Vector2 Range()
    {
        if (Content is null)
        {
            return Vector2.Zero;
        }

        var view = (Viewport ?? Transform).Rect;
        var c = Content.Rect;
        return new Vector2(MathF.Max(0, c.Width - view.Width), MathF.Max(0, c.Height - view.Height));
    }

    private void SetContent(Vector2 p)
    {
        var range = Range();
        // Content anchored at the top: y from 0 (top) to range (scrolled down); x from 0 to -range.
        var clamped = new Vector2(Math.Clamp(p.X, -range.X, 0), Math.Clamp(p.Y, 0, range.Y));
        if (clamped != p)
        {
            _velocity = new Vector2(clamped.X != p.X ? 0 : _velocity.X, clamped.Y != p.Y ? 0 : _velocity.Y);
        }

        if (Content!.AnchoredPosition != clamped)
        {
            Content.AnchoredPosition = clamped;
            OnValueChanged.Invoke(clamped);
        }
    }
}

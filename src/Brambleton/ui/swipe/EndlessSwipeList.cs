/*
 * Lays out the children of Content as a moving window of ItemsPerPage cells, switching on those in
 * view and off the rest. Update checks for changed children, takes over a Position written from
 * outside, runs one of Drag, AutoScroll or Scroll, then places the cells and writes Position back.
 * The pointer handlers switch the mode and reset speeds; Snap picks a resting target and hands
 * over to AutoScroll. The movement methods share _position, _desiredPosition and the two
 * velocities. Counts and sizes come from ItemsChanged, which must run before any movement.
 */
using System.Numerics;
using Brambleton.Engine;

namespace Tolmar.Core.UI;

/// <summary>
/// A list of equal cells in a row or column that shows only the cells in view, follows the pointer with edge
/// damping, coasts, snaps to items or pages and can wrap around endlessly. Positions are counted in items:
/// 3.5 means the view starts half-way into item 3.
/// </summary>
public class EndlessSwipeList : Behaviour, IScrollable
{
    /// <summary>The list position normalised to 0..1 over the padded item count; writing it scrolls there.</summary>
    public float Position;

    /// <summary>The parent whose children are the items; the list's own rectangle when unset.</summary>
    public RectTransform? Content;

    /// <summary>
    /// Must be at least 1 while there are items, because the layout divides by it. After a change
    /// at run time, UpdateList refreshes the padded count, page count and mask.
    /// </summary>
    public int ItemsPerPage = 5;

    public SnapMode SnapMode = SnapMode.NoSnap;

    public bool Endless;

    /// <summary>Coasting friction per second.</summary>
    public float Damping = 3f;

    /// <summary>Gain of the automatic movement toward a target.</summary>
    public float AutoScrollVelocity = 8f;

    /// <summary>Blend factor of the automatic velocity per frame.</summary>
    public float Acceleration = 0.33f;

    /// <summary>Relative speed below which movement counts as settled.</summary>
    public float SnapThreshold = 0.03125f;

    /// <summary>Resistance past the ends of a bounded list; 10 or more makes the ends hard.</summary>
    public float EdgeDamping = 0.25f;

    private ScrollAllignment _allignment = ScrollAllignment.Horizontal;
    private ScrollDirection _direction = ScrollDirection.Forward;
    private Vector2 _cellsize = new(250, 250);
    private float _pagePadding;
    private Vector2 _listPadding;

    private float _position;
    /// <summary>
    /// Target in items. While dragging or coasting it is kept equal to _position, so that Update
    /// doesn't mistake the list's own movement for an outside write.
    /// </summary>
    private float _desiredPosition;
    private float _velocity;
    /// <summary>
    /// Holds two things: the speed AutoScroll aims for, and during a drag the unsmoothed speed of
    /// the last frame.
    /// </summary>
    private float _desiredVelocity;
    /// <summary>
    /// Item count rounded up to whole pages under page snapping, and at least ItemsPerPage; this is
    /// the length of one lap and the scale of Position.
    /// </summary>
    private int _paddedItemCount;
    private int _pageCount;
    private bool _pageBreak;
    private Mask? _mask;
    private List<RectTransform> _items = new();
    private RectTransform?[] _lastItems = Array.Empty<RectTransform?>();
    private RectTransform?[] _spareItems = Array.Empty<RectTransform?>();
    private List<RectTransform> _viewport = new();
    private float _height;
    /// <summary>
    /// Cell size along the scroll axis, so it is the cell's Y in a vertical list.
    /// </summary>
    private float _width;
    private bool _autoscroll;
    private bool _notEnoughItems;
    private bool _dragging;
    private Vector2 _lastPointerPosition;
    private PointerEventData? _pointerData;
    private object? _canvasCamera;
    private bool _created;

    /// <summary>Raised after every recount of the items.</summary>
    public event SwipeListEvent? EventChildcountChanged;

    public ScrollAllignment Allignment
    {
        get => _allignment;
        // ItemsChanged derives _width from this, so a change after Awake needs UpdateList to bring
        // cell spacing and mask into line.
        set => _allignment = value;
    }

    public ScrollDirection Direction
    {
        get => _direction;
        set => _direction = value;
    }

    /// <summary>Extra gap between pages, in the units of the cell size.</summary>
    public float PagePadding
    {
        get => _pagePadding;
        set => _pagePadding = value;
    }

    /// <summary>Margin around the visible area, added on both sides.</summary>
    public Vector2 ListPadding
    {
        get => _listPadding;
        // Read by InitMask, so a later change shows once the mask is next resized.
        set => _listPadding = value;
    }

    /// <summary>Size of one cell; setting it recounts the items, resizes the mask and snaps.</summary>
    public Vector2 Cellsize
    {
        get => _cellsize;
        set
        {
            _cellsize = value;
            // Before Awake there is no Content to count; the stored size is applied when Awake
            // runs the same steps.
            if (!_created)
            {
                return;
            }

            ItemsChanged();
            InitMask();
            Snap();
        }
    }

    public int ItemCount { get; private set; }

    public int PageCount => Math.Max(_pageCount, 1);

    public bool IsScrolling => _dragging || MathF.Abs(_velocity) > 0.01f || MathF.Abs(_desiredPosition - _position) > 0.01f;

    /// <summary>The page in view.</summary>
    public int Page
    {
        get
        {
            int p = _paddedItemCount;
            int perPage = Math.Max(ItemsPerPage, 1);
            if (IsEndless)
            {
                // The double modulo brings negative positions into the lap: with 10 items and 5
                // per page, -1 becomes 9, which is page 1.
                return (int)((((_position % p) + p) % p) / perPage);
            }

            return (int)(Math.Clamp(_position, 0f, Math.Max(p - 1, 0)) / perPage);
        }
    }

    // For tests and tools that look at the movement itself.
    internal float CurrentPosition => _position;

    internal float TargetPosition => _desiredPosition;

    internal float Velocity => _velocity;

    internal bool IsDragging => _dragging;

    internal bool IsAutoScrolling => _autoscroll;

    internal int PaddedItemCount => _paddedItemCount;

    private bool IsEndless => Endless && !_notEnoughItems;

    private bool Horizontal => _allignment == ScrollAllignment.Horizontal;

    /// <summary>
    /// Used for both pointer movement and cell offsets, so cells follow the pointer whichever way
    /// the list runs.
    /// </summary>
    private float DirectionSign => (_allignment, _direction) switch
    {
        (ScrollAllignment.Horizontal, ScrollDirection.Forward) => 1f,
        (ScrollAllignment.Horizontal, _) => -1f,
        (_, ScrollDirection.Forward) => -1f,
        _ => 1f,
    };

    private float PagePaddingInItems => _width > 0f ? _pagePadding / _width : 0f;

    protected override void Awake()
    {
        Content ??= RectTransform;
        _mask = Content.GetComponent<Mask>() ?? GetComponent<Mask>();
        _items = new List<RectTransform>();
        _lastItems = Array.Empty<RectTransform?>();
        _viewport = new List<RectTransform>();
        _created = true;
        // The padded count is still 0 here, so a Position set beforehand isn't rescaled and the
        // first Update scrolls to it.
        ItemsChanged();
        _position = 0f;
        InitMask();
    }

    protected override void Update()
    {
        var content = Content!;
        // Compares the count and the first child only; a reorder further along is picked up
        // through UpdateList.
        if (content.ChildCount != ItemCount || (content.ChildCount > 0 && _items[0] != content.GetChild(0)))
        {
            ItemsChanged();
            InitMask();
            Snap();
        }

        if (ItemCount == 0)
        {
            return;
        }

        float x = Position * _paddedItemCount;
        // Position was written back from _desiredPosition last frame, so a gap above half an item
        // means someone else changed it. With 20 items, writing 0.5 asks for item 10; smaller
        // nudges are overwritten below.
        if (MathF.Abs(x - _desiredPosition) > 0.5f)
        {
            // Written from outside: scroll there.
            _autoscroll = true;
            _desiredPosition = IsEndless ? x : Math.Clamp(x, 0f, Math.Max(_paddedItemCount - ItemsPerPage, 0));
        }

        if (_dragging)
        {
            Drag();
        }
        else if (_autoscroll)
        {
            AutoScroll();
        }
        else
        {
            Scroll();
        }

        // True while the first visible item is the last of its page, such as positions 4 to just
        // under 5 with 5 per page. Drag reads the value from the frame before.
        _pageBreak = WrapAround.Mod((int)_position, ItemsPerPage) == ItemsPerPage - 1;
        UpdateElementPosition();
        Position = _desiredPosition / _paddedItemCount;
    }

    /// <summary>Scrolls automatically to an item.</summary>
    public void GotoItem(int item)
    {
        if (ItemCount == 0)
        {
            return;
        }

        int p = _paddedItemCount;
        int k;
        if (IsEndless)
        {
            // Limits the trip to about two laps forward or one back. With 10 items, 25 becomes 20
            // and -23 becomes -3; a negative item is reached by scrolling backward over the seam.
            k = Math.Min(item, 2 * p);
            while (k < -p)
            {
                k += p;
            }
        }
        else
        {
            k = Math.Clamp(item, 0, p - ItemsPerPage);
        }

        if (SnapMode == SnapMode.Page)
        {
            GotoPage(k / ItemsPerPage);
            return;
        }

        // Dividing by ItemCount matches Update's padded scale: without page snapping the two
        // differ only when items don't fill a page, and then k is 0.
        Position = (float)k / ItemCount;
        _autoscroll = true;
    }

    /// <summary>Scrolls automatically to a page.</summary>
    public void GotoPage(int page)
    {
        if (ItemCount == 0)
        {
            return;
        }

        int k;
        if (IsEndless)
        {
            k = Math.Min(page, 2 * _pageCount);
            while (k < -_pageCount)
            {
                k += _pageCount;
            }
        }
        else
        {
            k = Math.Clamp(page, 0, _pageCount - 1);
        }

        // Under page snapping, 12 items at 5 per page make 3 pages and a padded count of 15, so
        // page 2 gives 2/3 and Update turns that into item 10.
        Position = (float)k / _pageCount;
        _autoscroll = true;
    }

    /// <summary>Recounts the items, resizes the mask and snaps.</summary>
    public void UpdateList()
    {
        ItemsChanged();
        InitMask();
        Snap();
    }

    /// <summary>Stops all movement where it is, then snaps.</summary>
    public void Stop()
    {
        _velocity = 0f;
        _desiredVelocity = 0f;
        // Done before Snap, which reads the target while auto-scrolling and the position
        // otherwise; now both are the same.
        _desiredPosition = _position;
        if (_paddedItemCount > 0)
        {
            Position = _position / _paddedItemCount;
        }

        Snap();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        eventData.UseDragThreshold = false;
        _canvasCamera = eventData.PressEventCamera;
        _lastPointerPosition = CanvasPosition(eventData);
        // Drag polls this object each frame, so it has to be kept for the length of the press.
        _pointerData = eventData;
        _dragging = true;
        _autoscroll = false;
        _velocity = 0f;
        _desiredVelocity = 0f;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _dragging = false;
        // Scroll stops when the two velocities have opposite signs, and the smoothed and last raw
        // drag speeds may differ in sign; equal values let the list coast.
        _desiredVelocity = _velocity;
        // Scroll returns at once at zero speed and would never snap, so a release at rest has to
        // do it here.
        if (_velocity == 0f)
        {
            Snap();
        }
    }

    /// <summary>Nothing: the per-frame update reads the pointer itself.</summary>
    public void OnDrag(PointerEventData eventData)
    {
    }

    private void ItemsChanged()
    {
        var content = Content!;
        _items.Clear();
        for (int i = 0; i < content.ChildCount; i++)
        {
            var child = content.GetChild(i);
            _items.Add(child);
            // Items shown last frame stay on; newcomers are hidden until the layout finds them in
            // view.
            if (Array.IndexOf(_lastItems, child) < 0)
            {
                child.GameObject.SetActive(false);
            }
        }

        ItemCount = _items.Count;
        _notEnoughItems = ItemsPerPage >= ItemCount;

        int old = _paddedItemCount;
        if (old != 0)
        {
            // Turns the fraction into an item index under the old count and back under the new
            // one, so the list stays put: 0.4 of 10 items is item 4, which becomes 0.2 of 20.
            Position *= old;
        }

        int n = ItemCount;
        if (SnapMode == SnapMode.Page && ItemsPerPage > 0)
        {
            // With 5 per page, 12 items gain 3 to make 15, while the outer modulo leaves 10 items
            // at 10.
            n += (ItemsPerPage - (n % ItemsPerPage)) % ItemsPerPage;
        }

        _paddedItemCount = Math.Max(n, ItemsPerPage);
        if (old != 0 && _paddedItemCount != 0)
        {
            Position /= _paddedItemCount;
        }

        // Rounds up: 12 items at 5 per page give 16 / 5 = 3 pages, and no items give 0.
        _pageCount = ItemsPerPage > 0 ? (ItemsPerPage + ItemCount - 1) / ItemsPerPage : 0;
        _width = Horizontal ? _cellsize.X : _cellsize.Y;
        _height = Horizontal ? _cellsize.Y : _cellsize.X;
        EventChildcountChanged?.Invoke(this);
    }

    private void InitMask()
    {
        if (_mask is null || _mask.IsDestroyed)
        {
            return;
        }

        // One page of cells along the scroll axis and one cell across: 5 cells of 250 with a
        // padding of 10 make 1270.
        Vector2 size = Horizontal
            ? new Vector2((_cellsize.X * ItemsPerPage) + (2 * _listPadding.X), _cellsize.Y + (2 * _listPadding.Y))
            : new Vector2(_cellsize.X + (2 * _listPadding.X), (_cellsize.Y * ItemsPerPage) + (2 * _listPadding.Y));
        var rect = _mask.RectTransform;
        rect.SetSizeWithCurrentAnchors(Axis.Horizontal, size.X);
        rect.SetSizeWithCurrentAnchors(Axis.Vertical, size.Y);
    }

    private void Drag()
    {
        if (_pointerData is null || !_pointerData.EligibleForClick)
        {
            // The press ended or was taken over without an up reaching us.
            _dragging = false;
            _desiredVelocity = _velocity;
            if (_velocity == 0f)
            {
                Snap();
            }

            return;
        }

        Vector2 p = CanvasPosition(_pointerData);
        var scale = Content!.LossyScale;
        float along = (Horizontal ? _width * scale.X : _width * scale.Y);
        float moved = Horizontal ? _lastPointerPosition.X - p.X : _lastPointerPosition.Y - p.Y;
        // Pointer travel in cells, scaled to the size on screen: 125 units to the left over a
        // 250-unit cell moves a forward horizontal list by 0.5 items.
        float d = along == 0f ? 0f : moved / along * DirectionSign;
        if (_pageBreak && _width + _pagePadding != 0f)
        {
            // Crossing a page gap takes a longer pull for the same item step. With a cell of 250
            // and a gap of 50, 300 units give 1.2 * 250 / 300 = 1 item.
            d *= _width / (_width + _pagePadding);
        }

        int padded = _paddedItemCount;
        bool endless = IsEndless;
        if (!endless)
        {
            float last = padded - ItemsPerPage;
            // Only movement further outward is resisted; pulling back is free. At -2 with a
            // damping of 0.25 half the movement is left, and at -4 none.
            if (d < 0f && _position < 0f)
            {
                d = EdgeDamping >= 10f ? 0f : d * (1f - MathF.Min(1f, -_position * EdgeDamping));
            }
            else if (d > 0f && _position > last)
            {
                d = EdgeDamping >= 10f ? 0f : d * (1f - MathF.Min(1f, (_position - last) * EdgeDamping));
            }
        }

        _position += d;
        float dt = Time.DeltaTime;
        if (dt > 0f)
        {
            // Averages this frame's speed with the last one, so it must read _desiredVelocity
            // before the next line replaces it.
            _velocity = (_desiredVelocity + (d / dt)) * 0.5f;
            _desiredVelocity = d / dt;
        }

        if (!endless)
        {
            _position = EdgeDamping <= 10f
                ? Math.Clamp(_position, -0.5f * padded, 1.5f * padded)
                : Math.Clamp(_position, 0f, Math.Max(padded - 1, 0));
        }
        else
        {
            // Adding one lap first keeps a small step below zero positive: with 10 items, -0.3
            // becomes 9.7.
            _position = (_position + padded) % padded;
        }

        _lastPointerPosition = p;
        _desiredPosition = _position;
    }

    private void Scroll()
    {
        if (MathF.Abs(_velocity) < 0.01f)
        {
            return;
        }

        float dt = Time.DeltaTime;
        _velocity -= _velocity * Damping * dt;
        // Friction over a long frame can flip the sign, which counts as stopped. With the
        // defaults, so does any speed up to 0.03125 * 8 = 0.25 items per second.
        if (_velocity * _desiredVelocity < 0f || MathF.Abs(_velocity) <= SnapThreshold * AutoScrollVelocity)
        {
            _velocity = 0f;
            _desiredVelocity = 0f;
            Snap();
            return;
        }

        _position += _velocity * dt;
        if (IsEndless)
        {
            _position = WrapAround.Mod(_position, _paddedItemCount);
        }
        else if (_position < 0f || _position > _paddedItemCount - ItemsPerPage + PagePaddingInItems)
        {
            // What matters here is the switch to auto-scrolling: the target is replaced by the
            // position below, and AutoScroll snaps again next frame to bring the list inside.
            Snap();
        }

        _desiredPosition = _position;
    }

    private void AutoScroll()
    {
        int padded = _paddedItemCount;
        float minSpeed = AutoScrollVelocity * SnapThreshold;
        // Speed is proportional to the distance left, so the list slows as it nears: 2 items away
        // at a gain of 8 asks for 16 items per second.
        _desiredVelocity = (_desiredPosition - _position) * AutoScrollVelocity;
        if (MathF.Abs(_desiredVelocity) < minSpeed)
        {
            // Close to the target, Snap may still move it to a whole item or page or back into
            // range, so the speed is worked out again.
            if (Snap())
            {
                _desiredVelocity = (_desiredPosition - _position) * AutoScrollVelocity;
            }

            float remaining = _desiredPosition - _position;
            if (_desiredVelocity * remaining > 0f && MathF.Abs(remaining) >= 0.01f)
            {
                // Creep the last bit at a minimum speed.
                _desiredVelocity = SnapThreshold * AutoScrollVelocity * MathF.Sign(_desiredVelocity);
            }
            else
            {
                _velocity = 0f;
                _desiredVelocity = 0f;
                // Brings a target from another lap into 0 to padded: with 10 items, -3 becomes 7
                // and 12 becomes 2.
                _desiredPosition = (_desiredPosition + (2 * padded)) % padded;
                _position = _desiredPosition;
                _autoscroll = false;
            }
        }

        // Slowing down in the same direction takes effect at once; speeding up or turning round is
        // blended over several frames.
        if (MathF.Abs(_desiredVelocity) < MathF.Abs(_velocity) && _desiredVelocity * _velocity > 0f)
        {
            _velocity = _desiredVelocity;
        }
        else
        {
            float a = Acceleration;
            if (!IsEndless && ((_position < 0f && _position < _desiredPosition) || _position > padded - ItemsPerPage))
            {
                // Outside a bounded list a larger EdgeDamping speeds the return, but never below
                // Acceleration: 0.25 against 0.33 gives 0.33, and 0.8 gives 0.8.
                a = Math.Clamp(EdgeDamping, Math.Min(Acceleration, 1f), 1f);
            }

            _velocity = (_velocity * (1f - a)) + (a * _desiredVelocity);
        }

        _position += _velocity * Time.DeltaTime;

        // The second condition leaves out a list still turning round, which moves away from its
        // target without having passed it.
        if ((_desiredPosition - _position) * _velocity < 0f && _velocity * _desiredVelocity > 0f)
        {
            // Went past the target.
            _desiredPosition = (_desiredPosition + (2 * padded)) % padded;
            _position = _desiredPosition;
            _velocity = 0f;
        }

        // Moves position and target by one lap together, so the distance and speed stay as they
        // were: -0.2 heading for -3 becomes 9.8 heading for 7. A bounded list returning from
        // beyond its start heads the other way and isn't shifted.
        if (_position < 0f && _desiredPosition < _position)
        {
            _position += padded;
            _desiredPosition += padded;
        }
        else if (_position >= padded && _desiredPosition > _position)
        {
            _position -= padded;
            _desiredPosition -= padded;
        }
    }

    /// <summary>Sets a target to settle on; true when it set one and started auto-scrolling.</summary>
    private bool Snap()
    {
        if (ItemCount == 0)
        {
            return false;
        }

        // While auto-scrolling, the destination is aligned instead of the place being passed.
        float q = _autoscroll ? _desiredPosition : _position;
        float max = Math.Max(ItemCount - ItemsPerPage + PagePaddingInItems, 0f);
        int padded = _paddedItemCount;
        bool endless = IsEndless;
        float target;
        switch (SnapMode)
        {
            case SnapMode.Page:
                {
                    float lastPage = Math.Max(padded - ItemsPerPage, 0);
                    if (MathF.Abs(q) % ItemsPerPage <= 0.01f && (endless || (_position >= 0f && _position <= padded - ItemsPerPage)))
                    {
                        return false;
                    }

                    // Rounds to the nearest page start: with 5 per page, 7 goes to 5 and 8 goes to
                    // 10.
                    target = MathF.Round(q / ItemsPerPage, MidpointRounding.ToEven) * ItemsPerPage;
                    if (!endless)
                    {
                        target = Math.Clamp(target, 0f, lastPage);
                    }

                    break;
                }

            case SnapMode.Item:
                if (MathF.Abs(q) % 1f <= 0.01f && (endless || (_position >= 0f && _position <= max)))
                {
                    return false;
                }

                // Halves go to the even item, so 2.5 settles on 2 and 3.5 on 4.
                target = MathF.Round(q, MidpointRounding.ToEven);
                if (!endless)
                {
                    target = Math.Clamp(target, 0f, max);
                }

                break;
            default:
                // Without snapping, any place within range is a resting place; only an overshoot
                // gets a target.
                if (endless || (_position >= 0f && _position <= max))
                {
                    return false;
                }

                target = Math.Clamp(MathF.Round(q, MidpointRounding.ToEven), 0f, max);
                break;
        }

        _desiredPosition = target;
        _autoscroll = true;
        return true;
    }

    private void UpdateElementPosition()
    {
        int perPage = ItemsPerPage;
        int padded = _paddedItemCount;
        bool endless = IsEndless;
        int a = (int)_position;
        int basePage = a / perPage;
        float f = _position % 1f;
        // Lets the page gap slide along with the cells. At 4.5 with 5 per page and a gap of 50,
        // item 4 shifts by -25 and item 5 by +25; at 5 the shift is 0 again.
        float b = _pageBreak && _position >= 0f ? f : 0f;
        float s = DirectionSign;

        if (_spareItems.Length != perPage + 2)
        {
            _spareItems = new RectTransform?[perPage + 2];
        }

        var placed = _spareItems;
        Array.Clear(placed);
        // One cell more than a page, since a fractional position shows parts of two edge cells:
        // 3.5 with 5 per page needs items 3 to 8.
        for (int i = 0; i <= perPage; i++)
        {
            int index = endless ? WrapAround.Mod(a + i, padded) : a + i;
            if (index < 0 || index >= ItemCount)
            {
                continue;
            }

            var item = _items[index];
            if (!item.GameObject.ActiveSelf)
            {
                item.GameObject.SetActive(true);
            }

            int c = (a + i) / perPage;
            // Measured from the centre of the view: with 5 cells of 250 at a whole position, the
            // first sits at -500, the third at 0 and the fifth at 500.
            float offset = ((_width * (i - f - (perPage * 0.5f) + 0.5f)) + (_pagePadding * (c - basePage - b))) * s;
            item.AnchoredPosition = Horizontal ? new Vector2(offset, 0f) : new Vector2(0f, offset);
            placed[i] = item;
        }

        var content = Content!;
        foreach (var last in _lastItems)
        {
            // An item that was destroyed or moved to another parent is no longer this list's to
            // hide.
            if (last is not null && last.IsAlive() && last.Parent == content && Array.IndexOf(placed, last) < 0)
            {
                last.GameObject.SetActive(false);
            }
        }

        // The two arrays take turns, so no array is made per frame.
        _spareItems = _lastItems.Length == placed.Length ? _lastItems : new RectTransform?[placed.Length];
        _lastItems = placed;
    }

    private Vector2 CanvasPosition(PointerEventData data) => data.Position;
}

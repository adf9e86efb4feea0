using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brambleton.Engine;

/// <summary>Turns the pointer into events: raycast against raycast targets (topmost first), pointer down, up,
/// click (press and release on the same object), begin drag, drag, end drag and scroll, sent to the nearest
/// handler at or above the hit object.</summary>
public static class EventSystem
{
    private static readonly List<RaycastResult> Hits = new(32);
    private static readonly PointerEventData Data = new();
    private static readonly List<Component> HandlerScratch = new(8);
    private static bool _pressed;

    /// <summary>Pixels the pointer must move before a press becomes a drag.</summary>
    public static float DragThreshold { get; set; } = 10f;

    /// <summary>False switches all pointer handling off.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>The object under the pointer at the last raycast, if any.</summary>
    public static GameObject? Hovered { get; private set; }

    public static bool IsPointerDown => _pressed;

    public static PointerEventData Current => Data;

    internal static void Reset()
    {
        Hits.Clear();
        HandlerScratch.Clear();
        _pressed = false;
        Hovered = null;
        Enabled = true;
        DragThreshold = 10f;
        ResetData();
    }

    private static void ResetData()
    {
        Data.PointerPress = null;
        Data.PointerDrag = null;
        Data.PointerCurrentRaycast = null;
        Data.Dragging = false;
        Data.EligibleForClick = false;
        Data.UseDragThreshold = true;
        Data.Delta = Vector2.Zero;
    }

    /// <summary>All raycast targets under a screen point, topmost first.</summary>
    public static void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        var layers = Canvas.DrawLayers;
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            var layer = layers[i];
            int before = results.Count;
            CollectHits(layer.Transform, layer, screenPoint, results, true, true);
            // Hits were gathered bottom-first within the layer; flip that part to topmost-first.
            results.Reverse(before, results.Count - before);
        }
    }

    /// <summary>The topmost raycast target under a screen point, or null.</summary>
    public static GameObject? RaycastTop(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, Hits);
        return Hits.Count > 0 ? Hits[0].GameObject : null;
    }

    private static void CollectHits(RectTransform t, Canvas layer, Vector2 p, List<RaycastResult> results, bool blocks, bool inside)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        var comps = go._components;
        // The first graphic that takes hits, if the point is inside it, is this object's hit.
        Graphic? target = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            switch (c.RaycastRole)
            {
                case RaycastRole.None:
                    break;
                case RaycastRole.Canvas:
                    var canvas = Unsafe.As<Canvas>(c);
                    if (canvas != layer && canvas.OverrideSorting && canvas.Enabled)
                    {
                        return;
                    }

                    break;
                case RaycastRole.CanvasGroup:
                    if (!Unsafe.As<CanvasGroup>(c).BlocksRaycasts)
                    {
                        blocks = false;
                    }

                    break;
                case RaycastRole.Mask:
                    if (Unsafe.As<Mask>(c).Enabled && !t.ContainsWorldPoint(p))
                    {
                        inside = false;
                    }

                    break;
                case RaycastRole.Graphic:
                    var gr = Unsafe.As<Graphic>(c);
                    if (target is null && gr.RaycastTarget && gr.Enabled)
                    {
                        target = gr;
                    }

                    break;
            }
        }

        if (!inside)
        {
            return;
        }

        if (blocks && target is not null && t.ContainsWorldPoint(p))
        {
            results.Add(new RaycastResult(go, target));
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            CollectHits(t.GetChild(i), layer, p, results, blocks, inside);
        }
    }

    /// <summary>Handles this frame's pointer state.</summary>
    internal static void Process()
    {
        if (!Enabled)
        {
            if (_pressed && !Input.PointerHeld)
            {
                _pressed = false;
                ResetData();
            }

            return;
        }

        var pos = Input.PointerPosition;

        if (Input.ScrollDelta != Vector2.Zero)
        {
            var top = RaycastTop(pos);
            Data.ScrollDelta = Input.ScrollDelta;
            var h = FindHandler<IScrollHandler>(top);
            h?.OnScroll(Data);
        }

        // Each press and release in the order they came, where they came: a tap within one frame is a click.
        var edges = Input.PointerEdges;
        for (int i = 0; i < edges.Count; i++)
        {
            var edge = edges[i];
            if (edge.Down && !_pressed)
            {
                Data.Position = edge.Position;
                Press(edge.Position);
            }
            else if (!edge.Down && _pressed)
            {
                MoveTo(edge.Position);
                Release(edge.Position);
            }
        }

        if (_pressed)
        {
            MoveTo(pos);
        }
        else
        {
            Data.Delta = pos - Data.Position;
            Data.Position = pos;
        }
    }

    private static void MoveTo(Vector2 pos)
    {
        Data.Delta = pos - Data.Position;
        Data.Position = pos;
        DragStep(pos);
    }

    private static void Press(Vector2 pos)
    {
        _pressed = true;
        ResetData();
        Data.Position = pos;
        Data.PressPosition = pos;
        Data.Delta = Vector2.Zero;
        Data.EligibleForClick = true;
        var top = RaycastTop(pos);
        Hovered = top;
        Data.PointerCurrentRaycast = top;

        var down = FindHandlerObject<IPointerDownHandler>(top);
        var click = FindHandlerObject<IPointerClickHandler>(top);
        Data.PointerPress = down ?? click;
        if (down is not null)
        {
            foreach (var h in Handlers<IPointerDownHandler>(down))
            {
                h.OnPointerDown(Data);
            }
        }

        Data.PointerDrag = FindHandlerObject<IDragHandler>(top);
        if (Data.PointerDrag is not null)
        {
            foreach (var h in Handlers<IInitializePotentialDragHandler>(Data.PointerDrag))
            {
                h.OnInitializePotentialDrag(Data);
            }
        }
    }

    private static void DragStep(Vector2 pos)
    {
        var dragObj = Data.PointerDrag;
        if (dragObj is null || !dragObj.IsAlive())
        {
            return;
        }

        if (!Data.Dragging)
        {
            bool moved = Data.UseDragThreshold
                ? Vector2.Distance(pos, Data.PressPosition) >= DragThreshold
                : pos != Data.PressPosition;
            if (!moved)
            {
                return;
            }

            Data.Dragging = true;
            foreach (var h in Handlers<IBeginDragHandler>(dragObj))
            {
                h.OnBeginDrag(Data);
            }

            // A drag taken by another object ends the press: no click for the pressed button.
            if (Data.PointerPress is not null && Data.PointerPress != dragObj)
            {
                foreach (var h in Handlers<IPointerUpHandler>(Data.PointerPress))
                {
                    h.OnPointerUp(Data);
                }

                Data.EligibleForClick = false;
                Data.PointerPress = null;
            }
        }

        if (Data.Delta != Vector2.Zero)
        {
            foreach (var h in Handlers<IDragHandler>(dragObj))
            {
                h.OnDrag(Data);
            }
        }
    }

    private static void Release(Vector2 pos)
    {
        _pressed = false;
        var top = RaycastTop(pos);
        var press = Data.PointerPress;
        if (press is not null && press.IsAlive())
        {
            foreach (var h in Handlers<IPointerUpHandler>(press))
            {
                h.OnPointerUp(Data);
            }

            var clickHere = FindHandlerObject<IPointerClickHandler>(top);
            if (Data.EligibleForClick && (clickHere == press || MovedFromUnderAStillPointer(press, top, pos)))
            {
                Data.ClickCount++;
                foreach (var h in Handlers<IPointerClickHandler>(press))
                {
                    h.OnPointerClick(Data);
                }
            }
        }

        if (Data.Dragging && Data.PointerDrag is not null && Data.PointerDrag.IsAlive())
        {
            foreach (var h in Handlers<IEndDragHandler>(Data.PointerDrag))
            {
                h.OnEndDrag(Data);
            }
        }

        // The press is over: whoever kept the record must not take it for a live one.
        Data.EligibleForClick = false;
        Data.Dragging = false;
        Data.PointerPress = null;
        Data.PointerDrag = null;
    }

    /// <summary>Whether the pressed object moved away from under a pointer that stayed put (a dialog's button
    /// while the dialog pops in): the tap is still the pressed object's. Only while the release lands on what holds
    /// it, so an object that came over it in the meantime still takes the tap away.</summary>
    private static bool MovedFromUnderAStillPointer(GameObject press, GameObject? top, Vector2 pos)
    {
        if (top is null || Data.Dragging || Vector2.Distance(pos, Data.PressPosition) >= DragThreshold)
        {
            return false;
        }

        for (var go = press.Parent; go is not null; go = go.Parent)
        {
            if (go == top)
            {
                return true;
            }
        }

        return false;
    }

    private static T? FindHandler<T>(GameObject? start)
        where T : class
    {
        var go = FindHandlerObject<T>(start);
        return go?.GetComponent<T>();
    }

    /// <summary>The nearest object at or above <paramref name="start"/> with an enabled handler of type T.</summary>
    private static GameObject? FindHandlerObject<T>(GameObject? start)
        where T : class
    {
        for (var go = start; go is not null; go = go.Parent)
        {
            var comps = go._components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && (comps[i] is not Behaviour b || b.IsActiveAndEnabled))
                {
                    return go;
                }
            }
        }

        return null;
    }

    private static IEnumerable<T> Handlers<T>(GameObject go)
        where T : class
    {
        HandlerScratch.Clear();
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T && (comps[i] is not Behaviour b || b.IsActiveAndEnabled))
            {
                HandlerScratch.Add(comps[i]);
            }
        }

        var snapshot = HandlerScratch.ToArray();
        foreach (var c in snapshot)
        {
            if (c is T t && !c.IsDestroyed)
            {
                yield return t;
            }
        }
    }
}

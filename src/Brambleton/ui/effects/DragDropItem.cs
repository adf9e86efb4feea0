using System.Numerics;
using Brambleton.Engine;

namespace Tolmar.Core.UI;

/// <summary>
/// Drags a copy of its object once the pointer has moved <see cref="DragDropThreshold"/>; the copy follows the
/// pointer and reports when it rests. Derived items add their own drop handling.
/// </summary>
public class DragDropItem : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler
{
    /// <summary>Parent of the dragged copy.</summary>
    public RectTransform? DragDropRoot;

    /// <summary>Distance the pointer must move before a copy is made.</summary>
    public float DragDropThreshold = 1f;

    /// <summary>Seconds of rest that trigger an automatic drop; passed to the copy.</summary>
    public float AutoDropThreshold = 0.25f;

    public bool AllowHorizontalDrag = true;

    public bool AllowVerticalDrag = true;

    /// <summary>Builds the dragged copy; without one the copy repeats the item's pictures and texts.</summary>
    public Template? HandleTemplate;

    public Vector2? DragStartPosition;

    public DragDropHandle? DragPointer;

    public object? CanvasCamera;

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (DragStartPosition is not { } start)
        {
            return;
        }

        var position = CanvasPosition(eventData);
        if (DragPointer is null)
        {
            var offset = position - start;
            if (!AllowHorizontalDrag)
            {
                offset.X = 0f;
            }

            if (!AllowVerticalDrag)
            {
                offset.Y = 0f;
            }

            if (offset.Length() < DragDropThreshold)
            {
                return;
            }
        }

        if (DragPointer is not null)
        {
            DragPointer.OnDrag(eventData);
            return;
        }

        DragPointer = InstantiateHandle(position);
        DragPointer.CanvasCamera = CanvasCamera;
    }

    /// <summary>Makes the dragged copy at a canvas position.</summary>
    public virtual DragDropHandle InstantiateHandle(Vector2 position)
    {
        var parent = DragDropRoot ?? Transform.Parent;
        var clone = HandleTemplate is not null ? HandleTemplate.Instantiate(parent) : VisualTree.Copy(GameObject, parent?.GameObject);
        clone.Transform.LocalEulerAngles = Vector3.Zero;
        clone.Transform.Position = new Vector3(position, 0f);
        var handle = clone.GetComponent<DragDropHandle>() ?? clone.AddComponent<DragDropHandle>();
        var ownItem = clone.GetComponent<DragDropItem>();
        if (ownItem is not null)
        {
            DestroyImmediate(ownItem);
        }

        handle.EventAutoDrop -= OnAutoDrop;
        handle.EventAutoDrop += OnAutoDrop;
        if (DragDropRoot is not null && clone.Transform.Parent != DragDropRoot)
        {
            clone.Transform.SetParent(DragDropRoot, true);
        }

        handle.AutoDropThreshold = AutoDropThreshold;
        return handle;
    }

    public virtual void OnBeginDrag(PointerEventData eventData) => DragStartPosition ??= CanvasPosition(eventData);

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (DragPointer is not null)
        {
            Destroy(DragPointer.GameObject);
            DragPointer = null;
            OnDrop(eventData);
            return;
        }

        // A drag too short for a copy must not leave its start behind for the next drag.
        DragStartPosition = null;
    }

    public virtual void OnDrop(PointerEventData eventData) => DragStartPosition = null;

    /// <summary>Nothing in the base item.</summary>
    public virtual void OnAutoDrop(Vector2 position)
    {
    }

    public virtual void OnPointerDown(PointerEventData eventData) => CanvasCamera = eventData.PressEventCamera;

    protected override void OnDisable()
    {
        if (DragPointer is not null)
        {
            Destroy(DragPointer.GameObject);
            DragPointer = null;
        }

        // The end of this drag will not reach a disabled item.
        DragStartPosition = null;
    }

    // The interface is drawn in screen space, so the canvas position is the screen position.
    protected static Vector2 CanvasPosition(PointerEventData eventData) => eventData.Position;
}

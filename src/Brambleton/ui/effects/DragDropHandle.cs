using System.Numerics;
using Brambleton.Engine;

namespace Tolmar.Core.UI;

/// <summary>The dragged copy: follows the pointer, never takes taps, and raises one automatic drop per rest.</summary>
public class DragDropHandle : Behaviour
{
    public float AutoDropThreshold = 0.25f;

    public object? CanvasCamera;

    private double _lastTimeMoved;
    private Vector3? _lastDragPosition;

    /// <summary>Raised with the position when the copy rested long enough.</summary>
    public event Action<Vector2>? EventAutoDrop;

    /// <summary>Moves the copy to the pointer.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        Transform.Position = new Vector3(eventData.Position, 0f);
        _lastTimeMoved = Time.GameTime;
        _lastDragPosition = Transform.Position;
    }

    protected override void Awake()
    {
        // The copy must never hide the drop target from the pointer.
        foreach (var graphic in GameObject.GetComponentsInChildren<Graphic>(true))
        {
            graphic.RaycastTarget = false;
        }
    }

    protected override void Update()
    {
        if (_lastDragPosition is { } last && Time.GameTime - _lastTimeMoved > AutoDropThreshold)
        {
            _lastDragPosition = null;
            _lastTimeMoved = Time.GameTime - 1f;
            EventAutoDrop?.Invoke(new Vector2(last.X, last.Y));
        }
    }
}

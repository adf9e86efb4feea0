using System.Numerics;

namespace Brambleton.Engine;

/// <summary>What a pointer handler learns about the press.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The object that received the pointer down (null once a drag took the press away).</summary>
    public GameObject? PointerPress { get; internal set; }

    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The object first hit by the press.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    public bool Dragging { get; internal set; }

    public bool EligibleForClick { get; internal set; }

    /// <summary>Whether the drag waits for the pointer to move <see cref="EventSystem.DragThreshold"/> pixels.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The camera of the press; this engine draws UI in screen space, so it is always null.</summary>
    public object? PressEventCamera => null;

    public object? EnterEventCamera => null;

    public int ClickCount { get; internal set; }
}

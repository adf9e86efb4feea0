using Brambleton.Engine;

namespace Tolmar.Core.UI;

public enum ScrollAllignment
{
    Horizontal = 0,
    Vertical = 1,
}

public enum ScrollDirection
{
    Forward = 0,
    Backwards = 1,
}

public enum SnapMode
{
    NoSnap = 0,
    Item = 1,
    Page = 2,
}

/// <summary>Marks components that take pointer down, pointer up and drag on behalf of a list.</summary>
public interface IScrollable : IPointerDownHandler, IPointerUpHandler, IDragHandler
{
}

public delegate void SwipeListEvent(EndlessSwipeList list);

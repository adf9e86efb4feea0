using Brambleton.Engine;

namespace Tolmar.Core.UI;

/// <summary>On elements inside a list, so that presses on them still move the list.</summary>
public class SwipeListEventHandler : Behaviour, IScrollable
{
    public EndlessSwipeList? SwipeList;

    public void OnPointerDown(PointerEventData eventData) => SwipeList?.OnPointerDown(eventData);

    public void OnPointerUp(PointerEventData eventData) => SwipeList?.OnPointerUp(eventData);

    /// <summary>Nothing; taking the drag keeps the press with this element, so the list is not cut off.</summary>
    public void OnDrag(PointerEventData eventData)
    {
    }

    protected override void OnEnable()
    {
        if (SwipeList is null || SwipeList.IsDestroyed)
        {
            SwipeList = GameObject.Parent?.GetComponentInParent<EndlessSwipeList>(true);
        }
    }
}

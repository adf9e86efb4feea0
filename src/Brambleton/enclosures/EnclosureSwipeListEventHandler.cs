using Brambleton.Engine;
using Tolmar.Core.UI;

namespace Tolmar.Brambleton.Enclosures;

/// <summary>On enclosure elements that take taps, so that a swipe starting on them still moves the list. It keeps
/// the drag of the press, so the press stays with the element (and the list follows the pointer through the
/// controller) instead of being taken away once the pointer moves.</summary>
public class EnclosureSwipeListEventHandler : Behaviour, IScrollable, IPointerClickHandler
{
    /// <summary>Name of the scene object that carries the page controller.</summary>
    public const string ControllerObjectName = "SwipeListController";

    public UIEvent EventOnClick { get; } = new();

    public SwipeListController? ListController;

    public void OnPointerDown(PointerEventData eventData) => ListController?.OnPointerDown(eventData);

    public void OnPointerUp(PointerEventData eventData) => ListController?.OnPointerUp(eventData);

    public void OnPointerClick(PointerEventData eventData) => EventOnClick.Invoke();

    public void OnDrag(PointerEventData eventData)
    {
    }

    protected override void OnEnable()
    {
        ListController ??= NearestController() ?? GameObject.Find(ControllerObjectName)?.GetComponent<SwipeListController>();
    }

    /// <summary>The controller beside the list's content, found up this object's own ancestors. Hundreds of slots
    /// come alive at start; searching the whole scene for each of them made the start grow with the square of the
    /// farm's size.</summary>
    private SwipeListController? NearestController()
    {
        for (var level = Transform.Parent; level is not null; level = level.Parent)
        {
            for (int i = 0; i < level.ChildCount; i++)
            {
                var child = level.GetChild(i).GameObject;
                if (child.Name == ControllerObjectName && child.GetComponent<SwipeListController>() is { } controller)
                {
                    return controller;
                }
            }
        }

        return null;
    }
}

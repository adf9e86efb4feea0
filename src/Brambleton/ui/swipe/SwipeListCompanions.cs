using Brambleton.Engine;

namespace Tolmar.Core.UI;

/// <summary>A button inside a list: a press that moved more than 20 pixels was a swipe, not a click.</summary>
public class SwipeListButton : Button
{
    private float _swipeSensitivity = 400f;

    /// <summary>Squared distance in pixels between press and release above which the click is ignored.</summary>
    public float SwipeSensitivity
    {
        get => _swipeSensitivity;
        set => _swipeSensitivity = value;
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if ((eventData.PressPosition - eventData.Position).LengthSquared() > _swipeSensitivity)
        {
            return;
        }

        base.OnPointerClick(eventData);
    }
}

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

/// <summary>Sits beside a <see cref="Toggle"/> and names the category it stands for; no behaviour of its own.</summary>
public class CategoryToggle : Behaviour
{
    public string Category = string.Empty;

    public RectTransform? Rect;

    public Toggle? Toggle => GetComponent<Toggle>();

    protected override void Awake() => Rect ??= RectTransform;
}

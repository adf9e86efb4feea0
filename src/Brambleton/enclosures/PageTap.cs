using System.Numerics;
using Brambleton.Engine;

namespace Tolmar.Brambleton.Enclosures;

/// <summary>
/// A tap on an element of a page. The page moves with a swipe, so the pointer is often still over the element when
/// a swipe ends; a pointer that moved more than 15 between down and up swiped the farm and taps nothing.
/// </summary>
public class PageTap : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public const float MaxTapDistance = 15f;

    private Vector2 _pointerDownPosition;

    private float _clickDistance;

    public UIEvent OnClick { get; } = new();

    public void OnPointerDown(PointerEventData eventData) => _pointerDownPosition = eventData.Position;

    public void OnPointerUp(PointerEventData eventData) => _clickDistance = Vector2.Distance(_pointerDownPosition, eventData.Position);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_clickDistance <= MaxTapDistance)
        {
            OnTap();
        }
    }

    /// <summary>What a tap does; slots override it, other elements raise <see cref="OnClick"/>.</summary>
    protected virtual void OnTap() => OnClick.Invoke();
}

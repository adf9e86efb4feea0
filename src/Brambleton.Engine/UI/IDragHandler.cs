/*
 * Makes an object a drag target; called for pointer movement while dragging.
 */
namespace Brambleton.Engine;

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

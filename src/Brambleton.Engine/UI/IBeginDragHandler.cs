/*
 * EventSystem calls this once per drag, before the first OnDrag.
 */
namespace Brambleton.Engine;

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

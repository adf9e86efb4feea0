/*
 * Called on the nearest handler at or above the hit object when the pointer scrolls.
 */
namespace Brambleton.Engine;

public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}

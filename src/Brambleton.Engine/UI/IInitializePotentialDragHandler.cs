/*
 * Called on the drag target at press, before any movement is judged.
 */
namespace Brambleton.Engine;

public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

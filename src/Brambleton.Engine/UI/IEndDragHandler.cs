/*
 * Called at release if a drag had begun, after pointer up and click.
 */
namespace Brambleton.Engine;

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

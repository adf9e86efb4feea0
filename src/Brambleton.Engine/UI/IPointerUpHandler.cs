/*
 * Called on the pressed object at release, or earlier when another object's drag takes over.
 */
namespace Brambleton.Engine;

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

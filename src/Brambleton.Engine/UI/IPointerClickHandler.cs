/*
 * Called on the pressed object after OnPointerUp when the release counts as a click.
 */
namespace Brambleton.Engine;

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

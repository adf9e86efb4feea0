using Brambleton.Engine;

namespace Tolmar.Core.UI;

/// <summary>Marks components that take pointer down, pointer up and drag on behalf of a list.</summary>
public interface IScrollable : IPointerDownHandler, IPointerUpHandler, IDragHandler
{
}

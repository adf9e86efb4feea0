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

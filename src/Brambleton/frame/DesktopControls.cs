using Brambleton.Engine;
using Tolmar.Core.UI;

namespace Tolmar.Brambleton.Frame;

/// <summary>
/// What a desktop player does with the keyboard and the wheel: Enter presses the main button of the dialog on
/// top; on the farm view (no dialog, no shop, no achievements) the arrow keys, Page Up/Down and the mouse wheel
/// turn the pages, one page per key press or wheel notch. A touchpad's stream of small wheel steps adds up to
/// a notch and then waits a moment, so one swipe of two fingers turns one page. The back key (Escape) stays
/// with the game manager.
/// </summary>
public sealed class DesktopControls : Behaviour
{
    /// <summary>Wheel movement that makes one notch; a mouse wheel's notch is 1.</summary>
    public const float WheelNotch = 1f;

    /// <summary>Seconds after a wheel page turn in which more wheel movement is let go.</summary>
    public const float WheelPause = 0.35f;

    /// <summary>The page list of the farm (scene editor).</summary>
    public EndlessSwipeList? Pages;

    /// <summary>The views that cover the farm (scene editor).</summary>
    public GameObject? ShopUi;

    public GameObject? AchievementUi;

    private float _wheel;
    private float _wheelPause;
    private int _target = -1;

    protected override void Update()
    {
        _wheelPause = MathF.Max(0f, _wheelPause - Time.UnscaledDeltaTime);
        var dialogs = DialogContainer.Instance;
        if (Input.GetKeyDown(Key.Enter) && dialogs.Topmost is { MainButton: { } main })
        {
            main.Press();
            return;
        }

        if (dialogs.IsDialogOpen || (ShopUi?.ActiveInHierarchy ?? false) || (AchievementUi?.ActiveInHierarchy ?? false)
            || Pages is not { IsActiveAndEnabled: true })
        {
            // The tutorial switches the list off while the player must not leave the page.
            _wheel = 0f;
            return;
        }

        int step = KeyStep() + WheelStep();
        if (step != 0)
        {
            Turn(Pages, step);
        }
    }

    private static int KeyStep()
    {
        int step = 0;
        if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.PageDown))
        {
            step++;
        }

        if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.PageUp))
        {
            step--;
        }

        return step;
    }

    /// <summary>+1 for a notch towards the player (or to the right), -1 away (or to the left), else 0.</summary>
    private int WheelStep()
    {
        var delta = Input.ScrollDelta;
        float along = MathF.Abs(delta.X) > MathF.Abs(delta.Y) ? delta.X : -delta.Y;
        if (_wheelPause > 0f)
        {
            return 0;
        }

        _wheel += along;
        if (MathF.Abs(_wheel) < WheelNotch)
        {
            return 0;
        }

        int step = _wheel > 0 ? 1 : -1;
        _wheel = 0f;
        _wheelPause = WheelPause;
        return step;
    }

    private void Turn(EndlessSwipeList pages, int step)
    {
        // Presses during the slide go on from the page it slides to.
        int from = pages.IsScrolling && _target >= 0 ? _target : pages.Page;
        int to = Math.Clamp(from + step, 0, pages.PageCount - 1);
        _target = to;
        if (to != pages.Page || pages.IsScrolling)
        {
            pages.GotoPage(to);
        }
    }
}

using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.UI;

namespace Tolmar.Core.UI;

/// <summary>
/// The farm's page controller: a sideways swipe of at least a quarter of the screen width moves one enclosure back
/// or forward, never forward past a locked enclosure. The list follows the finger only once the press has moved
/// more than 10 pixels sideways.
/// </summary>
public class SwipeListController : Behaviour, IScrollable
{
    /// <summary>Pixels the press must move sideways before the list follows it.</summary>
    public const float HandOverDistance = 10f;

    public EndlessSwipeList? EndlessSwipeList;

    private Vector2 _pointerDownPosition;
    private float _pointerDistance;
    private float _swipeDistance;
    private int _currentPage;
    private Vector3? _lastPos;
    private PointerEventData? _data;

    public void OnPointerDown(PointerEventData eventData)
    {
        _data = eventData;
        _pointerDownPosition = eventData.Position;
        _currentPage = EndlessSwipeList?.Page ?? 0;
        _lastPos = new Vector3(eventData.Position, 0f);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _lastPos = null;
        EndlessSwipeList?.OnPointerUp(eventData);
        _swipeDistance = Screen.Width * 0.25f;

        // Only the sideways part turns a page, and only of a gesture more sideways than up or down: a drag up or
        // down the page (a long press that slid) is no swipe.
        var moved = eventData.Position - _pointerDownPosition;
        _pointerDistance = MathF.Abs(moved.X) > MathF.Abs(moved.Y) ? MathF.Abs(moved.X) : 0f;
        if (_pointerDistance < _swipeDistance)
        {
            return;
        }

        if (eventData.Position.X < _pointerDownPosition.X)
        {
            if (IsUnlocked(_currentPage))
            {
                OnMovePageRight();
            }
        }
        else if (eventData.Position.X > _pointerDownPosition.X)
        {
            Move(-1);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
    }

    public void OnMovePageRight()
    {
        var data = UiHooks.PlayerData();
        if (data is not null && !data.TutorialFinished && data.TutorialStepSix)
        {
            UiHooks.CheckTutorialSteps();
        }

        Move(1);
    }

    protected override void Update()
    {
        if (_pointerDistance >= _swipeDistance && !IsUnlocked(_currentPage))
        {
            return;
        }

        if (_lastPos is { } last && _data is not null && MathF.Abs(Input.PointerPosition.X - last.X) > HandOverDistance)
        {
            EndlessSwipeList?.OnPointerDown(_data);
            _lastPos = null;
        }
    }

    private void Move(int dir)
    {
        var list = EndlessSwipeList;
        if (list is null)
        {
            return;
        }

        list.GotoPage(Math.Clamp(_currentPage + dir, 0, list.PageCount - 1));
    }

    // The page number is the position of the enclosure record; no savegame or no record counts as locked.
    private static bool IsUnlocked(int page) => UiHooks.EnclosureAt(page)?.Unlocked == true;
}

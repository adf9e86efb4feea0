/*
 * Checks how a controller over a paged list turns swipes into page changes, depending on which
 * enclosures the save marks as unlocked. BuildFarm writes the save, points the player data hook at
 * it and builds the controller with one list page per enclosure. The tests then drive the pointer
 * and read the list's page and position. Because the list keeps moving after a release, most of
 * them call Settle before they check the page.
 */
using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.UI;
using Tolmar.Core.UI;

namespace Brambleton.Tests.UI;

/// <summary>The farm: a full-screen area with the controller takes the presses; the list of enclosure pages
/// (580 wide, one per page) lies inside it and takes none itself.</summary>
public sealed class SwipeListControllerTests : UiTestBase
{
    private const float PageWidth = 580f;

    private EndlessSwipeList _list = null!;
    private PlayerData _data = null!;

    private void BuildFarm(params bool[] unlocked)
    {
        _data = PlayerData.NewGame(1, 1);
        _data.TutorialFinished = true;
        _data.EnclosuresSavegame = new EnclosuresSavegame();
        foreach (bool u in unlocked)
        {
            // The count before the add serves as the id, so enclosures get 0, 1, 2 and so on,
            // matching the page numbers.
            _data.EnclosuresSavegame.EnclosureDatas.Add(new EnclosureData { ConfigId = _data.EnclosuresSavegame.EnclosureDatas.Count, Unlocked = u });
        }

        // Reads the field at each call, so a test can change the save after the farm has been
        // built and the controller sees it.
        UiHooks.PlayerData = () => _data;
        using (GameLoop.DeferAwake())
        {
            var farm = new GameObject("SwipeListController", CanvasObject);
            farm.Transform.Stretch();
            farm.AddComponent<Image>().Color = new Color(0.5f, 0.8f, 0.4f);
            var controller = farm.AddComponent<SwipeListController>();

            var listObject = new GameObject("Enclosures", farm);
            listObject.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(PageWidth, 800), Vector2.Zero);
            listObject.AddComponent<Mask>();
            _list = listObject.AddComponent<EndlessSwipeList>();
            _list.ItemsPerPage = 1;
            _list.SnapMode = SnapMode.Page;
            _list.Cellsize = new Vector2(PageWidth, 800);
            controller.EndlessSwipeList = _list;
            for (int i = 0; i < unlocked.Length; i++)
            {
                Box("Enclosure" + i, listObject, new Vector2(PageWidth, 800), Vector2.Zero, Color.White, raycast: false);
            }
        }

        Runner.Frame();
    }

    private void GoTo(int page)
    {
        _list.GotoPage(page);
        // The list gets a frame to start moving; otherwise Settle could end at once on a list that
        // has not begun to scroll.
        Runner.Frame();
        Settle();
        Assert.Equal(page, _list.Page);
    }

    /// <summary>
    /// The limit of 600 keeps a list that never comes to rest from hanging the test.
    /// </summary>
    private void Settle() => Assert.True(Runner.RunUntil(() => !_list.IsScrolling, 600), "the list kept moving");

    // Screen width 720: a quarter is 180 pixels. Only the sideways part of a gesture counts, and only when the
    // gesture is more sideways than up or down.
    [Theory]
    [InlineData(0, -170f, 0f, 0)]
    [InlineData(0, -179f, 0f, 0)]
    [InlineData(0, -180f, 0f, 1)]
    [InlineData(0, -300f, 0f, 1)]
    [InlineData(1, -300f, 0f, 1)]
    [InlineData(1, 190f, 0f, 0)]
    [InlineData(2, 180f, 0f, 1)]
    [InlineData(0, 300f, 0f, 0)]
    [InlineData(3, -300f, 0f, 3)]
    [InlineData(0, -4f, 320f, 0)]
    [InlineData(2, 4f, -320f, 2)]
    [InlineData(0, -170f, 100f, 0)]
    [InlineData(0, -200f, 300f, 0)]
    [InlineData(2, 200f, -210f, 2)]
    [InlineData(0, -200f, 150f, 1)]
    [InlineData(2, 200f, -150f, 1)]
    public void A_quarter_screen_swipe_turns_one_page_but_not_forward_from_a_locked_enclosure(int start, float dx, float dy, int expected)
    {
        // Only enclosure 1 is locked. From page 0 a swipe may enter it, and from page 1 a swipe
        // back works but one forward does not: the lock of the page being left decides. The last
        // page has nowhere forward to go. At (-200, 150) the page turns, since 200 reaches 180 and
        // exceeds 150, but at (-200, 300) the upward part wins.
        BuildFarm(true, false, true, true);
        GoTo(start);

        DragAndRest(Centre, Centre + new Vector2(dx, dy), 10);
        Settle();

        Assert.Equal(expected, _list.Page);
        // The page number alone could be right while the list still rests between pages.
        Assert.Equal(expected, _list.CurrentPosition, 3);
    }

    [Fact]
    public void The_list_follows_the_pointer_only_after_ten_pixels_sideways()
    {
        BuildFarm(true, true);

        Press(Centre);
        MoveTo(Centre, Centre - new Vector2(8, 0), 2);
        Assert.Equal(0f, _list.CurrentPosition);
        Assert.False(_list.IsScrolling);

        // The pointer ends 100 pixels from the press, but the first 8 came before the hand-over,
        // so the list can have moved 92 at most.
        MoveTo(Centre - new Vector2(8, 0), Centre - new Vector2(100, 0), 4);
        Assert.True(_list.IsDragging);
        // It follows from where it was handed over (the first frame past 10 pixels).
        Assert.InRange(_list.CurrentPosition, 60 / PageWidth, 92 / PageWidth);
    }

    [Fact]
    public void On_a_locked_enclosure_after_a_swipe_the_list_does_not_follow()
    {
        BuildFarm(true, false);
        GoTo(0);
        // Page 0 is unlocked, so this swipe may leave it and ends on the locked page 1.
        DragAndRest(Centre, Centre - new Vector2(300, 0), 10);
        Settle();
        Assert.Equal(1, _list.Page);

        Press(Centre);
        // 200 pixels is far beyond both the ten that start following and the 180 that turn a page,
        // so only the lock can hold the list still.
        MoveTo(Centre, Centre - new Vector2(200, 0), 5);
        Assert.Equal(1f, _list.CurrentPosition, 3);
        Release(Centre - new Vector2(200, 0));
        Settle();
        Assert.Equal(1, _list.Page);
    }

    /// <summary>
    /// The check runs only while the tutorial is unfinished and step six is done; either condition
    /// alone gives no call.
    /// </summary>
    [Theory]
    [InlineData(false, true, 1)]
    [InlineData(false, false, 0)]
    [InlineData(true, true, 0)]
    public void A_forward_swipe_in_the_tutorial_checks_its_steps_once_step_six_is_done(bool finished, bool stepSix, int checks)
    {
        BuildFarm(true, true);
        _data.TutorialFinished = finished;
        _data.TutorialStepSix = stepSix;
        int calls = 0;
        UiHooks.CheckTutorialSteps = () => calls++;

        // 250 pixels exceed the 180 needed and page 0 is unlocked, so the swipe itself is valid in
        // each case and only the tutorial flags differ.
        DragAndRest(Centre, Centre - new Vector2(250, 0), 10);

        Assert.Equal(checks, calls);
    }

    [Fact]
    public void Without_a_savegame_no_page_counts_as_unlocked()
    {
        BuildFarm(true, true);
        // Has to come after BuildFarm, which sets the hook itself. Both enclosures are unlocked in
        // that save, so the same swipe would turn the page if the hook still returned it.
        UiHooks.PlayerData = () => null;

        DragAndRest(Centre, Centre - new Vector2(300, 0), 10);
        Settle();

        Assert.Equal(0, _list.Page);
    }

    [Fact]
    public void A_swipe_that_starts_on_an_element_of_the_page_turns_the_page_when_the_element_forwards_the_press()
    {
        BuildFarm(true, true);
        var controller = CanvasObject.GetComponentInChildren<SwipeListController>()!;
        // Unlike the pages, the slot takes presses, and it lies at the centre of page 0 where the
        // drag begins, so the press reaches it before the controller.
        var slot = Box("Slot", _list.Transform.GetChild(0).GameObject, new Vector2(120, 120), Vector2.Zero, Color.Grey);
        slot.AddComponent<ForwardingElement>().Controller = controller;

        DragAndRest(Centre, Centre - new Vector2(250, 0), 10);
        Settle();

        Assert.Equal(1, _list.Page);
    }

    /// <summary>An element that takes taps on a page: it hands presses to the controller and keeps the drag, so
    /// the press is not taken away from it once the pointer moves.</summary>
    private sealed class ForwardingElement : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
    {
        /// <summary>
        /// Assigned after the component has been added; a press without a controller is dropped.
        /// </summary>
        public SwipeListController? Controller;

        public void OnPointerDown(PointerEventData eventData) => Controller?.OnPointerDown(eventData);

        public void OnPointerUp(PointerEventData eventData) => Controller?.OnPointerUp(eventData);

        public void OnDrag(PointerEventData eventData)
        {
        }
    }
}

/*
 * Checks an endless swipe list on its own: snapping, resistance at the ends, wrapping, jumps to a
 * page, item or position, which cells are active, and buttons inside it. BuildList creates the
 * list with its settings and items in one deferred block and runs a frame. The tests then move the
 * pointer or call the list, usually wait in Settle until scrolling ends, and compare the position.
 * Positions are counted in items, so a drag of one cell width, 128 pixels, is a change of 1.
 */
using System.Numerics;
using Brambleton.Engine;
using Tolmar.Core.UI;

namespace Brambleton.Tests.UI;

public sealed class SwipeListTests : UiTestBase
{
    private const float Cell = 128f;

    private EndlessSwipeList _list = null!;
    /// <summary>
    /// Same order as the list's children, so an index here is also the item number. An item that a
    /// test adds later is not included.
    /// </summary>
    private readonly List<GameObject> _items = new();

    /// <summary>A list centred on the canvas whose own picture takes the presses; items take none.</summary>
    private EndlessSwipeList BuildList(int items, int perPage, SnapMode snap = SnapMode.NoSnap, bool endless = false, float edgeDamping = 0.25f)
    {
        using (GameLoop.DeferAwake())
        {
            // The view is exactly one page wide, so items beyond the page start outside it.
            var go = Box("List", CanvasObject, new Vector2(Cell * perPage, Cell), Vector2.Zero, Color.Grey);
            go.AddComponent<Mask>();
            _list = go.AddComponent<EndlessSwipeList>();
            _list.ItemsPerPage = perPage;
            _list.SnapMode = snap;
            _list.Endless = endless;
            _list.EdgeDamping = edgeDamping;
            _list.Cellsize = new Vector2(Cell, Cell);
            for (int i = 0; i < items; i++)
            {
                _items.Add(Box("Item" + i, go, new Vector2(Cell, Cell), Vector2.Zero, Color.White, raycast: false));
            }
        }

        Runner.Frame();
        return _list;
    }

    private void Settle() => Assert.True(Runner.RunUntil(() => !_list.IsScrolling, 600), "the list kept moving");

    /// <summary>
    /// Measured from the middle of the list: 0 means that the item is centred in the view.
    /// </summary>
    private float X(int item) => _items[item].Transform.AnchoredPosition.X;

    /// <summary>
    /// The 64 and 320 pixel cases fix the rounding rule: rounding halves up would end on 1 and 3
    /// instead of 0 and 2. With one item per page, both snap modes must agree.
    /// </summary>
    [Theory]
    [InlineData(SnapMode.Item, 77f, 1f)]
    [InlineData(SnapMode.Item, 64f, 0f)]
    [InlineData(SnapMode.Item, 192f, 2f)]
    [InlineData(SnapMode.Page, 77f, 1f)]
    [InlineData(SnapMode.Page, 64f, 0f)]
    [InlineData(SnapMode.Page, 320f, 2f)]
    public void A_list_resting_between_items_snaps_to_the_nearest_with_halves_to_even(SnapMode snap, float pixels, float expected)
    {
        BuildList(items: 4, perPage: 1, snap);

        // 0.6, 0.5, 1.5 and 2.5 items to the left.
        DragAndRest(Centre, Centre - new Vector2(pixels, 0));
        Settle();

        Assert.Equal(expected, _list.CurrentPosition, 3);
        Assert.Equal((int)expected, _list.Page);
        Assert.Equal(0f, X((int)expected), 2);
    }

    [Fact]
    public void Dragging_past_the_first_item_moves_less_and_less_and_springs_back()
    {
        BuildList(items: 4, perPage: 1);
        Press(Centre);
        var steps = new List<float>();
        float last = 0f;
        for (int i = 1; i <= 12; i++)
        {
            Hold(Centre + new Vector2(16 * i, 0), 1);
            // The position falls below 0 during this drag, so the difference is taken this way
            // round to give a positive step.
            steps.Add(last - _list.CurrentPosition);
            last = _list.CurrentPosition;
        }

        // The first 16 pixels are not damped yet: 16 / 128 = 0.125.
        Assert.Equal(0.125f, steps[0], 4);
        for (int i = 1; i < steps.Count; i++)
        {
            Assert.True(steps[i] < steps[i - 1], $"step {i} did not shrink");
        }

        // Without damping, the 192 pixels would bring the list to -1.5.
        Assert.InRange(_list.CurrentPosition, -1.5f, -0.5f);

        Hold(Centre + new Vector2(192, 0), 3);
        Release(Centre + new Vector2(192, 0));
        Settle();
        Assert.Equal(0f, _list.CurrentPosition, 3);
    }

    /// <summary>
    /// The first 16 pixels are worth 0.125 items. At a damping of 10 that step is kept and the
    /// other 184 pixels add nothing that four decimals would show; at 11 and above not even the
    /// first step remains.
    /// </summary>
    [Theory]
    [InlineData(10f, -0.125f)]
    [InlineData(11f, 0f)]
    [InlineData(100f, 0f)]
    public void Hard_ends_stop_a_drag_past_the_start(float edgeDamping, float expected)
    {
        BuildList(items: 4, perPage: 1, edgeDamping: edgeDamping);
        Press(Centre);
        MoveTo(Centre, Centre + new Vector2(16, 0), 1);
        MoveTo(Centre + new Vector2(16, 0), Centre + new Vector2(200, 0), 10);

        // At 10 the drag range is still half the list past each end, so the first step stays; above it is [0, 3].
        Assert.Equal(expected, _list.CurrentPosition, 4);
    }

    /// <summary>
    /// Six items at five per page wrap, so half a cell back from 0 gives 5.5. Five items just fill
    /// the page and stay bounded; their -1 is no position but marks the case without wrapping.
    /// </summary>
    [Theory]
    [InlineData(6, 5.5f, 0.5f)]
    [InlineData(5, -1f, 0f)]
    public void An_endless_list_wraps_only_with_more_items_than_a_page(int items, float afterBack, float afterForward)
    {
        BuildList(items, perPage: 5, endless: true);

        Press(Centre);
        MoveTo(Centre, Centre + new Vector2(64, 0), 4);
        if (afterBack >= 0)
        {
            Assert.Equal(afterBack, _list.CurrentPosition, 4);
            Assert.True(_items[5].ActiveSelf);
            Assert.True(X(5) < X(0), "item 5 should come in from the left of item 0");
        }
        else
        {
            // Bounded: edge damped below 0, and the last item never appears before the first.
            Assert.InRange(_list.CurrentPosition, -0.5f, -0.3f);
            Assert.True(X(items - 1) > X(0));
        }

        // Ends half a cell to the other side of the press, so the wrapped list passes its start
        // again and reaches 0.5.
        MoveTo(Centre + new Vector2(64, 0), Centre - new Vector2(64, 0), 8);
        if (items == 6)
        {
            Assert.Equal(afterForward, _list.CurrentPosition, 4);
            Assert.True(X(5) > X(0), "item 5 is back after item 4");
        }

        Hold(Centre - new Vector2(64, 0), 3);
        Release(Centre - new Vector2(64, 0));
        Settle();
        // The list does not snap, so the endless one rests at 0.5, while the bounded one springs
        // back to its only resting place, 0.
        Assert.Equal(afterForward, _list.CurrentPosition, 3);
    }

    /// <summary>
    /// The written value is a share of all ten items: 0.2 gives item 2 and 0.5 gives item 5. A
    /// value of 1 would be item 10 but is held at 5, the last start that still fills a page of
    /// five. 0.04 is only 0.4 items.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5f)]
    [InlineData(0.2f, 2f)]
    [InlineData(1f, 5f)]
    [InlineData(0.04f, 0f)]
    public void Writing_Position_scrolls_there(float position, float expectedItem)
    {
        BuildList(items: 10, perPage: 5);

        _list.Position = position;
        Runner.Frame();
        Settle();

        // A write of less than half an item away is taken for the list's own value and overwritten.
        Assert.Equal(expectedItem, _list.CurrentPosition, 3);
        for (int i = 0; i < 10; i++)
        {
            // Five items fill the view, and the one just touching its right edge is active too.
            // From item 5 on there are only the five up to item 9.
            bool inView = i >= expectedItem && i <= expectedItem + 5;
            Assert.Equal(inView, _items[i].ActiveSelf);
        }
    }

    [Fact]
    public void Only_the_cells_in_view_are_active_and_the_list_follows_the_pointer()
    {
        BuildList(items: 20, perPage: 2, SnapMode.Page);
        Assert.Equal(10, _list.PageCount);
        // Two items fill the page, and item 2 is active as well because it begins right at the
        // edge.
        Assert.Equal(new[] { 0, 1, 2 }, Enumerable.Range(0, 20).Where(i => _items[i].ActiveSelf));

        Press(Centre);
        MoveTo(Centre, Centre - new Vector2(40, 0), 4);

        // The cells moved exactly as far as the pointer.
        Assert.Equal(-Cell / 2 - 40, X(0), 2);
        // With two cells per page, the items start at -64 and 64 from the middle, so the drag
        // leaves them at -104 and 24.
        Assert.Equal(Cell / 2 - 40, X(1), 2);
        Assert.True(_list.IsScrolling);
    }

    [Fact]
    public void A_flick_coasts_on_after_the_release_and_settles_on_a_page()
    {
        BuildList(items: 6, perPage: 1, SnapMode.Page);

        Press(Centre);
        // 60 pixels are about 0.47 items, less than half. Without coasting, the list would snap
        // back to page 0 and the page check below would fail.
        MoveTo(Centre, Centre - new Vector2(60, 0), 4);
        float atRelease = _list.CurrentPosition;
        Release(Centre - new Vector2(60, 0));
        Runner.Frames(3);

        Assert.True(_list.CurrentPosition > atRelease + 0.05f, "the list should coast after a flick");
        Settle();
        Assert.True(_list.Page >= 1);
        Assert.Equal(_list.Page, _list.CurrentPosition, 3);
    }

    [Fact]
    public void GotoPage_and_GotoItem_scroll_and_clamp_on_a_bounded_list()
    {
        BuildList(items: 7, perPage: 2, SnapMode.Page);
        Assert.Equal(8, _list.PaddedItemCount);

        // Seven items at two per page are padded to eight, which makes four pages. Page 9 is
        // therefore held at page 3, which starts at item 6.
        _list.GotoPage(9);
        Runner.Frame();
        Settle();
        Assert.Equal(3, _list.Page);
        Assert.Equal(6f, _list.CurrentPosition, 3);

        // Item 3 is the second one on page 1, so with page snapping the list rests at that page's
        // first item, 2.
        _list.GotoItem(3);
        Runner.Frame();
        Settle();
        Assert.Equal(1, _list.Page);
        Assert.Equal(2f, _list.CurrentPosition, 3);
    }

    [Fact]
    public void Adding_an_item_recounts_and_tells_the_listeners()
    {
        BuildList(items: 3, perPage: 1);
        int told = 0;
        _list.EventChildcountChanged += _ => told++;

        var extra = Box("Item3", _list.GameObject, new Vector2(Cell, Cell), Vector2.Zero, Color.White, raycast: false);
        // The list notices the new child during this frame, so the count and the event can only be
        // checked after it.
        Runner.Frame();

        Assert.Equal(1, told);
        Assert.Equal(4, _list.ItemCount);
        // The list still shows item 0, so the new item at index 3 has to be switched off although
        // it was created active.
        Assert.False(extra.ActiveSelf);
        _list.GotoPage(3);
        Runner.Frame();
        Settle();
        Assert.True(extra.ActiveSelf);
    }

    /// <summary>
    /// Up to 20 pixels of movement still count as a press; from 21 on, the gesture is a swipe and
    /// the click is dropped.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(20f, true)]
    [InlineData(21f, false)]
    [InlineData(60f, false)]
    public void A_button_in_the_list_fires_on_a_short_press_and_not_on_a_swipe(float moved, bool fires)
    {
        BuildList(items: 3, perPage: 1, SnapMode.Item);
        var item = _items[0];
        // BuildList makes items that take no presses. With this on, the item gets the press
        // instead of the list's picture, and the event handler has to pass it on.
        item.GetComponent<Image>()!.RaycastTarget = true;
        SwipeListButton button;
        using (GameLoop.DeferAwake())
        {
            button = item.AddComponent<SwipeListButton>();
            item.AddComponent<SwipeListEventHandler>();
        }

        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Press(Centre);
        MoveTo(Centre, Centre - new Vector2(moved, 0), 4);
        Release(Centre - new Vector2(moved, 0));

        Assert.Equal(fires ? 1 : 0, clicks);
        // The press on the button still moved the list.
        Assert.True(_list.IsScrolling);
        Settle();
        Assert.Equal(_list.Page, _list.CurrentPosition, 3);
    }

    [Fact]
    public void A_press_whose_element_scrolled_out_of_view_still_ends_the_drag_on_release()
    {
        BuildList(items: 4, perPage: 1, SnapMode.Item);
        var item = _items[0];
        item.GetComponent<Image>()!.RaycastTarget = true;
        using (GameLoop.DeferAwake())
        {
            item.AddComponent<SwipeListEventHandler>();
        }

        Press(Centre);
        // 200 pixels are about 1.56 items, so item 0, which took the press, leaves the view
        // completely and is deactivated.
        MoveTo(Centre, Centre - new Vector2(200, 0), 10);
        Hold(Centre - new Vector2(200, 0), 3);
        Assert.False(item.ActiveSelf);

        // The up cannot reach the hidden element; the list must not keep following the free pointer.
        Release(Centre - new Vector2(200, 0));
        // The free pointer jumps 400 pixels to the right. A list still dragging would follow it
        // back; one that let go snaps from 1.56 to item 2.
        Input.SetPointer(Centre + new Vector2(200, 0), false);
        Settle();

        Assert.False(_list.IsDragging);
        Assert.Equal(2f, _list.CurrentPosition, 3);
    }
}

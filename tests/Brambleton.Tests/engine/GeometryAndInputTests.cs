/*
 * Checks the engine's layout arithmetic, its pointer handling and its scene loading without a
 * window. The classes share EngineTestBase, which resets the engine and the scene registrations
 * before and after each test, so a test sees only the objects it creates. Unless a test sets
 * another size, the screen is 720 x 1280 and its centre is (360, 640), from which most expected
 * positions follow. Pointer tests either ask EventSystem for the top object directly, or feed
 * input and run frames, since clicks and drags are worked out when a frame runs.
 */
using System.Numerics;
using Brambleton.Engine;

namespace Brambleton.Tests.Engine;

public class GeometryTests : EngineTestBase
{
    [Fact]
    public void RootCanvasFitsTheScreenByHeight()
    {
        Screen.SetSize(540, 960);
        var canvas = NewCanvas();
        var t = canvas.Transform;
        Assert.Equal(new Vector2(720, 1280), t.SizeDelta);
        // 540 / 720 and 960 / 1280 are both 0.75, so the reference size fits exactly and neither
        // side has to grow.
        Assert.Equal(0.75f, t.LocalScale.X, 5);
        Assert.Equal(new Vector3(270, 480, 0), t.Position);
    }

    [Theory]
    // A tall screen: the 720 units of width show, the canvas grows in height.
    [InlineData(400, 1000, 720, 1800)]
    // A wide one: the 1280 units of height show, the canvas grows in width.
    [InlineData(600, 900, 853.33f, 1280)]
    public void RootCanvasAlwaysShowsItsReferenceSize(int w, int h, float canvasW, float canvasH)
    {
        Screen.SetSize(w, h);
        var t = NewCanvas().Transform;
        // The smaller of the two ratios sets the scale, and the other side is divided by it. For
        // 400 x 1000 that is 400 / 720 = 0.556, and 1000 / 0.556 gives 1800. For 600 x 900 it is
        // 900 / 1280 = 0.703, and 600 / 0.703 gives 853.33.
        Assert.Equal(canvasW, t.SizeDelta.X, 1);
        Assert.Equal(canvasH, t.SizeDelta.Y, 1);
        Assert.Equal(new Vector3(w / 2f, h / 2f, 0), t.Position);
    }

    [Fact]
    public void AnchorsPivotAndWorldPositions()
    {
        var canvas = NewCanvas();
        var panel = new GameObject("Panel", canvas);
        // Top-right corner, 200 x 100, pivot at its own top-right, 10 units in from both edges.
        panel.Transform.Place(new Vector2(1, 1), new Vector2(200, 100), new Vector2(-10, -10));
        // Rect is measured from the pivot, so a pivot at the top-right corner puts the whole
        // rectangle at negative coordinates.
        Assert.Equal(new Rect(-200, -100, 200, 100), panel.Transform.Rect);
        // Position is that of the pivot: 720 - 10 and 1280 - 10.
        Assert.Equal(new Vector3(710, 1270, 0), panel.Transform.Position);

        var child = new GameObject("Stretch", panel);
        child.Transform.Stretch();
        // On a stretched transform SizeDelta is added to the parent's size, so -20 turns 200 x 100
        // into 180 x 80.
        child.Transform.SizeDelta = new Vector2(-20, -20);
        Assert.Equal(new Vector2(180, 80), child.Transform.Rect.Size);
        // The child sits at the panel's centre, half the panel's size in from its top-right
        // corner: 710 - 100 and 1270 - 50. Reading it here also means the child's position has
        // been worked out once before the parent moves.
        Assert.Equal(new Vector3(610, 1220, 0), child.Transform.Position);

        // Moving the parent moves the cached child.
        panel.Transform.AnchoredPosition = new Vector2(-110, -10);
        // The panel went 100 units further left, so the child goes from 610 to 510.
        Assert.Equal(new Vector3(510, 1220, 0), child.Transform.Position);
    }

    [Fact]
    public void ViewportFormula_WorldPositionOverCanvasScaleOverCanvasSize()
    {
        Screen.SetSize(540, 960);
        var canvas = NewCanvas();
        var icon = new GameObject("Icon", canvas);
        icon.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(10, 10), new Vector2(180, -320));
        // The canvas scale is 0.75, so the position is 270 + 180 * 0.75 = 405 and 480 - 320 * 0.75
        // = 240. Dividing by the scale and then by 720 x 1280 gives 0.75 and 0.25.
        var p = icon.Transform.Position;
        var r = canvas.Transform;
        var viewport = new Vector2(p.X / r.LocalScale.X / r.SizeDelta.X, p.Y / r.LocalScale.Y / r.SizeDelta.Y);
        Assert.Equal(0.75f, viewport.X, 4);
        Assert.Equal(0.25f, viewport.Y, 4);
    }

    [Fact]
    public void YawOf180MirrorsHorizontally_AndSettingWorldPositionRoundTrips()
    {
        var canvas = NewCanvas();
        var body = new GameObject("Body", canvas);
        body.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 50), Vector2.Zero);
        var hand = new GameObject("Hand", body);
        hand.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(10, 10), new Vector2(30, 5));
        Assert.Equal(390f, hand.Transform.Position.X, 3);

        // The hand's offset of 30 changes sides, from 360 + 30 to 360 - 30, while its height stays
        // at 640 + 5. The half turn shows up as a negative horizontal scale.
        body.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        Assert.Equal(330f, hand.Transform.Position.X, 3);
        Assert.Equal(645f, hand.Transform.Position.Y, 3);
        Assert.True(body.Transform.LossyScale.X < 0);

        // Set while the parent is still mirrored: to land at 300 the hand needs a local offset of
        // +60, not -60, so the setter has to undo the parent's turn.
        hand.Transform.Position = new Vector3(300, 600, 0);
        Assert.Equal(300f, hand.Transform.Position.X, 3);
        Assert.Equal(600f, hand.Transform.Position.Y, 3);
    }
}

public class RaycastAndClickTests : EngineTestBase
{
    [Fact]
    public void TopmostWins_InactiveAndNonTargetsAreSkipped()
    {
        var canvas = NewCanvas();
        var back = NewImage("Back", canvas, new Vector2(300, 300), Vector2.Zero);
        var front = NewImage("Front", canvas, new Vector2(100, 100), Vector2.Zero);
        var centre = new Vector2(360, 640);
        // Both images cover the centre; the sibling created later lies on top.
        Assert.Equal(front.GameObject, EventSystem.RaycastTop(centre));

        front.RaycastTarget = false;
        Assert.Equal(back.GameObject, EventSystem.RaycastTop(centre));

        front.RaycastTarget = true;
        front.GameObject.SetActive(false);
        Assert.Equal(back.GameObject, EventSystem.RaycastTop(centre));

        // A later canvas draws on top of an earlier one.
        var overlay = NewCanvas("Overlay");
        var blocker = NewImage("Blocker", overlay, new Vector2(720, 1280), Vector2.Zero);
        Assert.Equal(blocker.GameObject, EventSystem.RaycastTop(centre));
        // The blocker fills the screen, so only the order of the canvases can bring Back to the
        // top again. -1 puts the overlay under the first canvas, which keeps its default order.
        overlay.GetComponent<Canvas>()!.SortingOrder = -1;
        Assert.Equal(back.GameObject, EventSystem.RaycastTop(centre));
    }

    [Fact]
    public void WhatLetsHitsThrough_AGroupThatDoesNotBlock_ASwitchedOffGraphicOrMask_ACanvasSortedBelow()
    {
        var canvas = NewCanvas();
        var back = NewImage("Back", canvas, new Vector2(300, 300), Vector2.Zero);
        var front = NewImage("Front", canvas, new Vector2(100, 100), Vector2.Zero);
        var centre = new Vector2(360, 640);

        var group = front.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Assert.Equal(back.GameObject, EventSystem.RaycastTop(centre));
        group.BlocksRaycasts = true;
        Assert.Equal(front.GameObject, EventSystem.RaycastTop(centre));

        front.Enabled = false;
        Assert.Equal(back.GameObject, EventSystem.RaycastTop(centre));
        front.Enabled = true;

        // A canvas of its own sorted below its parent's takes the hits of its subtree out of the parent's order.
        var own = front.GameObject.AddComponent<Canvas>();
        own.OverrideSorting = true;
        own.SortingOrder = -1;
        Assert.Equal(back.GameObject, EventSystem.RaycastTop(centre));
        own.SortingOrder = 1;
        Assert.Equal(front.GameObject, EventSystem.RaycastTop(centre));

        // A switched-off mask clips nothing.
        var window = NewImage("Window", canvas, new Vector2(50, 50), new Vector2(-250, 0));
        var mask = window.GameObject.AddComponent<Mask>();
        var inner = NewImage("Inner", window.GameObject, new Vector2(200, 50), new Vector2(75, 0));
        // The window spans x 85 to 135 and Inner 85 to 285, so 190 is on Inner but outside the
        // mask. Back starts at 210, so nothing else is there to be hit.
        Assert.Null(EventSystem.RaycastTop(new Vector2(190, 640)));
        mask.Enabled = false;
        Assert.Equal(inner.GameObject, EventSystem.RaycastTop(new Vector2(190, 640)));
    }

    [Fact]
    public void CoveredButtonCannotBeTapped_MaskedAwayPartsMissToo()
    {
        var canvas = NewCanvas();
        var img = NewImage("Btn", canvas, new Vector2(100, 100), Vector2.Zero);
        var button = img.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Runner.Tap(button);
        Assert.Equal(1, clicks);

        var cover = NewImage("Cover", canvas, new Vector2(200, 200), Vector2.Zero);
        Runner.Tap(button);
        Assert.Equal(1, clicks);

        EngineObject.Destroy(cover.GameObject);
        // The cover has to be gone before the next tap, so that the missing click can only come
        // from Interactable.
        Runner.Frame();
        button.Interactable = false;
        Runner.Tap(button);
        Assert.Equal(1, clicks);

        var window = NewImage("Window", canvas, new Vector2(50, 50), new Vector2(-200, 0));
        window.GameObject.AddComponent<Mask>();
        var inner = NewImage("Inner", window.GameObject, new Vector2(200, 50), new Vector2(75, 0));
        // The window spans x 135 to 185 and Inner 135 to 335. 160 lies inside both, while 230 is
        // on the clipped part of Inner and still left of the button, which starts at 310.
        Assert.Equal(inner.GameObject, EventSystem.RaycastTop(new Vector2(160, 640)));
        Assert.Null(EventSystem.RaycastTop(new Vector2(230, 640)));
    }

    [Fact]
    public void ShortClickInsideAScrollingParentPressesTheButton_ADragDoesNot()
    {
        var canvas = NewCanvas();
        var list = NewImage("List", canvas, new Vector2(600, 600), Vector2.Zero);
        // The counter sits on the list and not on the button, so the drag has to find its handler
        // on a parent of the pressed object.
        var drag = list.GameObject.AddComponent<DragCounter>();
        var img = NewImage("Btn", list.GameObject, new Vector2(100, 100), Vector2.Zero);
        var button = img.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Runner.Tap(button);
        Assert.Equal(1, clicks);
        Assert.Equal(0, drag.Begins);

        var c = HeadlessRunner.CentreOf(img.GameObject);
        Runner.Drag(c, c + new Vector2(-150, 0), 10);
        Assert.Equal(1, clicks);
        Assert.Equal(1, drag.Begins);
        // Ten steps are made, but the steps before the drag threshold is passed need not be
        // reported, so the count is only bounded from below.
        Assert.True(drag.Drags >= 5);
        Assert.Equal(1, drag.Ends);

        // A wobble under the threshold is still a click.
        Runner.Drag(c, c + new Vector2(4, 3), 3);
        // The offset (4, 3) is 5 units long, too short to begin a drag, and the release is still
        // on the button.
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void ClickNeedsPressAndReleaseOnTheSameObject()
    {
        var canvas = NewCanvas();
        var a = NewImage("A", canvas, new Vector2(100, 100), new Vector2(-200, 0)).GameObject.AddComponent<Button>();
        var b = NewImage("B", canvas, new Vector2(100, 100), new Vector2(200, 0)).GameObject.AddComponent<Button>();
        // One counter serves both buttons, so a click wrongly given to either the pressed or the
        // released one would show.
        int clicks = 0;
        a.OnClick.AddListener(() => clicks++);
        b.OnClick.AddListener(() => clicks++);
        Runner.Drag(HeadlessRunner.CentreOf(a.GameObject), HeadlessRunner.CentreOf(b.GameObject), 5);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void AButtonThatMovesFromUnderAStillPointerKeepsItsTap_UnlessSomethingCoversItOrThePointerMoves()
    {
        var canvas = NewCanvas();
        // The panel lies behind the button and is its parent, so it is what the pointer hits once
        // the button has slid away.
        var panel = NewImage("Panel", canvas, new Vector2(600, 600), Vector2.Zero);
        var button = NewImage("Btn", panel.GameObject, new Vector2(80, 80), Vector2.Zero).GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var at = HeadlessRunner.CentreOf(button.GameObject);

        // Presses at the button's centre, runs whileHeld, then releases. The first frame lets the
        // press land on the button before anything changes, and the second lets the change take
        // effect while the pointer is still down. The button is put back in the middle first,
        // because an earlier run may have moved it.
        void Tap(Action whileHeld, Vector2 releaseAt)
        {
            button.Transform.AnchoredPosition = Vector2.Zero;
            Input.SetPointer(at, true);
            Runner.Frame();
            whileHeld();
            Runner.Frame();
            Input.SetPointer(releaseAt, false);
            Runner.Frame();
        }

        // It slides away within its panel (a dialog popping in): still its tap.
        Tap(() => button.Transform.AnchoredPosition = new Vector2(150, 0), at);
        // A shift of 150 takes the 80-unit button fully off the pointer, so the release hits the
        // panel.
        Assert.Equal(1, clicks);

        // Something came over it meanwhile: the tap is not its.
        Image? cover = null;
        Tap(() => cover = NewImage("Cover", canvas, new Vector2(700, 700), Vector2.Zero), at);
        Assert.Equal(1, clicks);
        EngineObject.Destroy(cover!.GameObject);
        // Clears the cover away, so the last case fails only for the pointer's movement.
        Runner.Frame();

        // The pointer moved off it: no tap either, as before.
        Tap(() => Input.SetPointer(at + new Vector2(60, 0), true), at + new Vector2(60, 0));
        // 60 units is past the button's half width of 40, so the release hits the panel, just as
        // in the first case. What loses the tap is that the pointer moved and not the button.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void APressAndReleaseWithinOneFrameIsAClick_AndAReleaseAndNewPressWithinOneFrameAreBothKept()
    {
        var canvas = NewCanvas();
        var a = NewImage("A", canvas, new Vector2(100, 100), new Vector2(-200, 0)).GameObject.AddComponent<Button>();
        var b = NewImage("B", canvas, new Vector2(100, 100), new Vector2(200, 0)).GameObject.AddComponent<Button>();
        // Names are collected instead of a count, so the assertions show which button was clicked
        // and in what order.
        var clicks = new List<string>();
        a.OnClick.AddListener(() => clicks.Add("A"));
        b.OnClick.AddListener(() => clicks.Add("B"));
        var atA = HeadlessRunner.CentreOf(a.GameObject);
        var atB = HeadlessRunner.CentreOf(b.GameObject);

        // A touchpad tap: both edges reach the frame, the pointer up again at its end.
        Input.Edge(atA, down: true);
        Input.Edge(atA, down: false);
        Runner.Frame();
        Assert.Equal(new[] { "A" }, clicks);
        Assert.False(Input.PointerHeld);

        // Held on A; in one frame it is released there and pressed again on B, which it then leaves.
        Input.Edge(atA, down: true);
        Runner.Frame();
        Input.Edge(atA, down: false);
        Input.Edge(atB, down: true);
        Runner.Frame();
        // The release completes the click on A, while the press on B in the same frame has only
        // begun and adds nothing until its own release.
        Assert.Equal(new[] { "A", "A" }, clicks);
        Assert.True(EventSystem.IsPointerDown);
        Input.Edge(atB, down: false);
        Runner.Frame();
        Assert.Equal(new[] { "A", "A", "B" }, clicks);

        // A second press while held, or a release while up, is no edge at all.
        Input.Edge(atB, down: false);
        // The pointer is already up, so this release is dropped, and the edges handled by the last
        // frame are no longer listed either.
        Assert.Empty(Input.PointerEdges);
    }

    /// <summary>
    /// Counts the drag callbacks that reach its object, so a test can tell a click from a drag.
    /// </summary>
    private sealed class DragCounter : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public int Begins;
        public int Drags;
        public int Ends;

        public void OnBeginDrag(PointerEventData eventData) => Begins++;

        public void OnDrag(PointerEventData eventData) => Drags++;

        public void OnEndDrag(PointerEventData eventData) => Ends++;
    }
}

public class SceneTests : EngineTestBase
{
    [Fact]
    public void AdditiveLoadHappensOnALaterFrame_UnloadRemovesOnlyThatScene()
    {
        // The callback builds the scene's content when the scene loads, so finding its object by
        // name shows that the load has happened.
        SceneManager.Register("LoadingScene", scene => { _ = new GameObject("Loader"); });
        SceneManager.Register("Game", scene => { _ = new GameObject("GameRoot"); });
        SceneManager.LoadScene("LoadingScene");

        var op = SceneManager.LoadSceneAsync("Game", LoadSceneMode.Additive);
        // Asking for the load does not run the builder yet; the operation finishes within the two
        // frames below.
        Assert.False(op.IsDone);
        Assert.Null(GameObject.Find("GameRoot"));
        Runner.Frames(2);
        Assert.True(op.IsDone);
        Assert.NotNull(GameObject.Find("GameRoot"));
        Assert.NotNull(GameObject.Find("Loader"));
        Assert.Equal(2, SceneManager.SceneCount);

        SceneManager.UnloadSceneAsync("LoadingScene");
        Runner.Frames(2);
        Assert.Null(GameObject.Find("Loader"));
        Assert.NotNull(GameObject.Find("GameRoot"));
        // With the loading scene gone, the scene that was added becomes the active one.
        Assert.Equal("Game", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void DontDestroyOnLoadSurvivesASingleLoad_FindByTypeSeesAllScenes()
    {
        SceneManager.Register("A", _ =>
        {
            var keep = new GameObject("Keep");
            keep.AddComponent<Marker>();
            EngineObject.DontDestroyOnLoad(keep);
            new GameObject("Gone").AddComponent<Marker>();
        });
        SceneManager.Register("B", scene => { _ = new GameObject("B"); });
        SceneManager.LoadScene("A");
        // Counted without running a frame, so LoadScene, unlike the async load, has built the
        // scene by the time it returns.
        Assert.Equal(2, EngineObject.FindObjectsOfType<Marker>().Count);

        SceneManager.LoadScene("B");
        Assert.NotNull(GameObject.Find("Keep"));
        Assert.Null(GameObject.Find("Gone"));
        // B adds no marker, so the one left belongs to Keep, found although the scene that built
        // it has been replaced.
        Assert.Single(EngineObject.FindObjectsOfType<Marker>());
    }

    [Fact]
    public void TemplatesBuildFreshTreesUnderTheGivenParent()
    {
        int built = 0;
        // The builder makes the slot without a parent; Instantiate is what puts it under the grid,
        // as the child count shows.
        var t = new Template("Slot", () =>
        {
            built++;
            var go = new GameObject("Slot");
            new GameObject("Label", go).AddComponent<Text>().Value = "x";
            return go;
        });
        var parent = new GameObject("Grid");
        var a = t.Instantiate(parent.Transform);
        var b = t.Instantiate(parent.Transform);
        Assert.Equal(2, built);
        Assert.NotSame(a, b);
        Assert.Equal(2, parent.Transform.ChildCount);
        // Changing one copy's label must leave the other at "x", which would fail if the two slots
        // shared a label.
        a.GetComponentInChildren<Text>()!.Value = "changed";
        Assert.Equal("x", b.GetComponentInChildren<Text>()!.Value);
    }

    /// <summary>
    /// Has no behaviour of its own; it only gives FindObjectsOfType a type that nothing else uses.
    /// </summary>
    private sealed class Marker : Behaviour
    {
    }
}

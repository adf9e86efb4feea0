/*
 * Exercises the popup module from opening to closing: layers, blockers, reuse of closed instances,
 * the choice of the current popup, and failures on bad input. Each test calls BuildModule first,
 * which builds a game button, the popup root and the module under the canvas, registers the module
 * and runs one frame. Open then passes a template, fixed data and a layer to the module. The
 * results are read back from the module's layers and popup collections, or from the clicks that
 * reach the game button and are counted in _gameClicks.
 */
using System.Numerics;
using Brambleton.Engine;
using Tolmar.Modules.Core;
using Tolmar.Modules.PopupModule;
using Tolmar.Quillmead.UI.Popups;

namespace Brambleton.Tests.UI;

public class NoticePopup : BasePopup<BasePopupData>
{
    /// <summary>
    /// Lets a test tell a reused instance from a fresh one: opening the same object twice leaves 2
    /// here.
    /// </summary>
    public int Refreshed;

    public override void Refresh() => Refreshed++;
}

/// <summary>
/// Satisfies the data interface without being a BasePopupData, so NoticePopup, which is built on
/// BasePopup&lt;BasePopupData&gt;, has to refuse it.
/// </summary>
public class OtherPopupData : IPopupData
{
}

public sealed class PopupTests : UiTestBase
{
    private PopupModule _module = null!;
    /// <summary>
    /// Starts at 0 in each test, because xUnit creates a new instance of the class for every test
    /// case.
    /// </summary>
    private int _gameClicks;

    /// <summary>
    /// The module files its instances under the template object, so tests must pass this same
    /// static object to reach the reuse path.
    /// </summary>
    private static readonly Template Notice = new("Notice", () =>
    {
        var go = new GameObject("Notice");
        go.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 300), Vector2.Zero);
        go.AddComponent<Image>().Color = new Color(1f, 0.96f, 0.84f);
        var popup = go.AddComponent<NoticePopup>();
        popup.TxtHeader = new GameObject("Header", go).AddComponent<Text>();
        popup.TxtDescription = new GameObject("Description", go).AddComponent<Text>();
        return go;
    });

    private static readonly Template Fading = new("Fading", () =>
    {
        var go = Notice.Instantiate();
        go.Name = "Fading";
        // The state is stored under the popup base class's own close hash. With it present,
        // closing takes the 0.2 seconds of the scale-down instead of finishing within the call.
        go.AddComponent<Animator>().Controller = new AnimatorController("Popup")
            .Add(new AnimationState(BasePopup<BasePopupData>.CloseAnimationHash, 0.2f).Scale(Vector3.One, new Vector3(0.5f, 0.5f, 1f)));
        return go;
    });

    /// <summary>A game button covering the screen centre, and the popup root above it.</summary>
    private void BuildModule()
    {
        var game = Box("GameButton", CanvasObject, new Vector2(600, 600), Vector2.Zero, Color.Grey);
        game.AddComponent<Button>().OnClick.AddListener(() => _gameClicks++);
        // Root and blocker template are assigned inside the deferred block, so the module has both
        // by the time it wakes.
        using (GameLoop.DeferAwake())
        {
            var root = new GameObject("Popups", CanvasObject);
            root.Transform.Stretch();
            var host = new GameObject("PopupModule", CanvasObject);
            _module = host.AddComponent<PopupModule>();
            _module.PopupRoot = root.Transform;
            _module.LayerBlockerTemplate = new Template("Blocker", () =>
            {
                var b = new GameObject("Blocker");
                b.AddComponent<Image>().Color = new Color(0, 0, 0, 0.4f);
                return b;
            });
        }

        ModuleManager.RegisterModule<IPopupModule>(_module);
        Runner.Frame();
    }

    /// <summary>
    /// A null layer leaves the choice to the module. The header can differ between calls, which
    /// shows whether a reused popup took the new data.
    /// </summary>
    private IPopup Open(Template template, int? layer, string header = "Hello") =>
        _module.OpenPopup(template, new BasePopupData { Header = header, Description = "A notice" }, layer);

    /// <summary>
    /// Layers is indexed by the layer number itself. The tests call this only after opening a popup
    /// on that layer, since neither the layers nor the blocker is checked for null here.
    /// </summary>
    private GameObject Blocker(int layer) => _module.Layers![layer].Blocker!;

    [Fact]
    public void The_same_template_gets_a_second_instance_while_the_first_is_open_and_reuses_a_closed_one()
    {
        BuildModule();
        var first = Open(Notice, 0);
        var second = Open(Notice, 0);
        Assert.NotSame(first, second);
        Assert.Equal(2, _module.InstantiatedPopups![Notice].Count);

        first.OnClickClose();
        var third = Open(Notice, 0, "Again");

        Assert.Same(first, third);
        // Still two: the third opening took the closed instance and added none.
        Assert.Equal(2, _module.InstantiatedPopups[Notice].Count);
        Assert.Equal("Again", ((NoticePopup)third).TxtHeader!.Value);
        // One refresh came from the first opening and one from the reopening, so reuse has to
        // refresh as well.
        Assert.Equal(2, ((NoticePopup)third).Refreshed);
        Assert.Same(third, _module.CurrentPopup);
    }

    /// <summary>
    /// With one popup, the close empties layer 2 and its blocker goes; with two, the remaining
    /// popup still needs it.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void A_layers_blocker_stays_while_a_popup_is_open_on_it(int popupsOnLayer, bool blockerAfterOneCloses)
    {
        BuildModule();
        // ToList makes the popups open here. Select alone is lazy, and the blocker would be
        // checked before anything had been opened.
        var popups = Enumerable.Range(0, popupsOnLayer).Select(_ => Open(Notice, 2)).ToList();
        Assert.True(Blocker(2).ActiveSelf);
        Assert.Equal("Layer02", _module.Layers![2].Name);

        popups[0].OnClickClose();

        Assert.Equal(blockerAfterOneCloses, Blocker(2).ActiveSelf);
    }

    [Fact]
    public void Without_a_layer_a_popup_opens_on_the_highest_layer_in_use()
    {
        BuildModule();
        Open(Notice, 0);
        Open(Notice, 3);

        // Layers 0 and 3 are in use, so the null layer must resolve to 3, neither to the lowest
        // layer nor to a new one above.
        var popup = Open(Notice, null);

        Assert.Equal(3, popup.Layer);
        Assert.Equal("Layer03", popup.GameObject.Parent!.Name);
        Assert.Equal(3, _module.CurrentMaxLayer);
    }

    [Fact]
    public void Reopening_a_closed_popup_without_a_layer_leaves_no_blocker_behind()
    {
        BuildModule();
        var popup = Open(Notice, null);
        popup.OnClickClose();
        // The second opening takes the reuse path with a null layer, so the layer has to be chosen
        // again when none is in use.
        Open(Notice, null).OnClickClose();

        Assert.False(Blocker(0).ActiveSelf);
        // The tap shows that nothing invisible still covers the button, which the blocker's own
        // flag could not prove.
        Runner.Tap(CanvasObject.Transform.Find("GameButton")!.GameObject);
        Assert.Equal(1, _gameClicks);
    }

    [Fact]
    public void The_blocker_keeps_taps_from_the_game_below_until_the_popup_closes()
    {
        BuildModule();
        Open(Notice, 1);

        // This point lies outside the 400 by 300 popup, which reaches 200 and 150 from the centre,
        // but inside the 600 by 600 button, which reaches 300. Only the blocker can stop the tap.
        Runner.TapAt(Centre + new Vector2(250, 250));
        Assert.Equal(0, _gameClicks);

        _module.CloseCurrentPopup();
        Runner.TapAt(Centre + new Vector2(250, 250));
        Assert.Equal(1, _gameClicks);
    }

    [Fact]
    public void After_a_close_the_oldest_popup_of_the_highest_layer_comes_to_the_front()
    {
        BuildModule();
        var low = Open(Notice, 1);
        var oldTop = Open(Notice, 4);
        var newTop = Open(Notice, 4);
        var front = Open(Notice, 6);

        // Closing the only popup on layer 6 makes layer 4 the highest in use. Of its two popups,
        // oldTop was opened first and becomes current, although newTop was opened later.
        front.OnClickClose();
        Assert.Same(oldTop, _module.CurrentPopup);
        Assert.Equal(4, _module.CurrentMaxLayer);

        // With layer 4 emptied as well, the choice falls through to layer 1.
        oldTop.OnClickClose();
        newTop.OnClickClose();
        Assert.Same(low, _module.CurrentPopup);
    }

    [Fact]
    public void CloseAllPopups_asks_every_open_popup_and_one_layer_is_not_supported()
    {
        BuildModule();
        Open(Notice, 0);
        Open(Notice, 1);
        Open(Notice, 1);
        var closed = new List<IPopup>();
        _module.EventPopupClosed += closed.Add;

        // No frame runs between this call and the checks, so popups without a close animation must
        // be gone when it returns.
        _module.CloseAllPopups();

        Assert.Equal(3, closed.Count);
        Assert.Empty(_module.OpenedPopups!);
        Assert.Null(_module.CurrentPopup);
        Assert.Throws<NotImplementedException>(() => _module.CloseAllPopups(3));
    }

    [Fact]
    public void A_popup_with_a_close_animation_leaves_when_it_ends_and_escape_closes_the_current_one()
    {
        BuildModule();
        var popup = Open(Fading, 0);

        // Escape only starts the close here: the popup has to stay in the opened collection while
        // its animation plays.
        Runner.PressKey(Key.Escape);
        Assert.Contains(popup, _module.OpenedPopups!);

        // Twenty frames outlast the 0.2 second animation, after which the popup is removed and
        // deactivated.
        Runner.Frames(20);
        Assert.DoesNotContain(popup, _module.OpenedPopups!);
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void Bad_templates_and_data_fail_with_clear_messages()
    {
        BuildModule();

        var noTemplate = Assert.Throws<ArgumentNullException>(() => _module.OpenPopup(null, null, 0));
        Assert.Contains("popup template is null", noTemplate.Message);

        // The template builds an object without any popup component, so the module has nothing to
        // open.
        var plain = new Template("Plain", () => new GameObject("Plain"));
        Assert.Throws<InvalidOperationException>(() => _module.OpenPopup(plain, null, 0));

        var wrongData = Assert.Throws<ArgumentException>(() => _module.OpenPopup(Notice, new OtherPopupData(), 0));
        Assert.StartsWith("You want to open a popup with a data object not valid for this type of popup", wrongData.Message);
    }

    [Fact]
    public void Destroying_a_popup_keeps_it_out_of_reuse()
    {
        BuildModule();
        var popup = Open(Notice, 0);
        popup.OnClickClose();
        // The popup is destroyed while it is closed, the very state in which the next opening
        // would otherwise hand it out again.
        _module.DestroyPopup(popup);
        Runner.Frame();

        var next = Open(Notice, 0);

        Assert.NotSame(popup, next);
        Assert.True(next.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void With_canvas_sorting_layers_above_one_draw_in_their_own_order_and_still_take_taps()
    {
        BuildModule();
        _module.UseCanvasSorting = true;
        CanvasObject.GetComponent<Canvas>()!.SortingOrder = 5;
        // Called after the flag and the canvas order have been changed and before the first
        // opening, so that the layers are set up from the new values.
        _module.OnRegister();

        Open(Notice, 1);
        var top = Open(Notice, 3);
        int clicks = 0;
        var button = Box("Ok", top.GameObject, new Vector2(100, 60), Vector2.Zero, Color.Green);
        button.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        Assert.Null(_module.Layers![1].GetComponent<Canvas>());
        var own = _module.Layers[3].GetComponent<Canvas>()!;
        Assert.True(own.OverrideSorting);
        // With the canvas at 5, the expected order of layer 3 fits 5 + (3 - 1), while layer 1 gets
        // no canvas of its own.
        Assert.Equal(7, own.SortingOrder);
        Runner.Tap(button);
        Assert.Equal(1, clicks);
    }
}

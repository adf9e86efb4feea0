/*
 * Tests how dialogs are registered, opened, closed and destroyed, on a DialogManager filled with
 * small templates made here. BuildDialogs sets up the manager and calls Initialize, which creates
 * the dialogs hidden and puts them into the shared DialogContainer, where Plain and Other look
 * them up by type. A test then opens, closes or taps them and calls Finish where an animation has
 * to end, because an animated dialog is hidden only when its close animation is over.
 */
using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.UI;
using Tolmar.Core.UI;

namespace Brambleton.Tests.UI;

public class PlainDialog : Dialog
{
    /// <summary>
    /// Counts the calls, so a test can see that start-up prepares a dialog exactly once even though
    /// it stays hidden.
    /// </summary>
    public int Prepared;

    public override void InitializeCustom() => Prepared++;
}

/// <summary>
/// A second type, needed because the container finds dialogs by type: it shows what happens to the
/// others when one is opened or destroyed.
/// </summary>
public class OtherDialog : Dialog
{
    public override void InitializeCustom()
    {
    }
}

public sealed class DialogTests : UiTestBase
{
    /// <summary>
    /// The template and the tap points below both use this size. The fixed points must keep fitting
    /// it: (-150, -100) from the centre inside the panel, (40, 40) on the screen outside it.
    /// </summary>
    private static readonly Vector2 PanelSize = new(500, 400);

    /// <summary>A dimmed full-screen dialog with a cream panel that pops in and out and a round close button.</summary>
    internal static Template DialogTemplate<T>(string name, bool animated = true)
        where T : Dialog, new() => new(name, () =>
    {
        var root = new GameObject(name);
        root.Transform.Stretch();
        root.AddComponent<Image>().Color = new Color(0, 0, 0, 0.55f);
        root.AddComponent<T>();
        var panel = Box(Dialog.BackgroundName, root, PanelSize, Vector2.Zero, new Color(1f, 0.96f, 0.84f));
        // Without an Animator there is no close animation to wait for, which is the case of the
        // dialog that hides at once.
        if (animated)
        {
            panel.AddComponent<Animator>().Controller = DialogAnimations.Create();
            panel.AddComponent<DisableAfterAnimation>();
        }

        var title = new GameObject("Title", panel);
        title.Transform.Place(new Vector2(0.5f, 1f), new Vector2(420, 60), new Vector2(0, -50), new Vector2(0.5f, 1f));
        var text = title.AddComponent<Text>();
        text.Value = name;
        text.Color = new Color(0.3f, 0.2f, 0.1f);
        // The centre lies at (230, 180) from the panel's centre, so the 64 wide button reaches 12
        // past the edge at 250. No click handler is added here: the tap test expects Dialog to
        // connect the button itself.
        Box(Dialog.CloseButtonName, panel, new Vector2(64, 64), new Vector2(PanelSize.X / 2 - 20, PanelSize.Y / 2 - 20), new Color(0.85f, 0.3f, 0.25f))
            .AddComponent<Button>();
        return root;
    });

    private DialogManager BuildDialogs(bool animated = true)
    {
        DialogManager manager;
        // Holds back Awake until the block ends, so the manager wakes with its parent and
        // templates already set.
        using (GameLoop.DeferAwake())
        {
            var go = new GameObject("DialogManager", CanvasObject);
            go.Transform.Stretch();
            manager = go.AddComponent<DialogManager>();
            manager.ParentDialogs = go.Transform;
            manager.DialogTemplates.Add(DialogTemplate<PlainDialog>("PlainDialog", animated));
            manager.DialogTemplates.Add(DialogTemplate<OtherDialog>("OtherDialog", animated));
        }

        manager.Initialize();
        Runner.Frame();
        return manager;
    }

    /// <summary>
    /// Looked up anew at each use, so it gives null once the dialog is destroyed; the exclamation
    /// mark only quiets the compiler.
    /// </summary>
    private static PlainDialog Plain => DialogContainer.Instance.Get<PlainDialog>()!;

    private static OtherDialog Other => DialogContainer.Instance.Get<OtherDialog>()!;

    /// <summary>
    /// Enough frames for the pop-in or the close animation to end.
    /// </summary>
    private void Finish() => Runner.Frames(30);

    [Fact]
    public void After_start_up_every_dialog_is_registered_hidden_and_named_after_its_template()
    {
        BuildDialogs();

        Assert.Equal(2, DialogContainer.Instance.Count);
        Assert.False(DialogContainer.Instance.IsDialogOpen);
        Assert.Equal(1, Plain.Prepared);
        Assert.Equal("PlainDialog", Plain.Name);
        Assert.False(Plain.GameObject.ActiveSelf);
        Assert.False(Other.GameObject.ActiveSelf);
        Assert.True(Plain.ClickIsEnabled);
    }

    [Fact]
    public void Opening_twice_plays_the_click_once_and_tells_once()
    {
        BuildDialogs();
        RecordSounds();
        var opened = new List<Dialog>();
        Dialog.Opened += opened.Add;

        Plain.Open();
        // Opening an open dialog must do nothing: one sound and one event below, not two.
        Plain.Open();

        Assert.Equal(new[] { "snd_click" }, Sounds);
        Assert.Equal(new Dialog[] { Plain }, opened);
        Assert.True(Plain.GameObject.ActiveInHierarchy);
        Assert.True(DialogContainer.Instance.IsDialogOpen);
        // No frame has run since Open, so the animation state is entered at once.
        Assert.True(Plain.GetComponentInChildren<Animator>()!.IsInState(Dialog.OpenState));
    }

    [Theory]
    [InlineData("panel", true, true)]
    [InlineData("backdrop", true, false)]
    [InlineData("close", true, false)]
    [InlineData("backdrop", false, true)]
    [InlineData("title", true, true)]
    public void A_tap_outside_the_panel_closes_the_dialog(string where, bool clickEnabled, bool staysOpen)
    {
        BuildDialogs();
        Plain.Open();
        Plain.ClickIsEnabled = clickEnabled;
        // Taps are worked out for the panel at rest, so the pop-in has to end first.
        Finish();

        // The title's point is 60 below the panel's top edge, just inside the title, which begins
        // 50 below it. It shows that a child of the panel counts as the panel and not as outside.
        var at = where switch
        {
            "panel" => Centre + new Vector2(-150, -100),
            "backdrop" => new Vector2(40, 40),
            "close" => Centre + new Vector2(PanelSize.X / 2 - 20, PanelSize.Y / 2 - 20),
            _ => Centre + new Vector2(0, PanelSize.Y / 2 - 60),
        };
        Runner.TapAt(at);
        Finish();

        Assert.Equal(staysOpen, Plain.IsOpen);
        // Closing plays the close animation, whose end hides the dialog.
        Assert.Equal(staysOpen, Plain.GameObject.ActiveSelf);
    }

    [Fact]
    public void CloseOpenedDialog_closes_every_open_dialog()
    {
        BuildDialogs();
        var closed = new List<Dialog>();
        Dialog.Closed += closed.Add;
        Plain.Open();
        Other.Open();

        DialogContainer.Instance.CloseOpenedDialog();
        Finish();

        // The order is checked too: Plain was both registered and opened before Other.
        Assert.Equal(new Dialog[] { Plain, Other }, closed);
        Assert.False(DialogContainer.Instance.IsDialogOpen);
        Assert.False(Plain.GameObject.ActiveSelf);
        Assert.False(Other.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Closing_restarts_the_gift_timer_while_the_random_gift_is_pending(bool pending, int starts)
    {
        BuildDialogs();
        int calls = 0;
        // Replaces the hook that starts the gift timer with a counter.
        UiHooks.StartRewardProcess = () => calls++;
        DialogContainer.Instance.IsRandomDialog = pending;
        Plain.Open();

        Plain.Close();
        // Closing a closed dialog must not start the timer again, so the pending case expects 1
        // and not 2.
        Plain.Close();

        Assert.Equal(starts, calls);
    }

    [Fact]
    public void A_dialog_without_a_close_animation_hides_at_once()
    {
        BuildDialogs(animated: false);
        Plain.Open();
        Assert.True(Plain.GameObject.ActiveSelf);

        Plain.Close();

        // Checked with no frame in between, so Close itself must hide the dialog. Opening it again
        // shows that it stays usable.
        Assert.False(Plain.GameObject.ActiveSelf);
        Plain.Open();
        Assert.True(Plain.IsOpen);
    }

    [Fact]
    public void A_destroyed_dialog_leaves_the_container()
    {
        BuildDialogs();
        // Kept before the destruction, since the property asks the container.
        var plain = Plain;

        Dialog.Destroy(plain.GameObject);
        Runner.Frame();

        Assert.Null(DialogContainer.Instance.Get<PlainDialog>());
        Assert.NotNull(DialogContainer.Instance.Get<OtherDialog>());
    }

    [Fact]
    public void The_settings_button_opens_the_settings_dialog()
    {
        // Builds its own manager because BuildDialogs offers no settings template. PlainDialog is
        // there to show that only the settings dialog opens.
        DialogManager manager;
        using (GameLoop.DeferAwake())
        {
            var go = new GameObject("DialogManager", CanvasObject);
            go.Transform.Stretch();
            manager = go.AddComponent<DialogManager>();
            manager.ParentDialogs = go.Transform;
            manager.DialogTemplates.Add(DialogTemplate<PlainDialog>("PlainDialog"));
            manager.DialogTemplates.Add(DialogTemplate<SettingsDialog>("SettingsDialog"));
        }

        manager.Initialize();
        manager.OnClickOnOpenSettings();

        Assert.True(DialogContainer.Instance.Get<SettingsDialog>()!.IsOpen);
        Assert.False(Plain.IsOpen);
    }
}

/// <summary>
/// Being in this namespace, it is what the short name SettingsDialog means here, and not the game's
/// dialog of that name in Tolmar.Brambleton.Frame.
/// </summary>
public class SettingsDialog : Dialog
{
    public override void InitializeCustom()
    {
    }
}

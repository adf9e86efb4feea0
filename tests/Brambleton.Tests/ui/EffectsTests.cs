/*
 * Drives drag items, material animators, interface particles and animation event helpers through
 * simulated pointer input and frames, then checks the state they leave behind. The test classes
 * build their objects under the canvas supplied by the shared base class. Where components read
 * their settings on waking, the objects are built inside a deferred-awake scope, so fields are set
 * before the components wake at the end of that scope. Tests then advance the runner, or call a
 * component directly, before asserting. Pointer tests need the order build, press, move, release,
 * because the item keeps its drag start and its copy between those calls.
 */
using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.UI;
using Tolmar.Core.UI;
using Tolmar.Packages.MaterialAnimations;

namespace Brambleton.Tests.UI;

public class CountingDragItem : DragDropItem
{
    public List<Vector2> AutoDrops { get; } = new();

    public int Drops;

    /// <summary>
    /// The base method is not called, so an automatic drop leaves nothing but its position in the
    /// list.
    /// </summary>
    public override void OnAutoDrop(Vector2 position) => AutoDrops.Add(position);

    public override void OnDrop(PointerEventData eventData)
    {
        Drops++;
        // The base handling still runs after the count, so the drop under test is the item's own
        // and not a replaced one.
        base.OnDrop(eventData);
    }
}

public sealed class DragDropTests : UiTestBase
{
    private CountingDragItem _item = null!;
    /// <summary>
    /// Parent that receives the dragged copy; its child count therefore tells how many copies
    /// exist.
    /// </summary>
    private GameObject _root = null!;

    /// <summary>
    /// Builds a fresh item with a child graphic and a stretched root for its copy. The axis flags
    /// and the root are set inside the deferred scope, so the item already has them when it wakes.
    /// </summary>
    private void BuildItem(bool horizontal = true, bool vertical = true)
    {
        // Drags begin at the press, so the item's own threshold is what is measured.
        EventSystem.DragThreshold = 0f;
        using (GameLoop.DeferAwake())
        {
            _root = new GameObject("DragRoot", CanvasObject);
            _root.Transform.Stretch();
            var go = Box("Seed", CanvasObject, new Vector2(80, 80), Vector2.Zero, Color.Green);
            Box("Leaf", go, new Vector2(30, 30), new Vector2(20, 20), Color.White);
            _item = go.AddComponent<CountingDragItem>();
            _item.DragDropRoot = _root.Transform;
            _item.AllowHorizontalDrag = horizontal;
            _item.AllowVerticalDrag = vertical;
        }

        // The root was created before the item, so it is moved behind it in sibling order to put
        // the copy on top. The frame that follows lets the new objects settle before a test
        // presses on them.
        _root.Transform.SetAsLastSibling();
        Runner.Frame();
    }

    [Theory]
    [InlineData(0.9f, 0f, true, true, false)]
    [InlineData(1f, 0f, true, true, true)]
    [InlineData(0f, 0.9f, true, true, false)]
    [InlineData(60f, 0f, false, true, false)]
    [InlineData(0f, 60f, false, true, true)]
    [InlineData(0f, 60f, true, false, false)]
    public void A_copy_is_made_once_the_pointer_moved_the_threshold_along_an_allowed_axis(float dx, float dy, bool horizontal, bool vertical, bool copied)
    {
        // The cases pin the default threshold at 1 unit: a move of 0.9 makes no copy and a move of
        // 1 does. Movement along a forbidden axis does not count, so 60 units sideways with
        // horizontal dragging off still gives none.
        BuildItem(horizontal, vertical);

        Press(Centre);
        MoveTo(Centre, Centre + new Vector2(dx, dy), 1);

        Assert.Equal(copied, _item.DragPointer is not null);
        Assert.Equal(copied ? 1 : 0, _root.Transform.ChildCount);
    }

    [Fact]
    public void The_copy_follows_the_pointer_takes_no_taps_and_goes_at_the_end()
    {
        BuildItem();
        Press(Centre);
        MoveTo(Centre, Centre + new Vector2(50, 0), 2);
        var copy = _item.DragPointer!;
        MoveTo(Centre + new Vector2(50, 0), Centre + new Vector2(120, -40), 3);

        // Centre is (360, 640), so the pointer offset (120, -40) puts the copy at (480, 600).
        Assert.Equal(new Vector3(480, 600, 0), copy.Transform.Position);
        // Without the drag component the copy cannot start a drag of its own.
        Assert.Null(copy.GetComponent<DragDropItem>());
        Assert.All(copy.GetComponentsInChildren<Graphic>(true), g => Assert.False(g.RaycastTarget));
        // One image comes from Seed and one from its child Leaf, which shows that the whole
        // hierarchy was copied.
        Assert.Equal(2, copy.GetComponentsInChildren<Image>(true).Count);

        // Over the item again, the pointer still finds the item under the copy.
        MoveTo(Centre + new Vector2(120, -40), Centre + new Vector2(-10, 0), 2);
        Assert.Equal("Seed", EventSystem.RaycastTop(Centre + new Vector2(-10, 0))!.Name);

        Release(Centre + new Vector2(-10, 0));
        // The copy is checked after a further frame, so a destruction that is carried out during
        // the frame has happened by then.
        Runner.Frame();
        Assert.True(copy.IsDestroyed);
        Assert.Null(_item.DragPointer);
        Assert.Null(_item.DragStartPosition);
        Assert.Equal(1, _item.Drops);
    }

    [Fact]
    public void Resting_the_copy_raises_one_automatic_drop_per_rest()
    {
        // The rest time lies between 12 and 18 held frames: the second rest gives nothing after 12
        // frames and its drop after 6 more. The further 60 frames on the first spot add no drop,
        // so the pointer has to move before another can be raised.
        BuildItem();
        Press(Centre);
        MoveTo(Centre, Centre + new Vector2(40, 0), 2);
        MoveTo(Centre + new Vector2(40, 0), Centre + new Vector2(60, 0), 2);

        Hold(Centre + new Vector2(60, 0), 18);
        Assert.Equal(new[] { new Vector2(420, 640) }, _item.AutoDrops);
        Hold(Centre + new Vector2(60, 0), 60);
        Assert.Single(_item.AutoDrops);

        MoveTo(Centre + new Vector2(60, 0), Centre + new Vector2(90, 0), 2);
        Hold(Centre + new Vector2(90, 0), 12);
        Assert.Single(_item.AutoDrops);
        Hold(Centre + new Vector2(90, 0), 6);
        Assert.Equal(2, _item.AutoDrops.Count);
        Assert.Equal(new Vector2(450, 640), _item.AutoDrops[1]);
    }

    [Fact]
    public void A_drag_too_short_for_a_copy_does_not_leave_its_start_for_the_next_one()
    {
        BuildItem();
        // With a threshold of 50, the first drag of 30 units ends without a copy, and releasing
        // must still clear the start position.
        _item.DragDropThreshold = 50f;
        Press(Centre);
        MoveTo(Centre, Centre + new Vector2(30, 0), 2);
        Release(Centre + new Vector2(30, 0));
        Assert.Null(_item.DragStartPosition);

        Press(Centre + new Vector2(-30, 0));
        // This second drag runs from -30 to 10, which is 40 units from its own press and again
        // below 50, so no copy may appear.
        MoveTo(Centre + new Vector2(-30, 0), Centre + new Vector2(10, 0), 2);

        Assert.Null(_item.DragPointer);
    }

    [Fact]
    public void Disabling_the_item_destroys_its_copy()
    {
        BuildItem();
        Press(Centre);
        MoveTo(Centre, Centre + new Vector2(40, 0), 2);
        var copy = _item.DragPointer!;

        // The item is disabled in mid-drag, with no release, so the clean-up checked here cannot
        // come from a drop.
        _item.Enabled = false;
        Runner.Frame();

        Assert.True(copy.IsDestroyed);
    }
}

public sealed class AnimatorTests : UiTestBase
{
    /// <summary>
    /// Adds an animator and applies the settings before it wakes. The return sits inside the
    /// deferred scope, which closes on the way out, so the caller receives an animator that is
    /// already awake. Without a given object it makes a white box, which supplies a graphic to
    /// animate.
    /// </summary>
    private T Animator<T>(Action<T> setup, GameObject? on = null)
        where T : BaseAnimator, new()
    {
        using (GameLoop.DeferAwake())
        {
            var go = on ?? Box("Shiny", CanvasObject, new Vector2(100, 100), Vector2.Zero, Color.White);
            var a = go.AddComponent<T>();
            setup(a);
            return a;
        }
    }

    [Theory]
    [InlineData(AnimationType.Ping, 0f, 0f)]
    [InlineData(AnimationType.Ping, 1f, 0.5f)]
    [InlineData(AnimationType.Ping, 2f, 1f)]
    [InlineData(AnimationType.Ping, 3f, 0.5f)]
    [InlineData(AnimationType.Ping, 4f, 0f)]
    [InlineData(AnimationType.Ping, 5f, 0.5f)]
    [InlineData(AnimationType.Loop, 1f, 0.5f)]
    [InlineData(AnimationType.Loop, 2f, 0f)]
    [InlineData(AnimationType.Loop, 3.5f, 0.75f)]
    [InlineData(AnimationType.Once, 1f, 0.5f)]
    [InlineData(AnimationType.Once, 9f, 1f)]
    public void Sampling_by_animation_type(AnimationType type, float time, float expected)
    {
        // Duration is 2, so time 1 is half way. Ping runs back after the end: time 3 is one second
        // into the return and gives 0.5. Loop starts over: 3.5 leaves 1.5 of 2, which is 0.75.
        // Once stays at 1 however late the time.
        var a = Animator<MaterialFloatAnimator>(x =>
        {
            x.TypeOfAnimation = type;
            x.Duration = 2f;
            x.Value = "_Glow";
        });

        Assert.Equal(expected, a.GetSample(time), 4);
        a.PlayInverse = true;
        Assert.Equal(1f - expected, a.GetSample(time), 4);
        // A zero duration gives 0 even though inverse play is still on, so it is handled ahead of
        // both the division and the inversion.
        a.Duration = 0f;
        Assert.Equal(0f, a.GetSample(time));
    }

    [Fact]
    public void An_unknown_animation_type_fails()
    {
        // The cast makes a value outside the enum. Setting it is accepted; the exception comes
        // when a sample is taken.
        var a = Animator<MaterialFloatAnimator>(x => x.TypeOfAnimation = (AnimationType)9);
        Assert.Throws<ArgumentOutOfRangeException>(() => a.GetSample(0.5f));
    }

    [Fact]
    public void A_once_animator_finishes_once_on_the_first_frame_it_reaches_the_end()
    {
        var a = Animator<MaterialFloatAnimator>(x =>
        {
            x.TypeOfAnimation = AnimationType.Once;
            x.Duration = 0.5f;
            x.Value = "_Glow";
            x.StartValue = 2f;
            x.EndValue = 4f;
        });
        int finished = 0;
        a.EventAnimationFinished.AddListener(() => finished++);

        // After 30 frames the half-second run is not yet complete, and two more carry it over the
        // end. The next 30 frames check that the finished event is not raised again while the
        // animator rests on its end value of 4.
        Runner.Frames(30);
        Assert.Equal(0, finished);
        Runner.Frames(2);
        Assert.Equal(1, finished);
        Runner.Frames(30);
        Assert.Equal(1, finished);
        Assert.True(a.AnimationFinished);
        Assert.Equal(4f, a.TheMaterial!.GetFloat("_Glow"));

        // Reset clears both the finished flag and the timer, so a new run would start from zero.
        a.Reset();
        Assert.False(a.AnimationFinished);
        Assert.Equal(0f, a.CurrentTimer);
    }

    [Fact]
    public void A_colour_animator_works_on_its_own_copy_of_the_graphics_material()
    {
        var shared = new Material("Shared");
        var image = Box("Shiny", CanvasObject, new Vector2(100, 100), Vector2.Zero, Color.White).GetComponent<Image>()!;
        image.Material = shared;
        var other = Box("Plain", CanvasObject, new Vector2(100, 100), Vector2.Zero, Color.White).GetComponent<Image>()!;
        other.Material = shared;

        // The animator goes on the object that already holds the image, so it has to find its
        // material through that graphic.
        var a = Animator<MaterialColorAnimator>(x =>
        {
            x.Value = MaterialProperties.MainColorName;
            x.StartValue = Color.Red;
            x.EndValue = Color.Blue;
            x.TypeOfAnimation = AnimationType.Once;
            x.Duration = 1f;
        }, image.GameObject);

        Assert.False(a.UsesSharedMaterial);
        Assert.NotSame(shared, image.Material);
        // The start colour is in place before a frame has run, so waking already applies the first
        // sample.
        Assert.Equal(Color.Red, image.Material!.Color);
        Runner.RunSeconds(0.5f);
        Assert.Equal(0.5f, image.Material.Color.B, 1);
        // Blue is half way up on the image while the shared material is still white, so the
        // animation writes to the copy alone.
        Assert.Equal(Color.White, shared.Color);

        // Immediate destruction runs the clean-up at once, so the shared material can be checked
        // without another frame.
        Behaviour.DestroyImmediate(a);
        Assert.Same(shared, image.Material);
    }

    [Fact]
    public void A_texture_offset_animator_moves_the_main_texture_first_and_then_its_own_property()
    {
        var material = new Material("Clouds");
        var a = Animator<MaterialTextureOffset>(x =>
        {
            x.TheMaterial = material;
            x.Value = "_DetailOffset";
            x.Speed = new Vector2(2f, 4f);
            x.PlayInverse = true;
        });

        // Inverse play begins at full strength, so the first write, made on waking, is the whole
        // speed (2, 4) and lands in the main texture offset.
        Assert.Equal(new Vector2(2f, 4f), material.TextureOffset);
        a.Sample(0.5f);
        Assert.Equal(new Vector2(2f, 4f), material.TextureOffset);
        // The later sample is half of the speed, (1, 2), and goes to the named property; the main
        // offset keeps its earlier value.
        Assert.Equal(new Vector4(1f, 2f, 0f, 0f), material.GetVector(MaterialProperties.PropertyToId("_DetailOffset")));
    }

    [Fact]
    public void Without_a_material_or_a_graphic_the_animator_reports_and_stops()
    {
        var lines = new List<string>();
        Log.MessageLogged += (_, m) => lines.Add(m);
        // This object has neither a graphic nor a material, so the animator has nothing to work
        // on: it logs the reason and disables itself instead of throwing.
        var bare = new GameObject("Bare", CanvasObject);

        var a = Animator<MaterialFloatAnimator>(_ => { }, bare);
        Runner.Frame();

        Assert.False(a.Enabled);
        Assert.Contains(lines, l => l.Contains("no material is assigned and no renderer is present"));
    }
}

public sealed class InterfaceParticleTests : UiTestBase
{
    [Fact]
    public void Each_particle_becomes_one_quad_around_its_centre()
    {
        SparklingUIParticles sparkles;
        ParticleSystem system;
        using (GameLoop.DeferAwake())
        {
            var go = new GameObject("Sparkles", CanvasObject);
            system = go.AddComponent<ParticleSystem>();
            sparkles = go.AddComponent<SparklingUIParticles>();
            sparkles.particleSys = system;
            sparkles.particleUV = new Vector4(0.25f, 0f, 0.5f, 1f);
        }

        var red = new Color(1, 0, 0, 0.5f);
        // Fading is off so that the particle's own colour, with alpha 0.5, can be compared exactly
        // with the vertices.
        system.FadeOut = false;
        system.SetParticles(new[] { new Particle { Position = new Vector3(100, 50, 0), StartSize3D = new Vector3(10, 10, 10), StartColor = red, StartLifetime = 1, RemainingLifetime = 1 } }, 1);
        sparkles.SetVerticesDirty();

        var q = sparkles.Quads;
        // A size of 10 around (100, 50) gives half extents of 5, hence x from 95 to 105 and y from
        // 45 to 55. Corners run from the low one up the left side, across and down, and the
        // texture coordinates follow the same order, with particleUV read as minimum x, minimum y,
        // maximum x, maximum y.
        Assert.Equal(new[] { new Vector2(95, 45), new Vector2(95, 55), new Vector2(105, 55), new Vector2(105, 45) }, q.Select(v => v.Position));
        Assert.Equal(new[] { new Vector2(0.25f, 0f), new Vector2(0.25f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0f) }, q.Select(v => v.UV));
        Assert.All(q, v => Assert.Equal(red, v.Color));
        Assert.False(sparkles.RaycastTarget);

        system.Clear();
        // The quads are rebuilt on this call, so an emptied system is checked after it.
        sparkles.SetVerticesDirty();
        Assert.Empty(sparkles.Quads);
    }

    [Fact]
    public void The_system_runs_on_unscaled_time_and_the_graphic_draws_it()
    {
        SparklingUIParticles sparkles;
        using (GameLoop.DeferAwake())
        {
            var go = new GameObject("Sparkles", CanvasObject);
            var system = go.AddComponent<ParticleSystem>();
            system.Rate = 60f;
            sparkles = go.AddComponent<SparklingUIParticles>();
            sparkles.particleSys = system;
        }

        // With scaled time stopped, particles can only appear if the system runs on unscaled time.
        // Thirty frames at a rate of 60 per second give about 30, and the range leaves room for
        // start-up and expiry.
        Time.TimeScale = 0f;
        Runner.Frames(30);

        Assert.InRange(sparkles.particleSys!.ParticleCount, 25, 31);
        var backend = new NullRenderBackend();
        UIRenderer.Render(backend);
        // A particle is one quad, drawn as two triangles.
        Assert.Equal(sparkles.particleCount * 2, backend.Triangles);
    }
}

public sealed class AnimationEventHelperTests : UiTestBase
{
    [Fact]
    public void DisableAfterAnimation_hides_the_parent()
    {
        var dialog = new GameObject("Dialog", CanvasObject);
        var background = new GameObject("Background", dialog);
        // The component sits on the background, yet the object it switches off is the dialog above
        // it.
        background.AddComponent<DisableAfterAnimation>().OnCloseDialogsAfterAnimation();

        Assert.False(dialog.ActiveSelf);
    }

    [Fact]
    public void DestroyAfterAnimation_destroys_its_object_also_when_disabled()
    {
        var a = new GameObject("Star", CanvasObject);
        a.AddComponent<DestroyAfterAnimation>().DestroyObjectAfterAnimation();
        var b = new GameObject("Coin", CanvasObject);
        b.AddComponent<DestroyAfterAnimation>();
        // Star goes through the event method, while Coin is only deactivated and must be destroyed
        // by that alone.
        b.SetActive(false);
        Runner.Frame();

        Assert.True(a.IsDestroyed);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void RemoveRuntimeController_takes_the_controller_off_and_puts_the_look_back()
    {
        var go = new GameObject("StockText", CanvasObject);
        var animator = go.AddComponent<Animator>();
        animator.Controller = new AnimatorController("Pulse");
        var text = go.AddComponent<Text>();
        text.Color = Color.Red;
        go.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1f);
        var helper = go.AddComponent<RemoveRuntimeController>();

        helper.RemoveController();
        // The direct call takes the controller off but leaves the look alone, so the text is still
        // red.
        Assert.Null(animator.Controller);
        Assert.Equal(Color.Red, text.Color);

        // A new controller is set because the first call removed the old one. Disabling removes it
        // as well, and also puts the scale back to one and the colour to white.
        animator.Controller = new AnimatorController("Pulse");
        helper.Enabled = false;
        Assert.Null(animator.Controller);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.Equal(Color.White, text.Color);
    }
}

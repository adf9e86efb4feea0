/*
 * Checks the scene extensions: searching by name, delayed calls, finding objects in a scene,
 * layers, component copies, terrain snapping and image scaling. Each test builds a small tree of
 * GameObjects, calls one extension on it and compares the outcome; time passes only when the
 * HeadlessRunner is told to step frames. Engine state, scene registrations and the layer store are
 * static, so they are put back after each test.
 */
using System.Collections;
using System.Numerics;
using Brambleton.Engine;
using Tolmar.Extensions;

namespace Brambleton.Tests.Foundation;

public sealed class SceneHelperTests : IDisposable
{
    private readonly HeadlessRunner _runner = new();

    public SceneHelperTests()
    {
        HeadlessRunner.ResetEngine();
        SceneManager.ClearRegistrations();
    }

    public void Dispose()
    {
        HeadlessRunner.ResetEngine();
        SceneManager.ClearRegistrations();
        // Replaces the static layer store, so that layers set by one test are not carried into the
        // next.
        SceneObjectExtension.Layers = new SideTableLayerAccess();
    }

    /// <summary>
    /// Despite its name, GetComponentInAnchestorsByName searches downwards through the children.
    /// The start object carries both the name and a Marker and must still be passed over, and the
    /// CloseButton under B is no match because it has no Marker.
    /// </summary>
    [Fact]
    public void FindByName_IsBreadthFirst_SkipsTheStartAndNamesWithoutTheComponent()
    {
        var root = new GameObject("CloseButton");
        root.AddComponent<Marker>();
        var a = new GameObject("A", root);
        var deep = new GameObject("CloseButton", a);
        deep.AddComponent<Marker>();
        var b = new GameObject("B", root);
        _ = new GameObject("CloseButton", b);
        var near = new GameObject("CloseButton", new GameObject("C", root));
        near.AddComponent<Marker>();
        Marker start = root.GetComponent<Marker>()!;

        // deep (child of A) and near (child of C) are both at depth 2; A comes first in child order.
        Assert.Same(deep.GetComponent<Marker>(), start.GetComponentInAnchestorsByName<Marker>("CloseButton"));
        Assert.Null(start.GetComponentInAnchestorsByName<Image>("CloseButton"));
        Assert.Null(start.GetComponentInAnchestorsByName<Marker>("Missing"));
        Assert.Throws<ArgumentNullException>(() => ((Component)null!).GetComponentInAnchestorsByName<Marker>("A"));
    }

    /// <summary>
    /// The first Slots sits at depth 3 under First and Inner, the second at depth 1. A depth-first
    /// walk would meet the deep one first, so this test tells the two orders apart.
    /// </summary>
    [Fact]
    public void FindByName_PrefersAShallowMatchOverAnEarlierDeepOne()
    {
        var root = new GameObject("Root");
        var first = new GameObject("First", root);
        new GameObject("Slots", new GameObject("Inner", first)).AddComponent<Marker>();
        var shallow = new GameObject("Slots", root);
        shallow.AddComponent<Marker>();

        Assert.Same(shallow.GetComponent<Marker>(), root.Transform.GetComponentInAnchestorsByName<Marker>("Slots"));
    }

    [Fact]
    public void CallAfterOneFrame_RunsAtTheEndOfTheFrame_WithItsArgument()
    {
        var host = new GameObject("Host").AddComponent<Marker>();
        var calls = new List<string>();

        host.CallAfterOneFrame(() => calls.Add("plain"));
        host.CallAfterOneFrame((string s) => calls.Add(s), "typed");
        // Shows the form that takes any delegate with its arguments listed after it; they must fit
        // the delegate in number and type.
        host.CallAfterOneFrame(new Action<int, int>((x, y) => calls.Add($"{x}+{y}")), 1, 2);
        // Nothing may run inside the call itself; the three actions wait for the frame and then
        // run in the order they were queued.
        Assert.Empty(calls);

        _runner.Frame();
        Assert.Equal(new[] { "plain", "typed", "1+2" }, calls);
    }

    [Fact]
    public void CallAfterInstruction_WaitsForTheEngineWaitOrTheRoutine()
    {
        var host = new GameObject("Host").AddComponent<Marker>();
        var calls = new List<string>();
        host.CallAfterInstruction(new WaitForSeconds(0.5f), new Action<string>(s => calls.Add(s)), "seconds");
        host.CallAfterInstruction(ThreeSteps(), new Action(() => calls.Add("routine")));

        // Started at once, then stepped once a frame whatever it yields: two yields end on the second frame.
        _runner.Frame();
        Assert.Empty(calls);
        _runner.Frame();
        Assert.Equal(new[] { "routine" }, calls);
        // The two frames already stepped count towards the wait, so another half second is sure to
        // complete it.
        _runner.RunSeconds(0.5f);
        Assert.Equal(new[] { "routine", "seconds" }, calls);
    }

    [Fact]
    public void FindObjectsInScene_IncludesInactive_OnlyInTheActiveScene()
    {
        SceneManager.Register("Game", _ =>
        {
            var root = new GameObject("Root");
            root.AddComponent<Marker>();
            var hidden = new GameObject("Hidden", root);
            hidden.AddComponent<Marker>();
            // An inactive object must still be found, so the expected names include Hidden.
            hidden.SetActive(false);
        });
        SceneManager.Register("Other", _ => new GameObject("Elsewhere").AddComponent<Marker>());
        SceneManager.LoadScene("Game");
        SceneManager.LoadSceneAsync("Other", LoadSceneMode.Additive);
        // LoadSceneAsync needs frames to finish, hence the steps before SceneCount is checked.
        _runner.Frames(2);
        Assert.Equal(2, SceneManager.SceneCount);

        // Other is passed as the scene, yet the expected result comes from Game, the active one:
        // the argument does not steer the search.
        var found = SceneManager.GetActiveScene().RootObjects[0].GetComponent<Marker>()!.FindObjectsInScene<Marker>(SceneManager.GetSceneByName("Other"));

        Assert.Equal(new[] { "Root", "Hidden" }, found.Select(m => m.Name));
    }

    [Fact]
    public void LayersChildrenAndFieldCopies()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child", root);
        var grandChild = new GameObject("GrandChild", child);

        root.SetLayerRecursively(5);
        Assert.All(new[] { root, child, grandChild }, g => Assert.Equal(5, g.GetLayer()));

        Assert.True(root.Transform.ContainsChild(child.Transform));
        // ContainsChild looks at direct children alone, so a grandchild does not count, and null
        // gives false.
        Assert.False(root.Transform.ContainsChild(grandChild.Transform));
        Assert.False(root.Transform.ContainsChild(null));

        var original = root.AddComponent<DerivedMarker>();
        original.Count = 3;
        original.Label = "x";
        var copy = original.CopyComponent(child);
        Assert.NotSame(original, copy);
        Assert.Same(copy, child.GetComponent<DerivedMarker>());
        Assert.Equal((3, "x"), (copy.Count, copy.Label));
        // Fields declared on the class itself come before inherited ones, and the walk must reach
        // the base class, or CopyComponent would lose Count.
        Assert.Equal(new[] { "Label", "Count" }, typeof(DerivedMarker).GetAllFields().Select(f => f.Name));
    }

    [Fact]
    public void SnapToTerrain_MovesOnlyVertically()
    {
        var go = new GameObject("Animal");
        go.Transform.Position = new Vector3(10, 50, 2);

        // SlopeTerrain gives 10 * 2 = 20 at x = 10, and the snap adds 0.025 to it. The old height
        // of 50 plays no part, and x and z stay as they were.
        new SlopeTerrain().SnapToTerrain(go.Transform);

        Assert.Equal(new Vector3(10, 20.025f, 2), go.Transform.Position);
    }

    /// <summary>
    /// One side is set and the other follows from the sprite's ratio: 200 by 100 becomes 50 by 25
    /// for width 50 and 100 by 50 for height 50. ScaleNative limits the longer side, here to half
    /// its own length, so the same sprite ends at 100 by 50.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 50, 50, 25, 100, 50, 100, 50)]
    [InlineData(100, 200, 50, 50, 100, 25, 50, 50, 100)]
    [InlineData(64, 64, 128, 128, 128, 128, 128, 32, 32)]
    public void ImageScaling_KeepsTheNativeAspect(
        int w, int h, int size, float byWidthW, float byWidthH, float byHeightW, float byHeightH, float nativeW, float nativeH)
    {
        var image = new GameObject("Img").AddComponent<Image>();
        image.Sprite = new Sprite(new Texture2D(w, h));

        image.ScaleRelativeToWidth(size);
        Assert.Equal(new Vector2(byWidthW, byWidthH), image.Transform.SizeDelta);
        image.ScaleRelativeToHeight(size);
        Assert.Equal(new Vector2(byHeightW, byHeightH), image.Transform.SizeDelta);
        image.ScaleNative(Math.Max(w, h) / 2);
        Assert.Equal(new Vector2(nativeW, nativeH), image.Transform.SizeDelta);
    }

    /// <summary>
    /// Yields twice. The 100 second wait is bait: if the stepping honoured it, the routine could
    /// not end on the second frame.
    /// </summary>
    private static IEnumerator ThreeSteps()
    {
        yield return new WaitForSeconds(100f);
        yield return null;
    }

    private sealed class Marker : Behaviour
    {
    }

    private class BaseMarker : Behaviour
    {
        public int Count;
    }

    private sealed class DerivedMarker : BaseMarker
    {
        public string Label = string.Empty;
    }

    /// <summary>
    /// The height depends on x, so a sample taken at the wrong place would show in the result.
    /// </summary>
    private sealed class SlopeTerrain : ITerrain
    {
        public float SampleHeight(Vector3 worldPosition) => worldPosition.X * 2f;
    }
}

/*
 * Checks that copying a visual element loses nothing that affects how it looks, at two levels. The
 * first test uses reflection to change every selected property of a component, calls its CopyFrom
 * and compares the two sides, so new properties are covered without editing the test. The second
 * copies a small object tree and checks bounds, rotation, child order, active state and the
 * absence of behaviours.
 */
using System.Numerics;
using System.Reflection;
using Brambleton.Engine;

namespace Brambleton.Tests.Engine;

/// <summary>The drag ghost's copy: every setting that shapes a picture, a text or a group is taken over, so a
/// property added to the engine cannot be silently missing from the copy.</summary>
public class VisualTreeTests : EngineTestBase
{
    [Fact]
    public void EverySettableLookPropertyIsCopied()
    {
        var canvas = NewCanvas();
        // Source and target are separate new objects, so the target still has its defaults when
        // the copy runs.
        AssertCopiesAll(new GameObject("A", canvas).AddComponent<Image>(), new GameObject("B", canvas).AddComponent<Image>(), (to, from) => to.CopyFrom(from));
        AssertCopiesAll(new GameObject("C", canvas).AddComponent<Text>(), new GameObject("D", canvas).AddComponent<Text>(), (to, from) => to.CopyFrom(from));
        AssertCopiesAll(new GameObject("E", canvas).AddComponent<CanvasGroup>(), new GameObject("F", canvas).AddComponent<CanvasGroup>(), (to, from) => to.CopyFrom(from));
    }

    [Fact]
    public void TheTreeIsCopiedWithLayoutActiveStatesAndAMissingPicture_ButNoBehaviour()
    {
        var canvas = NewCanvas();
        // The tree under test has a button on its root and two children, a label and an inactive
        // image whose picture cannot be found; the checks below rely on that child order.
        var item = NewImage("Item", canvas, new Vector2(100, 80), new Vector2(30, -20));
        item.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        item.GameObject.AddComponent<Button>();
        var label = new GameObject("Label", item.GameObject).AddComponent<Text>();
        label.Value = "x3";
        var missing = new GameObject("Missing", item.GameObject).AddComponent<Image>();
        missing.PicturePath = "UI/no_such_picture";
        missing.GameObject.SetActive(false);

        // The copy goes under the same canvas as the item, which lets the world bounds be compared
        // directly.
        var copy = VisualTree.Copy(item.GameObject, canvas);

        Assert.Equal(item.Transform.WorldBounds, copy.Transform.WorldBounds);
        Assert.Equal(item.Transform.LocalEulerAngles, copy.Transform.LocalEulerAngles);
        Assert.Null(copy.GetComponent<Button>());
        Assert.Equal("x3", copy.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value);
        var missingCopy = copy.Transform.GetChild(1).GameObject;
        Assert.False(missingCopy.ActiveSelf);
        Assert.True(missingCopy.GetComponent<Image>()!.PictureMissing);
    }

    /// <summary>Gives every public read-write look property of <typeparamref name="T"/> (its own, the graphic's,
    /// and being enabled; not the object's name) a value other than its default on
    /// the source, copies, and compares.</summary>
    private static void AssertCopiesAll<T>(T source, T target, Action<T, T> copy)
        where T : Component
    {
        // GetSetMethod without an argument finds public setters only, so properties with a private
        // setter are left out. Enabled is let in by name, whichever base type declares it.
        var properties = typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanRead && p.GetSetMethod() is not null)
            .Where(p => p.DeclaringType == typeof(T) || p.DeclaringType == typeof(Graphic) || p.Name == nameof(Behaviour.Enabled))
            .Where(p => p.Name != nameof(Text.NativeHandle)) // the backend's cache for this text, not its look
            .ToList();
        // An empty list would let both loops pass without checking anything.
        Assert.NotEmpty(properties);
        foreach (var p in properties)
        {
            // All values are changed before the single copy, so a property that CopyFrom skips
            // keeps its default on the target and fails the comparison below.
            p.SetValue(source, Other(p.PropertyType, p.GetValue(source)));
        }

        copy(target, source);
        foreach (var p in properties)
        {
            // Compares with the value read back from the source rather than the one assigned, so a
            // setter that adjusts its input does not cause a false failure.
            Assert.True(Equals(p.GetValue(source), p.GetValue(target)), $"{typeof(T).Name}.{p.Name} is not copied");
        }
    }

    /// <summary>
    /// Derives a value that differs from the current one: a float 0 becomes 1.5, a null string
    /// becomes "x", an enum takes its first value that is not the current one. Color, Sprite and
    /// Material ignore the current value. An unlisted type throws, so a property of a new type
    /// fails the test until a case is added here.
    /// </summary>
    private static object? Other(Type type, object? current) => type switch
    {
        _ when type == typeof(bool) => !(bool)current!,
        _ when type == typeof(float) => (float)current! + 1.5f,
        _ when type == typeof(int) => (int)current! + 1,
        _ when type == typeof(string) => (string?)current + "x",
        _ when type == typeof(Color) => new Color(0.1f, 0.2f, 0.3f, 0.4f),
        _ when type.IsEnum => Enum.GetValues(type).Cast<object>().First(v => !v.Equals(current)),
        _ when type == typeof(Sprite) => Sprite.Placeholder,
        _ when type == typeof(Material) => new Material(),
        _ => throw new InvalidOperationException($"no other value for a {type.Name}; teach the test this type"),
    };
}

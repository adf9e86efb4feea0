using System.Numerics;
using Brambleton.Engine;

namespace Brambleton.Tests.Engine;

/// <summary>A text hidden by its graphic (an animal's bubble between two shows) is offered to the backend to lay
/// out ahead, once, so that its first show costs nothing; nothing else is.</summary>
public class HiddenTextTests : EngineTestBase
{
    [Fact]
    public void AHiddenText_IsOfferedOnce_ShownEmptyOrUnderAnInactiveParentTextsAreNot()
    {
        var canvas = NewCanvas();
        var hidden = NewText(canvas, "Bhwak!", enabled: false);
        var shown = NewText(canvas, "Tomato", enabled: true);
        var empty = NewText(canvas, string.Empty, enabled: false);
        var parent = new GameObject("Closed", canvas);
        var underClosed = NewText(parent, "Stock full!", enabled: false);
        parent.SetActive(false);

        var backend = new Recorder();
        UIRenderer.Render(backend);
        UIRenderer.Render(backend);

        Assert.Equal(new[] { hidden }, backend.Prepared);
        Assert.Equal(new[] { shown, shown }, backend.Drawn);
        Assert.DoesNotContain(empty, backend.Prepared);
        Assert.DoesNotContain(underClosed, backend.Prepared);
    }

    private static Text NewText(GameObject parent, string value, bool enabled)
    {
        var go = new GameObject(value.Length > 0 ? value : "Empty", parent);
        go.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 40), Vector2.Zero);
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.Enabled = enabled;
        return text;
    }

    /// <summary>Lays out as a window's backend would: a text it has laid out carries its layout.</summary>
    private sealed class Recorder : IRenderBackend
    {
        public List<Text> Prepared { get; } = new();

        public List<Text> Drawn { get; } = new();

        public void SetClip(Rect? clip)
        {
        }

        public void DrawTriangles(Texture2D? texture, ReadOnlySpan<UIVertex> vertices)
        {
        }

        public void DrawText(in TextDrawCommand command) => Drawn.Add(command.Source);

        public void PrepareText(Text text)
        {
            Prepared.Add(text);
            text.NativeHandle = "laid out";
        }
    }
}

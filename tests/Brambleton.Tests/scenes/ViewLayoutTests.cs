using Brambleton.App;
using Brambleton.Engine;
using Brambleton.Tests.Foundation;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Scenes;
using Tolmar.Core.UI;

namespace Brambleton.Tests.Scenes;

/// <summary>
/// What the screenshots show, checked headless on the same prepared savegames: every view keeps its texts on the
/// canvas, loads every picture it names, and lays its controls out without overlaps.
/// </summary>
public class ViewLayoutTests
{
    private const float Tolerance = 0.5f;

    public static TheoryData<string, string> Views()
    {
        var views = new TheoryData<string, string>
        {
            { "farm", "farm:0" }, { "farm", "farm:1" }, { "farm", "farm:2" }, { "farm", "farm:3" },
            { "farm", "shop" }, { "farm", "achievements" }, { "farm", "notice" },
        };
        foreach (var dialog in ScreenViews.Dialogs)
        {
            views.Add(dialog == nameof(Tolmar.Brambleton.Trade.SupercustomerDialog) ? "gate" : "farm", "dialog:" + dialog);
        }

        return views;
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void EveryView_KeepsItsTextsOnTheCanvasAndLoadsItsPictures(string savegame, string view)
    {
        using var log = new LogCapture();
        using var world = Open(savegame, view);

        var missing = log.Messages(LogSeverity.Warning).Where(m => m.StartsWith("Resource '", StringComparison.Ordinal) && m.EndsWith("not found", StringComparison.Ordinal));
        Assert.Empty(missing);
        var unloaded = EngineObject.FindObjectsOfType<Image>().Where(i => i.PicturePath is not null && i.Sprite is null).Select(i => $"{Path(i)} ({i.PicturePath})");
        Assert.Empty(unloaded);

        var canvas = world.Refs.Canvas.Transform.WorldBounds;
        var outside = new List<string>();
        foreach (var text in EngineObject.FindObjectsOfType<Text>())
        {
            if (text.Value.Length == 0 || !text.Enabled || text.Color.A <= 0f || Visible(text.Transform) is not { } shown)
            {
                continue;
            }

            if (!Inside(shown, canvas))
            {
                outside.Add($"{Path(text)} \"{text.Value}\" at {shown}");
            }
        }

        Assert.Empty(outside);
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void OpenDialogs_KeepTheirTextsAndButtonsApartAndOnTheirPanel(string savegame, string view)
    {
        using var world = Open(savegame, view);
        var open = DialogContainer.Instance.Where(d => d.IsOpen).ToList();
        var notice = GameObject.Find("TolmarVideoAdNotification");
        var panels = open.Select(d => d.GameObject.Transform.GetChild(0))
            .Concat(notice is null ? Array.Empty<RectTransform>() : new[] { notice.Transform.GetChild(0) })
            .ToList();
        if (view.StartsWith("dialog:", StringComparison.Ordinal) || view == "notice")
        {
            Assert.Single(panels);
        }

        foreach (var panel in panels)
        {
            var bounds = panel.WorldBounds;
            var parts = Parts(panel.GameObject).ToList();
            for (int i = 0; i < parts.Count; i++)
            {
                // The round close button sits on the panel's corner on purpose.
                bool isClose = parts[i].Button?.GameObject.Name is "BtnClose" or "btn_Close" or Dialog.CloseButtonName;
                Assert.True(isClose || Inside(parts[i].Bounds, bounds), $"{parts[i].Name} leaves its panel in {view}");
                for (int j = i + 1; j < parts.Count; j++)
                {
                    Assert.False(Overlap(parts[i].Bounds, parts[j].Bounds), $"{parts[i].Name} overlaps {parts[j].Name} in {view}");
                }
            }
        }
    }

    [Theory]
    [InlineData("farm:0")]
    [InlineData("farm:3")]
    [InlineData("shop")]
    public void HeadUpDisplayAndBottomBar_ShowNoTwoElementsOverEachOther(string view)
    {
        using var world = Open("gate", view);
        var refs = world.Refs;
        var elements = new List<(string Name, Rect Bounds)>();
        foreach (var child in Children(refs.Hud).Where(c => c.GameObject.ActiveInHierarchy && c.GameObject.Name != "HudBackdrop"))
        {
            if (child.GameObject.GetComponent<Graphic>() is { } g && (g.Color.A > 0f || child.GameObject.GetComponent<Text>() is { Value.Length: > 0 }))
            {
                elements.Add((child.GameObject.Name, child.WorldBounds));
            }
        }

        elements.AddRange(Children(refs.BottomBar).Where(c => c.GameObject.ActiveInHierarchy).Select(c => (c.GameObject.Name, c.WorldBounds)));
        Assert.Contains(elements, e => e.Name == "BtnSettings");
        Assert.Contains(elements, e => e.Name == "BtnShop");

        var canvas = refs.Canvas.Transform.WorldBounds;
        for (int i = 0; i < elements.Count; i++)
        {
            Assert.True(Inside(elements[i].Bounds, canvas), $"{elements[i].Name} leaves the canvas");
            for (int j = i + 1; j < elements.Count; j++)
            {
                Assert.False(Overlap(elements[i].Bounds, elements[j].Bounds), $"{elements[i].Name} overlaps {elements[j].Name} in {view}");
            }
        }
    }

    [Fact]
    public void AMissingPicture_WarnsOnceAndDrawsThePlaceholder()
    {
        using var log = new LogCapture();
        using var world = new TestWorld().Start();
        var go = new GameObject("Probe", world.Refs.Canvas);
        var first = go.AddComponent<Image>();
        first.PicturePath = "UI/no_such_picture";
        var second = new GameObject("Probe2", world.Refs.Canvas).AddComponent<Image>();
        second.PicturePath = "UI/no_such_picture";

        Assert.True(first.PictureMissing);
        Assert.Null(first.Sprite);
        Assert.Single(log.Messages(LogSeverity.Warning), m => m.Contains("UI/no_such_picture", StringComparison.Ordinal));

        // The placeholder is drawn whatever the image's own colour, even a clear one.
        first.Color = Color.Clear.WithAlpha(1f);
        var drawn = new RecordingBackend();
        UIRenderer.Render(drawn);
        Assert.Contains(drawn.Textures, t => ReferenceEquals(t, Sprite.Placeholder.Texture));

        // A picture set afterwards is no longer missing.
        first.PicturePath = "UI/panel";
        Assert.False(first.PictureMissing);
        Assert.NotNull(first.Sprite);
    }

    /// <summary>The game on a prepared savegame with the view open and at rest, as the screenshot takes it.</summary>
    private static TestWorld Open(string savegame, string view)
    {
        var world = new TestWorld();
        string file = System.IO.Path.Combine(RepositoryFolder.Root, "docs", "screenshots", "savegames", savegame + ".json");
        world.Start(() => Assert.Null(PreparedSavegame.Store(file, world.Clock.UtcNow)));
        world.Frames(20);
        Assert.Null(ScreenViews.Open(view));
        world.Runner.RunUntil(() => !ScreenViews.IsSettling(), 600);
        world.Frames(90);
        return world;
    }

    /// <summary>The texts with words and the buttons on a panel, each once (a button's own label goes with it).</summary>
    private static IEnumerable<(string Name, Rect Bounds, Button? Button)> Parts(GameObject panel)
    {
        var buttons = panel.GetComponentsInChildren<Button>().Where(b => b.GameObject != panel).ToList();
        foreach (var b in buttons)
        {
            yield return (b.GameObject.Name, b.Transform.WorldBounds, b);
        }

        foreach (var t in panel.GetComponentsInChildren<Text>())
        {
            if (t.Value.Trim().Length > 0 && t.Color.A > 0f && !buttons.Any(b => IsUnder(t.Transform, b.Transform)))
            {
                yield return (t.GameObject.Name, t.Transform.WorldBounds, null);
            }
        }
    }

    private static IEnumerable<RectTransform> Children(RectTransform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            yield return parent.GetChild(i);
        }
    }

    private static bool IsUnder(RectTransform t, RectTransform ancestor)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The part of the rectangle its masks let show; null when they hide it all.</summary>
    private static Rect? Visible(RectTransform t)
    {
        var r = t.WorldBounds;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<Mask>() is { Enabled: true })
            {
                var m = p.WorldBounds;
                float x0 = MathF.Max(r.XMin, m.XMin), y0 = MathF.Max(r.YMin, m.YMin);
                float x1 = MathF.Min(r.XMax, m.XMax), y1 = MathF.Min(r.YMax, m.YMax);
                if (x1 - x0 <= Tolerance || y1 - y0 <= Tolerance)
                {
                    return null;
                }

                r = Rect.MinMax(x0, y0, x1, y1);
            }
        }

        return r;
    }

    private static bool Inside(Rect r, Rect outer) =>
        r.XMin >= outer.XMin - Tolerance && r.XMax <= outer.XMax + Tolerance && r.YMin >= outer.YMin - Tolerance && r.YMax <= outer.YMax + Tolerance;

    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.XMin, b.XMin) > Tolerance && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.YMin, b.YMin) > Tolerance;

    private static string Path(Component c)
    {
        var names = new List<string>();
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            names.Add(t.GameObject.Name);
        }

        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>Remembers the textures drawn.</summary>
    private sealed class RecordingBackend : IRenderBackend
    {
        public List<Texture2D?> Textures { get; } = new();

        public void SetClip(Rect? clip)
        {
        }

        public void DrawTriangles(Texture2D? texture, ReadOnlySpan<UIVertex> vertices) => Textures.Add(texture);

        public void DrawText(in TextDrawCommand command)
        {
        }
    }
}

using Brambleton.App;
using Brambleton.Engine;
using Brambleton.Engine.RaylibBackend;
using Brambleton.Tests.Foundation;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Scenes;
using Tolmar.Core.UI;

namespace Brambleton.Tests.Scenes;

/// <summary>
/// What the screenshots show, checked headless on the same prepared savegames, in windows of every shape from
/// 1 : 1 (bars at the sides) to 1 : 2.5 (the canvas grown in height): every view keeps its texts on the canvas,
/// loads every picture it names, and lays out its named parts (head-up display, farm page, bottom bar, view
/// title) and the parts of every panel (a dialog, a shop card, an achievement row) without overlaps or cut-offs.
/// </summary>
public class ViewLayoutTests
{
    private const float Tolerance = 0.5f;

    /// <summary>Window shapes, height over width; the window is then letterboxed as the desktop window is.</summary>
    public static readonly float[] Aspects = { 1.0f, 1.5f, 1.78f, 2.0f, 2.17f, 2.5f };

    /// <summary>The parts of the game screen that must stand apart and on the canvas whenever they show.</summary>
    private static readonly string[] NamedParts =
    {
        "Gold", "Stock", "BtnSettings", "TxtCustomerTimer", "BtnMoreCustomer", "BtnSpeedup",
        "EnclosureSwipeList", "TitleSign", "BtnAchievementsQuestion", "BtnFarm", "BtnShop", "BtnAchievements",
    };

    public static TheoryData<string, string, float> Views()
    {
        var views = new List<(string, string)>
        {
            ("farm", "farm:0"), ("farm", "farm:1"), ("farm", "farm:2"), ("farm", "farm:3"), ("gate", "farm:0"), ("full", "refusal"),
            ("farm", "shop"), ("farm", "achievements"), ("farm", "notice"),
        };
        foreach (var dialog in ScreenViews.Dialogs)
        {
            views.Add((dialog == nameof(Tolmar.Brambleton.Trade.SupercustomerDialog) ? "gate" : "farm", "dialog:" + dialog));
        }

        var data = new TheoryData<string, string, float>();
        foreach (var (savegame, view) in views)
        {
            foreach (float aspect in Aspects)
            {
                data.Add(savegame, view, aspect);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void EveryView_AtEveryAspect_ShowsItsPartsWholeAndApart(string savegame, string view, float aspect)
    {
        using var log = new LogCapture();
        using var world = Open(savegame, view, aspect);
        string where = $"{view} at 1 : {aspect}";

        var missing = log.Messages(LogSeverity.Warning).Where(m => m.StartsWith("Resource '", StringComparison.Ordinal) && m.EndsWith("not found", StringComparison.Ordinal));
        Assert.Empty(missing);
        var unloaded = EngineObject.FindObjectsOfType<Image>().Where(i => i.PicturePath is not null && i.Sprite is null).Select(i => $"{Path(i)} ({i.PicturePath})");
        Assert.Empty(unloaded);

        // The canvas is the whole letterboxed screen, and its 720 units of width always show.
        var canvas = world.Refs.Canvas.Transform.WorldBounds;
        Assert.Equal(new Rect(0, 0, world.Width, world.Height), canvas);
        Assert.True(world.Refs.Canvas.Transform.SizeDelta.X >= 720f - Tolerance, $"the canvas is narrower than 720 units {where}");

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

        var parts = ShownParts(world).ToList();
        Assert.Contains(parts, p => p.Name == "BtnSettings");
        Assert.Contains(parts, p => p.Name == "BtnShop");
        ApartAndInside(parts, canvas, where, "the canvas");

        foreach (var panel in Panels(world))
        {
            var bounds = panel.WorldBounds;
            var inPanel = Parts(panel.GameObject).ToList();
            // The round close button sits on the panel's corner on purpose.
            ApartAndInside(inPanel.Where(p => p.Button?.GameObject.Name is not ("BtnClose" or "btn_Close" or Dialog.CloseButtonName)).Select(p => (p.Name, p.Bounds)).ToList(), bounds, where, panel.GameObject.Name);
            ApartAndInside(inPanel.Select(p => (p.Name, p.Bounds)).ToList(), canvas, where, "the canvas");
        }
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(1.78f)]
    [InlineData(2.5f)]
    public void TheLoadingScreen_AtEveryAspect_ShowsItsPartsWholeAndApart(float aspect)
    {
        var size = Letterbox.Fit(720, (int)MathF.Round(720 * aspect));
        using var world = new TestWorld(width: size.Width, height: size.Height).Boot();
        var screen = GameObject.Find("Loadingscene")!.GetComponent<Loadingscene>()!;
        Assert.True(screen.BtnPlay!.GameObject.ActiveInHierarchy);
        var canvas = new Rect(0, 0, world.Width, world.Height);
        var parts = new[] { screen.ImgLogo!.Transform, screen.BtnPlay.Transform, screen.BtnPrivacy!.Transform, screen.BtnTerms!.Transform, screen.BtnImprint!.Transform }
            .Select(t => (t.GameObject.Name, t.WorldBounds))
            .ToList();
        ApartAndInside(parts, canvas, $"the loading screen at 1 : {aspect}", "the canvas");

        // The backdrop covers the whole canvas, whatever its shape.
        var backdrop = screen.ImgBackground!.Transform.WorldBounds;
        Assert.True(backdrop.XMin <= Tolerance && backdrop.YMin <= Tolerance && backdrop.XMax >= world.Width - Tolerance && backdrop.YMax >= world.Height - Tolerance, $"the backdrop {backdrop} leaves part of the canvas bare");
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

    /// <summary>The game on a prepared savegame with the view open and at rest, as the screenshot takes it, in a
    /// window 720 pixels wide and <paramref name="aspect"/> times as high, letterboxed as the desktop does.</summary>
    private static TestWorld Open(string savegame, string view, float aspect)
    {
        var size = Letterbox.Fit(720, (int)MathF.Round(720 * aspect));
        var world = TestWorld.Prepared(savegame, size.Width, size.Height);
        Assert.Null(ScreenViews.Open(view));
        world.Runner.RunUntil(() => !ScreenViews.IsSettling(), 600);
        world.Frames(90);
        return world;
    }

    /// <summary>The named parts that show now, each with the part of it its masks let show. The shop and the
    /// achievements cover the farm.</summary>
    private static IEnumerable<(string Name, Rect Bounds)> ShownParts(TestWorld world)
    {
        bool farmCovered = world.Refs.ShopView is { ActiveInHierarchy: true } || world.Refs.AchievementsView is { ActiveInHierarchy: true };
        foreach (string name in NamedParts)
        {
            var go = GameObject.Find(name);
            if (go is null || !go.ActiveInHierarchy || Visible(go.Transform) is not { } shown
                || (farmCovered && go.Transform.IsChildOf(world.Refs.Farm)))
            {
                continue;
            }

            // A text with nothing to say and a clear picture take no room.
            if (go.GetComponent<Text>() is { } t && (t.Value.Length == 0 || t.Color.A <= 0f))
            {
                continue;
            }

            yield return (name, shown);
        }
    }

    /// <summary>The open dialogs' panels (and the video notice's), and every card or row of a list that shows.</summary>
    private static IEnumerable<RectTransform> Panels(TestWorld world)
    {
        foreach (var dialog in DialogContainer.Instance.Where(d => d.IsOpen))
        {
            yield return dialog.GameObject.Transform.GetChild(0);
        }

        if (GameObject.Find("TolmarVideoAdNotification") is { ActiveInHierarchy: true } notice)
        {
            yield return notice.Transform.GetChild(0);
        }

        foreach (var scroll in EngineObject.FindObjectsOfType<ScrollRect>().Where(s => s.GameObject.ActiveInHierarchy && s.Content is not null))
        {
            foreach (var card in Children(scroll.Content!).Where(c => c.GameObject.ActiveInHierarchy && Visible(c) is not null))
            {
                yield return card;
            }
        }
    }

    private static void ApartAndInside(IReadOnlyList<(string Name, Rect Bounds)> parts, Rect outer, string where, string outerName)
    {
        for (int i = 0; i < parts.Count; i++)
        {
            Assert.True(Inside(parts[i].Bounds, outer), $"{parts[i].Name} {parts[i].Bounds} leaves {outerName} {outer} in {where}");
            for (int j = i + 1; j < parts.Count; j++)
            {
                Assert.False(Overlap(parts[i].Bounds, parts[j].Bounds), $"{parts[i].Name} {parts[i].Bounds} overlaps {parts[j].Name} {parts[j].Bounds} in {outerName}, {where}");
            }
        }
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

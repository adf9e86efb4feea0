/*
 * Builds a farm screen with a paged list, opens a dialog on top and draws the result into memory,
 * then checks a few pixels and saves the picture. BuildFarmPages must run before the dialog
 * objects are created, so that they come later under the canvas and draw above the farm. The
 * dialog is opened through DialogContainer once the manager has been initialised, and several
 * frames pass before anything is drawn. AssertNear compares the sampled pixels with the colours
 * the scene was built from.
 */
using System.Numerics;
using Brambleton.Engine;
using Tolmar.Core.UI;

namespace Brambleton.Tests.UI;

/// <summary>Renders an open dialog over a page of the farm list through the engine's render walk and keeps the
/// picture (in the temp folder) for a look.</summary>
public sealed class ScreenshotTests : UiTestBase
{
    private static readonly Color Sky = new(0.55f, 0.8f, 0.95f);
    private static readonly Color Grass = new(0.45f, 0.75f, 0.3f);
    private static readonly Color Cream = new(1f, 0.96f, 0.84f);

    public static string PicturePath => Path.Combine(Path.GetTempPath(), "brambleton-ui", "dialog_over_list.png");

    private void BuildFarmPages(int pages)
    {
        using (GameLoop.DeferAwake())
        {
            Box("Sky", CanvasObject, new Vector2(720, 1280), Vector2.Zero, Sky, raycast: false);
            var listObject = new GameObject("Enclosures", CanvasObject);
            listObject.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(580, 760), new Vector2(0, -40));
            listObject.AddComponent<Mask>();
            var list = listObject.AddComponent<EndlessSwipeList>();
            list.ItemsPerPage = 1;
            list.SnapMode = SnapMode.Page;
            list.Cellsize = new Vector2(580, 760);
            for (int p = 0; p < pages; p++)
            {
                // All pages are created at the same place; the list moves them apart, so only the
                // one in view should show.
                var page = Box("Page" + p, listObject, new Vector2(580, 760), Vector2.Zero, Grass, raycast: false);
                Box("Fence", page, new Vector2(560, 24), new Vector2(0, 340), new Color(0.55f, 0.36f, 0.2f), raycast: false);
                for (int i = 0; i < 20; i++)
                {
                    // Fills four columns and five rows. The integer division gives the row: slot 5
                    // is column 1, row 1, at (-65, 110).
                    var offset = new Vector2(-195 + (i % 4 * 130), 230 - (i / 4 * 120));
                    Box("Slot" + i, page, new Vector2(110, 100), offset, new Color(0.5f, 0.33f, 0.2f), raycast: false);
                }
            }

            var coin = Box("Coin", CanvasObject, new Vector2(56, 56), new Vector2(-310, 590), new Color(1f, 0.8f, 0.1f), raycast: false);
            var gold = new GameObject("Gold", coin);
            gold.Transform.Place(new Vector2(1, 0.5f), new Vector2(160, 48), new Vector2(10, 0), new Vector2(0, 0.5f));
            var text = gold.AddComponent<Text>();
            text.Value = "1250";
            text.Alignment = TextAnchor.MiddleLeft;
            text.Color = Color.White;
        }
    }

    [Fact]
    public void An_open_dialog_draws_dimmed_over_the_page_in_view()
    {
        BuildFarmPages(3);
        DialogManager manager;
        using (GameLoop.DeferAwake())
        {
            var go = new GameObject("Dialogs", CanvasObject);
            go.Transform.Stretch();
            manager = go.AddComponent<DialogManager>();
            manager.ParentDialogs = go.Transform;
            manager.DialogTemplates.Add(DialogTests.DialogTemplate<PlainDialog>("Achievements"));
        }

        manager.Initialize();
        Runner.Frame();
        DialogContainer.Instance.Get<PlainDialog>()!.Open();
        // Thirty frames give the dialog time to finish opening, so the pixels come from a picture
        // at rest.
        Runner.Frames(30);

        // The buffer has the size of the screen, so the indices below are screen pixels.
        var backend = new SoftwareRenderBackend(Screen.Width, Screen.Height, Color.Black);
        UIRenderer.Render(backend);
        backend.SavePng(PicturePath);

        Assert.True(File.Exists(PicturePath));
        AssertNear(Cream, backend[360, 560]);
        // Outside the panel the page shows through the dimmed backdrop, and only the page in view is drawn.
        var page = backend[360, 250];
        // Allows 0.2625 to 0.4125 for a page green of 0.75. A dimming factor of 0.45 gives 0.3375,
        // while an undimmed page would fail.
        Assert.InRange(page.G, Grass.G * 0.35f, Grass.G * 0.55f);
        // Tells grass from the other colours here: the slots are strongest in red and the sky in
        // blue.
        Assert.True(page.G > page.R && page.G > page.B);
        // The list is 580 wide and centred on the 720 wide sky, so it starts at 70. At 30 a
        // neighbouring page would show if the mask failed; dimmed sky is expected instead.
        var beside = backend[30, 500];
        AssertNear(new Color(Sky.R * 0.45f, Sky.G * 0.45f, Sky.B * 0.45f), beside);
    }

    private static void AssertNear(Color expected, Color actual)
    {
        // The last argument is the number of decimals compared; alpha is left out.
        Assert.Equal(expected.R, actual.R, 2);
        Assert.Equal(expected.G, actual.G, 2);
        Assert.Equal(expected.B, actual.B, 2);
    }
}

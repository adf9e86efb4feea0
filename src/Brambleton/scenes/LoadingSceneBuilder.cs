/*
 * Builds the object tree of the loading scene in code and connects it to the Loadingscene
 * controller. Register only files Build under the scene's name, so it has to run before the scene
 * is asked for by that name. Build creates the pictures, the bar, the buttons and the links first
 * and keeps them in locals; the controller comes last, takes these references and supplies the
 * click handlers. The private helpers create objects under a given parent and return the component
 * that Build goes on to use.
 */
using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Frame;
using Tolmar.Core.UI;
using Tolmar.Modules.ConfigModule;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the scene "LoadingScene": sky and hills, the logo, a progress bar of the boot, then the
/// Play button and the small legal links.</summary>
public static class LoadingSceneBuilder
{

    public static void Register() => SceneManager.Register(Loadingscene.SceneName, Build);

    public static void Build(Scene scene)
    {
        var canvasGo = new GameObject("LoadingCanvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.SortingOrder = 100;

        var background = Image(canvasGo, "ImgBackground", "UI/loading_backdrop");
        background.Transform.Stretch();

        var logo = Image(canvasGo, "ImgLogo", "UI/logo");
        logo.Transform.Place(new Vector2(0.5f, 0.72f), new Vector2(600, 300), Vector2.Zero);
        logo.PreserveAspect = true;
        var progress = BuildProgress(canvasGo);

        var play = Image(canvasGo, "BtnPlay", "UI/button_green");
        // The Image helper sets nothing but the picture path, so the nine-slice mode has to be
        // chosen here.
        play.Type = ImageType.Sliced;
        play.Transform.Place(new Vector2(0.5f, 0.3f), new Vector2(340, 120), Vector2.Zero);
        var playButton = play.GameObject.AddComponent<Button>();
        var playText = SceneParts.FillText(play.GameObject, "TxtBtnPlay", "Play", 56, new Color(0, 0, 0, 0.4f)).Keyed(TranslationKeys.LoadingPlay);

        var links = new GameObject("Links", canvasGo);
        // Anchor and pivot are both bottom centre, so the row's lower edge stays 40 units above
        // the canvas's. The links are 200 wide at x -220, 0 and 220: they cover -320 to 320 of the
        // row's 660 units, with gaps of 20 between them.
        links.Transform.Place(new Vector2(0.5f, 0f), new Vector2(660, 60), new Vector2(0, 40), new Vector2(0.5f, 0f));
        var privacy = Link(links, "BtnPrivacy", TranslationKeys.LoadingPrivacy, -220);
        var terms = Link(links, "BtnTerms", TranslationKeys.LoadingTerms, 0);
        var imprint = Link(links, "BtnImprint", TranslationKeys.LoadingImprint, 220);

        // Above the links: the address of a page no browser could open.
        var addressGo = new GameObject("TxtLegalAddress", canvasGo);
        // The lower edge is at 110 and the row of links ends at 40 + 60 = 100, which leaves 10
        // units between the two.
        addressGo.Transform.Place(new Vector2(0.5f, 0f), new Vector2(640, 110), new Vector2(0, 110), new Vector2(0.5f, 0f));
        var address = addressGo.AddComponent<Text>();
        address.FontSize = 26;
        address.MinFontSize = 14;
        address.Alignment = TextAnchor.MiddleCenter;
        address.Color = Color.White;
        address.OutlineColor = new Color(0.2f, 0.12f, 0.06f, 0.9f);
        address.RaycastTarget = false;
        // Starts hidden; the controller reaches the inactive object through TxtLegalAddress.
        addressGo.SetActive(false);

        var configHost = new GameObject("ConfigModule");
        var config = configHost.AddComponent<ConfigModule>();

        var music = new GameObject("Music");
        music.AddComponent<AudioSource>();

        // The references below are set after AddComponent returns, so code of the controller that
        // runs inside that call would still find them unset.
        var controller = new GameObject("Loadingscene").AddComponent<Loadingscene>();
        controller.Music = music;
        controller.BtnPlay = playButton;
        controller.ImgBackground = background;
        controller.ImgLogo = logo;
        controller.ImgBtnPlay = play;
        controller.TxtBtnPlay = playText;
        controller.BtnPrivacy = privacy;
        controller.BtnTerms = terms;
        controller.BtnImprint = imprint;
        controller.TxtLegalAddress = address;
        controller.Progress = progress;
        controller.SceneConfigModule = config;
        playButton.OnClick.AddListener(controller.OnClickPlay);
        privacy.OnClick.AddListener(controller.OnClickPrivacy);
        terms.OnClick.AddListener(controller.OnClickTerms);
        imprint.OnClick.AddListener(controller.OnClickImprint);
    }

    private static FillbarWidget BuildProgress(GameObject canvas)
    {
        var frame = Image(canvas, "Progress", "UI/progress_frame");
        frame.Type = ImageType.Sliced;
        frame.Transform.Place(new Vector2(0.5f, 0.42f), new Vector2(460, 44), Vector2.Zero);
        var fill = Image(frame.GameObject, "Fill", "UI/progress_fill");
        fill.Transform.Stretch();
        // With stretched anchors SizeDelta is added to the parent's size: 460 x 44 becomes 448 x
        // 32, a rim of 6 units on each side for the frame. It has to follow Stretch, which sets
        // the rectangle.
        fill.Transform.SizeDelta = new Vector2(-12, -12);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var widget = frame.GameObject.AddComponent<FillbarWidget>();
        widget.Fillbar = fill;
        widget.Filling = FillbarWidget.FillMethod.Fill;
        return widget;
    }

    private static Button Link(GameObject parent, string name, string key, float x)
    {
        var go = new GameObject(name, parent);
        go.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 56), new Vector2(x, 0));
        var hit = go.AddComponent<Image>();
        // The link has no picture; this clear image gives the button an area of 200 x 56 to be
        // tapped, larger than the letters.
        hit.Color = Color.Clear;
        var button = go.AddComponent<Button>();
        SceneParts.FillText(go, "Label", string.Empty, 26, new Color(0, 0, 0, 0.5f)).Keyed(key);
        return button;
    }

    private static Image Image(GameObject parent, string name, string sprite)
    {
        var go = new GameObject(name, parent);
        var img = go.AddComponent<Image>();
        img.PicturePath = sprite;
        return img;
    }
}

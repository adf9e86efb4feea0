using System.Numerics;
using Brambleton.Engine;

namespace Tolmar.Brambleton.Scenes;

/// <summary>
/// The scenes the app boots: "LoadingScene", which loads "Game" additively and then shows the Play button.
/// These are stand-ins until the real loading and game scenes exist; the app registers scenes only through
/// <see cref="Register"/>, so swapping them in happens here.
/// </summary>
public static class BootScenes
{
    public const string LoadingSceneName = "LoadingScene";
    public const string GameSceneName = "Game";

    public static void Register()
    {
        SceneManager.Register(LoadingSceneName, BuildLoadingScene);
        SceneManager.Register(GameSceneName, BuildGameScene);
    }

    private static void BuildLoadingScene(Scene scene)
    {
        var canvasObject = new GameObject("LoadingCanvas");
        // Above the game scene, which is built behind it while the loading screen shows.
        canvasObject.AddComponent<Canvas>().SortingOrder = 10;

        Fill(canvasObject, "Sky", Color.FromBytes(135, 200, 235));
        var hill = new GameObject("Hills", canvasObject);
        hill.Transform.AnchorMin = Vector2.Zero;
        hill.Transform.AnchorMax = new Vector2(1, 0.35f);
        hill.Transform.SizeDelta = Vector2.Zero;
        hill.AddComponent<Image>().Color = Color.FromBytes(112, 178, 80);

        var title = new GameObject("Logo", canvasObject);
        title.Transform.Place(new Vector2(0.5f, 0.7f), new Vector2(640, 160), Vector2.Zero);
        var logo = title.AddComponent<Text>();
        logo.Value = "Brambleton";
        logo.FontSize = 110;
        logo.Bold = true;
        logo.Color = Color.White;
        logo.OutlineColor = Color.FromBytes(70, 45, 25);
        logo.OutlineWidth = 5;

        var playObject = new GameObject("BtnPlay", canvasObject);
        playObject.Transform.Place(new Vector2(0.5f, 0.2f), new Vector2(320, 120), Vector2.Zero);
        playObject.AddComponent<Image>().Color = Color.FromBytes(246, 178, 40);
        var play = playObject.AddComponent<Button>();
        var label = new GameObject("Text", playObject);
        label.Transform.Stretch();
        var text = label.AddComponent<Text>();
        text.Value = "Play";
        text.FontSize = 64;
        text.Bold = true;
        text.Color = Color.White;
        text.OutlineColor = Color.FromBytes(120, 70, 10);
        text.OutlineWidth = 3;
        playObject.SetActive(false);

        var loading = canvasObject.AddComponent<PlaceholderLoading>();
        loading.BtnPlay = play;
    }

    private static void BuildGameScene(Scene scene)
    {
        var canvasObject = new GameObject("GameCanvas");
        canvasObject.AddComponent<Canvas>();
        Fill(canvasObject, "Grass", Color.FromBytes(120, 186, 88));
        var label = new GameObject("Title", canvasObject);
        label.Transform.Place(new Vector2(0.5f, 0.9f), new Vector2(600, 100), Vector2.Zero);
        var text = label.AddComponent<Text>();
        text.Value = "Brambleton";
        text.FontSize = 64;
        text.Color = Color.White;
        text.OutlineColor = Color.FromBytes(40, 70, 30);
    }

    private static void Fill(GameObject parent, string name, Color color)
    {
        var go = new GameObject(name, parent);
        go.Transform.Stretch();
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
    }
}

/// <summary>The stand-in boot: loads the game scene behind the loading screen, then shows Play; Play
/// unloads the loading scene and leaves the game.</summary>
public sealed class PlaceholderLoading : Behaviour
{
    public Button BtnPlay = null!;

    protected override void Start()
    {
        BootEvents.Phase("loading_scene");
        var op = SceneManager.LoadSceneAsync(BootScenes.GameSceneName, LoadSceneMode.Additive);
        op.Completed += _ =>
        {
            BootEvents.Phase("game_scene");
            if (!this.IsAlive())
            {
                return;
            }

            BtnPlay.OnClick.AddListener(OnClickPlay);
            BtnPlay.GameObject.SetActive(true);
            BootEvents.ShowPlay(BtnPlay);
        };
    }

    public void OnClickPlay()
    {
        BtnPlay.Interactable = false;
        SceneManager.UnloadSceneAsync(BootScenes.LoadingSceneName);
    }
}

namespace Tolmar.Brambleton.Scenes;

/// <summary>The scenes the app boots: "LoadingScene", which loads "Game" additively and then shows the Play
/// button. The app registers scenes only through <see cref="Register"/>.</summary>
public static class BootScenes
{
    public const string LoadingSceneName = Frame.Loadingscene.SceneName;
    public const string GameSceneName = GameScene.Name;

    public static void Register() => GameScenes.RegisterAll();
}

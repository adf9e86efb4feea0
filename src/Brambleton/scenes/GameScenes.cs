namespace Tolmar.Brambleton.Scenes;

/// <summary>Registers the game's two scenes; the app boots "LoadingScene".</summary>
public static class GameScenes
{
    public static void RegisterAll()
    {
        LoadingSceneBuilder.Register();
        GameScene.Register();
    }
}

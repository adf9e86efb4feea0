namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the achievements view and its row template.</summary>
public static class AchievementsBuilder
{
    public static void Build(GameSceneRefs refs)
    {
    }
}

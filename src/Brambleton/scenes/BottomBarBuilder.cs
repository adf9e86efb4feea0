namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the Farm, Shop and Achievements buttons.</summary>
public static class BottomBarBuilder
{
    public static void Build(GameSceneRefs refs)
    {
    }
}

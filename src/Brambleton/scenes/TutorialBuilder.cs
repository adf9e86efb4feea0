namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the tutorial's hand, swipe gesture and arrow.</summary>
public static class TutorialBuilder
{
    public static void Build(GameSceneRefs refs)
    {
    }
}

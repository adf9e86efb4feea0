namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the shop view and its entry templates.</summary>
public static class ShopBuilder
{
    public static void Build(GameSceneRefs refs)
    {
    }
}

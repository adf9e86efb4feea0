namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the head-up display: gold, stock, settings, customer timer, more-customers and speed-up buttons.</summary>
public static class HudBuilder
{
    public static void Build(GameSceneRefs refs)
    {
    }
}

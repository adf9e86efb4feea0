namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds stop signs, flying product and coin icons, the pulsing stock text.</summary>
public static class EffectsBuilder
{
    public static void Build(GameSceneRefs refs)
    {
    }
}

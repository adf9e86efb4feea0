namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the farm gate: customer and super customer templates, spawn and destroy points.</summary>
public static class GateBuilder
{
    public static void Build(GameSceneRefs refs)
    {
    }
}

using Brambleton.Engine;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the production enclosure template with its slot and flying-ingredient templates.</summary>
public static class ProductionEnclosureBuilder
{
    public static void Build(GameSceneRefs refs)
    {
    }
}

using Brambleton.Engine;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the animal enclosure template with its animal and product templates.</summary>
public static class AnimalEnclosureBuilder
{
    public static void Build(GameSceneRefs refs)
    {
    }
}

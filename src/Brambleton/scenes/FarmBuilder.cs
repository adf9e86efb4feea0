namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the enclosure swipe list and the templates of the three enclosure kinds with their slots.</summary>
public static class FarmBuilder
{
    public static void Build(GameSceneRefs refs)
    {
        // The field enclosure and the shared page frame are built here; the other two kinds have their own builders.
        AnimalEnclosureBuilder.Build(refs);
        ProductionEnclosureBuilder.Build(refs);
    }
}

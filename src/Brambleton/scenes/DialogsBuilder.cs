namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the dialog manager and every dialog template.</summary>
public static class DialogsBuilder
{
    public static void Build(GameSceneRefs refs)
    {
    }
}

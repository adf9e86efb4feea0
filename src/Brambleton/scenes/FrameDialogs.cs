using Brambleton.Engine;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the settings and exit dialog templates.</summary>
public static class FrameDialogs
{
    public static void Build(GameSceneRefs refs)
    {
    }
}

using Brambleton.Engine;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the super customer dialog template.</summary>
public static class TradeDialogs
{
    public static void Build(GameSceneRefs refs)
    {
    }
}

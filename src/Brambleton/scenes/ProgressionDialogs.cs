using Brambleton.Engine;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the achievement, gift, random-products, no-video and video-failed dialog templates and the video consent notice.</summary>
public static class ProgressionDialogs
{
    public static void Build(GameSceneRefs refs)
    {
    }
}

using Brambleton.Engine;

namespace Tolmar.Brambleton.Enclosures;

/// <summary>Shows a slot's picture over its stand-in colour.</summary>
internal static class SlotPicture
{
    /// <summary>Shows a picture; an image drawn in its stand-in colour while the picture is missing turns white
    /// (keeping its alpha) once there is one.</summary>
    public static void Show(Image? image, Sprite? sprite)
    {
        if (image is null)
        {
            return;
        }

        image.Sprite = sprite;
        if (sprite is not null)
        {
            image.Color = Color.White.WithAlpha(image.Color.A);
        }
    }
}

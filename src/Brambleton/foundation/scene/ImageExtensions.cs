using System.Numerics;
using Brambleton.Engine;

namespace Tolmar.Extensions;

public static class ImageExtensions
{
    /// <summary>Native size, then the given width and the height that keeps the aspect ratio.</summary>
    public static void ScaleRelativeToWidth(this Image image, int width)
    {
        image.SetNativeSize();
        Vector2 size = image.Transform.SizeDelta;
        if (size.X > 0f)
        {
            image.Transform.SizeDelta = new Vector2(width, width * size.Y / size.X);
        }
    }

    /// <summary>Native size, then the given height and the width that keeps the aspect ratio.</summary>
    public static void ScaleRelativeToHeight(this Image image, int height)
    {
        image.SetNativeSize();
        Vector2 size = image.Transform.SizeDelta;
        if (size.Y > 0f)
        {
            image.Transform.SizeDelta = new Vector2(height * size.X / size.Y, height);
        }
    }

    /// <summary>Fits the picture's longer side to <paramref name="maxSize"/>.</summary>
    public static void ScaleNative(this Image image, int maxSize)
    {
        image.SetNativeSize();
        Vector2 size = image.Transform.SizeDelta;
        if (size.Y > size.X)
        {
            image.ScaleRelativeToHeight(maxSize);
        }
        else
        {
            image.ScaleRelativeToWidth(maxSize);
        }
    }
}

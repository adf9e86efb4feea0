using System.Numerics;
using Brambleton.Engine;

namespace TextureActions;

public static class TextureCombine
{
    /// <summary>
    /// Writes the overlay into the background at the offset (truncated to whole pixels). With
    /// <paramref name="mergeAlphaPixel"/>, translucent overlay pixels are first blended towards the background
    /// beneath them. Parts of the overlay outside the background are cut off. The overlay keeps its pixels.
    /// </summary>
    public static Texture2D Combine(Texture2D background, Texture2D overlay, Vector2 offset, bool mergeAlphaPixel, bool applyChanges)
    {
        int ox = (int)offset.X;
        int oy = (int)offset.Y;
        Color32[] saved = overlay.GetPixels32();
        Color32[] block = (Color32[])saved.Clone();

        if (mergeAlphaPixel)
        {
            for (int y = 0; y < overlay.Height; y++)
            {
                for (int x = 0; x < overlay.Width; x++)
                {
                    int i = (y * overlay.Width) + x;
                    Color over = block[i];
                    if (over.A < 1f)
                    {
                        Color under = background.GetPixel(x + ox, y + oy);
                        block[i] = Color.Lerp(over, under, 1f - over.A);
                    }
                }
            }
        }

        for (int y = 0; y < overlay.Height; y++)
        {
            for (int x = 0; x < overlay.Width; x++)
            {
                background.SetPixel(x + ox, y + oy, block[(y * overlay.Width) + x]);
            }
        }

        overlay.SetPixels32(saved);
        overlay.Apply();
        if (applyChanges)
        {
            background.Apply();
        }

        return background;
    }
}

/*
 * Resizes pictures, either blending neighbouring pixels or picking the nearest lower one. Both
 * scalers check the target size, read the source once into a row-by-row array, fill a new array
 * and pass it to Made, so the source is only read. SampleBilinear needs no texture and can be
 * called on a bare pixel array.
 */
using Brambleton.Engine;

namespace TextureActions;

public static class TextureScale
{
    /// <summary>A new picture of the target size; pixel (x, y) samples the source bilinearly at (x / width, y / height).</summary>
    public static Texture2D ScaleBilinear(Texture2D source, int targetWidth, int targetHeight)
    {
        CheckSize(targetWidth, targetHeight);
        Color32[] src = source.GetPixels32();
        var pixels = new Color32[targetWidth * targetHeight];
        for (int y = 0; y < targetHeight; y++)
        {
            for (int x = 0; x < targetWidth; x++)
            {
                // Going from 2 to 4 pixels wide, x = 0 to 3 gives u = 0, 0.25, 0.5, 0.75: source
                // pixel 0 twice, an even mix of both, then pixel 1.
                pixels[(y * targetWidth) + x] = SampleBilinear(src, source.Width, source.Height, (float)x / targetWidth, (float)y / targetHeight);
            }
        }

        return Made(source, targetWidth, targetHeight, pixels);
    }

    /// <summary>A new picture of the target size; pixel (x, y) is the source pixel at (x * sw / tw, y * sh / th), rounded down.</summary>
    public static Texture2D ScalePoint(Texture2D source, int targetWidth, int targetHeight)
    {
        CheckSize(targetWidth, targetHeight);
        Color32[] src = source.GetPixels32();
        float ratioX = (float)source.Width / targetWidth;
        float ratioY = (float)source.Height / targetHeight;
        var pixels = new Color32[targetWidth * targetHeight];
        for (int y = 0; y < targetHeight; y++)
        {
            // The quotient is a rounded float, so the cap keeps the last rows inside the source.
            // From 4 rows to 2 the ratio is 2, and rows 0 and 2 are taken.
            int sy = Math.Min((int)MathF.Floor(y * ratioY), source.Height - 1);
            for (int x = 0; x < targetWidth; x++)
            {
                int sx = Math.Min((int)MathF.Floor(x * ratioX), source.Width - 1);
                pixels[(y * targetWidth) + x] = src[(sy * source.Width) + sx];
            }
        }

        return Made(source, targetWidth, targetHeight, pixels);
    }

    /// <summary>Bilinear sample at (u, v) in 0-to-1 coordinates with pixel centres at (i + 0.5) / size, edges clamped.</summary>
    public static Color32 SampleBilinear(Color32[] pixels, int width, int height, float u, float v)
    {
        // With no pixels there is nothing to clamp to, and Math.Clamp throws when its maximum is
        // below its minimum.
        if (width <= 0 || height <= 0)
        {
            return default;
        }

        float fx = (u * width) - 0.5f;
        float fy = (v * height) - 0.5f;
        // Floor, not a plain cast, keeps the weights within 0 to 1: fx = -0.5 gives x0 = -1 and tx
        // = 0.5, while a cast would give 0 and -0.5.
        int x0 = (int)MathF.Floor(fx);
        int y0 = (int)MathF.Floor(fy);
        float tx = fx - x0;
        float ty = fy - y0;
        Color c00 = At(pixels, width, height, x0, y0);
        Color c10 = At(pixels, width, height, x0 + 1, y0);
        Color c01 = At(pixels, width, height, x0, y0 + 1);
        Color c11 = At(pixels, width, height, x0 + 1, y0 + 1);
        // Blends along x in both rows first, then between the two results along y.
        return Color.Lerp(Color.Lerp(c00, c10, tx), Color.Lerp(c01, c11, tx), ty);
    }

    private static Color At(Color32[] pixels, int width, int height, int x, int y) =>
        pixels[(Math.Clamp(y, 0, height - 1) * width) + Math.Clamp(x, 0, width - 1)];

    /// <summary>
    /// Runs before the scalers divide by the target size or allocate with it.
    /// </summary>
    private static void CheckSize(int targetWidth, int targetHeight)
    {
        if (targetWidth <= 0 || targetHeight <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(targetWidth), $"A picture needs a positive size, not {targetWidth} x {targetHeight}");
        }
    }

    private static Texture2D Made(Texture2D source, int width, int height, Color32[] pixels)
    {
        var texture = new Texture2D(width, height) { Name = source.Name };
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }
}

using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brambleton.Engine.RaylibBackend;

/// <summary>PNG reading through Raylib (no window needed), in the engine's bottom-up pixel order.</summary>
public static unsafe class RaylibImages
{
    /// <summary>For <see cref="Texture2D.PngDecoder"/>: the picture's pixels, or null when it cannot be read.</summary>
    public static (int Width, int Height, Color32[] Pixels)? DecodePng(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        var image = LoadImage(path);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            return null;
        }

        try
        {
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return (image.Width, image.Height, ToPixels(image));
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>The pixels of an RGBA image, bottom row first.</summary>
    internal static Color32[] ToPixels(Raylib_cs.Image image)
    {
        int w = image.Width;
        int h = image.Height;
        var pixels = new Color32[w * h];
        byte* data = (byte*)image.Data;
        for (int y = 0; y < h; y++)
        {
            byte* row = data + ((long)y * w * 4);
            int dst = (h - 1 - y) * w;
            for (int x = 0; x < w; x++)
            {
                pixels[dst + x] = new Color32(row[x * 4], row[(x * 4) + 1], row[(x * 4) + 2], row[(x * 4) + 3]);
            }
        }

        return pixels;
    }
}

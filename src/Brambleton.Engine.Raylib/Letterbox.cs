namespace Brambleton.Engine.RaylibBackend;

/// <summary>Fits the portrait canvas into the window: the whole window while its shape is between the two
/// aspect limits (height over width), otherwise the largest centred area at the nearest limit, with bars
/// around it.</summary>
public static class Letterbox
{
    /// <summary>Wider than this (height/width below it) and bars appear left and right.</summary>
    public const float MinAspect = 1.5f;

    /// <summary>Taller than this and bars appear above and below; up to it the canvas grows in height.</summary>
    public const float MaxAspect = 2.5f;

    public static Viewport Fit(int windowWidth, int windowHeight, float minAspect = MinAspect, float maxAspect = MaxAspect)
    {
        int w = Math.Max(1, windowWidth);
        int h = Math.Max(1, windowHeight);
        float aspect = (float)h / w;
        int vw = w;
        int vh = h;
        if (aspect > maxAspect)
        {
            vh = Math.Max(1, (int)MathF.Round(w * maxAspect));
        }
        else if (aspect < minAspect)
        {
            vw = Math.Max(1, (int)MathF.Round(h / minAspect));
        }

        return new Viewport((w - vw) / 2, (h - vh) / 2, vw, vh);
    }
}

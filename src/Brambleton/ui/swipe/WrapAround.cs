namespace Tolmar.Core.UI;

/// <summary>Modulo that stays non-negative, for positions and indexes that wrap around an endless list.</summary>
internal static class WrapAround
{
    public static int Mod(int x, int n) => n == 0 ? 0 : ((x % n) + n) % n;

    public static float Mod(float x, float n) => n == 0f ? 0f : ((x % n) + n) % n;
}

/*
 * Derives changed copies of a colour and formats colours as hexadecimal text.
 */
using System.Globalization;
using Brambleton.Engine;

namespace Tolmar.Extensions;

public static class ColorExtensions
{
    /// <summary>Moves r, g and b away from (or towards) their perceived brightness; alpha becomes 1.</summary>
    public static Color ChangeSaturation(this Color color, float change)
    {
        // The weights add up to 1, so a grey keeps its own value as p and does not change.
        float p = MathF.Sqrt((0.299f * color.R * color.R) + (0.587f * color.G * color.G) + (0.114f * color.B * color.B));
        // A change of 0 gives grey and 1 keeps the channels. Red (1, 0, 0) has p of about 0.547,
        // so 0.5 gives about (0.773, 0.273, 0.273). Results are not clamped here.
        return new Color(p + ((color.R - p) * change), p + ((color.G - p) * change), p + ((color.B - p) * change), 1f);
    }

    public static Color SetR(this Color color, float value) => new(value, color.G, color.B, color.A);

    public static Color SetG(this Color color, float value) => new(color.R, value, color.B, color.A);

    public static Color SetB(this Color color, float value) => new(color.R, color.G, value, color.A);

    public static Color SetA(this Color color, float value) => new(color.R, color.G, color.B, value);

    /// <summary>"RRGGBB" in upper-case hexadecimal.</summary>
    public static string Hex(this Color color) => Byte(color.R) + Byte(color.G) + Byte(color.B);

    /// <summary>"RRGGBBAA" in upper-case hexadecimal.</summary>
    public static string HexRGBA(this Color color) => Hex(color) + Byte(color.A);

    /// <summary>
    /// Clamping keeps each channel to two digits: 0.5 becomes 127.5, rounds to 128 and gives "80".
    /// </summary>
    private static string Byte(float channel) =>
        ((int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f)).ToString("X2", CultureInfo.InvariantCulture);
}

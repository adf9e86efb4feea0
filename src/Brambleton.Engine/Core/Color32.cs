/*
 * Stores a colour in four bytes and converts implicitly to and from the float Color. Going to
 * Color divides by 255; coming back multiplies by 255, rounds and clamps. Bytes survive the round
 * trip, while floats are reduced to 256 steps.
 */
namespace Brambleton.Engine;

/// <summary>A colour with byte components.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R;
    public byte G;
    public byte B;
    public byte A;

    public Color32(byte r, byte g, byte b, byte a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static implicit operator Color(Color32 c) => Color.FromBytes(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Rounding picks the nearest step where a bare cast would truncate: 0.999 gives 254.745 and so
    /// 255. The clamp comes before the cast, so 1.2 becomes 255 and -0.1 becomes 0.
    /// </summary>
    public static implicit operator Color32(Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.A * 255), 0, 255));

    public readonly bool Equals(Color32 o) => R == o.R && G == o.G && B == o.B && A == o.A;

    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);

    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);
}

using System.Numerics;

namespace Brambleton.Engine;

/// <summary>Text measuring, provided by the backend's font; headless it estimates.</summary>
public static class TextMetrics
{
    public static Func<string, float, Vector2>? Measurer { get; set; }

    /// <summary>Size of one line of text at a font size, in the same units as the size.</summary>
    public static Vector2 Measure(string text, float fontSize) =>
        Measurer?.Invoke(text, fontSize) ?? new Vector2(text.Length * fontSize * 0.55f, fontSize);
}

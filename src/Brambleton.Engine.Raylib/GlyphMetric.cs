namespace Brambleton.Engine.RaylibBackend;

/// <summary>Where one glyph sits in a font atlas and how it is placed, in the atlas's pixels.</summary>
public readonly record struct GlyphMetric(float X, float Y, float Width, float Height, float OffsetX, float OffsetY, float Advance);

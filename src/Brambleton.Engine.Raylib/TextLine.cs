namespace Brambleton.Engine.RaylibBackend;

/// <summary>One laid-out line: a slice of the text, its left edge and top in local units (y up).</summary>
public readonly record struct TextLine(int Start, int Length, float X, float Top, float Width);

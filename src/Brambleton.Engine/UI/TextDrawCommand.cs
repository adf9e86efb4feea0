using System.Numerics;

namespace Brambleton.Engine;

/// <summary>What the renderer asks the backend to draw for a text.</summary>
public readonly struct TextDrawCommand
{
    public TextDrawCommand(Text text, Matrix3x2 world, Rect rect, Color color, Color outline)
    {
        Source = text;
        World = world;
        Rect = rect;
        Color = color;
        OutlineColor = outline;
    }

    public Text Source { get; }

    public Matrix3x2 World { get; }

    public Rect Rect { get; }

    public Color Color { get; }

    public Color OutlineColor { get; }
}

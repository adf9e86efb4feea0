using System.Numerics;

namespace Brambleton.Engine;

/// <summary>One part of a figure (legs, body, head, arms): its picture, rest position and size, drawn in order.</summary>
public sealed class FigurePart
{
    public FigurePart(string name, string spritePath, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        Name = name;
        SpritePath = spritePath;
        Position = position;
        Size = size;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public string Name { get; }

    public string SpritePath { get; }

    public Vector2 Position { get; }

    public Vector2 Size { get; }

    public Vector2 Pivot { get; }
}

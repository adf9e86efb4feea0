using System.Numerics;

namespace Brambleton.Engine;

/// <summary>One corner of a drawn triangle: screen position (pixels, y up), texture coordinate (v = 0 at the top
/// of the picture) and colour.</summary>
public struct UIVertex
{
    public Vector2 Position;
    public Vector2 UV;
    public Color Color;

    public UIVertex(Vector2 position, Vector2 uv, Color color)
    {
        Position = position;
        UV = uv;
        Color = color;
    }
}

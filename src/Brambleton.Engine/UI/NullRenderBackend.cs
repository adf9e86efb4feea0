namespace Brambleton.Engine;

/// <summary>A backend that draws nothing and counts what it was asked to draw.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public int Triangles { get; private set; }

    public int Texts { get; private set; }

    public void SetClip(Rect? clip)
    {
    }

    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<UIVertex> vertices) => Triangles += vertices.Length / 3;

    public void DrawText(in TextDrawCommand command) => Texts++;
}

namespace Brambleton.Engine;

/// <summary>What a drawing backend offers the renderer.</summary>
public interface IRenderBackend
{
    /// <summary>Clips later drawing to a screen rectangle (pixels, y up), or stops clipping.</summary>
    void SetClip(Rect? clip);

    /// <summary>Draws a list of triangles (three vertices each) with a texture, or plain colour when null.</summary>
    void DrawTriangles(Texture2D? texture, ReadOnlySpan<UIVertex> vertices);

    void DrawText(in TextDrawCommand command);

    /// <summary>A text hidden now that may show later: a backend that lays texts out can do it ahead, so that its
    /// first show costs no more than any other frame.</summary>
    void PrepareText(Text text)
    {
    }
}

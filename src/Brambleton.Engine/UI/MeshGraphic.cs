namespace Brambleton.Engine;

/// <summary>A graphic whose quads are built by code outside the engine (particles, custom shapes). Quads are four
/// vertices each (bottom-left, top-left, top-right, bottom-right) in the object's local space, with texture
/// coordinates whose v grows upward; the graphic's colour and material tint them.</summary>
public abstract class MeshGraphic : Graphic
{
    private readonly List<UIVertex> _quads = new();
    private UIVertex[] _triangles = new UIVertex[60];
    private bool _dirty = true;

    /// <summary>The texture the quads are drawn with; plain colour when null.</summary>
    public virtual Texture2D? MainTexture => null;

    /// <summary>The quads of the last rebuild (rebuilt first when marked dirty).</summary>
    public IReadOnlyList<UIVertex> Quads
    {
        get
        {
            if (_dirty)
            {
                Rebuild();
            }

            return _quads;
        }
    }

    /// <summary>Asks for the quads to be built again before the next draw.</summary>
    public void SetVerticesDirty() => _dirty = true;

    public void Rebuild()
    {
        _quads.Clear();
        OnPopulateMesh(_quads);
        _dirty = false;
    }

    /// <summary>Adds the quads to draw, four vertices each.</summary>
    protected abstract void OnPopulateMesh(List<UIVertex> quads);

    internal override void Draw(IRenderBackend backend, float alpha)
    {
        if (_dirty)
        {
            Rebuild();
        }

        int quads = _quads.Count / 4;
        if (quads == 0)
        {
            return;
        }

        var tint = Tint(alpha);
        if (tint.A <= 0f)
        {
            return;
        }

        if (_triangles.Length < quads * 6)
        {
            _triangles = new UIVertex[quads * 6];
        }

        var m = Transform.LocalToWorld;
        int n = 0;
        for (int q = 0; q < quads; q++)
        {
            var bl = World(_quads[q * 4], m, tint);
            var tl = World(_quads[(q * 4) + 1], m, tint);
            var tr = World(_quads[(q * 4) + 2], m, tint);
            var br = World(_quads[(q * 4) + 3], m, tint);
            _triangles[n++] = bl;
            _triangles[n++] = tl;
            _triangles[n++] = tr;
            _triangles[n++] = bl;
            _triangles[n++] = tr;
            _triangles[n++] = br;
        }

        backend.DrawTriangles(MainTexture, _triangles.AsSpan(0, n));
    }

    // The backend's v runs from the top of the picture.
    private static UIVertex World(UIVertex v, System.Numerics.Matrix3x2 m, Color tint) =>
        new(System.Numerics.Vector2.Transform(v.Position, m), new System.Numerics.Vector2(v.UV.X, 1f - v.UV.Y), v.Color * tint);
}

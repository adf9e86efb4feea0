namespace Brambleton.Engine;

/// <summary>Anything drawn: a colour with alpha and whether it takes pointer hits.</summary>
public abstract class Graphic : Behaviour
{
    protected Graphic() => RaycastRole = RaycastRole.Graphic;

    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    public Material? Material { get; set; }

    /// <summary>Multiplier set by a control for its pressed or disabled look.</summary>
    public Color StateTint { get; set; } = Color.White;

    /// <summary>Takes over what every graphic shares: colour, hits, material, state tint and whether it is enabled.</summary>
    protected void CopyGraphicFrom(Graphic source)
    {
        Color = source.Color;
        RaycastTarget = source.RaycastTarget;
        Material = source.Material;
        StateTint = source.StateTint;
        Enabled = source.Enabled;
    }

    /// <summary>Draws into the backend; <paramref name="alpha"/> is the product of the canvas groups above.</summary>
    internal abstract void Draw(IRenderBackend backend, float alpha);

    protected Color Tint(float alpha)
    {
        var c = Color * StateTint;
        if (Material is not null)
        {
            c *= Material.Color;
        }

        c.A *= alpha;
        return c;
    }
}

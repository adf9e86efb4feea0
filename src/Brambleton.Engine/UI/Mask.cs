namespace Brambleton.Engine;

/// <summary>Clips the children to this rectangle; the own image is drawn only with <see cref="ShowMaskGraphic"/>.</summary>
public sealed class Mask : Behaviour
{
    public Mask() => RaycastRole = RaycastRole.Mask;

    public bool ShowMaskGraphic { get; set; } = true;
}

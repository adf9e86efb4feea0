using System.Numerics;
using Brambleton.Engine;

namespace Tolmar.Extensions;

public static class TerrainExtensions
{
    public const float SnapOffset = 0.025f;

    /// <summary>Moves the transform vertically to the terrain's height at its position, plus a small offset.</summary>
    public static void SnapToTerrain(this ITerrain terrain, RectTransform transform)
    {
        Vector3 p = transform.Position;
        transform.Position = new Vector3(p.X, terrain.SampleHeight(p) + SnapOffset, p.Z);
    }
}

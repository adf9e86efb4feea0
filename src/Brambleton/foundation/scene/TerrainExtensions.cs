using System.Numerics;
using Brambleton.Engine;

namespace Tolmar.Extensions;

/// <summary>A surface with a height at every point; the engine has no terrain, so anything can stand in.</summary>
public interface ITerrain
{
    /// <summary>The surface's height under a world position.</summary>
    float SampleHeight(Vector3 worldPosition);
}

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

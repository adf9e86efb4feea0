using System.Numerics;

namespace Tolmar.Extensions;

/// <summary>A surface with a height at every point; the engine has no terrain, so anything can stand in.</summary>
public interface ITerrain
{
    /// <summary>The surface's height under a world position.</summary>
    float SampleHeight(Vector3 worldPosition);
}

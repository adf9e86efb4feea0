using System.Numerics;

namespace Brambleton.Engine;

/// <summary>The pose of one part of a figure at a moment: offset from its rest position, rotation and scale.</summary>
public struct PartPose
{
    public Vector2 Offset;
    public float Rotation;
    public Vector2 Scale;

    public static PartPose Rest => new() { Scale = Vector2.One };
}

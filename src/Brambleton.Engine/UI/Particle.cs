using System.Numerics;

namespace Brambleton.Engine;

/// <summary>One particle of a <see cref="ParticleSystem"/>, in the system's local space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Vector3 StartSize3D;
    public Color StartColor;
    public float StartLifetime;
    public float RemainingLifetime;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Age01 => StartLifetime <= 0f ? 1f : 1f - (RemainingLifetime / StartLifetime);
}

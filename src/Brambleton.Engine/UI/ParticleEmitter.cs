/*
 * Simulates short-lived sprites held in the first _count slots of a preallocated array. Update
 * emits through Emit, then ages, moves and compacts the live particles; Draw reads the same slots
 * and derives size and alpha from age. Lifetime, Size and Color are read live, so changing them
 * also affects particles already in flight, while speed and start position are fixed at birth.
 */
using System.Numerics;

namespace Brambleton.Engine;

/// <summary>A small particle emitter drawn in its object's space: emission on or off, bursts, particles that
/// move, shrink and fade.</summary>
public sealed class ParticleEmitter : Behaviour
{
    private Particle[] _particles = new Particle[64];
    private int _count;
    /// <summary>
    /// Fraction of a particle carried between frames. At Rate 10 and a 0.016 s step each frame adds
    /// 0.16, so the seventh frame reaches 1.12, emits one and keeps 0.12.
    /// </summary>
    private float _emitAccumulator;

    public bool Emitting { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; } = 10f;

    public float Lifetime { get; set; } = 1f;

    public float MinSpeed { get; set; } = 20f;

    public float MaxSpeed { get; set; } = 80f;

    public float Size { get; set; } = 16f;

    public Vector2 Gravity { get; set; }

    /// <summary>Half extents of the area particles start in.</summary>
    public Vector2 Spawn { get; set; }

    public Color Color { get; set; } = Color.White;

    public Sprite? Sprite { get; set; }

    public int MaxParticles
    {
        get => _particles.Length;
        set => Array.Resize(ref _particles, Math.Max(1, value));
    }

    public int ParticleCount => _count;

    /// <summary>
    /// Stays true after Stop until the last particle has aged out.
    /// </summary>
    public bool IsAlive => Emitting || _count > 0;

    public void Play() => Emitting = true;

    public void Stop() => Emitting = false;

    public void Clear() => _count = 0;

    public void Emit(int n)
    {
        // A full array ends the loop early; the rest of the request is dropped, not queued.
        for (int i = 0; i < n && _count < _particles.Length; i++)
        {
            float a = EngineRandom.Range(0f, MathF.PI * 2f);
            float s = EngineRandom.Range(MinSpeed, MaxSpeed);
            _particles[_count++] = new Particle
            {
                Position = new Vector2(EngineRandom.Range(-Spawn.X, Spawn.X), EngineRandom.Range(-Spawn.Y, Spawn.Y)),
                Velocity = new Vector2(MathF.Cos(a) * s, MathF.Sin(a) * s),
                Age = 0,
            };
        }
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        if (Emitting)
        {
            _emitAccumulator += Rate * dt;
            int n = (int)_emitAccumulator;
            _emitAccumulator -= n;
            Emit(n);
        }

        // Compacts in place: w never passes i, so survivors slide down over expired slots in their
        // old order without allocating.
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= Lifetime)
            {
                continue;
            }

            // Velocity changes before position, so gravity already bends this frame's move.
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            _particles[w++] = p;
        }

        _count = w;
    }

    internal void Draw(IRenderBackend backend, float alpha)
    {
        if (_count == 0)
        {
            return;
        }

        var m = Transform.LocalToWorld;
        Span<UIVertex> v = stackalloc UIVertex[6];
        var uv = new Rect(0, 0, 1, 1);
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            float life = 1f - (p.Age / Lifetime);
            // Shrinks from full size at birth towards half at the end: with Size 16, a particle at
            // half its life draws at 16 * 0.75 = 12.
            float s = Size * (0.5f + (0.5f * life));
            var c = Color;
            c.A *= life * alpha;
            var r = new Rect(p.Position.X - (s * 0.5f), p.Position.Y - (s * 0.5f), s, s);
            Image.Quad(v, 0, r, uv, m, c);
            backend.DrawTriangles(Sprite?.Texture, v);
        }
    }

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
    }
}

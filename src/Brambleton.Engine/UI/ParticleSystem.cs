using System.Numerics;

namespace Brambleton.Engine;

/// <summary>A particle simulation that only moves when told to (<see cref="Simulate"/>) and draws nothing itself;
/// a graphic reads its particles and draws them, for example inside the interface.</summary>
public sealed class ParticleSystem : Component
{
    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _emitAccumulator;

    public bool Emitting { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; } = 10f;

    public float Lifetime { get; set; } = 1f;

    public float MinSpeed { get; set; } = 20f;

    public float MaxSpeed { get; set; } = 80f;

    public float StartSize { get; set; } = 16f;

    /// <summary>Size at the end of life as a fraction of the start size.</summary>
    public float EndSizeFactor { get; set; } = 0.5f;

    /// <summary>Alpha falls to 0 over the life when set.</summary>
    public bool FadeOut { get; set; } = true;

    public Color StartColor { get; set; } = Color.White;

    public Vector2 Gravity { get; set; }

    /// <summary>Half extents of the area particles start in.</summary>
    public Vector2 Spawn { get; set; }

    public int MaxParticles
    {
        get => _particles.Length;
        set => Array.Resize(ref _particles, Math.Max(1, value));
    }

    public int ParticleCount => _count;

    public void Play() => Emitting = true;

    public void Stop() => Emitting = false;

    public void Clear() => _count = 0;

    public void Emit(int n)
    {
        for (int i = 0; i < n && _count < _particles.Length; i++)
        {
            float a = EngineRandom.Range(0f, MathF.PI * 2f);
            float s = EngineRandom.Range(MinSpeed, MaxSpeed);
            _particles[_count++] = new Particle
            {
                Position = new Vector3(EngineRandom.Range(-Spawn.X, Spawn.X), EngineRandom.Range(-Spawn.Y, Spawn.Y), 0f),
                Velocity = new Vector3(MathF.Cos(a) * s, MathF.Sin(a) * s, 0f),
                StartSize3D = new Vector3(StartSize, StartSize, StartSize),
                StartColor = StartColor,
                StartLifetime = Lifetime,
                RemainingLifetime = Lifetime,
            };
        }
    }

    /// <summary>Advances the simulation by <paramref name="seconds"/>; with <paramref name="withChildren"/> the
    /// systems on descendant objects too; <paramref name="restart"/> clears the particles first.</summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = true)
    {
        if (restart)
        {
            _count = 0;
            _emitAccumulator = 0;
        }

        Step(seconds);
        if (!withChildren)
        {
            return;
        }

        foreach (var child in GameObject.GetComponentsInChildren<ParticleSystem>(true))
        {
            if (child != this)
            {
                child.Simulate(seconds, false, restart);
            }
        }
    }

    /// <summary>Copies the live particles into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        int n = Math.Min(buffer.Length, _count);
        Array.Copy(_particles, buffer, n);
        return n;
    }

    /// <summary>Replaces the live particles (for tools and tests).</summary>
    public void SetParticles(Particle[] particles, int count)
    {
        if (_particles.Length < count)
        {
            Array.Resize(ref _particles, count);
        }

        Array.Copy(particles, _particles, count);
        _count = count;
    }

    public Vector3 GetCurrentSize3D(in Particle p) => p.StartSize3D * Mathf.LerpUnclamped(1f, EndSizeFactor, p.Age01);

    public Color GetCurrentColor(in Particle p)
    {
        var c = p.StartColor;
        if (FadeOut)
        {
            c.A *= 1f - p.Age01;
        }

        return c;
    }

    private void Step(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        if (Emitting)
        {
            _emitAccumulator += Rate * dt;
            int n = (int)_emitAccumulator;
            _emitAccumulator -= n;
            Emit(n);
        }

        int w = 0;
        var g = new Vector3(Gravity, 0f);
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                continue;
            }

            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            _particles[w++] = p;
        }

        _count = w;
    }
}

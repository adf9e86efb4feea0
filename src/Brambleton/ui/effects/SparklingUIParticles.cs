/*
 * Draws the particles of a particle system as textured quads in an interface mesh. Each frame
 * Update advances the simulation and marks the vertices dirty, so that the mesh is filled again
 * from the new positions. OnPopulateMesh then reads the particles into a buffer kept between calls
 * and adds one quad for each. Both steps do nothing to the system when it is missing or destroyed.
 */
using System.Numerics;
using Brambleton.Engine;

namespace Tolmar.Brambleton.UI;

/// <summary>Draws a particle system inside the interface, so sparkles are clipped by masks and ordered with the
/// interface around them.</summary>
public class SparklingUIParticles : MeshGraphic
{
    public ParticleSystem? particleSys;

    public Texture2D? particleTexture;

    /// <summary>u-min, v-min, u-max, v-max.</summary>
    public Vector4 particleUV = new(0f, 0f, 1f, 1f);

    public Particle[]? particles;

    public int particleCount;

    private readonly UIVertex[] quad = new UIVertex[4];

    public SparklingUIParticles() => RaycastTarget = false;

    public override Texture2D? MainTexture => particleTexture;

    protected override void Update()
    {
        if (particleSys is null || particleSys.IsDestroyed)
        {
            return;
        }

        // Unscaled time keeps the particles moving while the game's time scale is zero.
        particleSys.Simulate(Time.UnscaledDeltaTime, false, false);
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(List<UIVertex> quads)
    {
        var system = particleSys;
        if (system is null || system.IsDestroyed)
        {
            particleCount = 0;
            return;
        }

        int n = system.ParticleCount;
        // The buffer is kept while the count stays the same; a changed count, up or down,
        // allocates a new one.
        if (particles is null || particles.Length != n)
        {
            particles = new Particle[n];
        }

        particleCount = system.GetParticles(particles);
        var uv = particleUV;
        for (int i = 0; i < particleCount; i++)
        {
            var p = particles[i];
            var half = system.GetCurrentSize3D(p) * 0.5f;
            var color = system.GetCurrentColor(p);
            float x = p.Position.X, y = p.Position.Y;
            // The corners run around the edge, each paired with its corner of the UV rectangle; a
            // particle at (10, 20) of size 4 spans 8 to 12 and 18 to 22.
            quad[0] = new UIVertex(new Vector2(x - half.X, y - half.Y), new Vector2(uv.X, uv.Y), color);
            quad[1] = new UIVertex(new Vector2(x - half.X, y + half.Y), new Vector2(uv.X, uv.W), color);
            quad[2] = new UIVertex(new Vector2(x + half.X, y + half.Y), new Vector2(uv.Z, uv.W), color);
            quad[3] = new UIVertex(new Vector2(x + half.X, y - half.Y), new Vector2(uv.Z, uv.Y), color);
            // AddRange copies the four elements out, so the one array can be refilled for the next
            // particle.
            quads.AddRange(quad);
        }
    }
}

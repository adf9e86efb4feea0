/*
 * Holds a colour, a texture offset and scale, and floats looked up by case-sensitive name, which
 * MaterialProperties also reaches by id.
 */
using System.Numerics;

namespace Brambleton.Engine;

/// <summary>Shader-like drawing properties shared by graphics: a colour, named floats, a texture offset.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string name = "Material") => Name = name;

    public string Name { get; set; }

    public Color Color { get; set; } = Color.White;

    public Vector2 TextureOffset { get; set; }

    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>
    /// A name that was never set reads as 0; HasProperty tells that apart from a stored 0.
    /// </summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public bool HasProperty(string name) => _floats.ContainsKey(name);

    public Material Clone()
    {
        var m = new Material(Name) { Color = Color, TextureOffset = TextureOffset, TextureScale = TextureScale };
        foreach (var kv in _floats)
        {
            // Entries are copied into the clone's own dictionary, so a later SetFloat on one
            // material leaves the other unchanged.
            m._floats[kv.Key] = kv.Value;
        }

        return m;
    }
}

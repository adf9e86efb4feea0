using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brambleton.Engine;

/// <summary>Material properties addressed by id, as animators hold them. "_Color" is the material's own colour,
/// which the renderer multiplies into the graphic; floats are the material's named floats; other colours and
/// vectors are kept beside the material for code that reads them.</summary>
public static class MaterialProperties
{
    public const string MainColorName = "_Color";

    [KeptOnReset("a property keeps its id for the whole process, as a shader property does")]
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    [KeptOnReset("the names of the ids above")]
    private static readonly List<string> Names = new();
    [KeptOnReset("held weakly by the materials and gone with them")]
    private static readonly ConditionalWeakTable<Material, Extra> Extras = new();

    public static int MainColor { get; } = PropertyToId(MainColorName);

    /// <summary>A stable id for a property name (the same name always gives the same id).</summary>
    public static int PropertyToId(string? name)
    {
        name ??= string.Empty;
        if (!Ids.TryGetValue(name, out int id))
        {
            id = Names.Count;
            Names.Add(name);
            Ids[name] = id;
        }

        return id;
    }

    public static string NameOf(int id) => id >= 0 && id < Names.Count ? Names[id] : string.Empty;

    public static void SetColor(this Material material, int id, Color color)
    {
        if (id == MainColor)
        {
            material.Color = color;
            return;
        }

        Extras.GetOrCreateValue(material).Colors[id] = color;
    }

    public static Color GetColor(this Material material, int id)
    {
        if (id == MainColor)
        {
            return material.Color;
        }

        return Extras.TryGetValue(material, out var e) && e.Colors.TryGetValue(id, out var c) ? c : Color.Clear;
    }

    public static void SetFloat(this Material material, int id, float value) => material.SetFloat(NameOf(id), value);

    public static float GetFloat(this Material material, int id) => material.GetFloat(NameOf(id));

    public static void SetVector(this Material material, int id, Vector4 value) => Extras.GetOrCreateValue(material).Vectors[id] = value;

    public static Vector4 GetVector(this Material material, int id) =>
        Extras.TryGetValue(material, out var e) && e.Vectors.TryGetValue(id, out var v) ? v : Vector4.Zero;

    private sealed class Extra
    {
        public Dictionary<int, Color> Colors { get; } = new();

        public Dictionary<int, Vector4> Vectors { get; } = new();
    }
}

using System.Runtime.CompilerServices;
using Brambleton.Engine;

namespace Tolmar.Extensions;

/// <summary>Reads and writes an object's drawing layer; the engine has no layer of its own yet.</summary>
public interface ILayerAccess
{
    int GetLayer(GameObject gameObject);

    void SetLayer(GameObject gameObject, int layer);
}

/// <summary>Keeps layers beside the objects until the engine carries them.</summary>
public sealed class SideTableLayerAccess : ILayerAccess
{
    private readonly ConditionalWeakTable<GameObject, StrongBox<int>> _layers = new();

    public int GetLayer(GameObject gameObject) => _layers.TryGetValue(gameObject, out StrongBox<int>? box) ? box.Value : 0;

    public void SetLayer(GameObject gameObject, int layer) => _layers.GetOrCreateValue(gameObject).Value = layer;
}

public static class SceneObjectExtension
{
    public static ILayerAccess Layers { get; set; } = new SideTableLayerAccess();

    public static int GetLayer(this GameObject gameObject) => Layers.GetLayer(gameObject);

    /// <summary>Sets the layer of the object and of all its descendants.</summary>
    public static void SetLayerRecursively(this GameObject gameObject, int newLayer)
    {
        Layers.SetLayer(gameObject, newLayer);
        RectTransform t = gameObject.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).GameObject.SetLayerRecursively(newLayer);
        }
    }
}

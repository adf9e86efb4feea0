/*
 * Holds layers in a table keyed by object identity, whose entries do not keep their objects alive.
 */
using System.Runtime.CompilerServices;
using Brambleton.Engine;

namespace Tolmar.Extensions;

/// <summary>Keeps layers beside the objects until the engine carries them.</summary>
public sealed class SideTableLayerAccess : ILayerAccess
{
    private readonly ConditionalWeakTable<GameObject, StrongBox<int>> _layers = new();

    /// <summary>
    /// An object that was never given a layer reads as 0, and reading adds no entry.
    /// </summary>
    public int GetLayer(GameObject gameObject) => _layers.TryGetValue(gameObject, out StrongBox<int>? box) ? box.Value : 0;

    public void SetLayer(GameObject gameObject, int layer) => _layers.GetOrCreateValue(gameObject).Value = layer;
}

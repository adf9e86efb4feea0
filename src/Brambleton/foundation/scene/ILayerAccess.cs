using Brambleton.Engine;

namespace Tolmar.Extensions;

/// <summary>Reads and writes an object's drawing layer; the engine has no layer of its own yet.</summary>
public interface ILayerAccess
{
    int GetLayer(GameObject gameObject);

    void SetLayer(GameObject gameObject, int layer);
}

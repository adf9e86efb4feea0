/*
 * Pairs a hit object with its graphic, both set at construction without checking that they match.
 */
namespace Brambleton.Engine;

/// <summary>One hit of a raycast.</summary>
public readonly struct RaycastResult
{
    public RaycastResult(GameObject gameObject, Graphic graphic)
    {
        GameObject = gameObject;
        Graphic = graphic;
    }

    public GameObject GameObject { get; }

    public Graphic Graphic { get; }
}

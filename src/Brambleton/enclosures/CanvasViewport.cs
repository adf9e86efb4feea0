using System.Numerics;
using Brambleton.Engine;

namespace Tolmar.Brambleton.Enclosures;

/// <summary>Positions in viewport units of a canvas.</summary>
internal static class CanvasViewport
{
    /// <summary>A world position in viewport units of <paramref name="canvas"/>: 0 to 1 from its lower left corner.</summary>
    public static Vector2 Position(Vector3 world, RectTransform canvas) =>
        new(world.X / canvas.LocalScale.X / canvas.SizeDelta.X, world.Y / canvas.LocalScale.Y / canvas.SizeDelta.Y);
}

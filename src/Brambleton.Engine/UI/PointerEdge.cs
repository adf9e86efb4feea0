using System.Numerics;

namespace Brambleton.Engine;

/// <summary>A press (<see cref="Down"/>) or a release of the pointer, where it happened (screen pixels).</summary>
public readonly record struct PointerEdge(Vector2 Position, bool Down);

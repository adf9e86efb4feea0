/*
 * Component picks and single-component replacements for Vector3, which is passed by value: each
 * method returns a new vector and leaves the caller's own unchanged.
 */
using System.Numerics;

namespace Tolmar.Extensions;

public static class Vector3Extension
{
    public static Vector2 xy(this Vector3 v) => new(v.X, v.Y);

    public static Vector2 xz(this Vector3 v) => new(v.X, v.Z);

    public static Vector2 yz(this Vector3 v) => new(v.Y, v.Z);

    public static Vector3 SetX(this Vector3 v, float x) => new(x, v.Y, v.Z);

    public static Vector3 SetY(this Vector3 v, float y) => new(v.X, y, v.Z);

    public static Vector3 SetZ(this Vector3 v, float z) => new(v.X, v.Y, z);
}

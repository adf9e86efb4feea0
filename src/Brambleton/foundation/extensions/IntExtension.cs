/*
 * Counts set bits; negative numbers count in two's complement, so -1 gives 32.
 */
using System.Numerics;

namespace Tolmar.Extensions;

public static class IntExtension
{
    public static int CountBits(this int value) => BitOperations.PopCount((uint)value);
}

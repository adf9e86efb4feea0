/*
 * Declares one empty static class that holds no state or behaviour.
 */
namespace Tolmar.Brambleton;
internal static class Placeholder { }

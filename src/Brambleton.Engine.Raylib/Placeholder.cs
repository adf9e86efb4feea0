/*
 * Declares one empty internal class, which holds no state or behaviour.
 */
namespace Brambleton.Engine.RaylibBackend;
internal static class Placeholder { }

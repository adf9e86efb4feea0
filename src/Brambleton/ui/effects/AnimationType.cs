/*
 * Selects how BaseAnimator turns elapsed time into progress along its curve.
 */
namespace Tolmar.Packages.MaterialAnimations;

public enum AnimationType
{
    Loop = 0,
    Ping = 1,
    Once = 2,
}

using Brambleton.Engine;

namespace Tolmar.Extensions;

public static class FloatExtension
{
    /// <summary>
    /// The value rounded to the nearest integer (halves to even), then up to the next multiple of
    /// <paramref name="numberStep"/>: 11.6 with step 5 gives 15, 10.2 gives 10, -11.6 gives -10.
    /// A step of 0 leaves the rounded value.
    /// </summary>
    public static int RoundToNextNumberStep(this float value, int numberStep)
    {
        int a = Mathf.RoundToInt(value);
        if (numberStep == 0)
        {
            return a;
        }

        int r = a % numberStep;
        if (r == 0)
        {
            return a;
        }

        // The remainder takes the sign of a; below zero the next step up is a - r.
        return r > 0 ? a + numberStep - r : a - r;
    }
}

using System.Numerics;
using Brambleton.Engine;

namespace Tolmar.Brambleton.Trade;

/// <summary>Places along the path, one per waiting figure: five customers, the video customer and the super
/// customer. Wandering anywhere let four or five pile up in one clump, their bubbles hiding each other's wish and a
/// tap on the clump reaching whoever stood in front; within its own place a figure still wanders and idles.</summary>
public static class GatePlaces
{
    public const int Count = CustomerManager.MaxCustomers + 2;

    /// <summary>A figure's bubble and tap area are at most this wide; the feet of neighbours keep this apart.</summary>
    public const float FigureWidth = 72f;

    /// <summary>The place a figure coming in from the left takes: the one it reaches passing the fewest waiting
    /// figures, and of those the farthest, so the row fills from the right and nobody walks through the queue.
    /// -1 when every place is taken; the figure then wanders the whole area as before.</summary>
    public static int Claim(RectTransform area, GateWalker claimant)
    {
        var taken = new bool[Count];
        foreach (var child in area.Children)
        {
            var walker = child.GameObject.GetComponent<GateWalker>();
            if (walker is not null && walker != claimant && !walker.IsDestroyed && !walker.AllowedToDestroy && walker.Place is >= 0 and < Count)
            {
                taken[walker.Place] = true;
            }
        }

        int best = -1;
        int bestPassed = int.MaxValue;
        int passed = 0;
        for (int place = 0; place < Count; place++)
        {
            if (taken[place])
            {
                passed++;
            }
            else if (passed <= bestPassed)
            {
                best = place;
                bestPassed = passed;
            }
        }

        return best;
    }

    /// <summary>Where the feet of a figure in <paramref name="place"/> stand at the middle of it. The places share
    /// the stretch the feet kept to before (clear of the area's edges), each with the same room to wander.</summary>
    public static float Centre(Rect area, int place)
    {
        float left = area.XMin + CustomerLooks.MarginLeft;
        return left + Reach(area) + (place * (FigureWidth + (2f * Reach(area))));
    }

    /// <summary>How far the feet may wander either side of the place's middle and still keep clear of the
    /// neighbours' reach.</summary>
    public static float Reach(Rect area)
    {
        float stretch = area.Width - CustomerLooks.MarginLeft - CustomerLooks.MarginRight;
        return MathF.Max(0f, (stretch - ((Count - 1) * FigureWidth)) / (2f * Count));
    }

    /// <summary>A random target within the place, or within the whole area for a figure without one.</summary>
    public static Vector3 Destination(RectTransform area, int place)
    {
        if (place < 0)
        {
            return CustomerLooks.CalculateDestination(area);
        }

        var r = area.Rect;
        float centre = Centre(r, place);
        float reach = Reach(r);
        float x = EngineRandom.Range(centre - reach, centre + reach);
        float y = EngineRandom.Range(r.YMin + CustomerLooks.MarginBottom, r.YMax - CustomerLooks.MarginTop);
        return new Vector3(x, y, 0);
    }
}

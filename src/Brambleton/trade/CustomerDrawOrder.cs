using Brambleton.Engine;

namespace Tolmar.Brambleton.Trade;

/// <summary>The drawing order of the customers at the gate.</summary>
internal static class CustomerDrawOrder
{
    /// <summary>Customers lower on screen are drawn in front.</summary>
    public static void Sort(List<RectTransform> list)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is null || list[i].IsDestroyed)
            {
                list.RemoveAt(i);
            }
        }

        // A stable insertion sort: ties keep their order, so nobody flickers.
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            float y = item.LocalPosition.Y;
            int j = i - 1;
            while (j >= 0 && list[j].LocalPosition.Y < y)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }

        for (int i = 0; i < list.Count; i++)
        {
            list[i].SetSiblingIndex(i);
        }
    }
}

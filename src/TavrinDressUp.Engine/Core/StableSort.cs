namespace TavrinDressUp.Engine.Core;

/// <summary>
/// An insertion sort that keeps equal items in the order they came, for the short lists the
/// engine orders every frame (overlays, layout controllers, canvases): unlike
/// <see cref="List{T}.Sort(Comparison{T})"/> it is stable, and unlike LINQ's OrderBy it makes
/// nothing new.
/// </summary>
internal static class StableSort
{
    public static void Sort<T>(Span<T> items, Comparison<T> order)
    {
        for (int i = 1; i < items.Length; i++)
        {
            T item = items[i];
            int j = i - 1;
            while (j >= 0 && order(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }
}

namespace Infrastructure;

/// <summary>
/// The stable in-place sort of the array and list extensions: bubble passes with early exit. A NaN never
/// compares larger or smaller, so its own comparison never moves it.
/// </summary>
internal static class BubbleSort
{
    public static void Sort<T>(IList<T> items, SortType st) where T : IComparable<T>
    {
        if (st == SortType.None) return;
        var n = items.Count;
        for (var pass = 1; pass <= n - 1; pass++)
        {
            var swapped = false;
            for (var j = 0; j <= n - 1 - pass; j++)
            {
                if (!OutOfOrder(items[j], items[j + 1], st)) continue;
                (items[j], items[j + 1]) = (items[j + 1], items[j]);
                swapped = true;
            }
            if (!swapped) return;
        }
    }

    private static bool OutOfOrder<T>(T earlier, T later, SortType st) where T : IComparable<T> => st switch
    {
        SortType.Asc => Extremes.Less(later, earlier),
        SortType.Dec => Extremes.Less(earlier, later),
        _ => false,
    };
}

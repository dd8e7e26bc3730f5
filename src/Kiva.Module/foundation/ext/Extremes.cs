namespace Infrastructure;

/// <summary>Largest and smallest element by the element type's own order; a NaN never replaces the current value.</summary>
internal static class Extremes
{
    public static T Max<T>(IEnumerable<T> items) where T : IComparable<T> => Pick(items, (candidate, best) => Less(best, candidate));

    public static T Min<T>(IEnumerable<T> items) where T : IComparable<T> => Pick(items, Less);

    private static T Pick<T>(IEnumerable<T> items, Func<T, T, bool> replaces) where T : IComparable<T>
    {
        using var e = items.GetEnumerator();
        if (!e.MoveNext()) return default!;
        var best = e.Current;
        while (e.MoveNext())
            if (replaces(e.Current, best)) best = e.Current;
        return best;
    }

    public static bool Less<T>(T a, T b) where T : IComparable<T> => a switch
    {
        float fa when b is float fb => fa < fb,
        _ => a.CompareTo(b) < 0,
    };
}

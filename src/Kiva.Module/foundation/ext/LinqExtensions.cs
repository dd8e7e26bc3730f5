/*
 * Adds search, selection and filtering to plain sequences. Each, the index searches, the pickers
 * and the list makers walk the source during the call, whereas WhereNotNull and both DistinctBy
 * forms are iterators that do their work only as the result is enumerated. IndexOf rests on
 * FindIndex, and MaxBy and MinBy share PickBy.
 */
using Kiva.Engine;

namespace Infrastructure;

/// <summary>
/// Sequence helpers. <see cref="DistinctBy{TSource,TKey}"/> has the same shape as the runtime's own, so call
/// it by its class where both are in scope.
/// </summary>
public static class LinqExtensions
{
    public static void Each<T>(this IEnumerable<T> items, Action<T> callback)
    {
        foreach (var item in items) callback(item);
    }

    /// <summary>
    /// Stops at the first match, so later elements are not read; -1 means no match.
    /// </summary>
    public static int FindIndex<T>(this IEnumerable<T> items, Func<T, bool> predicate)
    {
        var index = 0;
        foreach (var item in items)
        {
            if (predicate(item)) return index;
            index++;
        }
        return -1;
    }

    public static int IndexOf<T>(this IEnumerable<T> items, T item) =>
        items.FindIndex(x => EqualityComparer<T>.Default.Equals(x, item));

    public static T MaxBy<T, TValue>(this IEnumerable<T> source, Func<T, TValue> valueSelector, T defaultItem) =>
        PickBy(source, valueSelector, defaultItem, greater: true);

    public static T MinBy<T, TValue>(this IEnumerable<T> source, Func<T, TValue> valueSelector, T defaultItem) =>
        PickBy(source, valueSelector, defaultItem, greater: false);

    /// <summary>One walk; the selector runs once per element and ties keep the earlier element.</summary>
    private static T PickBy<T, TValue>(IEnumerable<T> source, Func<T, TValue> valueSelector, T defaultItem, bool greater)
    {
        // The full name is needed: plain Comparer in this class is the type DistinctBy uses, built
        // from a hash and an equality function.
        var order = System.Collections.Generic.Comparer<TValue>.Default;
        using var e = source.GetEnumerator();
        if (!e.MoveNext()) return defaultItem;
        var choice = e.Current;
        var best = valueSelector(choice);
        while (e.MoveNext())
        {
            var v = valueSelector(e.Current);
            var c = order.Compare(v, best);
            // Skips ties as well as losers: for the maximum of keys 2, 5, 5 the first 5 replaces
            // 2, and the second compares as 0 and is passed over.
            if (greater ? c <= 0 : c >= 0) continue;
            choice = e.Current;
            best = v;
        }
        return choice;
    }

    public static T? RandomOrDefault<T>(this IEnumerable<T> source)
    {
        // Copying first gives the count and the indexed access from a single walk of the source.
        var list = source.ToList();
        return list.Count == 0 ? default : list[RandomX.Range(0, list.Count)];
    }

    public static List<T>? ToListOrNull<T>(this IEnumerable<T> seq)
    {
        var list = seq.ToList();
        return list.Count == 0 ? null : list;
    }

    public static IEnumerable<T> WhereNotNull<T>(this IEnumerable<T?> source) where T : class
    {
        foreach (var item in source)
            if (item is not null) yield return item;
    }

    public static IEnumerable<TSource> DistinctBy<TSource, TKey>(this IEnumerable<TSource> source, Func<TSource, TKey> keySelector)
    {
        // Created when enumeration starts, so each new enumeration begins with an empty set.
        var seen = new HashSet<TKey>();
        foreach (var item in source)
            if (seen.Add(keySelector(item))) yield return item;
    }

    /// <summary>
    /// Items that the equality function treats as equal must also get the same hash, or the set can
    /// let both through.
    /// </summary>
    public static IEnumerable<TSource> DistinctBy<TSource>(this IEnumerable<TSource> source, Func<TSource, int> getHashCode, Func<TSource, TSource, bool> equality)
    {
        var seen = new HashSet<TSource>(Comparer<TSource>.Create(getHashCode, equality));
        foreach (var item in source)
            if (seen.Add(item)) yield return item;
    }
}

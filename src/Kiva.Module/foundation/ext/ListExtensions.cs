/*
 * Adds end access, joining, totals, extremes, sorting and text clean-up to List. Most methods only
 * choose an overload by element type and pass the list to a shared helper, so a change in
 * behaviour belongs in that helper. CombineSameItem builds a new list, while Remove edits the one
 * it is given.
 */
namespace Infrastructure;

/// <summary>List helpers; texts compare by exact character sequence.</summary>
public static class ListExtensions
{
    /// <summary>
    /// An empty list gives the type's default, which for numbers cannot be told from a stored 0.
    /// </summary>
    public static T? First<T>(this List<T> list) => list.Count > 0 ? list[0] : default;

    public static T? Last<T>(this List<T> list) => list.Count > 0 ? list[^1] : default;

    public static string ToCustomString<T>(this List<T>? list, char split) => ArrayExtensions.JoinTexts(list, split.ToString());

    /// <summary>
    /// The characters form one separator in their given order, not alternatives: ',' and ' ' join
    /// as ", ".
    /// </summary>
    public static string ToCustomString<T>(this List<T>? list, char[] splits) => ArrayExtensions.JoinTexts(list, new string(splits));

    public static int Sum(this List<int> list) => WrappingSum.Of(list);
    public static uint Sum(this List<uint> list) => WrappingSum.Of(list);
    public static float Sum(this List<float> list) => WrappingSum.Of(list);

    /// <summary>
    /// Extremes returns the default for an empty list, so the maximum and minimum are then 0.
    /// </summary>
    public static byte MaxValue(this List<byte> list) => Extremes.Max(list);
    public static int MaxValue(this List<int> list) => Extremes.Max(list);
    public static uint MaxValue(this List<uint> list) => Extremes.Max(list);
    public static float MaxValue(this List<float> list) => Extremes.Max(list);

    public static byte MinValue(this List<byte> list) => Extremes.Min(list);
    public static int MinValue(this List<int> list) => Extremes.Min(list);
    public static uint MinValue(this List<uint> list) => Extremes.Min(list);
    public static float MinValue(this List<float> list) => Extremes.Min(list);

    public static void Sort(this List<byte> list, SortType st) => BubbleSort.Sort(list, st);
    public static void Sort(this List<int> list, SortType st) => BubbleSort.Sort(list, st);
    public static void Sort(this List<uint> list, SortType st) => BubbleSort.Sort(list, st);
    public static void Sort(this List<float> list, SortType st) => BubbleSort.Sort(list, st);
    public static void Sort(this List<long> list, SortType st) => BubbleSort.Sort(list, st);

    /// <summary>Each distinct text once, in order of first occurrence; the input stays as it was.</summary>
    public static List<string> CombineSameItem(this List<string> list)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Add returns true only for a text not yet in the set, so a, b, a becomes a, b.
        return list.Where(seen.Add).ToList();
    }

    /// <summary>Removes the first equal text, or with <paramref name="sameItem"/> every one (then always true).</summary>
    public static bool Remove(this List<string> list, string str, bool sameItem)
    {
        if (!sameItem) return list.Remove(str);
        list.RemoveAll(s => string.Equals(s, str, StringComparison.Ordinal));
        return true;
    }
}

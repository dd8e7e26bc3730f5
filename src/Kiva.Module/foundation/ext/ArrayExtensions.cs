/*
 * Adds search, sum, extreme, sort, shuffle and text helpers to arrays. Most are thin overloads for
 * byte, int, uint and float that pass the work to WrappingSum, Extremes or BubbleSort, while the
 * generic ones work on their own. Sort and Shuffle change the array in place; ToList copies
 * elements into a new list.
 */
using System.Globalization;
using Infrastructure;
using Kiva.Engine;

/// <summary>Array helpers; sums wrap around on overflow and numbers are written in the invariant culture.</summary>
public static class ArrayExtensions
{
    /// <summary>The first element that <paramref name="item"/> reports equal through its own Equals; a null item throws.</summary>
    public static int IndexOf<T>(this T[] tArray, T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        for (var i = 0; i < tArray.Length; i++)
            if (item.Equals(tArray[i])) return i;
        return -1;
    }

    public static int IndexOf(this byte[] tArray, byte item) => Array.IndexOf(tArray, item);

    public static int IndexOf(this int[] tArray, int item) => Array.IndexOf(tArray, item);

    public static int IndexOf(this uint[] tArray, uint item) => Array.IndexOf(tArray, item);

    /// <summary>
    /// Compares with ==, so NaN is never found and 0 matches -0. The generic overload would find
    /// NaN, since it goes through Equals.
    /// </summary>
    public static int IndexOf(this float[] tArray, float item)
    {
        for (var i = 0; i < tArray.Length; i++)
            if (tArray[i] == item) return i;
        return -1;
    }

    public static int Sum(this int[] array) => WrappingSum.Of(array);

    public static uint Sum(this uint[] array) => WrappingSum.Of(array);

    public static float Sum(this float[] array) => WrappingSum.Of(array);

    public static byte MaxValue(this byte[] array) => Extremes.Max(array);
    public static int MaxValue(this int[] array) => Extremes.Max(array);
    public static uint MaxValue(this uint[] array) => Extremes.Max(array);
    public static float MaxValue(this float[] array) => Extremes.Max(array);

    public static byte MinValue(this byte[] array) => Extremes.Min(array);
    public static int MinValue(this int[] array) => Extremes.Min(array);
    public static uint MinValue(this uint[] array) => Extremes.Min(array);
    public static float MinValue(this float[] array) => Extremes.Min(array);

    /// <summary>
    /// Ascending [3, 1, 2] becomes [1, 2, 3] in the first pass, and the second pass finds no swap
    /// and stops. SortType.None leaves the order alone. Cost grows with the square of the length.
    /// </summary>
    public static void Sort(this byte[] array, SortType st) => BubbleSort.Sort(array, st);
    public static void Sort(this int[] array, SortType st) => BubbleSort.Sort(array, st);
    public static void Sort(this uint[] array, SortType st) => BubbleSort.Sort(array, st);
    public static void Sort(this float[] array, SortType st) => BubbleSort.Sort(array, st);

    /// <summary>
    /// An extension method can be called on a null reference, so callers need no check of their
    /// own.
    /// </summary>
    public static bool IsNullOrEmpty<T>(this T[]? array) => array is null || array.Length == 0;

    /// <summary>Fisher-Yates with the engine's random numbers.</summary>
    public static void Shuffle<T>(this T[] array)
    {
        for (var n = array.Length; n >= 2; n--)
        {
            // The index must stay below n. It may equal n - 1, which leaves the element in place;
            // slot n - 1 is then final, as later rounds only reach lower slots.
            var k = RandomX.Range(0, n);
            (array[n - 1], array[k]) = (array[k], array[n - 1]);
        }
    }

    public static string ToCustomString<T>(this T[]? tArray, char split) => JoinTexts(tArray, split.ToString());

    /// <summary>
    /// The characters together form one separator: ',' and ' ' turn 1 and 2 into "1, 2".
    /// </summary>
    public static string ToCustomString<T>(this T[]? tArray, char[] splits) => JoinTexts(tArray, new string(splits));

    /// <summary>The invariant text of every element joined by <paramref name="separator"/>; "" for no collection.</summary>
    internal static string JoinTexts<T>(IEnumerable<T>? items, string separator) =>
        items is null ? string.Empty : string.Join(separator, items.Select(item => Convert.ToString(item, CultureInfo.InvariantCulture)));

    /// <summary>The elements from <paramref name="offset"/> on; a negative offset throws.</summary>
    public static List<T> ToList<T>(this T[] tArray, int offset)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        // An offset past the end gives an empty list: length 3 and offset 5 would make the
        // capacity -2, which the List constructor rejects, hence the clamp to 0.
        var list = new List<T>(Math.Max(0, tArray.Length - offset));
        for (var i = offset; i < tArray.Length; i++) list.Add(tArray[i]);
        return list;
    }
}

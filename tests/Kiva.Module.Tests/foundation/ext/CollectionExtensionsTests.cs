/*
 * Checks the extension methods for dictionaries, arrays, lists and sequences, together with
 * MultiKeyDictionary and JsonHelper. Most tests feed a small literal collection to one helper and
 * compare the result, concentrating on empty input, ties, unsigned values and elements that are
 * missing. Some dictionary helpers also report through the log, which the shared capture collects.
 * Where a helper has the same name as a framework method, the test calls it through its static
 * class or picks the receiver's type to reach the intended overload.
 */
using Infrastructure;
using Kiva.Engine;
using Kiva.Module.Tests.Support;

namespace Kiva.Module.Tests.foundation.ext;

public sealed class CollectionExtensionsTests : IDisposable
{
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    private static Dictionary<string, int> Map(params (string Key, int Value)[] pairs) =>
        pairs.ToDictionary(p => p.Key, p => p.Value);

    [Fact]
    public void Missing_keys_answer_defaults_without_a_message()
    {
        var map = Map(("a", 1));
        Assert.Equal(9, map.GetValue("x", 9));
        Assert.Equal(0, map.TryGet("x"));
        // The default depends on the value type: 0 for int above, null for string here.
        Assert.Null(new Dictionary<int, string>().TryGet(3));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void First_and_last_of_an_empty_map_log_once_each_and_give_the_default_pair()
    {
        var empty = new Dictionary<string, int>();
        Assert.Equal(default, empty.First());
        Assert.Equal(default, empty.Last());
        Assert.Equal(["字典为空", "字典为空"], log.Messages(LogLevel.Info));
    }

    [Fact]
    public void First_and_last_follow_enumeration_order_with_a_removed_slot_reused()
    {
        var map = Map(("a", 1), ("b", 2), ("c", 3));
        map.Remove("a");
        map.Add("d", 4);
        // The dictionary puts "d" into the slot freed by "a", so enumeration runs d, b, c. First
        // and Last follow that order, not the order of insertion.
        Assert.Equal("d", map.First().Key);
        Assert.Equal("c", map.Last().Key);
        Assert.True(map.RemoveFirst());
        Assert.Equal(["b", "c"], map.GetKeys());
        Assert.False(new Dictionary<int, int>().RemoveFirst());
    }

    [Fact]
    public void MaxValue_keeps_the_earliest_of_equal_maxima_and_orders_bytes_unsigned()
    {
        // "b" and "c" tie at 7; only a strictly larger value replaces the current best, so the
        // earlier "b" stays.
        Assert.Equal(new KeyValuePair<string, int>("b", 7), Map(("a", 3), ("b", 7), ("c", 7)).MaxValue());
        // Read as a signed byte, 200 would be -56 and lose to 100, so this pair tells the two
        // orderings apart.
        var bytes = new Dictionary<string, byte> { ["x"] = 100, ["y"] = 200 };
        Assert.Equal("y", bytes.MaxValue().Key);
        // NaN stands between two ordinary numbers: it must neither become the maximum itself nor
        // stop the later 2 from winning.
        var floats = new Dictionary<string, float> { ["n"] = 1f, ["nan"] = float.NaN, ["m"] = 2f };
        Assert.Equal("m", floats.MaxValue().Key);
        Assert.Equal(default, new Dictionary<string, uint>().MaxValue());
        Assert.Equal(["dic is empty!"], log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// With two entries the valid indexes are 0 and 1, so these are the nearest values outside on
    /// either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void Get_outside_the_map_gives_the_default_pair(int index) =>
        Assert.Equal(default, Map(("a", 1), ("b", 2)).Get(index));

    [Fact]
    public void TryAdd_of_an_existing_key_logs_it_and_keeps_the_old_value()
    {
        // The braces look like a format placeholder; the key must reach the log unchanged and not
        // be treated as part of a format string.
        var map = Map(("k{1}", 1));
        // Called through its class because Dictionary has an instance TryAdd, which would win over
        // the extension and log nothing.
        DictionaryExtensions.TryAdd(map, "k{1}", 2);
        DictionaryExtensions.TryAdd(map, "n", 3);
        Assert.Equal(1, map["k{1}"]);
        Assert.Equal(3, map["n"]);
        Assert.Equal(["已存在相同的key:k{1}"], log.Messages(LogLevel.Info));
    }

    [Fact]
    public void AddRange_stops_at_a_duplicate_and_keeps_what_it_added()
    {
        var map = Map(("b", 0));
        // "a" goes in, "b" collides and throws, and "c" is never reached. There is no rollback, so
        // a caller that catches the exception has a partly merged map.
        Assert.Throws<ArgumentException>(() => map.AddRange(Map(("a", 1), ("b", 2), ("c", 3))));
        Assert.Equal(["b", "a"], map.GetKeys());
    }

    /// <summary>
    /// None and a number outside the enum both leave the order as it is instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(SortType.Asc, new[] { 1, 2, 3 })]
    [InlineData(SortType.Dec, new[] { 3, 2, 1 })]
    [InlineData(SortType.None, new[] { 3, 1, 2 })]
    [InlineData((SortType)7, new[] { 3, 1, 2 })]
    public void Sort_orders_in_place(SortType st, int[] expected)
    {
        var array = new[] { 3, 1, 2 };
        array.Sort(st);
        Assert.Equal(expected, array);
        var list = new List<int> { 3, 1, 2 };
        list.Sort(st);
        Assert.Equal(expected, list);
    }

    [Fact]
    public void Sort_and_extremes_treat_uint_and_byte_as_unsigned()
    {
        // 4000000000 does not fit a signed int; reinterpreted it would be -294967296 and sort
        // before 1.
        var values = new uint[] { 4000000000, 1 };
        values.Sort(SortType.Asc);
        Assert.Equal([1u, 4000000000], values);
        Assert.Equal(4000000000, new uint[] { 1, 4000000000 }.MaxValue());
        Assert.Equal((byte)200, new byte[] { 100, 200 }.MaxValue());
        Assert.Equal(0, Array.Empty<int>().MinValue());
    }

    [Fact]
    public void Integer_sums_wrap_around()
    {
        // The framework's own Sum for int throws on overflow, whereas this one wraps: int.MaxValue
        // + 1 becomes int.MinValue.
        Assert.Equal(int.MinValue, new[] { int.MaxValue, 1 }.Sum());
        Assert.Equal(0u, new List<uint> { uint.MaxValue, 1 }.Sum());
    }

    [Fact]
    public void Custom_strings_join_without_a_trailing_separator()
    {
        Assert.Equal("1,2,3", new List<int> { 1, 2, 3 }.ToCustomString(','));
        // With an array of separators, all its characters go between two elements, in order, and
        // none follow the last.
        Assert.Equal("1;|2", new[] { 1, 2 }.ToCustomString([';', '|']));
        Assert.Equal("", ((int[]?)null).ToCustomString(','));
        Assert.Equal("1.5", new[] { 1.5f }.ToCustomString(','));
    }

    /// <summary>
    /// An offset equal to the length is allowed and gives an empty list.
    /// </summary>
    [Theory]
    [InlineData(3, new int[0])]
    [InlineData(1, new[] { 2, 3 })]
    public void ToList_takes_the_elements_from_the_offset(int offset, int[] expected) =>
        Assert.Equal(expected, new[] { 1, 2, 3 }.ToList(offset));

    [Fact]
    public void Array_IndexOf_asks_the_item_and_a_null_item_throws()
    {
        Assert.Equal(1, new[] { "a", "b" }.IndexOf("b"));
        Assert.Equal(-1, new[] { "a" }.IndexOf("z"));
        // ThrowsAny also accepts subclasses such as ArgumentNullException. The sequence version of
        // IndexOf, in contrast, can look for null.
        Assert.ThrowsAny<ArgumentException>(() => new string?[] { null }.IndexOf((string?)null));
    }

    [Fact]
    public void Shuffle_keeps_every_element()
    {
        // A fixed seed makes the shuffle repeatable; the sorted comparison below proves that
        // nothing was lost or duplicated, not that the order changed.
        RandomX.InitState(7);
        var array = Enumerable.Range(0, 20).ToArray();
        array.Shuffle();
        Assert.Equal(Enumerable.Range(0, 20), array.Order());
    }

    [Fact]
    public void CombineSameItem_keeps_first_occurrences_and_leaves_the_input()
    {
        var input = new List<string> { "a", "b", "a", "c" };
        Assert.Equal(["a", "b", "c"], input.CombineSameItem());
        Assert.Equal(["a", "b", "a", "c"], input);
    }

    /// <summary>
    /// True removes each "a", false only the first one, leaving "a" and "b".
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "b" })]
    [InlineData(false, new[] { "a", "b" })]
    public void Remove_one_or_every_equal_text(bool sameItem, string[] expected)
    {
        var list = new List<string> { "a", "a", "b" };
        Assert.True(list.Remove("a", sameItem));
        Assert.Equal(expected, list);
    }

    [Fact]
    public void List_first_and_last_of_an_empty_list_are_default() =>
        Assert.Equal((null, null), (new List<string>().First(), new List<string>().Last()));

    [Fact]
    public void MaxBy_and_MinBy_keep_the_earlier_of_equal_values_and_call_the_selector_once_each()
    {
        var calls = 0;
        int Value((string Name, int V) x)
        {
            calls++;
            return x.V;
        }
        var items = new[] { ("a", 5), ("b", 9), ("c", 9), ("d", 5) };
        // The last argument is a fallback returned for an empty sequence; here "b" and "c" tie at
        // 9 and the earlier one is kept.
        Assert.Equal("b", LinqExtensions.MaxBy(items, Value, ("none", 0)).Item1);
        // Four items, four calls: the selector's result is remembered for the comparison and not
        // computed again.
        Assert.Equal(4, calls);
        Assert.Equal("a", LinqExtensions.MinBy(items, Value, ("none", 0)).Item1);
        // A lone element is returned even though there is nothing to compare it with; the fallback
        // must not take its place.
        Assert.Equal("only", LinqExtensions.MaxBy(new[] { ("only", 1) }, Value, ("none", 0)).Item1);
        Assert.Equal("none", LinqExtensions.MinBy(Array.Empty<(string, int)>(), Value, ("none", 0)).Item1);
    }

    [Fact]
    public void DistinctBy_yields_first_elements_of_each_key_afresh_on_every_walk()
    {
        var fruit = new[] { "apple", "avocado", "banana" };
        var byLetter = LinqExtensions.DistinctBy(fruit, f => f[0]);
        Assert.Equal(["apple", "banana"], byLetter);
        // The same query is walked twice on purpose: if the set of seen keys outlived one walk,
        // the second would come back empty.
        Assert.Equal(["apple", "banana"], byLetter);
        // The lengths are 5, 7 and 6, so no two keys match and all three words remain.
        var byLength = LinqExtensions.DistinctBy(fruit, f => f.Length, (a, b) => a.Length == b.Length);
        Assert.Equal(["apple", "avocado", "banana"], byLength);
    }

    [Fact]
    public void Sequence_helpers()
    {
        Assert.Null(Array.Empty<int>().ToListOrNull());
        Assert.Equal([1], new[] { 1 }.ToListOrNull());
        Assert.Equal(["a"], new[] { null, "a", null }.WhereNotNull());
        // AsEnumerable selects the sequence overload over the array one. Nulls count as positions,
        // so "y" is at 2.
        Assert.Equal(2, new[] { "x", null, "y" }.AsEnumerable().IndexOf("y"));
        Assert.Equal(1, new[] { "x", null }.AsEnumerable().IndexOf(null));
        Assert.Equal(-1, new[] { 1, 2 }.AsEnumerable().FindIndex(v => v > 5));
        Assert.Equal(0, Array.Empty<int>().RandomOrDefault());
        Assert.Equal(4, new[] { 4 }.RandomOrDefault());
    }

    [Fact]
    public void Each_closes_the_sequence_when_the_callback_throws()
    {
        var closed = false;
        IEnumerable<int> Items()
        {
            try
            {
                yield return 1;
                yield return 2;
            }
            finally
            {
                // Runs only if the enumerator is disposed, since the callback throws at the first
                // item and the iterator never reaches its end.
                closed = true;
            }
        }
        Assert.Throws<InvalidOperationException>(() => Items().Each(_ => throw new InvalidOperationException()));
        Assert.True(closed);
    }

    [Fact]
    public void MultiKeyDictionary_stores_an_inner_map_for_a_new_key_only_when_indexed()
    {
        var map = new MultiKeyDictionary<string, int, string>();
        Assert.False(map.ContainsKey("a", 1));
        // Asking for a missing key must not create an inner map as a side effect; the indexer on
        // the next line does.
        Assert.Empty(map);
        map["a"][1] = "one";
        Assert.True(map.ContainsKey("a", 1));
        // Merely reading an unknown key through the indexer stores an empty inner map, which is
        // why Count is 2 afterwards.
        Assert.Empty(map["b"]);
        Assert.Equal(2, map.Count);
    }

    [Serializable]
    public class Row
    {
        /// <summary>
        /// The field names appear verbatim in the expected JSON, so renaming one changes the
        /// serialized form.
        /// </summary>
        public int id;
        public string? name;
    }

    [Fact]
    public void JsonHelper_wraps_arrays_in_Items()
    {
        var json = JsonHelper.ToJson(new[] { new Row { id = 1, name = "a" } });
        Assert.Equal("{\"Items\":[{\"id\":1,\"name\":\"a\"}]}", json);
        // FromJson expects the same Items wrapper that ToJson writes and returns the bare array.
        var back = JsonHelper.FromJson<Row>(json)!;
        Assert.Equal(("a", 1), (back[0].name, back[0].id));
        Assert.Contains("\n", JsonHelper.ToJson(new[] { 1 }, prettyPrint: true));
    }
}

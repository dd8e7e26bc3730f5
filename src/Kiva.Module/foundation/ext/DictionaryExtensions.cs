/*
 * Extends Dictionary with chained edits, lenient reads, positional access and largest-value
 * search. The editing methods change the map they receive and return that same instance, so calls
 * can be chained. Reads that find nothing return a default instead of throwing, and some of them
 * also log. The MaxValue overloads share MaxPair, which compares through Extremes.Less. Dictionary
 * does not promise insertion order, so a positional result can shift after removals and additions.
 */
namespace Infrastructure;

/// <summary>Map helpers; "first", "last" and positions follow the map's enumeration order.</summary>
public static class DictionaryExtensions
{
    /// <summary>
    /// Goes through the indexer, which overwrites an existing key where Add would throw.
    /// </summary>
    public static Dictionary<TKey, TValue> AddOrReplace<TKey, TValue>(this Dictionary<TKey, TValue> dict, TKey key, TValue value)
        where TKey : notnull
    {
        dict[key] = value;
        return dict;
    }

    /// <summary>Adds the pairs in order; a key already present throws, and the pairs added before it stay.</summary>
    public static Dictionary<TKey, TValue> AddRange<TKey, TValue>(this Dictionary<TKey, TValue> dict, IEnumerable<KeyValuePair<TKey, TValue>> values)
        where TKey : notnull
    {
        foreach (var pair in values) dict.Add(pair.Key, pair.Value);
        return dict;
    }

    /// <summary>Adds the pair when the key is new; otherwise logs and keeps the old value. Call it by its class: the map's own TryAdd hides it.</summary>
    public static Dictionary<TKey, TValue> TryAdd<TKey, TValue>(Dictionary<TKey, TValue> dict, TKey key, TValue value)
        where TKey : notnull
    {
        if (dict.ContainsKey(key)) Debugger.Log("已存在相同的key:{0}", key);
        else dict.Add(key, value);
        return dict;
    }

    /// <summary>
    /// A missing key leaves the map unchanged, and the result does not tell whether something was
    /// removed.
    /// </summary>
    public static Dictionary<TKey, TValue> TryDelete<TKey, TValue>(this Dictionary<TKey, TValue> dict, TKey key) where TKey : notnull
    {
        dict.Remove(key);
        return dict;
    }

    /// <summary>
    /// A missing key gives the type's default, so a stored 0 or null looks the same as no entry;
    /// use TryGetValue where that matters.
    /// </summary>
    public static TValue? TryGet<TKey, TValue>(this Dictionary<TKey, TValue> dict, TKey key) where TKey : notnull =>
        dict.TryGetValue(key, out var value) ? value : default;

    /// <summary>
    /// The fallback is returned but not stored, and a key that holds null gives null, not the
    /// fallback.
    /// </summary>
    public static TValue GetValue<TKey, TValue>(this Dictionary<TKey, TValue> dict, TKey key, TValue defaultValue) where TKey : notnull =>
        dict.TryGetValue(key, out var value) ? value : defaultValue;

    public static KeyValuePair<TKey, TValue> First<TKey, TValue>(this Dictionary<TKey, TValue> dic) where TKey : notnull
    {
        foreach (var pair in dic) return pair;
        Debugger.Log("字典为空");
        return default;
    }

    public static KeyValuePair<TKey, TValue> Last<TKey, TValue>(this Dictionary<TKey, TValue> dic) where TKey : notnull
    {
        if (dic.Count == 0)
        {
            Debugger.Log("字典为空");
            return default;
        }
        KeyValuePair<TKey, TValue> last = default;
        foreach (var pair in dic) last = pair;
        return last;
    }

    /// <summary>
    /// Walks the entries up to the index, so the cost grows with it and a loop over all positions
    /// is quadratic. An index outside 0..Count-1 gives a default pair.
    /// </summary>
    public static KeyValuePair<TKey, TValue> Get<TKey, TValue>(this Dictionary<TKey, TValue> dict, int index) where TKey : notnull
    {
        if (index < 0 || index >= dict.Count) return default;
        return dict.ElementAt(index);
    }

    public static bool RemoveFirst<TKey, TValue>(this Dictionary<TKey, TValue> dic) where TKey : notnull
    {
        // Changing the map inside its own foreach works here only because the return leaves the
        // loop before the enumerator moves again.
        foreach (var pair in dic) return dic.Remove(pair.Key);
        return false;
    }

    public static KeyValuePair<TKey, byte> MaxValue<TKey>(this Dictionary<TKey, byte> dict) where TKey : notnull => MaxPair(dict);

    public static KeyValuePair<TKey, int> MaxValue<TKey>(this Dictionary<TKey, int> dict) where TKey : notnull => MaxPair(dict);

    public static KeyValuePair<TKey, uint> MaxValue<TKey>(this Dictionary<TKey, uint> dict) where TKey : notnull => MaxPair(dict);

    public static KeyValuePair<TKey, float> MaxValue<TKey>(this Dictionary<TKey, float> dict) where TKey : notnull => MaxPair(dict);

    private static KeyValuePair<TKey, TValue> MaxPair<TKey, TValue>(Dictionary<TKey, TValue> dict)
        where TKey : notnull where TValue : IComparable<TValue>
    {
        if (dict.Count == 0)
        {
            Debugger.Log("dic is empty!");
            return default;
        }
        var best = dict.First();
        // Strictly smaller is the test, so ties keep the pair met first: values 3, 7, 7 give the
        // first 7.
        foreach (var pair in dict)
            if (Extremes.Less(best.Value, pair.Value)) best = pair;
        return best;
    }

    /// <summary>
    /// Copies the keys, so the caller can remove entries from the map while looping over the
    /// result.
    /// </summary>
    public static List<TKey> GetKeys<TKey, TValue>(this Dictionary<TKey, TValue> dict) where TKey : notnull => new(dict.Keys);

    public static TKey[] GetKeyArray<TKey, TValue>(this Dictionary<TKey, TValue> dict) where TKey : notnull => dict.Keys.ToArray();

    public static List<TValue> GetValues<TKey, TValue>(this Dictionary<TKey, TValue> dict) where TKey : notnull => new(dict.Values);

    public static TValue[] GetValueArray<TKey, TValue>(this Dictionary<TKey, TValue> dict) where TKey : notnull => dict.Values.ToArray();
}

namespace _Scripts.Logic.Config;

/// <summary>The action table "3da_action" (rows in use only), filled once per process.</summary>
public static class AnimationConfig
{
    public const string TableName = "3da_action";

    private static readonly IdTable<AnimationData> Table = new(TableName, r => r.id);
    private static readonly Dictionary<int, List<AnimationData>> _animationDataByTag = new();

    public static IReadOnlyDictionary<int, AnimationData> dict => Table.Rows;

    public static bool IsHasData() => Table.HasRows;

    public static void Deserialize(string? text)
    {
        if (Table.Fill(text, skipEmptyText: true, keep: r => r.isUsed == 1))
            Debugger.Log("AnimationConfig..length " + Table.Rows.Count);
    }

    /// <summary>The action, or row 0 for an id that is not in use.</summary>
    public static AnimationData? GetAnimData(int id) => Table.GetOrRow0(id);

    public static List<int> Keys() => Table.Keys();

    /// <summary>The actions of a picker tab by ascending order; the same list on every later call. Nothing is
    /// kept while the table is still empty, so a tab asked for before the load fills once it has loaded.</summary>
    public static List<AnimationData> GetAnimDataByTag(int tag)
    {
        if (_animationDataByTag.TryGetValue(tag, out var cached)) return cached;
        var list = Table.Rows.Values.Where(r => r.tag == tag).OrderBy(r => r.order).ToList();
        if (IsHasData()) _animationDataByTag[tag] = list;
        return list;
    }

    /// <summary>The facing at a stand: the row's angle for that stand plus 180, or 180 without one.</summary>
    public static float GetRoleRotation(AnimationData? animData, int posId)
    {
        var items = string.IsNullOrEmpty(animData?.rotation) ? [] : animData.rotation.Split(';');
        return posId >= 0 && items.Length > posId ? ConfigNumbers.FloatOrZero(items[posId]) + 180f : 180f;
    }

    public static float GetRoleRotation(int animId, int posId) => GetRoleRotation(GetAnimData(animId), posId);

    internal static void Reset()
    {
        Table.Reset();
        _animationDataByTag.Clear();
    }
}

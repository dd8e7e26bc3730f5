namespace _Scripts.Logic.Config;

/// <summary>The action table "3da_action" (rows in use only), filled once per process.</summary>
public static class AnimationConfig
{
    public const string TableName = "3da_action";

    private static OrderedDictionary<int, AnimationData> _dict = new();
    private static readonly Dictionary<int, List<AnimationData>> _animationDataByTag = new();

    public static IReadOnlyDictionary<int, AnimationData> dict => _dict;

    public static bool IsHasData() => _dict.Count > 0;

    public static void Deserialize(string? text)
    {
        if (IsHasData() || string.IsNullOrEmpty(text)) return;
        var used = ConfigRows.Parse<AnimationData>(TableName, text).Where(r => r.isUsed == 1);
        _dict = ConfigRows.ById(TableName, used, r => r.id);
        Debugger.Log("AnimationConfig..length " + _dict.Count);
    }

    /// <summary>The action, or row 0 for an id that is not in use.</summary>
    public static AnimationData? GetAnimData(int id) => _dict.GetValueOrDefault(id) ?? _dict.GetValueOrDefault(0);

    public static List<int> Keys() => _dict.Keys.ToList();

    /// <summary>The actions of a picker tab by ascending order; the same list on every later call. Nothing is
    /// kept while the table is still empty, so a tab asked for before the load fills once it has loaded.</summary>
    public static List<AnimationData> GetAnimDataByTag(int tag)
    {
        if (_animationDataByTag.TryGetValue(tag, out var cached)) return cached;
        var list = _dict.Values.Where(r => r.tag == tag).OrderBy(r => r.order).ToList();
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
        _dict = new();
        _animationDataByTag.Clear();
    }
}

namespace _Scripts.Logic.Config;

/// <summary>A row of "3da_avatar_constant".</summary>
public sealed class GlobalConstantConfigData
{
    public string? key;
    public string? value;
    public string? describe;
}

/// <summary>Named constants of "3da_avatar_constant" with the built-in defaults used while the table is empty,
/// lacks a key, or holds a value that does not read as the getter's kind.</summary>
public static class GlobalConstantConfig
{
    public const string TableName = "3da_avatar_constant";

    private static readonly OrderedDictionary<string, string?> _dict = new(StringComparer.Ordinal);

    public static bool IsHasData() => _dict.Count > 0;

    /// <summary>Adds the rows in order; a key that occurs twice fails the load at that row, and the rows before
    /// it stay.</summary>
    public static void Deserialize(string? text)
    {
        if (IsHasData() || string.IsNullOrEmpty(text)) return;
        foreach (var row in ConfigRows.Parse<GlobalConstantConfigData>(TableName, text))
            if (!_dict.TryAdd(row.key ?? "", row.value))
                throw new ConfigFormatException($"{TableName}: key {row.key} occurs twice");
    }

    private static string? Value(string key) => _dict.GetValueOrDefault(key);

    public static float GetDataByKey(string key, float defaultVal) =>
        IsHasData() && ConfigNumbers.TryFloat(Value(key), out var v) ? v : defaultVal;

    private static int Int(string key, int defaultVal) => (int)GetDataByKey(key, defaultVal);

    /// <summary>The two ";" items of a value, or null unless there are exactly two that read as numbers.</summary>
    private static (float A, float B)? Pair(string key)
    {
        var items = Value(key)?.Split(';');
        if (items is not { Length: 2 }) return null;
        return ConfigNumbers.TryFloat(items[0], out var a) && ConfigNumbers.TryFloat(items[1], out var b) ? (a, b) : null;
    }

    private static (int, int) IntPair(string key, (int, int) defaultVal) =>
        Pair(key) is (var a, var b) ? ((int)MathF.Truncate(a), (int)MathF.Truncate(b)) : defaultVal;

    public static int GetAndroidResVer() => Int("AndroidResVer", 1);

    public static int GetIosResVer() => Int("iOSResVer", 1);

    public static int GetStatusLimit() => Int("StatusLimit", 8);

    public static float GetFirstGuideWaitTime() => GetDataByKey("FirstGuideWaitTime", 30);

    public static float GetSelfStatusInterval() => GetDataByKey("SelfStatusInterval", 5);

    public static float GetOtherStatusInterval() => GetDataByKey("OtherStatusInterval", 5);

    public static float GetBulletIntervalTime() => GetDataByKey("BulletIntervalTime", 2);

    public static float GetBulletMoveTime() => GetDataByKey("BulletMoveTime", 7);

    public static (int, int) GetGroupAnimTime() => IntPair("GroupAnimTime", (15, 5));

    public static (int, int) GetInteractionTime() => IntPair("InteractionTime", (10, 5));

    /// <summary>The smaller number is the minimum age, the larger the maximum.</summary>
    public static (int Min, int Max) GetRegisterAgeRange()
    {
        var (a, b) = IntPair("RegisterAgeRage", (10, 50));
        return (Math.Min(a, b), Math.Max(a, b));
    }

    public static (float, float) GetRefreshAvatarOffsets() => Pair("RefreshAvatarOffsets") is (var a, var b) ? (a, b) : (1.01f, 1.07f);

    /// <summary>The vertical lanes of the scrolling texts: every ";" item as an integer.</summary>
    public static List<int> GetBulletTipsYPos()
    {
        var items = Value("BulletPosition")?.Split(';');
        if (items is null) return [-240, -190];
        var lanes = new List<int>(items.Length);
        foreach (var item in items)
        {
            if (!ConfigNumbers.TryInt(item, out var lane)) return [-240, -190];
            lanes.Add(lane);
        }
        return lanes;
    }

    /// <summary>The suggested status texts, trimmed, empty items included.</summary>
    public static List<string> GetRandomState() =>
        Value("HpRandomState") is { } v ? v.Split(';').Select(s => s.Trim()).ToList() : [];

    internal static void Reset() => _dict.Clear();
}

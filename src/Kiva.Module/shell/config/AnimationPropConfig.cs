namespace _Scripts.Logic.Config;

/// <summary>The prop table "3da_action_prop", filled once per process.</summary>
public static class AnimationPropConfig
{
    public const string TableName = "3da_action_prop";

    private static OrderedDictionary<int, AnimationPropData> _dict = new();

    public static IReadOnlyDictionary<int, AnimationPropData> dict => _dict;

    public static bool IsHasData() => _dict.Count > 0;

    public static void Deserialize(string? text)
    {
        if (IsHasData() || string.IsNullOrEmpty(text)) return;
        _dict = ConfigRows.ById(TableName, ConfigRows.Parse<AnimationPropData>(TableName, text), r => r.id);
        Debugger.Log("AnimationPropConfig..length " + _dict.Count);
    }

    /// <summary>The prop, or row 0 for an id the table lacks.</summary>
    public static AnimationPropData? GetAnimData(int id) => _dict.GetValueOrDefault(id) ?? _dict.GetValueOrDefault(0);

    public static List<int> Keys() => _dict.Keys.ToList();

    internal static void Reset() => _dict = new();
}

namespace _Scripts.Logic.Config;

/// <summary>The prop table "3da_action_prop", filled once per process.</summary>
public static class AnimationPropConfig
{
    public const string TableName = "3da_action_prop";

    private static readonly IdTable<AnimationPropData> Table = new(TableName, r => r.id);

    public static IReadOnlyDictionary<int, AnimationPropData> dict => Table.Rows;

    public static bool IsHasData() => Table.HasRows;

    public static void Deserialize(string? text)
    {
        if (Table.Fill(text, skipEmptyText: true)) Debugger.Log("AnimationPropConfig..length " + Table.Rows.Count);
    }

    /// <summary>The prop, or row 0 for an id the table lacks.</summary>
    public static AnimationPropData? GetAnimData(int id) => Table.GetOrRow0(id);

    public static List<int> Keys() => Table.Keys();

    internal static void Reset() => Table.Reset();
}

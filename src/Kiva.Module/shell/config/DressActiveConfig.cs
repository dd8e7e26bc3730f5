namespace _Scripts.Logic.Config;

/// <summary>A row of "3da_active": the label of outfits handed out for a time-limited activity.</summary>
public sealed class DressActiveData
{
    public int id;
    public string? text;
    public string? bg;
    public string? color;
}

/// <summary>The activity table "3da_active", filled once per process.</summary>
public static class DressActiveConfig
{
    public const string TableName = "3da_active";

    private static OrderedDictionary<int, DressActiveData> _dict = new();

    public static IReadOnlyDictionary<int, DressActiveData> dict => _dict;

    public static bool IsHasData() => _dict.Count > 0;

    public static void Deserialize(string? text)
    {
        if (IsHasData() || text is null) return;
        _dict = ConfigRows.ById(TableName, ConfigRows.Parse<DressActiveData>(TableName, text), r => r.id);
    }

    public static DressActiveData? GetData(int id) => _dict.GetValueOrDefault(id);

    internal static void Reset() => _dict = new();
}

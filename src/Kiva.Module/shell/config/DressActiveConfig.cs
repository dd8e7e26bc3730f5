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

    private static readonly IdTable<DressActiveData> Table = new(TableName, r => r.id);

    public static IReadOnlyDictionary<int, DressActiveData> dict => Table.Rows;

    public static bool IsHasData() => Table.HasRows;

    public static void Deserialize(string? text)
    {
        Table.Fill(text, skipEmptyText: false);
    }

    public static DressActiveData? GetData(int id) => Table.Get(id);

    internal static void Reset() => Table.Reset();
}

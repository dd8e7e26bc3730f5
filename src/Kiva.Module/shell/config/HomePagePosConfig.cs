using System.Numerics;

namespace _Scripts.Logic.Config;

/// <summary>A row of "3da_home_pos": one layout of the square. Each ";" entry of <see cref="positon"/> is
/// "x|y|z|direction"; <see cref="rotation"/> holds one angle per stand.</summary>
public sealed class HomePagePosData
{
    public int id;
    public string? positon;
    public string? rotation;

    private string[] Entries => (positon ?? "").Split(';');

    /// <summary>The stands' positions; a field that is missing or no number reads as 0.</summary>
    public List<Vector3> GetPosList() => Entries.Select(e =>
    {
        var f = e.Split('|');
        return new Vector3(Field(f, 0).ToFloat(), Field(f, 1).ToFloat(), Field(f, 2).ToFloat());
    }).ToList();

    /// <summary>The stands' direction flags (the home page compares them with "1"); "0" where one is missing.</summary>
    public List<string> GetDirectionList() => Entries.Select(e => Field(e.Split('|'), 3) ?? "0").ToList();

    public string GetDirection(int index)
    {
        var list = GetDirectionList();
        return index >= 0 && index < list.Count ? list[index] : "0";
    }

    /// <summary>The stands' angles; an item that is no number reads as 0.</summary>
    public List<float> GetRotationList() => (rotation ?? "").Split(';').Select(ConfigNumbers.FloatOrZero).ToList();

    private static string? Field(string[] fields, int i) => i < fields.Length ? fields[i] : null;
}

/// <summary>The layout table "3da_home_pos", filled once per process.</summary>
public static class HomePagePosConfig
{
    public const string TableName = "3da_home_pos";

    private static readonly IdTable<HomePagePosData> Table = new(TableName, r => r.id);

    public static IReadOnlyDictionary<int, HomePagePosData> dict => Table.Rows;

    public static bool IsHasData() => Table.HasRows;

    public static void Deserialize(string? text)
    {
        if (Table.Fill(text, skipEmptyText: false)) Debugger.Log("HomePagePosConfig..length " + Table.Rows.Count);
    }

    /// <summary>The layout, or row 0 for an id the table lacks; null on an empty table.</summary>
    public static HomePagePosData? GetData(int id) => Table.GetOrRow0(id);

    /// <summary>A layout chosen uniformly; null on an empty table.</summary>
    public static HomePagePosData? GetRandomData() =>
        Table.HasRows ? Table.At(Random.Shared.Next(Table.Rows.Count)) : null;

    public static List<int> Keys() => Table.Keys();

    internal static void Reset() => Table.Reset();
}

namespace _Scripts.Logic.Config;

/// <summary>A row of "3da_suit": the ids of a suit's parts, as texts separated by ";".</summary>
public sealed class SuitData
{
    public int id;
    public string? suits;

    /// <summary>The part ids in order, untrimmed, empty items included.</summary>
    public List<string> GetSuits() => (suits ?? "").Split(';').ToList();
}

/// <summary>The suit table "3da_suit", filled once per process.</summary>
public static class SuitConfig
{
    public const string TableName = "3da_suit";

    private static readonly IdTable<SuitData> Table = new(TableName, r => r.id);

    public static IReadOnlyDictionary<int, SuitData> dict => Table.Rows;

    public static bool IsHasData() => Table.HasRows;

    public static void Deserialize(string? text)
    {
        if (Table.Fill(text, skipEmptyText: false)) Debugger.Log("SuitConfig..length " + Table.Rows.Count);
    }

    public static SuitData? GetData(int id) => Table.Get(id);

    /// <summary>The id of the first suit, in table order, all of whose parts are worn; 0 when none is.</summary>
    public static int IsSuit(List<string> cfgs)
    {
        var worn = cfgs.Where(c => c != "0").ToList();
        foreach (var suit in Table.Rows.Values)
            if (IsContainsAll(worn, suit.GetSuits())) return suit.id;
        return 0;
    }

    /// <summary>Every text of <paramref name="ListB"/> occurs in <paramref name="ListA"/> (exact comparison).</summary>
    public static bool IsContainsAll(List<string> ListA, List<string> ListB) =>
        ListB.All(b => ListA.Contains(b, StringComparer.Ordinal));

    internal static void Reset() => Table.Reset();
}

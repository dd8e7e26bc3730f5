using Observers;
using Net.Http;

namespace _Scripts.Logic.Config;

/// <summary>The outfit table "3da_equipment", filled once per process.</summary>
public static class OutfitConfig
{
    public const string TableName = "3da_equipment";

    private static readonly IdTable<OutfitData> Table = new(TableName, r => r.id);

    public static IReadOnlyDictionary<int, OutfitData> dict => Table.Rows;

    public static bool IsHasData() => Table.HasRows;

    public static void Deserialize(string? text)
    {
        if (IsHasData() || text is null) return;
        Facade.Instance?.SendNotification("UpdateConfigData");
        Table.Fill(text, skipEmptyText: false);
        Debugger.Log("OutfitConfig..length " + Table.Rows.Count);
    }

    public static OutfitData? GetData(int id)
    {
        Debugger.Log("OutfitData" + id);
        return Table.Get(id);
    }

    /// <summary>One wardrobe tab: the owned outfits of that type in the owned list's order, or without a list
    /// the default catalogue (category 1) of that type in table order.</summary>
    public static List<OutfitData> GetOutfitList(int type, List<Mapi.DressInfo>? infos)
    {
        List<OutfitData> list;
        if (infos is not null)
        {
            list = infos.Select(i => Table.Get(i.id)).OfType<OutfitData>().Where(r => r.type == type).ToList();
            Debugger.Log("infos!=nul dict========= " + list.Count + "config length " + Table.Rows.Count);
        }
        else
        {
            list = Table.Rows.Values.Where(r => r.category == 1 && r.type == type).ToList();
            Debugger.Log("infos=nul dict========= " + list.Count + "config length " + Table.Rows.Count);
        }
        return list;
    }

    internal static void Reset() => Table.Reset();
}

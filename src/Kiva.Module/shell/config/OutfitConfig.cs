using Observers;
using Net.Http;

namespace _Scripts.Logic.Config;

/// <summary>The outfit table "3da_equipment", filled once per process.</summary>
public static class OutfitConfig
{
    public const string TableName = "3da_equipment";

    private static OrderedDictionary<int, OutfitData> _dict = new();

    public static IReadOnlyDictionary<int, OutfitData> dict => _dict;

    public static bool IsHasData() => _dict.Count > 0;

    public static void Deserialize(string? text)
    {
        if (IsHasData() || text is null) return;
        Facade.Instance?.SendNotification("UpdateConfigData");
        _dict = ConfigRows.ById(TableName, ConfigRows.Parse<OutfitData>(TableName, text), r => r.id);
        Debugger.Log("OutfitConfig..length " + _dict.Count);
    }

    public static OutfitData? GetData(int id)
    {
        Debugger.Log("OutfitData" + id);
        return _dict.GetValueOrDefault(id);
    }

    /// <summary>One wardrobe tab: the owned outfits of that type in the owned list's order, or without a list
    /// the default catalogue (category 1) of that type in table order.</summary>
    public static List<OutfitData> GetOutfitList(int type, List<Mapi.DressInfo>? infos)
    {
        List<OutfitData> list;
        if (infos is not null)
        {
            list = infos.Select(i => _dict.GetValueOrDefault(i.id)).OfType<OutfitData>().Where(r => r.type == type).ToList();
            Debugger.Log("infos!=nul dict========= " + list.Count + "config length " + _dict.Count);
        }
        else
        {
            list = _dict.Values.Where(r => r.category == 1 && r.type == type).ToList();
            Debugger.Log("infos=nul dict========= " + list.Count + "config length " + _dict.Count);
        }
        return list;
    }

    internal static void Reset() => _dict = new();
}

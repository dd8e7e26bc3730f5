using System.Globalization;
using System.Text.Json;
using Kiva.Servers.AppServer.Storage;

namespace Kiva.Servers.AppServer.Api;

/// <summary>
/// What a user may wear in a saved avatar: the free catalogue (outfit rows of category 1) and the outfits they own
/// that have not expired, each in the slot of its type. Anything else is refused with the reason the page shows.
/// </summary>
public static class WearableCheck
{
    public const string NotOwned = "未拥有,不能保存";
    public const string Expired = "已过期,不可穿戴";
    private const string EquipmentTable = "3da_equipment";

    private static readonly (string Slot, int Type)[] Slots =
        [("FaceSlot", 1), ("HairSlot", 2), ("OverallSlot", 3), ("ClothSlot", 4), ("PantSlot", 5), ("ShoesSlot", 6), ("CharmSlot", 7)];

    private sealed record Row(string Name, int Type, int Category);

    /// <summary>Checks a description in the stored form (every slot an id text).</summary>
    public static void Check(AppServices services, long uid, string description)
    {
        using var doc = JsonDocument.Parse(description);
        var rows = Rows(services.Tables);
        List<OwnedOutfitStore.Owned>? owned = null;
        var nowSeconds = services.Clock.GetUtcNow().ToUnixTimeSeconds();
        foreach (var (slot, type) in Slots)
        {
            var id = int.Parse(doc.RootElement.GetProperty(slot).GetString()!, CultureInfo.InvariantCulture);
            if (id == 0) continue;
            if (!rows.TryGetValue(id, out var row)) throw ApiError.Forbidden($"没有编号为{id}的服饰");
            if (row.Type != type) throw ApiError.BadRequest(slot);
            if (row.Category == 1) continue;
            owned ??= services.Owned.List(uid);
            var entries = owned.Where(o => o.Id == id).ToList();
            if (entries.Count == 0) throw ApiError.Forbidden(row.Name + NotOwned);
            // The same second-based test as the wardrobe's: an outfit is worn up to its dead time's second.
            if (entries.All(o => o.DeadTime != 0 && o.DeadTime / 1000 < nowSeconds)) throw ApiError.Forbidden(row.Name + Expired);
        }
    }

    private static Dictionary<int, Row> Rows(ConfigTableStore tables)
    {
        var result = new Dictionary<int, Row>();
        foreach (var r in tables.Rows(EquipmentTable))
        {
            if (!r.TryGetProperty("id", out var id) || !id.TryGetInt32(out var key)) continue;
            result.TryAdd(key, new Row(
                r.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : key.ToString(CultureInfo.InvariantCulture),
                r.TryGetProperty("type", out var t) && t.TryGetInt32(out var tv) ? tv : -1,
                r.TryGetProperty("category", out var c) && c.TryGetInt32(out var cv) ? cv : 0));
        }
        return result;
    }
}

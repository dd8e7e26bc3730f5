/*
 * Turns the battle card reply into what the profile page shows. Start passes OnCard to the
 * request; OnCard fills the item and tag grids with copies of hidden templates, then writes the
 * counts, rates, rank and name. Missing values fall back to a default text, and missing scene
 * references are skipped, so a partial card still renders.
 */
using System.Text.Json;
using Battle.Lobby;
using Kiva.Engine;
using Kiva.Engine.UI;
using Net.Http;

namespace Battle.Profile;

public sealed partial class UserPageController
{
    /// <summary>At most this many items and this many tags are shown.</summary>
    public const int MaxShown = 6;

    public const string Unranked = "未上榜";

    private void OnCard(HttpResult? reply)
    {
        // A reply that comes after the page is destroyed is dropped here, before scene objects are
        // touched.
        if (reply is not { success: true } || ReplyPayload.Element(reply.result) is not { ValueKind: JsonValueKind.Object } card || !IsAlive) return;
        RenderImages(List(card, "userGumlo"));
        RenderTags(List(card, "hobbyTags"));
        // Prefixes the three current labels: a desc of "S1" gives "S1排名：", an empty one just
        // "排名：".
        var desc = ReplyValues.Text(card, "desc");
        Set(battleCount, Count(card, "combatCount"));
        // The rate is shown as sent, without scaling: 55 reads "55%", 0.55 reads "0.55%".
        Set(winPercentage, Rate(card, "winRate"));
        Set(rankCountName, desc + "排名：");
        // Only a missing or null rank counts as unranked; a rank of 0 shows "0".
        Set(rankCount, Has(card, "rank") ? ReplyValues.Text(card, "rank") : Unranked);
        Set(curBattleCountName, desc + "对战：");
        Set(curBattleCount, Count(card, "curCombatCount"));
        Set(curWinPercentageName, desc + "胜率：");
        Set(curWinPercentage, Rate(card, "curWinRate"));
        Set(nickName, ReplyValues.Text(card, "nickname"));
    }

    /// <summary>A tile per item, the first six: its picture by address and its rarity badge.</summary>
    public void RenderImages(IReadOnlyList<JsonElement> items)
    {
        foreach (var item in items.Take(MaxShown))
        {
            // Copy gives null only when the template or grid is not set, which holds for the
            // remaining items too, so the loop ends.
            if (Copy(imagePrefab, GumloGridLayout) is not { } tile) break;
            RemotePicture.Load(tile.Find("GumloImg")?.GetComponent<Image>(), ReplyValues.Text(item, "gumloIcon"));
            // A category other than SSR or SR, or none at all, gets the R badge.
            if (tile.Find("GumloLevel")?.GetComponent<Image>() is { } level)
                level.Sprite = ReplyValues.Text(item, "categoryName") switch { "SSR" => SSR, "SR" => SR, _ => R };
        }
    }

    /// <summary>A tag per hobby, the first six.</summary>
    public void RenderTags(IReadOnlyList<JsonElement> tags)
    {
        foreach (var tag in tags.Take(MaxShown))
        {
            if (Copy(tagPrefab, TagGridLayout) is not { } copy) break;
            Set(copy.Find("tagText")?.GetComponent<Text>(), ReplyValues.Text(tag, "hobbyName"));
        }
    }

    private static Transform? Copy(RectTransform? template, RectTransform? grid)
    {
        if (template is null || grid is null) return null;
        var copy = EngineObject.Instantiate(template.GameObject, grid);
        // Start switches the template off, so the copy is switched on here.
        copy.SetActive(true);
        return copy.Transform;
    }

    /// <summary>
    /// Needs a JSON object, which OnCard has checked, as TryGetProperty throws on other kinds; a
    /// missing or non-array member gives an empty list and so no tiles.
    /// </summary>
    private static IReadOnlyList<JsonElement> List(JsonElement card, string name) =>
        card.TryGetProperty(name, out var list) && list.ValueKind == JsonValueKind.Array ? list.EnumerateArray().ToList() : [];

    private static bool Has(JsonElement card, string name) =>
        card.TryGetProperty(name, out var v) && v.ValueKind is not (JsonValueKind.Null or JsonValueKind.Undefined);

    /// <summary>A count with "次"; none given reads "0次".</summary>
    private static string Count(JsonElement card, string name) =>
        (ReplyValues.Text(card, name) is { Length: > 0 } n ? n : "0") + "次";

    /// <summary>A rate with "%"; "null", or none given, reads "0%".</summary>
    private static string Rate(JsonElement card, string name) =>
        (ReplyValues.Text(card, name) is { Length: > 0 } r && r != "null" ? r : "0") + "%";

    private static void Set(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }
}

/*
 * Gives a new user tag ids, configuration tables and a starting suit, and finds a partner to match
 * with. Routes maps each id and path to a handler, which reads checked arguments from the call's
 * body and answers from call.Services. InitialOutfit reads table rows through Int and Text and
 * picks repeatably by hash, whereas Match breaks ties at random.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kiva.Servers.AppServer.Storage;

namespace Kiva.Servers.AppServer.Api;

/// <summary>Registration, configuration and matching: 10000, 10004, 10005, 10006.</summary>
public static class RegistrationApi
{
    public static IEnumerable<ApiRoute> Routes =>
    [
        new(10000, "/trell/user/v2/query/login/tags", RegisterTags),
        new(10004, "/kesh-plat/info/a3d/config", Config),
        new(10005, "/kesh-plat/info/a3d/tagsAvatar", InitialOutfit),
        new(10006, "/trell/user/morvi/match", Match),
    ];

    private const int MaxTagName = 32;

    private static ApiReply RegisterTags(ApiCall call)
    {
        var names = call.Body.TextList("tagNameList", MaxTagName);
        var map = new JsonObject();
        foreach (var (name, id) in call.Services.Users.TagIds(names)) map[name] = id;
        return ApiReply.Ok(new JsonObject { ["tagMap"] = map });
    }

    private static ApiReply Config(ApiCall call)
    {
        var asked = call.Body.TextList("tables", 64);
        var config = new JsonObject();
        foreach (var (name, text) in call.Services.Tables.Get(asked)) config[name] = text;
        return ApiReply.Ok(new JsonObject { ["config"] = config });
    }

    /// <summary>The starting suit: among the suits whose parts all fit the chosen sex, one picked by the tags, so
    /// the same answers give the same suit.</summary>
    private static ApiReply InitialOutfit(ApiCall call)
    {
        var sex = call.Body.Text("sex", 1) ?? "0";
        if (sex is not ("0" or "1" or "2")) throw ApiError.BadRequest("sex");
        var tags = call.Body.TextList("str", MaxTagName);
        var age = call.Body.Text("age", 12) ?? "0";
        if (!age.All(char.IsAsciiDigit)) throw ApiError.BadRequest("age");

        // Keyed by text because a suit lists its part ids as text split at ";". ToDictionary
        // throws on a repeated key, so the ids in this table must be unique.
        var outfitGender = call.Services.Tables.Rows("3da_equipment")
            .ToDictionary(r => Int(r, "id").ToString(), r => Int(r, "gender"));
        // A part fits when its gender is 2 or equals wanted; wanted 2 accepts any known part. For
        // sex "1", parts of gender 2 and 3 fit, while one part of gender 1, or one missing from
        // the table, rules out the suit.
        var wanted = sex switch { "1" => 3, "2" => 1, _ => 2 };
        var suits = call.Services.Tables.Rows("3da_suit")
            .Where(s => Text(s, "suits").Split(';').All(id =>
                outfitGender.TryGetValue(id, out var g) && (g == 2 || g == wanted || wanted == 2)))
            .Select(s => Int(s, "id"))
            .ToList();
        if (suits.Count == 0) throw ApiError.NotFound("没有适合的初始形象");
        var pick = tags.Aggregate(0, (h, t) => unchecked(h * 31 + StableHash(t)));
        // The hash can overflow into negative numbers, which would give a negative index; as uint,
        // -1 becomes 4294967295, and with 4 suits picks index 3. No tags give 0, the first suit.
        var id = suits[(int)((uint)pick % (uint)suits.Count)];
        return ApiReply.Ok(new JsonObject { ["id"] = id.ToString() });
    }

    /// <summary>A partner of the wanted sex (0 female, 1 male, 2 either), the one who picked most of the same match
    /// tags first; a tag id the server does not know is refused.</summary>
    private static ApiReply Match(ApiCall call)
    {
        var gender = call.Body.Int("gender", 2, 0, 2);
        var tags = call.Body.LongList("tags").ToHashSet();
        var known = call.Services.MatchTags.KnownIds();
        var unknown = tags.Where(t => !known.Contains(t)).ToArray();
        if (unknown.Length > 0) throw ApiError.BadRequest("未知的匹配标签 " + string.Join(",", unknown));
        var picks = call.Services.MatchTags.PicksByUser();
        // Frozen users and the caller are left out. Someone without picks counts as 0 shared tags
        // and can still be chosen; a random number drawn for each candidate decides between equal
        // counts.
        var best = call.Services.Users.People()
            .Where(u => u.Uid != call.Uid && !u.IsFreeze)
            .Where(u => gender == 2 || u.Sex == (gender == 0 ? UserRecord.Female : UserRecord.Male))
            .Select(u => (User: u, Shared: picks.GetValueOrDefault(u.Uid)?.Count(tags.Contains) ?? 0, Tie: Random.Shared.Next()))
            .OrderByDescending(x => x.Shared).ThenBy(x => x.Tie)
            .FirstOrDefault();
        // best is a tuple, so an empty result shows as a null User inside it.
        if (best.User is null) return new ApiReply(ApiCodes.NoMatch, "暂时没有匹配到合适的人，稍后再试试吧", null);
        return ApiReply.Ok(new JsonObject { ["accid"] = best.User.Accid });
    }

    private static int Int(JsonElement row, string name) =>
        row.TryGetProperty(name, out var v) && v.TryGetInt32(out var n) ? n : 0;

    private static string Text(JsonElement row, string name) =>
        row.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    /// <summary>
    /// Unlike string.GetHashCode, which varies between processes, this gives the same value after a
    /// restart: "a" is 17 * 31 + 97 = 624.
    /// </summary>
    private static int StableHash(string s) => s.Aggregate(17, (h, ch) => unchecked(h * 31 + ch));
}

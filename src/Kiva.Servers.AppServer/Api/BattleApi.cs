/*
 * Answers the battle pages: the caller's home page, items and card, one battle's result,
 * following, two rankings and the battle history. Routes ties each id and path to a handler that
 * takes an ApiCall and returns an ApiReply, or throws an ApiError to refuse. Handlers read
 * arguments through the checked RequestBody, take the caller from call.Uid and fetch data from the
 * stores in call.Services, so nothing is kept here between calls. Card and Rank order players
 * through Ranked; Rank and History take their page through Paging.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Kiva.Servers.AppServer.Storage;

namespace Kiva.Servers.AppServer.Api;

/// <summary>The battle pages: 40001 to 40011.</summary>
public static class BattleApi
{
    /// <summary>
    /// The array is built anew at each read. Ids 40007 and 40010 share Rank and differ only in the
    /// flag that chooses the leading sort key.
    /// </summary>
    public static IEnumerable<ApiRoute> Routes =>
    [
        new(40001, "/trell/user/v1/gumlo/homepage/query", HomeInfo),
        new(40002, "/trell/item/v1/userGumlo/queryGumloCombatProps", CombatProps),
        new(40003, "/trell/user/v1/gumlo/result/query", Result),
        new(40004, "/trell/user/relation/v1/follow/followUser", Follow),
        new(40005, "/trell/user/relation/v1/follow/queryUserFollowRelation", FollowRelation),
        new(40006, "/trell/user/v1/gumlo/card/query", Card),
        new(40007, "/trell/user/v1/gumlo/rank/query", r => Rank(r, byWinRate: true)),
        new(40008, "/trell/user/v1/gumlo/history/query", History),
        new(40009, "/trell/gate/domain", call => ApiReply.Ok(JsonValue.Create(call.Services.BattleGateway))),
        new(40010, "/trell/user/v1/gumlo/achievement/rank/query", r => Rank(r, byWinRate: false)),
        new(40011, "/trell/user/v1/gumlo/rank/desc", _ => ApiReply.Ok(new JsonObject
        {
            ["achievementDesc"] = "按本赛季胜利局数排名，局数相同时胜率高者在前。",
            ["winDesc"] = "按本赛季胜率排名，胜率相同时胜利局数多者在前。",
        })),
    ];

    public const int MaxPageSize = 50;
    private const string TimeFormat = "yyyy-MM-dd HH:mm:ss";
    private const string SeasonName = "本赛季";
    /// <summary>
    /// The season is no calendar period: Card counts back this many days from the services' clock,
    /// so the window slides with time.
    /// </summary>
    private const int SeasonDays = 30;

    private static string Id(long uid) => uid.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Refuses the call when the caller has no record, so HomeInfo and Card can use the result
    /// without a null check.
    /// </summary>
    private static UserRecord Self(ApiCall call) => call.Services.Users.Get(call.Uid) ?? throw ApiError.NotFound("用户不存在");

    private static ApiReply HomeInfo(ApiCall call)
    {
        var u = Self(call);
        return ApiReply.Ok(new JsonObject
        {
            ["uid"] = u.Uid,
            ["nickname"] = u.Nickname,
            ["dorlBalance"] = u.Balance.ToString("N0", CultureInfo.InvariantCulture),
            ["balance"] = u.Balance,
            ["fullAvatarInfo"] = call.Services.UserPicture(u.Uid),
        });
    }

    private static JsonObject Item(BattleStore.Gumlo g, AppServices s) => new()
    {
        ["propId"] = g.Id,
        ["name"] = g.Name,
        ["gumloIcon"] = s.PictureUrl("gumlo", g.Id),
        ["categoryName"] = g.Category,
        ["grade"] = g.Grade,
        ["cd"] = g.Cd,
        ["damage"] = g.Damage,
        ["speed"] = g.Speed,
    };

    /// <summary>
    /// A user who owns nothing gets an empty list here; ServiceApi.FighterOf gives such a user the
    /// catalogue's items instead.
    /// </summary>
    private static ApiReply CombatProps(ApiCall call) => ApiReply.Ok(new JsonObject
    {
        ["props"] = new JsonArray(call.Services.Battles.ItemsOf(call.Uid).Select(g => (JsonNode?)Item(g, call.Services)).ToArray()),
    });

    /// <summary>The result of a battle the token's user fought in.</summary>
    private static ApiReply Result(ApiCall call)
    {
        var s = call.Services;
        var b = s.Battles.Get(call.Body.RequiredLong("battleId")) ?? throw ApiError.NotFound("对局不存在");
        if (!b.Involves(call.Uid)) throw ApiError.Forbidden("不是你的对局");
        // extInfo is JSON written into a text member, so its reader has to parse it a second time;
        // History sends the same form.
        return ApiReply.Ok(new JsonObject
        {
            ["extInfo"] = new JsonObject { ["player1Reward"] = b.Reward1, ["player2Reward"] = b.Reward2 }.ToJsonText(),
            ["player1"] = Player(b.Player1, b.Score1, b.Reward1, s),
            ["player2"] = Player(b.Player2, b.Score2, b.Reward2, s),
            ["winner"] = Id(b.Winner),
        });
    }

    /// <summary>
    /// Builds one side of a result and copes with a player who has no record: the name is then
    /// empty and the balance left out. A robot's balance is left out too, and avatarInfo is present
    /// only when an avatar was saved.
    /// </summary>
    private static JsonObject Player(long uid, int score, int reward, AppServices s)
    {
        var u = s.Users.Get(uid);
        var p = new JsonObject
        {
            ["uid"] = Id(uid),
            ["nickname"] = u?.Nickname ?? "",
            ["score"] = score.ToString(CultureInfo.InvariantCulture),
            ["reward"] = reward.ToString(CultureInfo.InvariantCulture),
        };
        if (s.Saved.Avatar(uid) is { } avatar) p["avatarInfo"] = avatar;
        if (u is { IsRobot: false }) p["dorlBalance"] = u.Balance.ToString("N0", CultureInfo.InvariantCulture);
        return p;
    }

    private static ApiReply Follow(ApiCall call)
    {
        var to = call.Body.RequiredLong("toId");
        if (to == call.Uid) throw ApiError.BadRequest("toId");
        // The pattern fails for null as well as for a robot, so an unknown id and a robot get the
        // same refusal.
        if (call.Services.Users.Get(to) is not { IsRobot: false }) throw ApiError.NotFound("用户不存在");
        call.Services.Social.Follow(call.Uid, to);
        return ApiReply.Ok();
    }

    private static ApiReply FollowRelation(ApiCall call)
    {
        var followed = call.Services.Social.Followed(call.Uid);
        var result = new JsonObject();
        foreach (var uid in call.Body.LongList("toIdList")) result[Id(uid)] = followed.Contains(uid);
        return ApiReply.Ok(result);
    }

    /// <summary>The token's user's battle card; its numbers are texts, "rank" is absent when unranked.</summary>
    private static ApiReply Card(ApiCall call)
    {
        var s = call.Services;
        var u = Self(call);
        var standings = s.Battles.Standings();
        // A user without a standing gets one of zeros, so the card below needs no null checks for
        // the overall figures.
        var all = standings.FirstOrDefault(p => p.Uid == u.Uid) ?? new PlayerStanding(u.Uid, 0, 0);
        var seasonStart = s.Clock.GetUtcNow().AddDays(-SeasonDays).ToUnixTimeMilliseconds();
        var season = s.Battles.Standings(seasonStart);
        var current = season.FirstOrDefault(p => p.Uid == u.Uid);
        var card = new JsonObject
        {
            ["uid"] = Id(u.Uid),
            ["nickname"] = u.Nickname,
            ["birthday"] = u.Birthday,
            ["gender"] = u.Sex.ToString(CultureInfo.InvariantCulture),
            ["avatar"] = s.UserPicture(u.Uid),
            ["combatCount"] = all.Battles.ToString(CultureInfo.InvariantCulture),
            ["winRate"] = all.WinRate.ToString("0.#", CultureInfo.InvariantCulture),
            ["desc"] = SeasonName,
            ["curWinRate"] = (current?.WinRate ?? 0).ToString("0.#", CultureInfo.InvariantCulture),
            ["hobbyTags"] = new JsonArray(s.Users.Tags(u.Uid)
                .Select(t => (JsonNode?)new JsonObject { ["hobbyName"] = t.Name, ["hobbyId"] = Id(t.Id) }).ToArray()),
            ["userGumlo"] = new JsonArray(s.Battles.ItemsOf(u.Uid)
                .Select(g => (JsonNode?)new JsonObject { ["gumloIcon"] = s.PictureUrl("gumlo", g.Id), ["categoryName"] = g.Category })
                .ToArray()),
        };
        // Without a standing in the season window, curCombatCount and rank stay out of the card,
        // while curWinRate is still sent as "0".
        if (current is not null)
        {
            card["curCombatCount"] = current.Battles.ToString(CultureInfo.InvariantCulture);
            // current was found in this same season list, so the index cannot be -1; it counts
            // from 0, so index 0 becomes rank "1".
            var place = Ranked(season, byWinRate: true).FindIndex(p => p.Uid == u.Uid);
            card["rank"] = (place + 1).ToString(CultureInfo.InvariantCulture);
        }
        return ApiReply.Ok(card);
    }

    /// <summary>
    /// Orders by win rate then wins, or by wins then win rate. Of two players with 3 wins at 60 %
    /// and 6 wins at 50 %, the first leads by win rate, the second by wins. The uid as last key
    /// settles full ties, so requests over the same standings see one order and pages neither
    /// repeat nor skip a player.
    /// </summary>
    private static List<PlayerStanding> Ranked(IEnumerable<PlayerStanding> standings, bool byWinRate) =>
        (byWinRate
            ? standings.OrderByDescending(p => p.WinRate).ThenByDescending(p => p.Wins)
            : standings.OrderByDescending(p => p.Wins).ThenByDescending(p => p.WinRate))
        .ThenBy(p => p.Uid).ToList();

    /// <summary>
    /// Pages count from 1. Absent members give page 1 with 10 entries; a page outside 1 to 100,000
    /// or a size outside 1 to 50 refuses the call and is not clamped.
    /// </summary>
    private static (int PageNo, int PageSize) Paging(RequestBody b) =>
        (b.Int("pageNo", 1, 1, 100_000), b.Int("pageSize", 10, 1, MaxPageSize));

    /// <summary>One page of a ranking; "follow" says whether the token's user follows each entry.</summary>
    private static ApiReply Rank(ApiCall call, bool byWinRate)
    {
        var s = call.Services;
        var (pageNo, pageSize) = Paging(call.Body);
        var ranked = Ranked(s.Battles.Standings(), byWinRate);
        var followed = s.Social.Followed(call.Uid);
        var list = new JsonArray();
        // Zero-based index of the page's first entry: page 3 of 10 starts at 20, and with 25
        // ranked players the loop covers 20 to 24. A page past the end starts at ranked.Count and
        // gives an empty list.
        var start = (long)(pageNo - 1) * pageSize;
        for (var i = (int)Math.Min(start, ranked.Count); i < Math.Min(start + pageSize, ranked.Count); i++)
        {
            var p = ranked[i];
            var u = s.Users.Get(p.Uid)!;
            // The rank comes from the place in the whole ranking, not in the page: index 20 is
            // sent as rank 21.
            list.Add(new JsonObject
            {
                ["uid"] = Id(p.Uid),
                ["nickname"] = u.Nickname,
                ["fullAvatarInfo"] = s.Saved.Avatar(p.Uid) ?? "",
                ["avatar"] = s.UserPicture(p.Uid),
                ["winRate"] = p.WinRate,
                ["rank"] = i + 1,
                ["combatCount"] = p.Wins,
                ["follow"] = followed.Contains(p.Uid),
            });
        }
        return ApiReply.Ok(new JsonObject
        {
            ["count"] = ranked.Count,
            ["end"] = start + pageSize >= ranked.Count,
            ["list"] = list,
        });
    }

    /// <summary>One page of the token's user's battles, newest first.</summary>
    private static ApiReply History(ApiCall call)
    {
        var s = call.Services;
        var (pageNo, pageSize) = Paging(call.Body);
        var (page, total) = s.Battles.History(call.Uid, pageNo, pageSize);
        var followed = s.Social.Followed(call.Uid);
        var list = new JsonArray();
        foreach (var b in page)
        {
            // The caller may be on either side of a battle; the follow flag is about the opponent.
            var other = b.Player1 == call.Uid ? b.Player2 : b.Player1;
            list.Add(new JsonObject
            {
                ["id"] = b.Id,
                ["player1"] = Id(b.Player1),
                ["player2"] = Id(b.Player2),
                ["nickname1"] = s.Users.Get(b.Player1)?.Nickname ?? "",
                ["nickname2"] = s.Users.Get(b.Player2)?.Nickname ?? "",
                ["player1AvatarInfo"] = s.UserPicture(b.Player1),
                ["player2AvatarInfo"] = s.UserPicture(b.Player2),
                ["player1Score"] = b.Score1,
                ["player2Score"] = b.Score2,
                ["battleId"] = Id(b.BattleId),
                ["status"] = BattleRecord.Ended,
                ["gameMode"] = b.GameMode,
                ["createTime"] = Time(b.CreateMs),
                ["startTime"] = Time(b.StartMs),
                ["endTime"] = Time(b.EndMs),
                ["updateTime"] = Time(b.EndMs),
                ["winner"] = b.Winner,
                ["extInfo"] = new JsonObject { ["player1Reward"] = b.Reward1, ["player2Reward"] = b.Reward2 }.ToJsonText(),
                ["follow"] = followed.Contains(other),
            });
        }
        // With 20 battles, page 2 of 10 gives 20 >= 20, so end is already true on a last page that
        // is exactly full.
        return ApiReply.Ok(new JsonObject
        {
            ["count"] = total,
            ["end"] = (long)pageNo * pageSize >= total,
            ["list"] = list,
        });
    }

    /// <summary>
    /// Shows a moment in the server's own time zone. ServiceApi.RecordBattle accepts only times at
    /// least a day inside the calendar's ends, which leaves room for the zone's shift.
    /// </summary>
    private static string Time(long ms) =>
        DateTimeOffset.FromUnixTimeMilliseconds(ms).ToLocalTime().ToString(TimeFormat, CultureInfo.InvariantCulture);
}

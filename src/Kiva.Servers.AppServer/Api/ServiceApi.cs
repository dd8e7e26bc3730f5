using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kiva.Servers.AppServer.Storage;

namespace Kiva.Servers.AppServer.Api;

/// <summary>What the host and the battle server ask with the host key: sign a user in, check a token, charge
/// an entry fee (and give it back), describe a fighter, store a battle's result, and switch failures on and off.</summary>
public static class ServiceApi
{
    /// <summary>The ids under which the failure switch makes these endpoints misbehave.</summary>
    public const int LoginId = 90001, VerifyId = 90002, ChargeId = 90003, CreditId = 90004, FighterId = 90005,
        RobotId = 90006, RecordBattleId = 90007;

    /// <summary>{uid} → {token, uid}: a new random token for a known person.</summary>
    public static ApiReply Login(RequestBody body, AppServices s)
    {
        var uid = body.RequiredLong("uid");
        if (s.Users.Get(uid) is not { IsRobot: false }) throw ApiError.NotFound("用户不存在");
        return ApiReply.Ok(new JsonObject
        {
            ["token"] = s.Tokens.Issue(uid),
            ["uid"] = uid.ToString(CultureInfo.InvariantCulture),
        });
    }

    /// <summary>{token} → {uid}, or the bad-token code.</summary>
    public static ApiReply Verify(RequestBody body, AppServices s) =>
        s.Tokens.Resolve(body.Text("token", 256)) is { } uid
            ? ApiReply.Ok(new JsonObject { ["uid"] = uid.ToString(CultureInfo.InvariantCulture) })
            : new ApiReply(ApiCodes.BadToken, ApiCodes.BadTokenMsg, null);

    /// <summary>{uid, amount} → the new balance, or a refusal when it does not hold the amount.</summary>
    public static ApiReply Charge(RequestBody body, AppServices s)
    {
        var uid = body.RequiredLong("uid");
        var amount = body.RequiredLong("amount");
        if (amount <= 0) throw ApiError.BadRequest("amount");
        if (!s.Users.Charge(uid, amount)) return new ApiReply(ApiCodes.Forbidden, "dorrel不足", null);
        return ApiReply.Ok(new JsonObject { ["balance"] = s.Users.Get(uid)!.Balance });
    }

    /// <summary>{uid, amount}: gives back an entry fee that was charged for a battle that could not be made.</summary>
    public static ApiReply Credit(RequestBody body, AppServices s)
    {
        var uid = body.RequiredLong("uid");
        var amount = body.RequiredLong("amount");
        if (amount <= 0) throw ApiError.BadRequest("amount");
        if (s.Users.Get(uid) is not { IsRobot: false }) throw ApiError.NotFound("用户不存在");
        using (var c = s.Database.Open())
            if (!s.Users.Credit(c, uid, amount)) throw ApiError.BadRequest("amount");
        return ApiReply.Ok(new JsonObject { ["balance"] = s.Users.Get(uid)!.Balance });
    }

    /// <summary>{uid} → what a battle shows of a person: name, picture, outfit, balance and throwable items.</summary>
    public static ApiReply Fighter(RequestBody body, AppServices s) =>
        s.Users.Get(body.RequiredLong("uid")) is { IsRobot: false } u
            ? ApiReply.Ok(FighterOf(u, s))
            : throw ApiError.NotFound("用户不存在");

    /// <summary>The robot opponent, described like a person.</summary>
    public static ApiReply Robot(RequestBody body, AppServices s) =>
        s.Users.Robot() is { } u ? ApiReply.Ok(FighterOf(u, s)) : throw ApiError.NotFound("没有机器人");

    private static JsonObject FighterOf(UserRecord u, AppServices s)
    {
        // Everyone throws something: a user who owns no item gets the catalogue's items.
        var items = s.Battles.ItemsOf(u.Uid) is { Count: > 0 } owned ? owned : s.Battles.Items();
        return new JsonObject
        {
            ["uid"] = u.Uid,
            ["nickname"] = u.Nickname,
            ["avatar"] = s.UserPicture(u.Uid),
            ["avatar3D"] = s.Saved.Avatar(u.Uid) ?? AvatarDescription.Normalise(EmptyObject),
            ["balance"] = u.Balance,
            ["isRobot"] = u.IsRobot,
            ["props"] = new JsonArray(items.Select(g => (JsonNode?)new JsonObject
            {
                ["propId"] = g.Id,
                ["name"] = g.Name,
                ["gumloIcon"] = s.PictureUrl("gumlo", g.Id),
                ["grade"] = g.Grade.ToString(CultureInfo.InvariantCulture),
                ["cd"] = g.Cd,
                ["damage"] = g.Damage,
                ["speed"] = g.Speed,
            }).ToArray()),
        };
    }

    // A person who never saved an avatar fights in the new description.
    private static readonly JsonElement EmptyObject = JsonDocument.Parse("{}").RootElement.Clone();

    /// <summary>Stores a finished battle; the same battle id twice is stored once.</summary>
    public static ApiReply RecordBattle(RequestBody b, AppServices s)
    {
        var record = new BattleRecord(
            b.RequiredLong("battleId"), b.RequiredLong("player1"), b.RequiredLong("player2"),
            b.Int("score1", 0, 0, 1_000_000), b.Int("score2", 0, 0, 1_000_000),
            b.Int("reward1", 0, 0, 1_000_000), b.Int("reward2", 0, 0, 1_000_000),
            b.RequiredLong("winner"), b.Int("gameMode", BattleRecord.TwoPlayers, 1, 2),
            Time(b, "createMs"), Time(b, "startMs"), Time(b, "endMs"));
        if (record.Player1 == record.Player2 || (record.Winner != 0 && !record.Involves(record.Winner)))
            throw ApiError.BadRequest("players");
        if (s.Users.Get(record.Player1) is null || s.Users.Get(record.Player2) is null)
            throw ApiError.NotFound("用户不存在");
        return ApiReply.Ok(new JsonObject { ["stored"] = s.Battles.Record(record) });
    }

    // The first and last moments every time zone can still show as a date.
    private static readonly long EarliestTimeMs = DateTimeOffset.MinValue.AddDays(1).ToUnixTimeMilliseconds();
    private static readonly long LatestTimeMs = DateTimeOffset.MaxValue.AddDays(-1).ToUnixTimeMilliseconds();

    /// <summary>A battle's moment in milliseconds since 1970; one no calendar can show would break the records page.</summary>
    private static long Time(RequestBody b, string name)
    {
        var ms = b.RequiredLong(name);
        return ms >= EarliestTimeMs && ms <= LatestTimeMs ? ms : throw ApiError.BadRequest(name);
    }

    /// <summary>{id, mode, times?}: mode one of none, fail, silent, httpError.</summary>
    public static ApiReply SetFailure(RequestBody b, AppServices s)
    {
        var id = b.Has("id") ? b.Int("id", 0, 0, int.MaxValue) : throw ApiError.BadRequest("id");
        var mode = FailureRule.ModeNamed(b.RequiredText("mode", 16)) ?? throw ApiError.BadRequest("mode");
        int? times = b.Has("times") ? b.Int("times", 1, 1, 1_000_000) : null;
        s.Failures.Set(new FailureRule(id, mode, times));
        return ApiReply.Ok();
    }
}

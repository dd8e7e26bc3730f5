using System.Globalization;
using System.Text.Json.Nodes;
using Kiva.Servers.AppServer.Storage;

namespace Kiva.Servers.AppServer.Api;

/// <summary>The home square: 30001, 30002, 30003.</summary>
public static class SquareApi
{
    public static IEnumerable<ApiRoute> Routes =>
    [
        new(30001, "/kesh-plat/info/a3d/square", Square),
        new(30002, "/trell/user/gameBiz/batchQueryUserBaseInfo", BaseInfos),
        new(30003, "/trell/im/session/opt/v1/send/system", SendMessage),
    ];

    public const int SquareSize = 6;
    private const int MaxMessageLength = 500;

    /// <summary>The user's own entry first, then up to five others of the filtered sex who have an avatar; a
    /// refresh ("update" 1) draws a new set, other loads keep the most recently active.</summary>
    private static ApiReply Square(ApiCall call)
    {
        string? gender = null, update = null;
        foreach (var tag in call.Body.List("tags"))
        {
            var t = new RequestBody(tag);
            switch (t.Text("key", 32))
            {
                case "gender": gender = t.Text("value", 4); break;
                case "update": update = t.Text("value", 4); break;
            }
        }
        var sex = gender switch
        {
            "0" => UserRecord.Female,
            "1" => UserRecord.Male,
            "2" or null => 0,
            _ => throw ApiError.BadRequest("gender"),
        };
        if (update is not (null or "0" or "1" or "2")) throw ApiError.BadRequest("update");

        var s = call.Services;
        var self = s.Users.Get(call.Uid) ?? throw ApiError.NotFound("用户不存在");
        var others = s.Users.People()
            .Where(u => u.Uid != call.Uid && !u.IsFreeze && (sex == 0 || u.Sex == sex) && s.Saved.Avatar(u.Uid) is not null);
        others = update == "1" ? others.OrderBy(_ => Random.Shared.Next()) : others.OrderByDescending(u => u.Uid);
        var data = new JsonArray { Entry(self, s) };
        foreach (var u in others.Take(SquareSize - 1)) data.Add(Entry(u, s));
        return ApiReply.Ok(new JsonObject { ["data"] = data });
    }

    /// <summary>One square entry: every value a text, the nested records as JSON texts.</summary>
    private static JsonObject Entry(UserRecord u, AppServices s)
    {
        var e = new JsonObject
        {
            ["uid"] = u.Uid.ToString(CultureInfo.InvariantCulture),
            ["personalinfoscheme"] = UserViews.ProfileLink(u.Uid),
        };
        if (s.Saved.Avatar(u.Uid) is { } avatar) e["avatarInfo"] = avatar;
        var text = s.Saved.Text(u.Uid, SavedItemStore.AppText);
        var action = s.Saved.Text(u.Uid, SavedItemStore.AppAction);
        if (text is not null || action is not null)
            e["action"] = new JsonObject { ["app_text"] = text, ["app_action"] = action }.ToJsonText();
        e["info"] = UserViews.BaseInfo(u, s).ToJsonText();
        return e;
    }

    private static ApiReply BaseInfos(ApiCall call)
    {
        var list = new JsonArray();
        foreach (var uid in call.Body.LongList("uids"))
            if (call.Services.Users.Get(uid) is { IsRobot: false } u)
                list.Add(UserViews.BaseInfo(u, call.Services));
        return ApiReply.Ok(list);
    }

    /// <summary>Stores a chat message; the token's user must be its sender or its receiver. A message counts as
    /// started by its sender (active) only when the sender sends it: the token's user can claim no one else's.</summary>
    private static ApiReply SendMessage(ApiCall call)
    {
        var b = call.Body;
        var to = b.RequiredLong("toUid");
        var from = b.RequiredLong("fromUid");
        var content = b.RequiredText("content", MaxMessageLength);
        if (call.Uid != from && call.Uid != to) throw ApiError.Forbidden("不能替别人发送消息");
        if (to == from) throw ApiError.BadRequest("toUid");
        var users = call.Services.Users;
        if (users.Get(to) is not { IsRobot: false } || users.Get(from) is not { IsRobot: false })
            throw ApiError.NotFound("用户不存在");
        call.Services.Social.Send(from, to, b.Bool("active") && from == call.Uid, content);
        return ApiReply.Ok();
    }
}

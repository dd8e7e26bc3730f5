/*
 * Makes the Mapi calls against a running app server and checks both ends: what the relay was
 * given, through LastRelayData, and what came back to the callbacks. Reply runs a call that
 * answers with an HttpResult and returns it, while Call runs one whose callbacks store their
 * outcome in locals of the test. Messages shown to the user are collected in Toasts. LastRelayData
 * describes the latest call, so it is read before the next one is made.
 */
using System.Text.Json;
using AvatarModule.Scripts.Model;
using Kiva.Module.Tests.Support;
using Kiva.Servers.AppServer;
using Logic.UI.Morvi;
using Net.Http;

namespace Kiva.Module.Tests.shell.api;

/// <summary>Each call through the real bridge, host relay and app server.</summary>
public sealed class MapiTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so saved data, failure rules and
    /// toasts do not carry over from one test to another.
    /// </summary>
    private readonly ModuleWithAppServer _m = new();

    public void Dispose() => _m.Dispose();

    /// <summary>
    /// For replies that must have a payload: a missing one throws here rather than giving an empty
    /// element.
    /// </summary>
    private static JsonElement Result(HttpResult r) => ReplyPayload.Element(r.result)!.Value;

    /// <summary>
    /// Each id serves twice, to choose the call in Invoke and to look up the expected path in
    /// HttpId. An id added here needs a case in Invoke, because that switch has no default and
    /// would send nothing.
    /// </summary>
    public static TheoryData<string> PassThroughCalls => new()
    {
        "10000", "10004", "10006", "20002", "20005", "40001", "40003", "40004", "40005", "40006", "40007", "40008",
        "40009", "40010", "40011",
    };

    private static void Invoke(string id, Action<HttpResult> cb)
    {
        switch (id)
        {
            case "10000": Mapi.GetRegisterTags(["学生党"], cb); break;
            case "10004": Mapi.GetConfig(["3da_suit"], cb); break;
            // The tag id is taken from the config table, so the call follows the table if its ids
            // change.
            case "10006": Mapi.GetMatchUserId(0, [MorviConfig.Data["1"].TagId], cb); break;
            case "20002": Mapi.GetAvatarInfo(cb); break;
            case "20005": Mapi.GetAvatarAvailableOutfit(cb); break;
            case "40001": Mapi.GetFightHomeUserInfo(cb); break;
            case "40003": Mapi.GetFightBattleResult(cb, 7300000000068); break;
            case "40004": Mapi.FollowUser(cb, "100003"); break;
            case "40005": Mapi.UserhasBeFollow(cb, ["100002"]); break;
            case "40006": Mapi.getFightUserPage(cb); break;
            case "40007": Mapi.GetFightBattleRank(cb, ModuleWithAppServer.Self, 1, 10); break;
            case "40008": Mapi.GetFightBattleRecord(cb, ModuleWithAppServer.Self, 1, 10); break;
            case "40009": Mapi.GetFightWsDomain(cb); break;
            case "40010": Mapi.GetFightBattleAchievementRank(cb, ModuleWithAppServer.Self, 1, 10); break;
            case "40011": Mapi.GetFightBattleRankDesc(cb); break;
        }
    }

    [Theory]
    [MemberData(nameof(PassThroughCalls))]
    public void A_call_reaches_its_path_and_its_reply_comes_back_as_a_success(string id)
    {
        var reply = _m.Reply(cb => Invoke(id, cb));
        Assert.True(reply.success, $"{id}: {reply.code} {reply.msg}");
        Assert.Equal("8000", reply.code);
        // The relayed URL begins with the server's address, so its end is compared with the path.
        Assert.EndsWith(HttpId.GetHttpApi(int.Parse(id)), _m.LastRelayData().GetProperty("url").GetString());
        Assert.Equal("POST", _m.LastRelayData().GetProperty("method").GetString());
    }

    [Fact]
    public void Replies_carry_what_the_pages_read()
    {
        // The uid must come as a JSON number here, although the calls that send a uid pass it as a
        // string.
        Assert.Equal(JsonValueKind.Number, Result(_m.Reply(Mapi.GetFightHomeUserInfo)).GetProperty("uid").ValueKind);
        Assert.Equal("127.0.0.1", Result(_m.Reply(Mapi.GetFightWsDomain)).GetString());
        Assert.True(Result(_m.Reply(cb => Mapi.UserhasBeFollow(cb, ["100002"]))).GetProperty("100002").GetBoolean());
        var tags = Result(_m.Reply(cb => Mapi.GetRegisterTags(["ACG通吃"], cb))).GetProperty("tagMap");
        Assert.Equal(101, tags.GetProperty("ACG通吃").GetInt32());
        // System.Text.Json skips fields unless IncludeFields is set, and the outfit's data would
        // then stay at its defaults.
        var owned = Result(_m.Reply(Mapi.GetAvatarAvailableOutfit)).GetProperty("allList").Deserialize<List<Mapi.DressInfo>>(
            new JsonSerializerOptions { IncludeFields = true })!;
        Assert.Contains(owned, o => o.IsPermanent());
        // Permanent outfits are ruled out first, because the pure time test counts them as expired
        // too. The owned list has to hold a permanent outfit, an expired one and one with less
        // than an hour left.
        Assert.Contains(owned, o => !o.IsPermanent() && o.IsExpired());
        Assert.Contains(owned, o => !o.IsPermanent() && o.GetCountDown() is > 0 and < 3600);
    }

    [Fact]
    public void Calls_without_a_body_send_no_params_and_paging_sends_integers()
    {
        _m.Reply(Mapi.GetAvatarAvailableOutfit);
        // Comparing the full list of names shows that params is left out altogether, not sent as
        // null.
        Assert.Equal(["url", "method"], _m.LastRelayData().EnumerateObject().Select(p => p.Name));

        _m.Reply(cb => Mapi.GetFightBattleRecord(cb, "100001", 2, 10));
        var page = _m.LastRelayData().GetProperty("params");
        Assert.Equal(("100001", 2, 10), (page.GetProperty("uid").GetString(), page.GetProperty("pageNo").GetInt32(), page.GetProperty("pageSize").GetInt32()));

        _m.Reply(cb => Mapi.GetMatchUserId(1, [101, 117], cb));
        // The raw text is compared, which pins the order of the members and shows the numbers sent
        // without quotes.
        Assert.Equal("""{"gender":1,"tags":[101,117]}""", _m.LastRelayData().GetProperty("params").GetRawText());
    }

    [Fact]
    public void A_status_save_sends_the_save_record_and_is_read_back_in_the_square()
    {
        var saved = false;
        // The quotes inside the text test the escaping on the way out and, further down, on the
        // way back. The raw text also shows that null members are written rather than left out.
        _m.Call(() => Mapi.SavaAvatarData("app_text", null, "在写\"代码\"", () => saved = true, null));
        Assert.True(saved);
        Assert.Equal("""{"did":"","uid":null,"key":"app_text","strContent":"在写\"代码\"","content":null}""",
            _m.LastRelayData().GetProperty("params").GetRawText());

        List<Mapi.SquareAvatarData>? square = null;
        // The saved text is read back through a different call, so it has to have passed through
        // the server. The caller's own entry comes first of the six.
        _m.Call(() => Mapi.GetSquareAvatarData([new() { key = "gender", value = "2" }, new() { key = "update", value = "2" }],
            list => square = list, null));
        var self = square![0];
        Assert.Equal(ModuleWithAppServer.Self, self.uid);
        Assert.Equal("在写\"代码\"", self.action!.app_text);
        Assert.Equal("10003", self.avatarInfo!.FaceSlot);
        Assert.Equal("星河漫步", self.UserBaseInfoData!.nickname);
        Assert.StartsWith("lumora://", self.personalinfoscheme);
        Assert.Equal(6, square.Count);
    }

    [Fact]
    public void The_saved_avatar_goes_and_comes_back()
    {
        // The object goes out through one call and is fetched by another; one slot and the colour
        // are enough to show that the content was kept under its own names.
        var avatar = new CustomizeObject { HairSlot = "10043", ClothSlot = "10022", PantSlot = "10032", SkinColor = "FFE0D0" };
        Assert.True(_m.Reply(cb => Mapi.PostSaveDataUid(avatar, cb)).success);
        var content = Result(_m.Reply(Mapi.GetAvatarInfo)).GetProperty("content");
        Assert.Equal("10043", content.GetProperty("HairSlot").GetString());
        Assert.Equal("FFE0D0", content.GetProperty("SkinColor").GetString());
    }

    [Fact]
    public void A_failure_reaches_the_callback_with_the_servers_message()
    {
        // The rule covers one request, so the first call fails with the server's code and text and
        // the same call succeeds right after.
        _m.Server.Failures.Set(new FailureRule(HttpId.GetInfo, FailureMode.Fail, 1));
        var reply = _m.Reply(Mapi.GetAvatarInfo);
        Assert.False(reply.success);
        Assert.Equal(("5000", "服务繁忙，请稍后再试"), (reply.code, reply.msg));
        Assert.True(_m.Reply(Mapi.GetAvatarInfo).success);
    }

    [Fact]
    public void A_failed_picture_address_save_is_reported_to_its_caller()
    {
        Assert.True(_m.Reply(cb => Mapi.PostImgUrl($"{_m.Link.Address}pictures/user/1.png", cb)).success);
        // A picture under the server's own address was accepted just above; this file address is
        // refused with 4000, and the refusal reaches the callback as an ordinary reply.
        var refused = _m.Reply(cb => Mapi.PostImgUrl("file:///etc/passwd", cb));
        Assert.False(refused.success);
        Assert.Equal("4000", refused.code);
    }

    [Fact]
    public void A_refused_message_shows_the_servers_text_even_without_a_failure_callback()
    {
        // fromUid names someone other than the calling user, which the server refuses. With null
        // as the failure callback, the toast is the one place where its text appears.
        var sent = false;
        _m.Call(() => Mapi.SendImMessage(new Mapi.ImMessageParas { toUid = "100003", fromUid = "100002", content = "冒名" },
            () => sent = true, null));
        Assert.False(sent);
        Assert.Equal(["不能替别人发送消息"], _m.Toasts);
    }

    [Fact]
    public void A_failed_first_outfit_calls_back_first_and_then_shows_the_message()
    {
        var order = new List<string>();
        // A sex of 9 is refused with 4000. The failure goes to the callback with its code and also
        // to the user as a toast with the server's message.
        _m.Call(() => Mapi.GetInitOutfit(new Dictionary<string, object> { ["sex"] = "9", ["str"] = new string[0], ["age"] = "0" },
            r => order.Add("callback " + r.code)));
        order.AddRange(_m.Toasts.Select(t => "toast " + t));
        Assert.Equal(["callback 4000", "toast 请求参数错误: sex"], order);
    }

    [Fact]
    public void The_first_outfit_and_the_user_list_unpack_their_payloads()
    {
        var suit = Result(_m.Reply(cb => Mapi.GetInitOutfit(
            new Dictionary<string, object> { ["sex"] = "2", ["str"] = new[] { "打游戏积极分子" }, ["age"] = "946684800" }, cb)));
        // Which suit is chosen is left open; the id just has to be made of digits.
        Assert.Matches("^[0-9]+$", suit.GetProperty("id").GetString());

        List<Mapi.UserBaseInfo>? users = null;
        _m.Call(() => Mapi.GetUserInfoByUids(["100002", "100005"], list => users = list, null));
        // The users come back in the order their ids were asked for, and the quotes in the first
        // nickname survive.
        Assert.Equal(["阿\"Q\"正传", "こはる"], users!.Select(u => u.nickname));

        object? props = null;
        _m.Call(() => Mapi.GetGumloCombatProps(p => props = p, null));
        Assert.NotNull(ReplyPayload.Member(props, "props"));
    }
}

/// <summary>
/// Stands apart from the tests above because the token is given when the module is built, so this
/// test needs a module of its own. The refusal must come back as a reply with code 4001 and some
/// message, whose wording is not fixed here.
/// </summary>
public sealed class MapiTokenTests
{
    [Fact]
    public void A_call_with_a_token_the_server_did_not_issue_is_refused_with_a_message()
    {
        using var m = new ModuleWithAppServer(token: "made-up-by-the-host");
        var reply = m.Reply(Mapi.GetFightHomeUserInfo);
        Assert.False(reply.success);
        Assert.Equal("4001", reply.code);
        Assert.False(string.IsNullOrEmpty(reply.msg));
    }
}

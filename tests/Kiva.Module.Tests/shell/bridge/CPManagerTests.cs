/*
 * Drives the module's calls to the host through CPManager and checks both ends: the request as
 * sent and the effect on the host, such as a relayed server call, a saved registration or a line
 * in the tracking file. A call returns before its reply has been handled, so callbacks and host
 * data are checked after the module has settled. The session config influences later calls, which
 * is why some tests clear it before they ask for it again.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using _Scripts.Logic;
using AvatarModule.Scripts.Model;
using Kiva.Engine;
using Kiva.Host;
using Kiva.Module.Tests.Support;
using NativeBridge;
using NativeBridge.Logics;
using Net.Http;

namespace Kiva.Module.Tests.shell.bridge;

public class CPManagerTests
{
    /// <summary>
    /// Code and flag contradict each other in both cases: 8000 with success false must give true,
    /// and 8001 with success true must give false. A relay that passed on the server's flag would
    /// fail both.
    /// </summary>
    [Theory]
    [InlineData("8000", false, true)]
    [InlineData("8001", true, false)]
    public void TheRelaysSuccessFollowsTheCodeAlone(string code, bool sentSuccess, bool expected)
    {
        using var server = new StubAppServer { Reply = $"{{\"code\":\"{code}\",\"msg\":\"m\",\"success\":{(sentSuccess ? "true" : "false")},\"result\":{{\"n\":1}}}}" };
        // The host is given the stub's address, so a relayed call ends up in server.Received
        // instead of failing as a network error.
        using var m = new HostedModule(new HostOptions { AppServer = server.Address });
        var replies = new List<HttpResult>();
        CPManager.Instance.MapiPostGame("/kesh-plat/info/a3d/getInfo", new { did = "d", key = "info" }, replies.Add, false);

        m.Settle();

        var reply = Assert.Single(replies);
        Assert.Equal(code, reply.code);
        Assert.Equal(expected, reply.success);
        // The result is handed on as raw JSON, so the caller has to pick out its own members.
        Assert.Equal(1, ((JsonElement)reply.result!).GetProperty("n").GetInt32());
        // The battle link asks for its gateway as the first scene starts; this test looks at its own call.
        var call = Assert.Single(server.Received, c => c.Path != "/trell/gate/domain");
        Assert.Equal("/kesh-plat/info/a3d/getInfo", call.Path);
        Assert.Equal(m.Host.Session.AccessToken, call.Token);
        Assert.Equal("info", JsonNode.Parse(call.Body)!["key"]!.GetValue<string>());
    }

    [Fact]
    public void WithoutAnAppServerTheRelayAnswersAClearFailure()
    {
        using var m = new HostedModule();
        var replies = new List<HttpResult>();
        CPManager.Instance.MapiPostGame("/kesh-plat/info/a3d/dressList", null, replies.Add, false);
        m.Settle();

        var reply = Assert.Single(replies);
        Assert.Equal(("-1", "network error", false), (reply.code, reply.msg, reply.success));
        var data = m.LastRequest("network_mapi").GetProperty("data");
        // A null body leaves its member out of the request altogether; it is not sent as null.
        Assert.Equal(["url", "method"], data.EnumerateObject().Select(p => p.Name));
        // The module puts the environment's host in front of the path before the host sees the
        // url. Here the session names the test environment.
        Assert.Equal(EnvManager.DicEnvUrl[EnvManager.TEST] + "/kesh-plat/info/a3d/dressList", data.GetProperty("url").GetString());
    }

    /// <summary>
    /// These names would damage JSON put together without escaping. The third would close the
    /// nickname early and add its own gender 9 and a member x, which is why the test also expects
    /// gender 1 and no x.
    /// </summary>
    [Theory]
    [InlineData("小明\"的\"猫")]
    [InlineData("back\\slash\\")]
    [InlineData("\", \"gender\": 9, \"x\": \"")]
    [InlineData("two\nlines\tand a \\\" pair")]
    [InlineData("星星 ⭐ 🐱")]
    public void QuotesAndBackslashesInUserTextReachTheHostIntact(string nickname)
    {
        using var m = new HostedModule();
        var data = new GameAppUploadAvatarInfoData { nickname = nickname, gender = 1, selectedTags = ["3", "7"], avatarData = new CustomizeObject() };
        CPManager.Instance.AppUploadAvatarInfo(data, null);
        m.Settle();

        var saved = m.Host.User.Registration!;
        Assert.Equal(nickname, saved["nickname"]!.GetValue<string>());
        Assert.Equal(1, saved["gender"]!.GetValue<int>());
        Assert.Null(saved["x"]);
        // The avatar arrives as a nested object, not as a text holding JSON, and an untouched
        // CustomizeObject brings 10004 as its face.
        Assert.Equal("10004", saved["avatarData"]!["FaceSlot"]!.GetValue<string>());
    }

    [Fact]
    public void APageViewCarriesTheSourceOfTheSessionConfigInItsArgs()
    {
        using var m = new HostedModule();
        // As before the host's first answer.
        PlayerDataManager.Instance.PlayerGameConfig = null;
        // Sent while no config is held, so this event has no source and gets no args. The page
        // view below follows the config's arrival and carries source=desktop_host ahead of its own
        // type=1.
        CPManager.Instance.SendBIData("ElementId-AB12CD34", "PageId-47DHB7GG", null);
        CPManager.Instance.GetGameConfigFromApp(null);
        m.Settle();
        CPManager.Instance.SendPvData("PageId-47DHB7GG", new Dictionary<string, string> { ["type"] = "1" });
        m.Settle();

        // The tracking file holds one JSON object per line, in the order the events were sent.
        var events = File.ReadAllLines(m.Host.Data.TrackingFile).Select(l => JsonNode.Parse(l)!["event"]!).ToArray();
        Assert.Equal(2, events.Length);
        Assert.Equal("""{"page":"PageId-47DHB7GG","arg1":"ElementId-AB12CD34","event_id":"19999"}""", events[0]["data"]!.ToJsonString());
        Assert.Equal(0, events[0]["uploadMode"]!.GetValue<int>());
        Assert.Equal("""{"page":"PageId-47DHB7GG","arg1":"PageId-47DHB7GG","event_id":"2001","args":"source=desktop_host,type=1"}""",
            events[1]["data"]!.ToJsonString());
    }

    [Fact]
    public void ATrackingEventThatRepeatsAKeyIsNotSent()
    {
        using var m = new HostedModule();
        // SendPvData fills in page itself, so a caller's page would be a second value for the same
        // key. The event is then dropped with an error, and no tracking file is created.
        CPManager.Instance.SendPvData("PageId-47DHB7GG", new Dictionary<string, string> { ["page"] = "again" });
        m.Settle();

        Assert.False(File.Exists(m.Host.Data.TrackingFile));
        Assert.Single(m.Logs.Messages(LogLevel.Error), e => e.Contains("repeats the key page"));
    }

    [Fact]
    public void ASessionConfigWithoutTokenIsHeldButDoesNotCount()
    {
        // An empty token makes the session incomplete while the other values are still delivered.
        using var m = new HostedModule(session: new HostSession("100001", string.Empty, "device", "2"));
        Assert.False(PlayerDataManager.Instance.IsGetGameConfigData());
        PlayerDataManager.Instance.PlayerGameConfig = null;
        // The request made at start-up may have warned already, so the test counts from here and
        // expects one more.
        var warned = m.Logged(LogLevel.Warning, "Get GetGameConfigFromApp failed: accessToken is null");
        GameConfigBridgeResponse? passed = null;
        CPManager.Instance.GetGameConfigFromApp(c => passed = c);
        m.Settle();

        Assert.NotNull(passed);
        // The callback and the manager get the same object, so the config is held although it does
        // not count.
        Assert.Same(passed, PlayerDataManager.Instance.PlayerGameConfig);
        Assert.False(PlayerDataManager.Instance.IsGetGameConfigData());
        Assert.Equal(warned + 1, m.Logged(LogLevel.Warning, "Get GetGameConfigFromApp failed: accessToken is null"));
    }

    [Fact]
    public void ASessionConfigReplyOfAnotherTypeIsDroppedWithAWarning()
    {
        using var m = new HostedModule();
        PlayerDataManager.Instance.PlayerGameConfig = null;
        var called = false;
        CPManager.Instance.GetGameConfigFromApp(_ => called = true);
        // The id of the pending request lets the made-up reply below find the waiting callback. It
        // is delivered before the module is stepped, so the host's real answer cannot come first.
        var id = m.LastRequest("game_getGameConfig").GetProperty("gameEventId").GetString();
        NativeDataManager.ParseNativeData(BridgeJson.Serialize(new { gameEvent = NativeRecordTypes.NameOf<FilterSexBridge>(), gameEventId = id, gameData = new { gender = 1 } }));

        Assert.False(called);
        // A record of the wrong type must neither reach the callback nor replace the held config.
        Assert.Null(PlayerDataManager.Instance.PlayerGameConfig);
        Assert.Equal(1, m.Logged(LogLevel.Warning, "Get GetGameConfigFromApp failed: return data type is not right"));
    }

    [Fact]
    public void PageCloseCallsBackOnceTheHostConfirms()
    {
        using var m = new HostedModule();
        var closed = 0;
        CPManager.Instance.PageClose(_ => closed++);
        // The host has answered at this point, but the callback still waits for the module's next
        // steps. Only settling runs it, so the count goes from 0 to 1.
        Assert.True(m.Host.WaitForReplies());
        Assert.Equal(0, closed);
        m.Settle();
        Assert.Equal(1, closed);
        Assert.Equal(1, m.Logged(LogLevel.Info, "======>PageClose 桥返回"));
    }

    [Fact]
    public void TheShareFlagIsALiteralWhileTheUploadOptionsAreTexts()
    {
        using var m = new HostedModule();
        CPManager.Instance.Share("AAAA");
        CPManager.Instance.AppUploadImage("AAAA", null);
        m.Settle();

        // The two requests differ in their JSON types: isSingleImage is the literal true, while
        // the upload's numbers and flag are quoted, as in "1.0", "9" and "1". Writing one in the
        // other's style would change what the host receives.
        Assert.Equal(JsonValueKind.True, m.LastRequest("game_app_sharePick_show").GetProperty("data").GetProperty("isSingleImage").ValueKind);
        var upload = m.LastRequest("image_uploadImage").GetProperty("data");
        Assert.All(["data", "quality", "businessType", "showLoading"], k => Assert.Equal(JsonValueKind.String, upload.GetProperty(k).ValueKind));
        Assert.Equal(("1.0", "9", "1"), (upload.GetProperty("quality").GetString(), upload.GetProperty("businessType").GetString(), upload.GetProperty("showLoading").GetString()));
    }
}

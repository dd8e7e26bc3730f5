/*
 * Exercises the bridge between the module and its host from end to end. Most tests create a
 * HostedModule, send a request through CPManager as the module would, call Settle so that the
 * request and its reply get through, and then look at the reply or the host's state. One table
 * lists each action with the way to send it, and serves both the check that all are answered and
 * the check that the host knows no others.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using _Scripts.Logic;
using Kiva.Host.Actions;
using Kiva.Host.Bridge;
using Kiva.Host.Screens;
using NativeBridge;
using NativeBridge.Logics;
using Net.Http;

namespace Kiva.Host.Tests.Actions;

public class HostActionsTests
{
    /// <summary>
    /// The upload test expects the decoded bytes of this picture back unchanged.
    /// </summary>
    private const string Png = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR4nGP4z8DwHwAFAAH/iZk9HQAAAABJRU5ErkJggg==";

    /// <summary>
    /// Each row holds the action's name, the call that sends it and the type of its reply. A null
    /// type leaves the replies unchecked; some of those calls, such as Share, do not even pass the
    /// callback on.
    /// </summary>
    public static TheoryData<string, Action<CPManager, Action<object?>>, Type?> EveryAction => new()
    {
        { "game_getGameConfig", (c, cb) => c.GetGameConfigFromApp(cb), typeof(GameConfigBridgeResponse) },
        { "game_app_login", (c, cb) => c.GoAppLogin(cb), null },
        { "game_app_uploadAvatarInfo", (c, cb) => c.AppUploadAvatarInfo(new GameAppUploadAvatarInfoData { nickname = "n" }, cb), null },
        { "image_uploadImage", (c, cb) => c.AppUploadImage(Png, cb), typeof(ImageUploadBridgeResponse) },
        { "network_mapi", (c, cb) => c.MapiPostGame("/trell/gate/domain", null, cb, false), typeof(HttpResult) },
        { "page_close", (c, cb) => c.PageClose(cb), null },
        { "game_closeKivaView", (c, cb) => c.PageCloseKivaView(cb), null },
        { "game_native_open_scheme", (c, cb) => c.OpenPersonalHomePage("lumora://npage/user?uid=7", cb), null },
        { "game_app_saveAvatarCompletion", (c, cb) => c.SaveAvatarComplete(true, cb), null },
        { "game_switchKivaView", (c, cb) => c.SwitchViewReq(_Scripts.Logic.UI.ViewId.ForTest, cb), typeof(SwitchViewBridgeResponse) },
        { "log_trackEvent", (c, cb) => c.SendPvData("PageId-47DHB7GG", null), null },
        { "ui_setNavbarType", (c, cb) => c.SetNavbarType(NavbarType.Day, cb), typeof(NavbarTypeBridgeResponse) },
        { "game_impactFeedback", (c, cb) => c.OpenGameImpactFeedback(), null },
        { "game_home_square_setViewVisibility", (c, cb) => c.ShowAppBtnInHomePage(false), null },
        { "game_hp_saved_gender", (c, cb) => c.GetHpSavedGenderBridge(cb), typeof(FilterSexBridge) },
        { "game_end_loading", (c, cb) => c.GameEndLoading(cb), null },
        { "game_global_genderHasChanged", (c, cb) => c.GenderChanged(1, cb), null },
        { "game_log_tavish", (c, cb) => c.SendkeyLogToServer("KivaLog: x", "content", "error", cb), null },
        { "game_checkMobileBind", (c, cb) => c.CheckMobileBindByThirdLogin(cb), null },
        { "game_app_sharePick_show", (c, cb) => c.Share(Png), null },
        { "game_audioroom_enterRoom", (c, cb) => c.EnterGameRoom("1", true, true, false, cb), null },
        { "game_audioroom_exitRoom", (c, cb) => c.ExitGameRoom(cb), null },
        { "game_audioroom_exitGame", (c, cb) => c.ExitGame(cb), null },
        { "game_audioroom_enableMic", (c, cb) => c.OpenMicrophone(cb), null },
        { "game_audioroom_enableMute", (c, cb) => c.EnableMuteSomeoneMicrophone(["1", "2"], 1, cb), null },
        { "game_app_getIds", (c, cb) => c.gameAppGetIdToken(cb), null },
    };

    [Theory]
    [MemberData(nameof(EveryAction))]
    public void TheHostAnswersEveryAction(string action, Action<CPManager, Action<object?>> send, Type? record)
    {
        // Created before CPManager.Instance is used, so that a host is there to answer.
        using var m = new HostedModule();
        var replies = new List<object?>();
        send(CPManager.Instance, replies.Add);
        m.Settle();

        Assert.Contains(action, m.Host.Actions.Answered);
        // No callback may be left waiting, including those of rows without a reply type.
        Assert.Equal(0, NativeDataManager.WaitingCallbackCount);
        // Exactly one reply is required, and of exactly this type: a derived one would fail.
        if (record is not null) Assert.IsType(record, Assert.Single(replies));
    }

    [Fact]
    public void TheTableHoldsExactlyTheModulesActions()
    {
        using var m = new HostedModule();
        // Sorted names are compared both ways, so a new host action needs a row in the table, and
        // a row needs a host action.
        Assert.Equal(EveryAction.Select(row => (string)row[0]).Order(), m.Host.Actions.KnownActions.Order());
    }

    [Fact]
    public void AnUploadedPictureIsServedAtTheAddressOfTheReply()
    {
        using var m = new HostedModule();
        ImageUploadBridgeResponse? reply = null;
        CPManager.Instance.AppUploadImage(Png, r => reply = (ImageUploadBridgeResponse?)r);
        m.Settle();

        // Without a reply the code is null, which fails here before the address is used.
        Assert.Equal(0, reply?.code);
        var url = reply!.url!;
        Assert.StartsWith("http://127.0.0.1:", url);
        using var http = new HttpClient();
        using var served = http.Send(new HttpRequestMessage(HttpMethod.Get, url));
        using var bytes = new MemoryStream();
        served.Content.ReadAsStream().CopyTo(bytes);
        Assert.Equal(Convert.FromBase64String(Png), bytes.ToArray());
        // Adding a 0 to the file name gives an address under which nothing was stored, so the host
        // must answer 404 rather than some other picture.
        using var missing = http.Send(new HttpRequestMessage(HttpMethod.Get, url.Replace(".png", "0.png")));
        Assert.Equal(System.Net.HttpStatusCode.NotFound, missing.StatusCode);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not base64!")]
    [InlineData("R0lGODlhAQABAAAAACw=")]
    public void APictureThatIsNotAPngIsRefused(string base64)
    {
        // The last row is well-formed base64, so a refusal needs a look at the decoded bytes and
        // not just a decoding error.
        using var m = new HostedModule();
        ImageUploadBridgeResponse? reply = null;
        CPManager.Instance.AppUploadImage(base64, r => reply = (ImageUploadBridgeResponse?)r);
        m.Settle();

        // A refusal is still answered, with code -1 and an empty address. No reply at all would
        // give nulls and fail.
        Assert.Equal((-1, string.Empty), (reply?.code, reply?.url));
        // The folder may be missing or empty; either shows that nothing was stored.
        Assert.False(Directory.Exists(m.Host.Pictures.Folder) && Directory.EnumerateFiles(m.Host.Pictures.Folder).Any());
    }

    [Fact]
    public void TheRelayRefusesAddressesOutsideTheGateways()
    {
        using var server = new StubAppServer();
        using var m = new HostedModule(new HostOptions { AppServer = server.Address });
        // Built by hand and passed straight to the host's actions, so the address is judged by the
        // host alone.
        var request = HostRequest.Parse("""{"action":"network_mapi","data":{"url":"http://169.254.169.254/latest","method":"POST"},"gameEventId":"1"}""")!;

        // Handle returns the reply directly, so no Settle is needed. The refusal comes as a
        // failure code in the reply's data, not as an exception.
        var reply = m.Host.Actions.Handle(request);

        Assert.Equal(AppServerRelay.FailureCode, ((JsonObject)reply.GameData!)["code"]!.GetValue<string>());
        // Only the battle link's own gateway lookup at start-up reached the server.
        Assert.All(server.Received, c => Assert.Equal("/trell/gate/domain", c.Path));
    }

    [Fact]
    public void ClosingThePageShowsTheHostsHomeScreen()
    {
        using var m = new HostedModule();
        // Puts the host in module mode first and checks it, so that Home at the end is the result
        // of closing the page.
        m.Host.Screen.PushView(50);
        m.Settle();
        Assert.Equal(HostMode.Module, m.Host.Screen.Mode);

        CPManager.Instance.PageClose(null);
        m.Settle();
        Assert.Equal(HostMode.Home, m.Host.Screen.Mode);
    }

    [Theory]
    [InlineData("lumora://webpage/push?wqlHideNavBar=1&url=https://h5-test.kiva.example/pimsel/monetary", true)]
    [InlineData("https://example.com/phish", false)]
    [InlineData("file:///etc/passwd", false)]
    public void OnlyLinksOfTheHostsOwnSchemeOpen(string url, bool opens)
    {
        using var m = new HostedModule();
        CPManager.Instance.OpenPersonalHomePage(url, null);
        m.Settle();

        // A refused link leaves the host on its home screen with no link recorded.
        Assert.Equal(opens ? HostMode.Link : HostMode.Home, m.Host.Screen.Mode);
        Assert.Equal(opens ? url : null, m.Host.Screen.LinkUrl);
    }

    [Fact]
    public void TheSavedGenderFilterIsKeptPerUserAcrossARestart()
    {
        // All three modules use this folder, and each is disposed before the next opens. The value
        // 0 can therefore reach the second one only through what the first saved.
        var data = Directory.CreateTempSubdirectory("kiva-host-gender-").FullName;
        using (var m = new HostedModule(dataDir: data))
        {
            CPManager.Instance.GenderChanged(0, null);
            m.Settle();
        }
        using (var m = new HostedModule(dataDir: data))
        {
            FilterSexBridge? saved = null;
            CPManager.Instance.GetHpSavedGenderBridge(r => saved = r);
            m.Settle();
            Assert.Equal(0, saved?.gender);
        }
        // A different user in the same folder must not see the first user's choice.
        using (var other = new HostedModule(new HostOptions { User = "100002" }, dataDir: data))
        {
            Assert.Equal(HostUserStore.UnspecifiedGender, other.Host.User.GenderFilter);
        }
        Directory.Delete(data, true);
    }

    [Fact]
    public void KeyLogsAreKeptWithoutTheToken()
    {
        using var m = new HostedModule();
        // The token sits inside a longer text, so masking has to replace just that part and keep
        // the words before it.
        CPManager.Instance.SendkeyLogToServer("KivaLog: boom", "failed with " + m.Host.Session.AccessToken, "Error", null);
        m.Settle();

        var line = JsonNode.Parse(File.ReadAllLines(m.Host.Data.KeyLogFile).Single())!;
        Assert.Equal("failed with " + BridgeLogText.Mask, line["content"]!.GetValue<string>());
        // The caller passes no scene; it is filled in on the way to the log.
        Assert.Equal("Boot", line["scene"]!.GetValue<string>());
    }

    [Fact]
    public void TheHostBarShowsHapticsAndTheNavigationBarStyle()
    {
        using var m = new HostedModule();
        CPManager.Instance.SetNavbarType(NavbarType.Day, null);
        CPManager.Instance.OpenGameImpactFeedback();
        CPManager.Instance.ShowAppBtnInHomePage(false);
        m.Settle();

        Assert.Equal(NavbarType.Day, m.Host.Screen.Navbar);
        // The haptic sign is temporary: it must outlast Settle, yet be gone after thirty more
        // steps.
        Assert.True(m.Host.Screen.HapticShown);
        Assert.False(m.Host.Screen.ControlsShown);
        m.Step(30);
        Assert.False(m.Host.Screen.HapticShown);
    }
}

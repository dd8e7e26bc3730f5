/*
 * Checks the user's card page: its texts and fallbacks, the item and tag grids, the dancing avatar
 * and the shared screenshot. StubAppServer answers with hand-written JSON where fields must be
 * missing or odd, and ModuleWithAppServer supplies a full server for the other page tests.
 * Requests are answered while the module settles, so replies and failure rules are set before the
 * page opens and results are read after settling.
 */
using Battle.Lobby;
using Battle.Profile;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Servers.AppServer;
using Kiva.TestSupport;
using Kiva.Module.Tests.battle.ranking;

namespace Kiva.Module.Tests.battle.profile;

public sealed class UserPageControllerTests
{
    /// <summary>
    /// The extra text is pasted in behind the last field of the result, so it must be empty or
    /// start with a comma. Rank and season count are left out on purpose, to bring up the
    /// fallbacks.
    /// </summary>
    private static string Card(string extra) =>
        "{\"code\":\"8000\",\"msg\":\"ok\",\"success\":true,\"result\":{\"nickname\":\"小明\",\"combatCount\":\"8\",\"desc\":\"本赛季\"" + extra + "}}";

    private static UserPageController OpenWithStub(StubAppServer stub, HostedModule module)
    {
        module.Engine.Scenes.Load(UserPageController.SceneName);
        module.Step();
        module.Settle();
        return EngineObject.FindObjectOfType<UserPageController>()!;
    }

    /// <summary>
    /// Keeps child order but drops destroyed objects, which could otherwise still be counted among
    /// the grid's children.
    /// </summary>
    private static List<GameObject> Shown(RectTransform grid) =>
        Enumerable.Range(0, grid.ChildCount).Select(i => grid.GetChild(i).GameObject).Where(g => g.Alive()).ToList();

    [Fact]
    public void A_card_without_rank_period_count_or_rates_shows_the_fallbacks_and_six_items_and_tags_at_most()
    {
        using var stub = new StubAppServer();
        // Eight items and nine tags both exceed the six that are shown, and only the first two
        // items have a category other than N.
        var items = string.Join(",", Enumerable.Range(0, 8).Select(i => $"{{\"gumloIcon\":\"\",\"categoryName\":\"{(i == 0 ? "SSR" : i == 1 ? "SR" : "N")}\"}}"));
        var tags = string.Join(",", Enumerable.Range(0, 9).Select(i => $"{{\"hobbyName\":\"爱好{i}\",\"hobbyId\":\"{i}\"}}"));
        // The rates are the text "null", not a JSON null, so the page has to recognise the word to
        // show 0%.
        stub.Reply = Card($",\"winRate\":\"null\",\"curWinRate\":\"null\",\"userGumlo\":[{items}],\"hobbyTags\":[{tags}]");
        using var module = new HostedModule(new Kiva.Host.HostOptions { AppServer = stub.Address });
        var page = OpenWithStub(stub, module);

        Assert.Equal(("8次", "0%", "本赛季排名：", "未上榜"), (page.battleCount!.Value, page.winPercentage!.Value, page.rankCountName!.Value, page.rankCount!.Value));
        Assert.Equal(("本赛季对战：", "0次", "本赛季胜率：", "0%"), (page.curBattleCountName!.Value, page.curBattleCount!.Value, page.curWinPercentageName!.Value, page.curWinPercentage!.Value));
        Assert.Equal("小明", page.nickName!.Value);
        var tiles = Shown(page.GumloGridLayout!);
        Assert.Equal(6, tiles.Count);
        // The category N gets the R picture, so the six tiles are one SSR, one SR and four R.
        Assert.Equal(new[] { page.SSR, page.SR, page.R, page.R, page.R, page.R },
            tiles.Select(t => t.Transform.Find("GumloLevel")!.GetComponent<Image>()!.Sprite));
        Assert.Equal(Enumerable.Range(0, 6).Select(i => "爱好" + i),
            Shown(page.TagGridLayout!).Select(t => t.Transform.Find("tagText")!.GetComponent<Text>()!.Value));
    }

    [Fact]
    public void The_card_from_the_app_server_is_shown_and_the_saved_avatar_dances()
    {
        using var m = new ModuleWithAppServer();
        // Opened by view id so that the saved avatar can dress; the hair slot and the dance below
        // depend on that.
        var page = ListPageRig.Push<UserPageController>(m.Module, 57);
        m.Module.Settle();

        Assert.Equal("星河漫步", page.nickName!.Value);
        Assert.EndsWith("次", page.battleCount!.Value);
        Assert.Equal(3, Shown(page.GumloGridLayout!).Count);
        Assert.Contains(page.Dance, AvatarDress.Dances);
        Assert.Equal("10042", AvatarDress.Rig(page.UserModel!)!.saveData.HairSlot);
        Assert.Single(m.Module.Tracked(UserPageController.PageId));
    }

    [Fact]
    public void The_saved_avatar_is_asked_for_four_times_at_most_when_it_keeps_failing()
    {
        using var m = new ModuleWithAppServer();
        m.Server.Services.Failures.Set(new FailureRule(20002, FailureMode.Fail));
        var page = m.Module.Open<UserPageController>(UserPageController.SceneName);
        m.Module.Settle();

        // Four calls are made in all, then the counter returns to 0, and no dance is chosen for an
        // avatar that never arrived.
        Assert.Equal(4, m.Module.Calls("/kesh-plat/info/a3d/getInfo"));
        Assert.Equal(0, page._updateAvatarRetryNum);
        Assert.Null(page.Dance);
    }

    [Fact]
    public void A_share_writes_the_screenshot_named_by_the_local_time_and_hides_the_buttons_until_it_is_done()
    {
        using var m = new ModuleWithAppServer();
        var page = m.Module.Open<UserPageController>(UserPageController.SceneName);
        // A fixed clock makes the file name known beforehand, so an older file can be put at the
        // same path. The share must replace it, since the bytes read back are decoded as a PNG.
        page.Now = () => new DateTime(2024, 5, 1, 9, 7, 3);
        var file = Path.Combine(m.Module.DataDir, "screenshot_2024-05-01_09-07-03.png");
        File.WriteAllText(file, "an older file of the same name");

        page.shareButton!.OnClick.Invoke();
        m.Module.Step();
        // The buttons are already hidden and the QR code is up one frame after the press, before
        // the picture is written.
        Assert.False(page.shareButton.GameObject.ActiveSelf);
        Assert.False(page.closeBtn!.GameObject.ActiveSelf);
        Assert.True(page.qrCode!.ActiveSelf);
        m.Module.Step(16);
        m.Module.Settle();

        Assert.Equal(file, page.LastScreenshot);
        var png = File.ReadAllBytes(file);
        Assert.Equal((960, 540), (Texture2D.FromPng(png)!.Width, Texture2D.FromPng(png)!.Height));
        var share = Assert.Single(m.Module.Requests("game_app_sharePick_show"));
        // The shared data must be the very bytes on disk, not a second encoding of the picture.
        Assert.Equal(Convert.ToBase64String(png), share.GetProperty("base64ImageData").GetString());
        Assert.Equal(["type=2"], m.Module.Tracked("ElementId-BF5E8AH4"));
        // Brackets the moment of return: after 56 more frames the QR code is still up, and after
        // 60 the buttons are back.
        m.Module.Step(56);
        Assert.True(page.qrCode.ActiveSelf);
        m.Module.Step(4);
        Assert.True(page.shareButton.GameObject.ActiveSelf);
        Assert.False(page.qrCode.ActiveSelf);
    }

    /// <summary>
    /// The first case needs zero padding in month, day and each time part; the second shows that
    /// hours run to 23.
    /// </summary>
    [Theory]
    [InlineData(2024, 5, 1, 9, 7, 3, "screenshot_2024-05-01_09-07-03.png")]
    [InlineData(2023, 12, 31, 23, 59, 59, "screenshot_2023-12-31_23-59-59.png")]
    public void The_screenshot_is_named_by_the_local_time(int y, int mo, int d, int h, int mi, int s, string name) =>
        Assert.Equal(name, UserPageController.ScreenshotName(new DateTime(y, mo, d, h, mi, s)));
}

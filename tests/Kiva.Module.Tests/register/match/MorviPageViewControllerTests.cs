/*
 * Tests the match page from its opening over the square to the chat link. OpenOverSquare has the
 * host push view 60 and waits until the page is open; a test then taps the view, lets the wait run
 * out and reads what the module asked of the host. A reply from the server takes effect when the
 * wait ends, so the tests look both during and after it. Tag choices go through MorviConfig, and
 * the sex filter is shared with the square.
 */
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Module.Tests.battle;
using Kiva.Module.Tests.home.page;
using Logic.Applications;
using Logic.UI.HomePage;
using Logic.UI.Morvi;

namespace Kiva.Module.Tests.register.match;

/// <summary>The match page opened over the square with view 60: choices, a start, the wait and the chat link.</summary>
public sealed class MorviPageViewControllerTests
{
    private static MorviPageViewController Page => MorviPageViewController.Instance;

    private static SquareRig OpenOverSquare()
    {
        var rig = new SquareRig();
        rig.Open();
        rig.Module.Host.Pushes.SwitchView(60);
        // The push does not open the page at once, so the view may be read only after this wait.
        rig.Until(() => Page.IsOpen, "the match page");
        rig.Frames(2);
        return rig;
    }

    /// <summary>
    /// Looks through the texts of the whole scene for an exact match and needs the object to be
    /// active, so a hidden toast that still holds its old text does not count.
    /// </summary>
    private static bool ToastShown(string text) =>
        EngineObject.FindObjectsOfType<Text>().Any(t => t.Value == text && t.GameObject.ActiveInHierarchy);

    /// <summary>
    /// Lists the addresses the host was asked to open, in order; an empty list proves that no chat
    /// was opened.
    /// </summary>
    private static List<string> Links(SquareRig rig) =>
        rig.Module.Requests("game_native_open_scheme").Select(d => d.GetProperty("url").GetString()!).ToList();

    [Fact]
    public void A_start_waits_a_second_then_opens_the_chat_with_the_partner_of_the_filter()
    {
        using var rig = OpenOverSquare();
        var view = Page.View!;
        Assert.Single(rig.Module.Tracked(MorviPageViewController.PageId));
        Assert.Equal(SexEnum.UnSpecified, view.sexFilterView!.Sex);
        // Each tap moves the filter on by one, from either to female (0) and then to male (1), and
        // reports it to the host, hence the two requests 0 and 1 below.
        view.sexFilterView.SexButtonOnClick();
        view.sexFilterView.SexButtonOnClick();
        Assert.Equal(SexEnum.Male, view.sexFilterView.Sex);
        Assert.Equal(1, rig.Controller.Gender);
        Assert.Equal([0, 1], rig.Module.Requests("game_global_genderHasChanged").Select(d => d.GetProperty("gender").GetInt32()));

        view.StartButtonOnClick();
        Assert.True(view.IsLoadingShowing());
        // These ten frames fall within the one-second wait, so no link may be opened yet even if
        // the server has replied.
        rig.Frames(10);
        Assert.Empty(Links(rig));
        rig.Module.Step(30);
        rig.Frames(2);

        var link = Assert.Single(Links(rig));
        Assert.StartsWith("lumora://npage/message/p2p?sessionId=", link);
        Assert.EndsWith("&fromSource=love_sign", link);
        Assert.False(view.IsLoadingShowing());
        // The relay carries other calls too, so the match request is picked out by the end of its
        // address.
        var body = rig.Module.Requests("network_mapi").Last(d => d.GetProperty("url").GetString()!.EndsWith("/morvi/match", StringComparison.Ordinal));
        Assert.Equal(1, body.GetProperty("params").GetProperty("gender").GetInt32());
    }

    [Fact]
    public void Every_tag_on_the_page_is_one_the_app_server_knows_and_chosen_ones_find_who_picked_the_same()
    {
        using var rig = OpenOverSquare();
        var items = Page.View!.itemViews;
        var known = rig.App.Server.Services.MatchTags.KnownIds();
        Assert.Equal(8, items.Length);
        // The page's items hold local ids, which MorviConfig.Data maps to the server's; an id the
        // server does not know could find nobody.
        Assert.All(items, i => Assert.Contains(MorviConfig.Data[i.LocalTagId].TagId, known));

        // 一起看剧, 同城优先 and 一起听歌 are what the seeded 柠檬不萌 picked, and only she picked all three.
        foreach (var item in items.Where(i => i.LocalTagId is "1" or "4" or "8")) item.OnSelected();
        Page.View.StartButtonOnClick();
        rig.Module.Step(30);
        rig.Frames(2);

        // The whole link can be compared because a single seeded user has all three tags; the test
        // above, which filters by sex alone, checks just the start and end.
        Assert.Equal("lumora://npage/message/p2p?sessionId=im_100003&fromSource=love_sign", Assert.Single(Links(rig)));
    }

    [Fact]
    public void A_fourth_tag_is_refused_with_the_limit_toast()
    {
        using var rig = OpenOverSquare();
        var items = Page.View!.itemViews;
        foreach (var item in items.Take(4)) item.OnSelected();

        Assert.Equal(3, MorviConfig.SelectedTagDatas.Count);
        Assert.False(items[3].Selected);
        Assert.True(ToastShown("最多只能选3个哦"));
        // Three events for four taps: the refused choice is not reported.
        Assert.Equal(3, rig.Module.Tracked("ElementId-277E49GF").Count);
    }

    [Fact]
    public void A_shake_starts_a_match_but_not_while_waiting_or_with_the_guide_open()
    {
        using var rig = OpenOverSquare();
        var view = Page.View!;
        // The guide is opened by hand so that the first shake is sure to meet it.
        view.popupSelect!.SetActive(true);
        rig.Module.Host.Pushes.Shake();
        rig.Frames(2);
        Assert.False(view.IsLoadingShowing());

        view.popupSelect.SetActive(false);
        rig.Module.Host.Pushes.Shake();
        rig.Frames(2);
        Assert.True(view.IsLoadingShowing());
        rig.Module.Host.Pushes.Shake();
        rig.Frames(2);
        // One event for three shakes: the first met the open guide and the third came during the
        // wait.
        Assert.Single(rig.Module.Tracked("ElementId-BC88FAA9"));
    }

    [Fact]
    public void No_partner_shows_the_failure_toast_when_the_wait_ends()
    {
        using var rig = OpenOverSquare();
        // The reply is replaced before the start, so the match request is answered with a null
        // result.
        rig.AnswerPathWith("/trell/user/morvi/match", new { code = "1", msg = "", result = (object?)null });
        var view = Page.View!;
        view.StartButtonOnClick();
        rig.Frames(3);
        // The failure is held back until the wait ends, just as a found partner would be.
        Assert.True(view.IsLoadingShowing());
        rig.Module.Step(40);
        rig.Frames(2);

        Assert.Empty(Links(rig));
        Assert.False(view.IsLoadingShowing());
        Assert.True(ToastShown(MorviPageViewController.MatchFailed));
        Assert.Single(rig.Module.Tracked("ElementId-56932D3D"));
    }

    [Fact]
    public void Back_during_the_wait_keeps_the_page_and_a_late_reply_opens_nothing()
    {
        using var rig = OpenOverSquare();
        var view = Page.View!;
        view.StartButtonOnClick();
        // The first press ends the wait and leaves the page open; the press after it closes the
        // page.
        view.BackButtonOnClick();
        rig.Module.Step(40);
        rig.Frames(2);

        Assert.True(Page.IsOpen);
        Assert.Empty(Links(rig));
        view.BackButtonOnClick();
        rig.Until(() => !Page.IsOpen, "the page to close");
    }

    /// <summary>
    /// The first name is encoded byte by byte as UTF-8, three bytes for each Chinese character and
    /// four for the flower. In the second, &amp; = and # become %26, %3D and %23, so the name
    /// cannot add a second fromSource or cut the link short. The third holds no character that
    /// needs encoding.
    /// </summary>
    [Theory]
    [InlineData("小红🌸", "lumora://npage/message/p2p?sessionId=%E5%B0%8F%E7%BA%A2%F0%9F%8C%B8&fromSource=love_sign")]
    [InlineData("a&fromSource=evil#x", "lumora://npage/message/p2p?sessionId=a%26fromSource%3Devil%23x&fromSource=love_sign")]
    [InlineData("im_100002", "lumora://npage/message/p2p?sessionId=im_100002&fromSource=love_sign")]
    public void The_partner_goes_into_the_chat_link_percent_encoded(string partner, string link) =>
        Assert.Equal(link, MorviPageViewController.ChatLinkFor(partner));

    [Fact]
    public void The_square_filter_unknown_is_sent_as_either()
    {
        using var rig = OpenOverSquare();
        HomePageController.Instance.Gender = -1;
        // The load takes over the square's gender, so it has to run after the change and before
        // the start.
        MorviConfig.LoadLocalData();
        Page.View!.StartButtonOnClick();
        rig.Frames(3);
        var body = rig.Module.Requests("network_mapi").Last(d => d.GetProperty("url").GetString()!.EndsWith("/morvi/match", StringComparison.Ordinal));
        Assert.Equal(2, body.GetProperty("params").GetProperty("gender").GetInt32());
    }

    [Fact]
    public void The_guide_shows_on_first_use_and_closing_it_shows_the_shake_hint_once()
    {
        using var rig = OpenOverSquare();
        var view = Page.View!;
        Assert.True(view.popupSelect!.ActiveSelf);
        view.PopupOKOnClick();
        Assert.True(view.shakeObj!.ActiveSelf);
        // Closing the guide stores 1, which marks the first use as over.
        Assert.Equal(1, Prefs.GetInt(PlayerPrefsMgr.FIRST_MORVI));
        rig.Module.Step(61);
        Assert.False(view.shakeObj.ActiveSelf);
    }
}

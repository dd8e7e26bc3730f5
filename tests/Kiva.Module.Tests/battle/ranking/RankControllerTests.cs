/*
 * Checks the rankings page: the three podium slots, the rows below them, paging by scrolling and
 * the switch between the wins and win rate tabs. Entries holds the loaded players in rank order;
 * the first three go to fixed slots and the rest become rows named by uid, which lets a test
 * compare the rows with Entries.Skip(3). Opening or switching a tab asks for a first page, and
 * scrolling to the end asks for the next. Replies arrive while the module settles.
 */
using Battle.Ranking;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Host;
using Kiva.Servers.AppServer;
using Kiva.TestSupport;
using static Kiva.Module.Tests.battle.ranking.ListPageRig;

namespace Kiva.Module.Tests.battle.ranking;

public sealed class RankControllerTests
{
    private static string Name(RankItemController item) => item.nameText!.Value;

    [Fact]
    public void The_first_page_fills_the_podium_and_makes_rows_from_the_fourth_player_on()
    {
        using var m = new ModuleWithAppServer();
        var page = m.Module.Push<RankController>(54);

        // A page holds ten players, so three fill the podium and seven become rows.
        Assert.Equal(10, page.Entries.Count);
        Assert.Equal(page.Entries[0].nickname, Name(page._rankTop1!));
        Assert.Equal(RankItemController.WinsPrefix + page.Entries[0].combatCount, page._rankTop1!.valueText!.Value);
        var rows = Rows(page._scorllView!);
        Assert.Equal(page.Entries.Skip(3).Select(e => e.uid), rows.Select(r => r.Name));
        var fourth = rows[0].GetComponent<RankItemController>()!;
        Assert.Equal(("4", page.Entries[3].combatCount.ToString()), (fourth.rankText!.Value, fourth.valueText!.Value));
        // Self's own entry carries the follow mark, and Single also fails if that player is listed
        // twice.
        Assert.True(page.Entries.Single(e => e.uid == ModuleWithAppServer.Self).follow);
        Assert.Equal("胜利局数", page._tabTitleText!.Value);
        Assert.StartsWith("按本赛季胜利局数排名", page._tipText!.Value);
        Assert.True(m.Module.Engine.Screen.IsLandscapeNow);
        // Outfits arrive by address one after another: let every one of them come.
        string Worn(int k) => Battle.Lobby.AvatarDress.Rig(page._avatarList[k])!.saveData.OverallSlot;
        string Saved(int k) => System.Text.Json.JsonDocument.Parse(page.Entries[k].fullAvatarInfo!).RootElement.GetProperty("OverallSlot").GetString()!;
        // Compares what each podium avatar wears with the outfit saved in its entry; the state
        // text names the slots still differing if the wait runs out.
        m.Module.SettleWhile(() => Enumerable.Range(0, 3).Any(k => Worn(k) != Saved(k)), () => string.Join(" | ", Enumerable.Range(0, 3).Select(k => Worn(k) + "~" + Saved(k))));
        for (var k = 0; k < 3; k++)
        {
            var worn = Battle.Lobby.AvatarDress.Rig(page._avatarList[k])!.saveData;
            var dress = System.Text.Json.JsonDocument.Parse(page.Entries[k].fullAvatarInfo!).RootElement;
            Assert.Equal(dress.GetProperty("OverallSlot").GetString(), worn.OverallSlot);
            Assert.Equal(dress.GetProperty("HairSlot").GetString(), worn.HairSlot);
            Assert.True(page._avatarList[k].ActiveSelf);
        }
    }

    [Fact]
    public void A_failed_page_is_asked_again_and_its_rows_follow_the_ones_shown()
    {
        using var m = new ModuleWithAppServer();
        var page = m.Module.Open<RankController>(RankController.SceneName);
        // Set after the first page has loaded and limited to one failure, so only the next page
        // request fails and the one after it succeeds.
        m.Server.Services.Failures.Set(new FailureRule(40010, FailureMode.Fail, 1));

        m.Module.ScrollToEnd(page._scorllView!);
        // The page number stays at 1 and InFlight is released. If the number had moved on, page 2
        // would be skipped, and a request still marked in flight would block the second scroll.
        Assert.Equal((1, false), (page.Paging.PageNo, page.Paging.InFlight));
        Assert.Equal(10, page.Entries.Count);

        m.Module.ScrollToEnd(page._scorllView!);
        Assert.Equal(2, page.Paging.PageNo);
        Assert.True(page.Entries.Count > 10);
        // Ranks running from 1 without a gap or repeat show that the failed attempt neither lost
        // nor doubled a page.
        Assert.Equal(page.Entries.Select(e => e.rank), Enumerable.Range(1, page.Entries.Count));
        Assert.Equal(page.Entries.Skip(3).Select(e => e.uid), Rows(page._scorllView!).Select(r => r.Name));
    }

    [Fact]
    public void A_reply_of_the_tab_before_a_switch_is_dropped()
    {
        using var m = new ModuleWithAppServer();
        // Loaded by hand because Open would settle and let the first reply in before the tab could
        // change.
        m.Module.Engine.Scenes.Load(RankController.SceneName);
        m.Module.Step();
        var page = EngineObject.FindObjectOfType<RankController>()!;
        // The wins tab's first page is still on its way when the user switches.
        page.SetActiveTab(1);
        m.Module.Settle();

        // Twenty entries, or rows without a percent sign, would mean that the dropped reply of the
        // wins tab had been added as well.
        Assert.Equal(10, page.Entries.Count);
        Assert.All(Rows(page._scorllView!), r => Assert.EndsWith("%", r.GetComponent<RankItemController>()!.valueText!.Value));
        Assert.StartsWith(RankItemController.WinRatePrefix, page._rankTop1!.valueText!.Value);
        Assert.Equal(page.Entries.OrderByDescending(e => e.winRate).First().winRate, page.Entries[0].winRate);
        Assert.Equal("胜率", page._tabTitleText!.Value);
        Assert.True(page._rankTab1Image!.ActiveSelf);
        Assert.False(page._rankTab0Image!.ActiveSelf);
    }

    [Fact]
    public void A_short_list_leaves_the_empty_slot_waiting_and_a_slot_filled_again_follows_again()
    {
        // Two players leave the third slot empty: placeholder text, no uid, no follow button and a
        // hidden avatar, with the notice for missing rows shown.
        using var server = new StubAppServer { Reply = RankReply(("100002", "阿Q", 1), ("100003", "小熊", 2)) };
        using var module = new HostedModule(new HostOptions { AppServer = server.Address });
        var page = module.Open<RankController>(RankController.SceneName);

        var third = page._rankTop3!;
        Assert.Equal((RankItemController.EmptySlot, "", false), (third.valueText!.Value, Name(third), third.followImage!.ActiveSelf));
        Assert.Null(third.Uid);
        Assert.False(third.FollowAttached);
        Assert.False(page._avatarList[2].ActiveSelf);
        Assert.True(page._noneRankText!.ActiveSelf);
        Assert.Empty(Rows(page._scorllView!));

        // The reply is replaced before the tab switch, since the switch is what asks for it. The
        // emptied slot had its follow handling detached and has to attach it again when a player
        // returns.
        server.Reply = RankReply(("100002", "阿Q", 1), ("100003", "小熊", 2), ("100004", "柠檬", 3));
        page.SetActiveTab(1);
        module.Settle();
        Assert.Equal(("柠檬", "100004", true), (Name(third), third.Uid, third.FollowAttached));
        Assert.True(third.followImage!.ActiveSelf);
    }

    /// <summary>
    /// Tab 0 shows the wins and tab 1 the rate. Ranks 1 and 3 get the prefix while rank 4, the
    /// first row, does not, and a whole rate such as 50 is written without decimals.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 9, 0f, "胜利局数：9")]
    [InlineData(3, 1, 0, 66.5f, "胜率：66.5%")]
    [InlineData(4, 1, 0, 50f, "50%")]
    [InlineData(12, 0, 3, 0f, "3")]
    public void Values_carry_their_tabs_prefix_on_the_podium_only(int rank, int tab, int wins, float rate, string shown) =>
        Assert.Equal(shown, RankItemController.ValueText(new Rank { rank = rank, combatCount = wins, winRate = rate }, tab));
}

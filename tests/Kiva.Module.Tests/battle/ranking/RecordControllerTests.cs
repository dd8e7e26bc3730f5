/*
 * Checks the battle record page against a running app server, against a stubbed empty reply, and
 * through the date conversion alone. The server-backed tests open the page through
 * ModuleWithAppServer and read its rows with the list helpers of ListPageRig. Expected values come
 * from the server's own reply or state where possible, so rows are compared by position.
 */
using System.Text.Json;
using Battle.Ranking;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Host;
using Kiva.TestSupport;
using Net.Http;
using static Kiva.Module.Tests.battle.ranking.ListPageRig;

namespace Kiva.Module.Tests.battle.ranking;

public sealed class RecordControllerTests
{
    [Fact]
    public void Every_record_shows_the_user_on_the_left_with_their_own_score()
    {
        using var m = new ModuleWithAppServer();
        // The list is fetched directly from the API as well, so that row i on the page can be
        // checked against record i of the reply.
        var raw = m.Reply(cb => Mapi.GetFightBattleRecord(cb, ModuleWithAppServer.Self, 1, 10));
        var list = ((JsonElement)raw.result!).GetProperty("list").EnumerateArray().ToList();
        var page = m.Module.Open<RecordController>(RecordController.SceneName);

        var rows = Rows(page._scorllView!).Select(r => r.GetComponent<RecordItemController>()!).ToList();
        Assert.Equal(list.Count, rows.Count);
        Assert.All(rows, r => Assert.Equal("星河漫步", r.leftName!.Value));
        // A battle with the user as player 2 must exist, or the side swap would go untested. For
        // it the row shows player2Score first, then player1Score, and carries player 1's uid as
        // the opponent.
        var swapped = list.FindIndex(r => r.GetProperty("player2").GetString() == ModuleWithAppServer.Self);
        Assert.True(swapped >= 0, "the seeded world has a battle with the user as player 2");
        var record = list[swapped];
        Assert.Equal($"{record.GetProperty("player2Score")}:{record.GetProperty("player1Score")}", rows[swapped].scoreText!.Value);
        Assert.Equal(record.GetProperty("player1").GetString(), rows[swapped].Uid);
        Assert.False(page._noneRecordText!.ActiveSelf);
        for (var i = 0; i < rows.Count; i++)
        {
            // The winner is a uid, with "0" for a draw, so a user's win and loss differ only in
            // whose uid it is.
            var winner = list[i].GetProperty("winner").GetInt64().ToString();
            Assert.Equal(winner == "0" ? "平局" : winner == ModuleWithAppServer.Self ? "胜利" : "失败", rows[i].resultText!.Value);
        }
    }

    [Fact]
    public void Following_an_opponent_hides_the_button_and_says_so()
    {
        using var m = new ModuleWithAppServer();
        var page = m.Module.Open<RecordController>(RecordController.SceneName);
        // The button must be showing before the click, otherwise the check that it is hidden
        // afterwards would prove nothing.
        var row = Rows(page._scorllView!).Select(r => r.GetComponent<RecordItemController>()!)
            .First(r => r.followButton!.GameObject.ActiveSelf && r.Uid != "900001");

        row.followButton!.OnClick.Invoke();
        m.Module.Settle();

        Assert.False(row.followButton.GameObject.ActiveSelf);
        Assert.Contains(EngineObject.FindObjectsOfType<Text>(), t => t.Value == RankController.FollowedToast);
        Assert.Equal(["type=3"], m.Module.Tracked(RankController.FollowElement));
        // The follow is also looked up in the server's social data, so a page that only hides its
        // button does not pass.
        Assert.Contains(long.Parse(row.Uid!), m.Server.Services.Social.Followed(long.Parse(ModuleWithAppServer.Self)));
    }

    [Fact]
    public void An_empty_first_page_says_there_are_no_records()
    {
        // The reply is a success with an empty list and end set to true, so the notice is shown
        // for a valid answer, not for a failed request.
        using var server = new StubAppServer { Reply = "{\"code\":\"8000\",\"msg\":\"ok\",\"success\":true,\"result\":{\"count\":0,\"end\":true,\"list\":[]}}" };
        using var module = new HostedModule(new HostOptions { AppServer = server.Address });
        var page = module.Open<RecordController>(RecordController.SceneName);

        Assert.True(page._noneRecordText!.ActiveSelf);
        Assert.True(page.Paging.End);
        Assert.Empty(Rows(page._scorllView!));
    }

    /// <summary>
    /// Seconds are cut, not rounded: 23:59:59 stays 23:59 on the same day. A "T" separator,
    /// single-digit parts or empty text give an empty string instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("2024-03-05 07:08:09", "2024.03.05 07:08")]
    [InlineData("2024-12-31 23:59:59", "2024.12.31 23:59")]
    [InlineData("2024-03-05T07:08:09", "")]
    [InlineData("2024-3-5 7:08:09", "")]
    [InlineData("", "")]
    public void A_start_time_is_shown_to_the_minute_and_only_in_its_pattern(string time, string shown) =>
        Assert.Equal(shown, RecordItemController.ConvertDateTime(time));
}

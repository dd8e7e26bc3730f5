/*
 * Drives the battle result page from its opening to each way of leaving it, with real app and
 * battle servers behind most tests. A test first records a finished battle and sets the current
 * ids in FightDataManager, then opens the page, which shows that battle. Buttons are pressed
 * through LobbyRig, and the effects are read from the page's fields, the tracked events, the
 * frames the server got and the shared ids. The last test plays a whole robot battle instead of
 * recording one.
 */
using System.Text.Json;
using _Scripts.Logic;
using Battle.Lobby;
using Battle.Result;
using Google.Protobuf;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Module.Tests.battle.lobby;
using Kiva.Module.Tests.battle_link.link;
using Kiva.Servers.AppServer;
using Kiva.Servers.AppServer.Storage;
using Kiva.TestSupport;
using Message;
using Message.Requests;
using Network;
using Observers;
using static Kiva.Module.Tests.battle.lobby.LobbyRig;

namespace Kiva.Module.Tests.battle.result;

public sealed class ResultUIControllerTests
{
    private const string AgainElement = "ElementId-4H9GDBE2";
    private const long Carol = 100003;

    /// <summary>
    /// The text must be active in the whole hierarchy, so a toast object that exists but is hidden
    /// does not count.
    /// </summary>
    private static bool ToastShown(string text) =>
        EngineObject.FindObjectsOfType<Text>().Any(t => t.Value == text && t.GameObject.ActiveInHierarchy);

    /// <summary>
    /// The ids must be set before this call, because the page is settled before it is returned and
    /// has then already asked for its result.
    /// </summary>
    private static ResultUIController Open(LobbyRig rig)
    {
        var module = rig.Link.Module;
        module.Engine.Scenes.Load(ResultUIController.SceneName);
        module.Step();
        module.Settle();
        return EngineObject.FindObjectOfType<ResultUIController>()!;
    }

    private static void Recorded(LobbyRig rig, long winner) => Recorded(rig.Link.App, winner);

    /// <summary>A finished battle of Alice (as player 2) against Bob, held as the current battle.</summary>
    private static void Recorded(AppServer app, long winner, int aliceScore = 2, int bobScore = 1)
    {
        const long battle = 8100000000001;
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // A draw gives 50 to each player, a win 100 to the winner and 0 to the other. A winner who
        // is neither player, such as Carol, leaves both with 0.
        int Reward(long who) => winner == 0 ? 50 : winner == who ? 100 : 0;
        // Bob is stored as player 1 and Alice as player 2, so a page that failed to put the local
        // user on the left would show 1:2 in place of 2:1.
        app.Services.Battles.Record(new BattleRecord(battle, LinkRig.Bob, LinkRig.Alice, bobScore, aliceScore,
            Reward(LinkRig.Bob), Reward(LinkRig.Alice), winner, BattleRecord.TwoPlayers, now - 90_000, now - 85_000, now));
        // The room id 77 is made up; tests that look at the leave message or announce a rematch
        // rely on the same number.
        FightDataManager.Instance.SetIds(battle, 77);
    }

    /// <summary>
    /// The message is published straight to the hub under the enum's name with its serialized bytes
    /// as the body, so a page sees a server notification without the battle server sending one.
    /// </summary>
    private static void Announce<T>(GumloBattleMessageId id, T message) where T : IMessage<T> =>
        Facade.Instance!.SendNotification(id.ToString(), new MemoryStream(message.ToByteArray()));

    /// <summary>
    /// The score goes to one of two texts, battleScoreSuc for a win and battleScoreFail otherwise,
    /// and the unused one stays empty. The reward line is filled only in the winning case.
    /// </summary>
    [Theory]
    [InlineData(LinkRig.Alice, BattleOutcome.Win, "胜利", "2:1", "", "获得: 100dorrel")]
    [InlineData(LinkRig.Bob, BattleOutcome.Loss, "失败", "", "2:1", "")]
    [InlineData(0L, BattleOutcome.Draw, "平局", "", "2:1", "")]
    [InlineData(Carol, BattleOutcome.Draw, "平局", "", "2:1", "")]
    public async Task The_page_shows_who_won_the_score_and_the_reward(long winner, BattleOutcome outcome, string title, string winScore, string score, string reward)
    {
        using var m = new ModuleWithAppServer();
        Recorded(m.Server, winner);
        // As the host opens it, so the content catalog is current and the avatars can dress.
        var page = ranking.ListPageRig.Push<ResultUIController>(m.Module, 56);
        m.Module.Settle();

        // Anything but a win or a loss expects the draw picture, which covers Carol's case too.
        Assert.Same(outcome switch { BattleOutcome.Win => page.sucBack, BattleOutcome.Loss => page.errBack, _ => page.tieBack }, page.canvasBack!.Sprite);
        Assert.Equal((title, winScore, score, reward), (page.battleResTitle!.Value, page.battleScoreSuc!.Value, page.battleScoreFail!.Value, page.battleResTxt!.Value));
        Assert.Equal(("星河漫步", "阿\"Q\"正传"), (page.plerLeftNickname!.Value, page.plerRightNickname!.Value));
        Assert.Equal(LinkRig.Bob.ToString(), page.playerRightData!.uid);
        // Alice follows Bob in the seeded world: the follow button goes.
        m.Module.Step();
        Assert.False(page.follow!.GameObject.ActiveSelf);
        var rigs = new[] { page.leftUserModel!, page.rightUserModel! }.Select(AvatarDress.Rig).ToArray();
        // A hair slot other than "0" on both models shows that the avatars were dressed.
        Assert.All(rigs, r => Assert.NotEqual("0", r!.saveData.HairSlot));
        Assert.Single(m.Module.Tracked(ResultUIController.PageId));
    }

    [Fact]
    public async Task Play_again_waits_for_the_balance_and_a_rematch_counts_an_unknown_balance_as_too_low()
    {
        await using var rig = await StartAsync();
        // The rule makes API 40001 fail, which leaves the page without a known balance. It has to
        // be set before the page opens and asks.
        rig.Link.App.Services.Failures.Set(new FailureRule(40001, FailureMode.Fail));
        Recorded(rig, LinkRig.Alice);
        var page = Open(rig);

        // With the balance unknown, play again does nothing at all, not even a toast, while the
        // rematch button right after it answers with the low-balance toast.
        Press(page.againBtn);
        Assert.False(page.isNeedAgain);
        Assert.False(ToastShown(HomeController.LowBalanceToast));
        Press(page.reMatchBtn);
        Assert.True(ToastShown(HomeController.LowBalanceToast));
        Assert.False(FightDataManager.Instance.startReMatch);
        // A refused press is not tracked, so the click event counts only presses that went ahead.
        Assert.Empty(rig.Link.Module.Tracked(AgainElement));
    }

    [Fact]
    public async Task Play_again_below_50_dorrel_shows_the_toast_and_sends_nothing()
    {
        // 49 is the highest balance that is still refused, one below the 50 that play again needs.
        await using var rig = await StartAsync(balance: 49);
        Recorded(rig, LinkRig.Bob);
        var page = Open(rig);
        // The balance must have arrived before the press; otherwise the button would stay silent,
        // as it does for an unknown balance.
        Assert.True(page.hasReceiveDorlinfo);

        Assert.Equal(49, page.balance);
        Press(page.againBtn);
        Assert.True(ToastShown(HomeController.LowBalanceToast));
        Assert.False(page.isNeedAgain);
    }

    [Fact]
    public async Task A_rematch_leaves_for_the_battle_home_which_matches_by_itself()
    {
        await using var rig = await StartAsync();
        Recorded(rig, LinkRig.Bob);
        var page = Open(rig);

        Press(page.reMatchBtn);
        rig.Link.Module.Step();

        Assert.Contains(HomeController.SceneName, rig.ScenesLoaded);
        Assert.Equal(["type=2"], rig.Link.Module.Tracked(AgainElement));
        // The ids are cleared on the way out, so the battle home does not take the finished battle
        // for a current one.
        Assert.Equal(FightDataManager.None, FightDataManager.Instance.Ids);
    }

    /// <summary>
    /// The ids survive only if this user pressed and the opponent announced. With one of the two
    /// missing, leaving resets them to None.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public async Task Leaving_tells_the_server_and_keeps_the_ids_only_when_both_asked_to_play_again(bool pressed, bool announced, bool kept)
    {
        await using var rig = await StartAsync();
        Recorded(rig, LinkRig.Alice);
        var page = Open(rig);
        // The announcement comes before the press because the tracked type depends on it: type=1
        // when the opponent has already asked, type=0 when not.
        if (announced) Announce(GumloBattleMessageId.CreatePlayAgainNotify, new CreatePlayAgainNotify { RoomId = 77, Initiator = LinkRig.Bob });
        if (pressed) Press(page.againBtn);
        rig.Link.Module.Step();
        Assert.Equal(announced, page.againImage!.ActiveSelf);

        Press(page.closeBtn);
        rig.Link.Module.Step();

        // The wait discards the frames before the match, so heartbeats and the play-again request
        // do not get in the way.
        var left = rig.Link.NextServerFrame(f => f.Uid == LinkRig.Alice && f.Frame.Id == GumloBattleMessageId.GameStatusChangeReq, "the status change");
        var status = (GameStatusChangeReq)left.Frame.Message!;
        // The room goes out as text in BizId, here "77", together with a single left-room event.
        Assert.Equal((LinkRig.Alice, "77", LobbyRequests.LeftRoomEvent), (status.Uid, status.BizId, status.EventList.Single()));
        Assert.Equal(kept ? new Message.Reading.BattleRoomIds(8100000000001, 77) : FightDataManager.None, FightDataManager.Instance.Ids);
        if (pressed) Assert.Equal([announced ? "type=1" : "type=0"], rig.Link.Module.Tracked(AgainElement));
    }

    [Fact]
    public async Task A_share_hides_the_four_buttons_for_two_and_a_half_seconds_and_hands_a_picture_to_the_host()
    {
        await using var rig = await StartAsync();
        Recorded(rig, LinkRig.Alice);
        var page = Open(rig);
        var buttons = new[] { page.againBtn!, page.reMatchBtn!, page.shareBtn!, page.closeBtn! };
        var module = rig.Link.Module;

        Press(page.shareBtn);
        module.Step();
        Assert.All(buttons, b => Assert.False(b.GameObject.ActiveSelf));
        Assert.True(page.qrCode!.ActiveSelf);
        // The engine runs 30 frames a second. After 14 frames, just under half a second, the host
        // must not have been asked yet; after 16 it must have been asked exactly once.
        module.Step(13);
        Assert.Empty(module.Requests("game_app_sharePick_show"));
        module.Step(2);
        var share = Assert.Single(module.Requests("game_app_sharePick_show"));
        Assert.Equal("快来看我的精彩对战吧!", share.GetProperty("shareTitle").GetString());
        // Decoding the base64 text as a PNG proves that a real picture was handed over, and its
        // size is checked next.
        var picture = Texture2D.FromPng(Convert.FromBase64String(share.GetProperty("base64ImageData").GetString()!))!;
        Assert.Equal((960, 540), (picture.Width, picture.Height));
        Assert.Equal(["type=1"], module.Tracked("ElementId-BF5E8AH4"));

        // 2.5 seconds are 75 frames. This brings the count to 73, where sharing is still on, and
        // the next four steps bring it to 77, where the buttons are back.
        module.Step(57);
        Assert.True(page.openSharePanle);
        module.Step(4);
        Assert.All(buttons, b => Assert.True(b.GameObject.ActiveSelf));
        Assert.False(page.qrCode.ActiveSelf);
    }

    [Fact]
    public async Task After_a_robot_battle_play_again_starts_the_next_battle_in_the_same_room()
    {
        await using var rig = await StartAsync();
        var link = rig.Link;
        // The observers must be in place before the match request, since a notification published
        // earlier would not be kept.
        link.Observe(nameof(GumloBattleMessageId.BattleInitCompleteBroadcast));
        link.Observe(nameof(GumloBattleMessageId.BattleEndBroadcast));
        link.Manager.sendMessage(nameof(GumloBattleMessageId.UserMatchMsgReq), LobbyRequests.Match());
        // The server has to have received the request before its clock is moved, or the waiting
        // time would not yet have begun.
        rig.FramesUntil(GumloBattleMessageId.UserMatchMsgReq);
        // The robot comes once the request has waited 10 s of the server's clock, from when the server queued it.
        for (var i = 0; i < 3 && !SpinWait.SpinUntil(() => link.Published.Any(p => p.Name == nameof(GumloBattleMessageId.BattleInitCompleteBroadcast)), TimeSpan.FromSeconds(2)); i++)
            link.ServerClock.Advance(TimeSpan.FromSeconds(11));
        var created = link.Next<BattleInitCompleteBroadCast>(nameof(GumloBattleMessageId.BattleInitCompleteBroadcast));
        FightDataManager.Instance.SetIds(created.BattleId, created.RoomId);
        // Quitting before any hit gives the loss at 0:0 that the page must show.
        link.Manager.sendMessage(nameof(GumloBattleMessageId.BattleEndReportRequest), Message.Requests.BattleRequests.Quit(LinkRig.Alice));
        link.Next<BattleEndBroadcast>(nameof(GumloBattleMessageId.BattleEndBroadcast));
        // The page reads the stored result when it opens, so the record has to exist by then.
        link.Until(() => link.App.Services.Battles.Get(created.BattleId) is not null, "the recorded result");

        var page = Open(rig);
        Assert.Equal((BattleOutcome.Loss, "0:0"), (page.Shown!.Outcome, page.Shown.Score));
        Assert.NotEmpty(page.playerLeftData!.avatarInfo);

        link.Observe(nameof(GumloBattleMessageId.BattleCreatingBroadcast));
        Press(page.againBtn);
        link.Next<BattleCreatingBroadCast>(nameof(GumloBattleMessageId.BattleCreatingBroadcast));
        // Toasts appear only as frames run, whereas the broadcast before it was awaited without
        // stepping the engine.
        rig.StepUntil(() => ToastShown(ResultUIController.GameStartToast), "the waiting toast");
        Assert.True(page.againImage!.ActiveSelf);
        // The next battle is announced a moment after it is made.
        link.ServerClock.Advance(TimeSpan.FromSeconds(1));
        rig.StepUntil(() => rig.ScenesLoaded.Contains(HomeController.BattleScene), "the next battle");
        var next = FightDataManager.Instance.Ids;
        // Play again keeps the room and makes a new battle in it, so only the battle id changes.
        Assert.Equal(created.RoomId, next.RoomId);
        Assert.NotEqual(created.BattleId, next.BattleId);
        var status = rig.FramesUntil(GumloBattleMessageId.GameStatusChangeReq);
        // The frames collected up to the status change must include the play-again request, which
        // shows that the press reached the server.
        Assert.Contains(GumloBattleMessageId.CreatePlayAgainRequest, status);
    }
}

/*
 * Drives the battle home page through LobbyRig and checks opening, matching, cancelling, rejoining
 * and avatar loading. A typical test starts the rig, opens the page, lets the reconnect reply
 * through, presses a button, and then reads the page's flags or the frames the server received.
 * PlayerDataManager and FightDataManager are static state shared by the tests: StartAsync resets
 * the uid and the rematch flag, and disposal clears the rematch flag and the battle ids. Values a
 * test puts there must therefore be set after StartAsync and before Open.
 */
using _Scripts.Logic;
using Battle.Lobby;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Servers.AppServer;
using Kiva.TestSupport;
using Kiva.Module.Tests.battle_link.link;
using Message;
using static Kiva.Module.Tests.battle.lobby.LobbyRig;

namespace Kiva.Module.Tests.battle.lobby;

public sealed class HomeControllerTests
{
    private const string MatchPressed = "ElementId-5D72E67E";

    /// <summary>
    /// Needs an exact text on an object active in the whole hierarchy, so a toast that exists but
    /// is hidden does not count.
    /// </summary>
    private static bool ToastShown(string text) =>
        EngineObject.FindObjectsOfType<Text>().Any(t => t.Value == text && t.GameObject.ActiveInHierarchy);

    [Fact]
    public async Task Opening_shows_the_users_name_balance_and_turns_the_window_to_landscape()
    {
        await using var rig = await StartAsync();
        var home = rig.Open();

        Assert.Equal("星河漫步", home.userName!.Value);
        Assert.Equal("1,280", home.gumloBalance!.Value);
        Assert.Equal(1280, home.balance);
        Assert.Equal(LinkRig.Alice, PlayerDataManager.Instance.MineUid);
        Assert.True(rig.Link.Module.Engine.Screen.IsLandscapeNow);
        Assert.Equal((960, 540), (rig.Link.Module.Engine.Screen.Width, rig.Link.Module.Engine.Screen.Height));
        Assert.Single(rig.Link.Module.Tracked(HomeController.PageId));
    }

    [Fact]
    public void The_saved_avatar_is_worn_by_the_avatar_on_the_stage()
    {
        // Pushed by view id instead of opened through LobbyRig, because avatars can dress only
        // when the content catalog is current. The slots are then checked twice: as the page
        // received them and as the avatar wears them.
        using var m = new ModuleWithAppServer();
        var home = ranking.ListPageRig.Push<HomeController>(m.Module, 53);

        Assert.Equal(("10051", "10042", "10071"), (home.serverCustomizeObject.OverallSlot, home.serverCustomizeObject.HairSlot, home.serverCustomizeObject.CharmSlot));
        var rig = AvatarDress.Rig(home.UserModel!)!;
        Assert.Equal(("10051", "10042", "10071"), (rig.saveData.OverallSlot, rig.saveData.HairSlot, rig.saveData.CharmSlot));
        // One finished dance load is enough, and it may be any of the known dances, so the test
        // does not depend on which one was picked.
        Assert.Contains(AvatarDress.Dances, d => m.Module.Logs.Messages(LogLevel.Info).Any(l => l.Contains("Load " + d + " complete")));
    }

    /// <summary>
    /// The two cases sit on either side of the limit: 49 shows the toast, sends nothing and tracks
    /// dorlEnough=2, while 50 sends the request and tracks dorlEnough=1.
    /// </summary>
    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public async Task A_match_needs_a_balance_of_at_least_50(long balance, bool sent)
    {
        await using var rig = await StartAsync(balance);
        var home = rig.Open();
        rig.UntilReconnectHeard();

        Press(home.matchGameObject);
        // The cancel reaches the server in both cases and gives FramesUntil a frame to stop at. A
        // missing match request is thus proved by what came before the cancel, not by waiting for
        // a timeout.
        home.CancelAction();

        var frames = rig.FramesUntil(GumloBattleMessageId.MatchCancleMsgReq);
        Assert.Equal(sent, frames.Contains(GumloBattleMessageId.UserMatchMsgReq));
        Assert.Equal(!sent, ToastShown(HomeController.LowBalanceToast));
        Assert.Equal("type=1,dorlEnough=" + (sent ? "1" : "2"), rig.Link.Module.Tracked(MatchPressed)[0]);
    }

    [Fact]
    public async Task Before_the_reconnect_reply_a_press_is_only_tracked()
    {
        await using var rig = await StartAsync(holdReconnectReply: true);
        var home = rig.Open();
        // The request has gone out but its reply is held on the receive thread, which is the state
        // the press below has to meet.
        Assert.True(home.execUserReconnectMsgReq);

        Press(home.matchGameObject);
        Assert.False(home.isMatching);
        rig.UntilReconnectHeard();
        home.CancelAction();

        Assert.DoesNotContain(GumloBattleMessageId.UserMatchMsgReq, rig.FramesUntil(GumloBattleMessageId.MatchCancleMsgReq));
        // The early press is tracked with its balance verdict although no match request was sent;
        // the type=0 entry comes after it.
        Assert.Equal(["type=1,dorlEnough=1", "type=0"], rig.Link.Module.Tracked(MatchPressed));
    }

    [Fact]
    public async Task A_rematch_matches_by_itself_once_the_reply_came_whatever_the_balance()
    {
        await using var rig = await StartAsync(balance: 0);
        // StartAsync clears this flag, so it has to be set after the start and before the page
        // opens. With a balance of 0 a press would be refused, so a request reaching the server
        // shows that the rematch skips that check.
        FightDataManager.Instance.startReMatch = true;
        var home = rig.Open();
        rig.UntilReconnectHeard();
        rig.StepUntil(() => home.isMatching, "the rematch");

        Assert.Contains(GumloBattleMessageId.UserMatchMsgReq, rig.FramesUntil(GumloBattleMessageId.UserMatchMsgReq));
        Assert.False(FightDataManager.Instance.startReMatch);
        Assert.Empty(rig.Link.Module.Tracked(MatchPressed));
        Assert.False(ToastShown(HomeController.LowBalanceToast));
    }

    [Fact]
    public async Task Matching_against_the_robot_stores_the_ids_and_jumps_into_the_battle_once_after_the_transition()
    {
        await using var rig = await StartAsync();
        // Has to be registered before the battle is created, or the broadcast read by Next further
        // down could be missed.
        rig.Link.Observe(nameof(GumloBattleMessageId.BattleInitCompleteBroadcast));
        var home = rig.Open();
        rig.UntilReconnectHeard();
        Press(home.matchGameObject);
        rig.Link.Module.Step();
        Assert.True(home.isMatching);
        Assert.True(home.matchingGameObject!.ActiveSelf);
        // The request must be at the server before its clock moves. The robot joins after 10 s of
        // that manual clock, so advancing 11 s first would leave the match waiting on a clock that
        // no longer moves.
        rig.FramesUntil(GumloBattleMessageId.UserMatchMsgReq);

        rig.Link.ServerClock.Advance(TimeSpan.FromSeconds(11));
        // Either flag will do, because the page may already have gone from waiting to jumping when
        // the condition is next looked at.
        rig.Link.Until(() => home.hasWait935 || home.jumpStarted, "the created battle");
        var created = rig.Link.Next<BattleInitCompleteBroadCast>(nameof(GumloBattleMessageId.BattleInitCompleteBroadcast));
        Assert.Equal(new Message.Reading.BattleRoomIds(created.BattleId, created.RoomId), FightDataManager.Instance.Ids);
        Assert.NotEqual(FightDataManager.None, FightDataManager.Instance.Ids);
        rig.StepUntil(() => home.jumpStarted, "the transition");
        Assert.True(SceneToggleController.instance!.transition!.ActiveSelf);
        Assert.DoesNotContain(HomeController.BattleScene, rig.ScenesLoaded);

        // The battle scene must not load while the transition is only starting. Comparing the
        // filtered list with a single entry fails both when the scene never loads and when it
        // loads twice.
        rig.Link.Module.Step(31);
        Assert.Equal([HomeController.BattleScene], rig.ScenesLoaded.Where(s => s == HomeController.BattleScene));
        Assert.Equal("type=0", rig.Link.Module.Tracked("ElementId-HEBEG9DH")[0].Split(',')[0]);
    }

    [Fact]
    public async Task A_held_battle_waits_for_the_users_uid_before_the_jump()
    {
        await using var rig = await StartAsync(holdReconnectReply: true);
        // The held ids alone would call for a rejoin, but StartAsync set the uid to -1 and the
        // failure rule keeps it from being fetched, so 40 frames pass without a jump.
        FightDataManager.Instance.SetIds(7, 8);
        rig.Link.App.Services.Failures.Set(new FailureRule(40001, FailureMode.Fail));
        var home = rig.Open();
        rig.Link.Module.Step(40);
        Assert.False(home.jumpStarted);

        rig.Link.App.Services.Failures.Set(new FailureRule(40001, FailureMode.None));
        // Once the rule is lifted, a pause and resume stands for the user leaving and coming back,
        // after which the jump must start without any press.
        rig.Link.Module.Engine.App.SetPaused(true);
        rig.Link.Module.Engine.App.SetPaused(false);
        rig.Link.Module.Settle();
        // Coming back the link connects again by itself.
        rig.Link.UntilConnected();
        rig.StepUntil(() => home.jumpStarted, "the rejoin");
        rig.Link.Module.Step(40);
        Assert.Single(rig.ScenesLoaded, HomeController.BattleScene);
    }

    [Fact]
    public async Task The_cancel_keeps_the_matching_button_until_the_server_confirms()
    {
        await using var rig = await StartAsync();
        var home = rig.Open();
        rig.UntilReconnectHeard();
        Press(home.matchGameObject);
        Press(home.matchingGameObject);
        // The second press only sends the cancel. The flag drops when the server's confirmation is
        // handled, and the buttons are read one frame later, after the page has had a step to swap
        // them.
        Assert.True(home.isMatching);

        rig.FramesUntil(GumloBattleMessageId.MatchCancleMsgReq);
        rig.Link.Until(() => !home.isMatching, "the confirmation");
        rig.Link.Module.Step();
        Assert.True(home.matchGameObject!.ActiveSelf);
        Assert.False(home.matchingGameObject!.ActiveSelf);
    }

    [Fact]
    public async Task The_saved_avatar_is_asked_for_at_most_four_times_in_a_row()
    {
        await using var rig = await StartAsync();
        // The rule has no count, so each attempt fails and the page has to stop by itself after
        // four calls. The counter is back at 0 afterwards, not left at its limit.
        rig.Link.App.Services.Failures.Set(new FailureRule(20002, FailureMode.Fail));
        var home = rig.Open();
        rig.Link.Module.Settle();

        Assert.Equal(4, rig.Link.Module.Calls("/kesh-plat/info/a3d/getInfo"));
        Assert.Equal(0, home.avatarRetryCount);
    }
}

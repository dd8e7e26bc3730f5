/*
 * Plays two people against each other over separate connections to one battle server, and checks
 * what each of them is sent. The usual path is MatchedAsync to pair them, StartedAsync to get the
 * battle running, then requests from one side and waits on both. Time moves by rig.Advance, so
 * limits and graces are hit exactly. Where a broadcast goes to both, the tests also take the
 * second player's copy before checking that nothing more arrives. The stored result and balances
 * are read through the app server.
 */
using Kiva.Servers.Battle.Bots;
using Kiva.Servers.Battle.Tests.Support;
using Message;
using Message.Requests;
using static Kiva.Servers.Battle.Tests.Support.BattleRig;

namespace Kiva.Servers.Battle.Tests.Game;

public sealed class TwoPlayerMatchTests
{
    /// <summary>
    /// An hour of idle time outlasts the clock jumps in these tests, the longest being 89 seconds,
    /// so a quiet connection is not what ends a battle.
    /// </summary>
    private static Task<BattleRig> StartRigAsync() => StartAsync(o => o with { IdleTimeout = TimeSpan.FromHours(1) });

    [Fact]
    public async Task Two_people_fight_through_throws_hits_and_the_clock_to_play_again()
    {
        await using var rig = await StartRigAsync();
        var (alice, bob) = await MatchedAsync(rig);
        await StartedAsync(alice, bob);
        // Kept aside because the bots take on the id of the next battle further down, while the
        // result of this one is read at the end.
        var firstBattle = alice.BattleId;

        // The echo names the sender by its connection, not by the uid the request carries.
        await alice.SendAsync(GumloBattleMessageId.PlayerAttackRequest, BattleRequests.Attack(Bob, 7, 1, 9f, new(0.6f, 0.8f)));
        var seen = await alice.WaitForAsync<PlayerOperationBroadcast>(GumloBattleMessageId.PlayerOperationBroadcast);
        var seenByBob = await bob.WaitForAsync<PlayerOperationBroadcast>(GumloBattleMessageId.PlayerOperationBroadcast);
        Assert.Equal(seen, seenByBob);
        var throwOp = seen.Operations.Single();
        // The request said Bob and force 9; the echo says Alice and force 5, so the server
        // corrects both instead of passing them on.
        Assert.Equal((Alice, 921L, 7L, 5f), (throwOp.Uid, throwOp.OperationType, throwOp.ClientSeq, throwOp.Force));
        // The projectile id ends in the frame number of its broadcast: a throw in frame 12 is
        // "1_12". Hit reports must quote it.
        Assert.Equal($"1_{seen.FrameNum}", throwOp.PropUniqueId);

        await bob.SendAsync(GumloBattleMessageId.PlayerAimingRequest, BattleRequests.Aim(Bob, 1, 1, 1.5f, new(-0.6f, 0.8f)));
        var aim = (await alice.WaitForAsync<PlayerOperationBroadcast>(GumloBattleMessageId.PlayerOperationBroadcast)).Operations.Single();
        // Aiming is echoed like a throw but issues no projectile, so its id is empty.
        Assert.Equal((Bob, 922L, ""), (aim.Uid, aim.OperationType, aim.PropUniqueId));
        await bob.WaitForFrameAsync(GumloBattleMessageId.PlayerOperationBroadcast);

        // Both clients report the hit; it counts once.
        await alice.SendAsync(GumloBattleMessageId.PlayerHitReportRequest, BattleRequests.HitReport(Alice, 8, HitZone.Head, throwOp.PropUniqueId, Bob));
        await bob.SendAsync(GumloBattleMessageId.PlayerHitReportRequest, BattleRequests.HitReport(Bob, 2, HitZone.Head, throwOp.PropUniqueId, Bob));
        // Alice's projectile cannot hit Alice, and an id the server never issued counts for nothing.
        await bob.SendAsync(GumloBattleMessageId.PlayerHitReportRequest, BattleRequests.HitReport(Bob, 3, HitZone.Head, throwOp.PropUniqueId, Alice));
        await bob.SendAsync(GumloBattleMessageId.PlayerHitReportRequest, BattleRequests.HitReport(Bob, 4, HitZone.Head, "1_999", Alice));
        var update = await alice.WaitForAsync<BattleDataBroadcast>(GumloBattleMessageId.BattleDataBroadcast);
        // One head hit with prop 1 takes 240 of Bob's 400. Had both reports counted, he would have
        // lost a life; Alice keeps 400 although two reports named her.
        Assert.Equal((160, 400), (Side(update, Bob).Hp, Side(update, Alice).Hp));
        await bob.WaitForFrameAsync(GumloBattleMessageId.BattleDataBroadcast);
        // The four reports gave one update, which both have now taken, so nothing may follow it.
        await alice.AssertNothingBeforeHeartbeatAsync();
        await bob.AssertNothingBeforeHeartbeatAsync();

        rig.Advance(TimeSpan.FromSeconds(1));
        // The battle lasts 90 seconds and the field carries what is left, in milliseconds: 90,000
        // - 1,000.
        Assert.Equal(89_000, (await bob.WaitForAsync<BattleDataBroadcast>(GumloBattleMessageId.BattleDataBroadcast)).BattleDuration);

        // At the time limit the one with more hit points wins.
        rig.Advance(TimeSpan.FromSeconds(89));
        var end = await bob.WaitForAsync<BattleEndBroadcast>(GumloBattleMessageId.BattleEndBroadcast);
        // Alice leads by 400 to 160. End reason 2 is the time limit; elsewhere in these tests 0 is
        // all lives lost, 1 quitting and 3 staying away.
        Assert.Equal((Alice, 2), (end.WinnerUid, end.EndReason));
        Assert.Equal(90_000, end.BattleEndTime - end.BattleStartTime);
        await alice.WaitForFrameAsync(GumloBattleMessageId.BattleEndBroadcast);

        // Each request is announced to the other player, and the new battle is awaited only after
        // both have asked.
        await alice.SendAsync(GumloBattleMessageId.CreatePlayAgainRequest, LobbyRequests.PlayAgain(alice.RoomId, Alice));
        Assert.Equal(Alice, (await bob.WaitForAsync<CreatePlayAgainNotify>(GumloBattleMessageId.CreatePlayAgainNotify)).Initiator);
        await bob.SendAsync(GumloBattleMessageId.CreatePlayAgainRequest, LobbyRequests.PlayAgain(bob.RoomId, Bob));
        Assert.Equal(Bob, (await alice.WaitForAsync<CreatePlayAgainNotify>(GumloBattleMessageId.CreatePlayAgainNotify)).Initiator);
        foreach (var bot in new[] { alice, bob }) await bot.WaitForFrameAsync(GumloBattleMessageId.BattleCreatingBroadcast);
        rig.Advance(TimeSpan.FromMilliseconds(500));
        // Hold moves each bot to the new battle, which StartedAsync below then plays.
        foreach (var bot in new[] { alice, bob })
            bot.Hold(await bot.WaitForAsync<BattleInitCompleteBroadCast>(GumloBattleMessageId.BattleInitCompleteBroadcast));
        Assert.NotEqual(firstBattle, alice.BattleId);
        Assert.Equal(alice.BattleId, bob.BattleId);

        // The result pages go away as both move on: the room stays, and the next battle starts.
        await alice.SendAsync(GumloBattleMessageId.GameStatusChangeReq, LobbyRequests.LeftRoom(Alice, alice.RoomId));
        await bob.SendAsync(GumloBattleMessageId.GameStatusChangeReq, LobbyRequests.LeftRoom(Bob, bob.RoomId));
        await StartedAsync(alice, bob);

        await rig.Server.World.DrainAsync();
        // The first battle's result stays readable by its id while the next one runs.
        var result = (await rig.CallAsync(Bob, 40003, new { battleId = firstBattle }))!;
        Assert.Equal("100001", (string?)result["winner"]);
    }

    [Fact]
    public async Task Leaving_the_room_drops_a_half_asked_play_again()
    {
        await using var rig = await StartRigAsync();
        var (alice, bob) = await MatchedAsync(rig);
        await StartedAsync(alice, bob);
        await alice.SendAsync(GumloBattleMessageId.BattleEndReportRequest, BattleRequests.Quit(Alice));
        foreach (var bot in new[] { alice, bob }) await bot.WaitForFrameAsync(GumloBattleMessageId.BattleEndBroadcast);

        await alice.SendAsync(GumloBattleMessageId.CreatePlayAgainRequest, LobbyRequests.PlayAgain(alice.RoomId, Alice));
        await bob.WaitForFrameAsync(GumloBattleMessageId.CreatePlayAgainNotify);
        // Bob leaves with Alice's request still open, which she hears as a refusal.
        await bob.SendAsync(GumloBattleMessageId.GameStatusChangeReq, LobbyRequests.LeftRoom(Bob, bob.RoomId));
        Assert.False((await alice.WaitForAsync<ReplyPlayAgainNotify>(GumloBattleMessageId.ReplyPlayAgainNotify)).Accept);

        // Bob asking now must not complete the pair with Alice's dropped request, so neither of
        // them hears anything.
        await bob.SendAsync(GumloBattleMessageId.CreatePlayAgainRequest, LobbyRequests.PlayAgain(bob.RoomId, Bob));
        await alice.AssertNothingBeforeHeartbeatAsync();
        await bob.AssertNothingBeforeHeartbeatAsync();
    }

    [Fact]
    public async Task Quitting_loses_at_once()
    {
        await using var rig = await StartRigAsync();
        var (alice, bob) = await MatchedAsync(rig);
        await StartedAsync(alice, bob);
        // The clock is not moved: quitting ends the battle without any wait, with reason 1 and the
        // win for the other side.
        await bob.SendAsync(GumloBattleMessageId.BattleEndReportRequest, BattleRequests.Quit(Bob));
        var end = await alice.WaitForAsync<BattleEndBroadcast>(GumloBattleMessageId.BattleEndBroadcast);
        Assert.Equal((Alice, 1), (end.WinnerUid, end.EndReason));
    }

    [Fact]
    public async Task Staying_away_past_the_grace_loses_and_coming_back_in_time_does_not()
    {
        await using var rig = await StartRigAsync();
        var (alice, bob) = await MatchedAsync(rig);
        await StartedAsync(alice, bob);

        await bob.CloseAsync();
        rig.Advance(TimeSpan.FromSeconds(20));
        var back = await rig.BotAsync(Bob);
        // This is a new connection that never saw the match messages, so the battle id is copied
        // from Alice.
        back.BattleId = alice.BattleId;
        // Bob left 40 seconds ago by now, beyond the 30 that cost Alice the battle below. He is
        // still in the game, so coming back after 20 stopped his count.
        rig.Advance(TimeSpan.FromSeconds(20));
        await back.SendAsync(GumloBattleMessageId.UserReconnectMsgReq, LobbyRequests.Reconnect());
        Assert.Equal("game", (await back.WaitForAsync<UserReconnectMsgRes>(GumloBattleMessageId.UserReconnectMsgRes)).GameStatus);
        await back.SendAsync(GumloBattleMessageId.BattleDataQueryRequest, BattleRequests.DataQuery(Bob));
        // Status 2 is a running battle; a snapshot taken before the start shows 1.
        Assert.Equal(2, (await back.WaitForAsync<BattleDataBroadcast>(GumloBattleMessageId.BattleDataQueryResponse)).GameStatus);

        await alice.CloseAsync();
        // The jumps add up to 70 seconds, below the 90 of the time limit, so the end can only come
        // from Alice's absence, as reason 3 confirms.
        rig.Advance(TimeSpan.FromSeconds(30));
        var end = await back.WaitForAsync<BattleEndBroadcast>(GumloBattleMessageId.BattleEndBroadcast);
        Assert.Equal((Bob, 3), (end.WinnerUid, end.EndReason));
    }

    [Fact]
    public async Task A_cancel_while_waiting_is_confirmed_and_leaves_the_queue()
    {
        await using var rig = await StartRigAsync();
        var alice = await rig.BotAsync(Alice);
        var bob = await rig.BotAsync(Bob);
        await alice.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
        // Both requests go over one connection, so the cancel follows the match request it takes
        // back.
        await alice.SendAsync(GumloBattleMessageId.MatchCancleMsgReq, LobbyRequests.CancelMatch());
        await alice.WaitForFrameAsync(GumloBattleMessageId.MatchCancleMsgRes);
        await bob.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
        // Had Alice stayed queued, Bob would be matched with her here.
        await bob.AssertNothingBeforeHeartbeatAsync();
        await alice.AssertNothingBeforeHeartbeatAsync();
    }

    [Fact]
    public async Task When_one_of_a_pair_cannot_pay_the_other_gets_the_fee_back_and_waits_on()
    {
        await using var rig = await StartRigAsync();
        var alice = await rig.BotAsync(Alice);
        var poor = await rig.BotAsync(Poor);
        await alice.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
        // Two connections are read independently, so this wait makes sure Alice is queued before
        // Poor asks.
        await alice.AssertNothingBeforeHeartbeatAsync();
        await poor.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
        await poor.WaitForFrameAsync(GumloBattleMessageId.MatchCancleMsgRes);
        await rig.Server.World.DrainAsync();
        // Alice is back at her full 1280, so the failed pairing cost her nothing.
        Assert.Equal(1280, (long)(await rig.CallAsync(Alice, 40001))!["balance"]!);

        var bob = await rig.BotAsync(Bob);
        await bob.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
        // Alice sent no second match request: she kept her place in the queue and is paired with
        // Bob. Only this match costs the 50, which leaves 1230.
        Assert.Equal(Bob, (await ExpectMatchAsync(alice)).Match.ToUserInfo.Uid);
        Assert.Equal(1230, (long)(await rig.CallAsync(Alice, 40001))!["balance"]!);
    }
}

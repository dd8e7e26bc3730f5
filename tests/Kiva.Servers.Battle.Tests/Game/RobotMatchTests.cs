/*
 * Plays one person against the robot through a real battle server and checks the frames that come
 * back, then the stored result and balance through the app server. The long test is a single
 * sequence: match, enter, trade hits until the robot has no lives left, read the result, play
 * again. Each step uses ids or state left by the one before it, so steps cannot be reordered. The
 * two short tests cover the wait before the robot steps in and a player without enough money. Time
 * moves by rig.Advance.
 */
using Kiva.Servers.Battle.Tests.Support;
using Message;
using Message.Requests;
using static Kiva.Servers.Battle.Tests.Support.BattleRig;

namespace Kiva.Servers.Battle.Tests.Game;

public sealed class RobotMatchTests
{
    [Fact]
    public async Task One_person_fights_the_robot_from_match_to_play_again()
    {
        // With a zero wait the robot is matched without a second player or any move of the clock.
        await using var rig = await StartAsync(o => o with { RobotAfter = TimeSpan.Zero });
        var alice = await rig.BotAsync(Alice);

        await alice.SendAsync(GumloBattleMessageId.UserReconnectMsgReq, LobbyRequests.Reconnect());
        Assert.Equal("idle", (await alice.WaitForAsync<UserReconnectMsgRes>(GumloBattleMessageId.UserReconnectMsgRes)).GameStatus);

        await alice.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
        var (match, room, created) = await ExpectMatchAsync(alice);
        Assert.True(match.IsRobot);
        Assert.Equal(Robot, match.ToUserInfo.Uid);
        // Match, room and creation messages must agree on the ids, since the stored result is
        // later looked up by this battle id.
        Assert.Equal((created.BattleId, created.RoomId), (room.Room.Room.BattleId, room.Room.Room.RoomId));

        // The same question as before the match now gets "game", although Alice has not entered
        // the battle yet.
        await alice.SendAsync(GumloBattleMessageId.UserReconnectMsgReq, LobbyRequests.Reconnect());
        Assert.Equal("game", (await alice.WaitForAsync<UserReconnectMsgRes>(GumloBattleMessageId.UserReconnectMsgRes)).GameStatus);

        var snapshot = await EnterBattleAsync(alice);
        Assert.True(snapshot.IsRobotGame);
        Assert.NotNull(snapshot.RobotConfig);
        Assert.Equal(200, snapshot.BattleConfig.Damage10);
        Assert.Equal(1, snapshot.GameStatus);
        Assert.All([snapshot.Player1, snapshot.Player2], p => Assert.NotEmpty(p.Props));
        Assert.Contains("FaceSlot", Side(snapshot, Alice).Avatar3D);
        await ExpectStartAsync(alice);

        // The robot's throws are played by this client and named by it; its hit on the client's user counts.
        await alice.SendAsync(GumloBattleMessageId.PlayerHitReportRequest, BattleRequests.HitReport(Alice, 1, HitZone.UpperBody, "4_0", Alice));
        // A life starts at 400 hit points and this upper-body hit takes 100, which leaves 300.
        Assert.Equal(300, Side(await alice.WaitForAsync<BattleDataBroadcast>(GumloBattleMessageId.BattleDataBroadcast), Alice).Hp);

        // Prop 1 adds 20 %: 240 a head hit, so two hits take a life and six the robot's three.
        for (var life = 1; life <= 3; life++)
        {
            var first = await ThrowAsync(alice, 1);
            await alice.SendAsync(GumloBattleMessageId.PlayerHitReportRequest, BattleRequests.HitReport(Alice, 2, HitZone.Head, first, Robot));
            // 400 - 240 = 160, and it is 400 again at the start of each round because the life
            // lost refills the points.
            Assert.Equal(160, Side(await alice.WaitForAsync<BattleDataBroadcast>(GumloBattleMessageId.BattleDataBroadcast), Robot).Hp);
            // A second report of the same projectile changes nothing.
            await alice.SendAsync(GumloBattleMessageId.PlayerHitReportRequest, BattleRequests.HitReport(Alice, 3, HitZone.Head, first, Robot));
            await alice.AssertNothingBeforeHeartbeatAsync();

            var second = await ThrowAsync(alice, 1);
            await alice.SendAsync(GumloBattleMessageId.PlayerHitReportRequest, BattleRequests.HitReport(Alice, 4, HitZone.Head, second, Robot));
            // The second hit takes 240 from 160, so a life goes. Round 1 lowers the robot from 200
            // to 100 with 2 lives left, round 2 from 100 to 0 with 1 left. The third round ends
            // the battle, so its end is awaited below instead.
            if (life < 3)
            {
                var height = await alice.WaitForAsync<PlayerHeightChangeBroadcast>(GumloBattleMessageId.PlayerHeightChangeBroadcast);
                Assert.Equal((Robot, 200 - 100 * (life - 1), 200 - 100 * life), (height.Uid, height.OldHeight, height.NewHeight));
                var robot = Side(await alice.WaitForAsync<BattleDataBroadcast>(GumloBattleMessageId.BattleDataBroadcast), Robot);
                Assert.Equal((400, 3 - life), (robot.Hp, robot.Lives));
            }
        }
        var end = await alice.WaitForAsync<BattleEndBroadcast>(GumloBattleMessageId.BattleEndBroadcast);
        Assert.Equal((Alice, 0), (end.WinnerUid, end.EndReason));

        // The end broadcast can reach Alice before the result is stored, so the server's work is
        // drained before the app server is asked.
        await rig.Server.World.DrainAsync();
        var result = (await rig.CallAsync(Alice, 40003, new { battleId = created.BattleId }))!;
        // The scores match the lives taken: three by Alice, none by the robot, whose one hit cost
        // her points but no life. Numbers come back as strings here.
        Assert.Equal(("100001", "100001", "3", "0"),
            ((string?)result["winner"], (string?)result["player1"]!["uid"], (string?)result["player1"]!["score"], (string?)result["player2"]!["score"]));
        // 1280 to start with, 50 to fight, 100 for the win.
        Assert.Equal(1330, (long)(await rig.CallAsync(Alice, 40001))!["balance"]!);
        var history = (await rig.CallAsync(Alice, 40008, new { uid = "100001", pageNo = 1, pageSize = 1 }))!;
        Assert.Equal(created.BattleId.ToString(), (string?)history["list"]![0]!["battleId"]);

        // One request is enough against the robot, which asks by itself and so appears as the
        // initiator.
        await alice.SendAsync(GumloBattleMessageId.CreatePlayAgainRequest, LobbyRequests.PlayAgain(alice.RoomId, Alice));
        var notify = await alice.WaitForAsync<CreatePlayAgainNotify>(GumloBattleMessageId.CreatePlayAgainNotify);
        Assert.Equal(Robot, notify.Initiator);
        await alice.WaitForFrameAsync(GumloBattleMessageId.BattleCreatingBroadcast);
        // The new battle is ready only after half a second on the rig's clock, so without this
        // step the next wait would get nothing.
        rig.Advance(TimeSpan.FromMilliseconds(500));
        var next = await alice.WaitForAsync<BattleInitCompleteBroadCast>(GumloBattleMessageId.BattleInitCompleteBroadcast);
        // Play again keeps the room but makes a new battle.
        Assert.Equal(created.RoomId, next.RoomId);
        Assert.NotEqual(created.BattleId, next.BattleId);
    }

    [Fact]
    public async Task A_person_waits_for_the_robot_as_long_as_the_setting_says()
    {
        await using var rig = await StartAsync(o => o with { RobotAfter = TimeSpan.FromSeconds(10) });
        var alice = await rig.BotAsync(Alice);
        await alice.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
        await alice.AssertNothingBeforeHeartbeatAsync();
        // 9.8 seconds is just short of the setting and must bring nothing; the last 0.2 completes
        // the 10 exactly.
        rig.Advance(TimeSpan.FromSeconds(9.8));
        await alice.AssertNothingBeforeHeartbeatAsync();
        rig.Advance(TimeSpan.FromSeconds(0.2));
        Assert.True((await ExpectMatchAsync(alice)).Match.IsRobot);
    }

    [Fact]
    public async Task A_person_who_cannot_pay_leaves_matching()
    {
        await using var rig = await StartAsync(o => o with { RobotAfter = TimeSpan.Zero });
        var poor = await rig.BotAsync(Poor);
        await poor.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
        await poor.WaitForFrameAsync(GumloBattleMessageId.MatchCancleMsgRes);
        // The balance of 30 is below the fee of 50, and the refusal leaves it whole: no part of
        // the fee is taken.
        Assert.Equal(30, (long)(await rig.CallAsync(Poor, 40001))!["balance"]!);
    }
}

/*
 * Runs the module's WebSocketManager against a real battle server and checks connecting,
 * heartbeats, reconnecting, whole battles, failures and quitting. Each test starts a LinkRig, then
 * the module, and mostly waits for the link before sending. Replies are read from the hub's
 * notifications and outgoing frames from what the server received. The server's timers move only
 * when ServerClock is advanced and the module's only when frames are stepped, so a test decides
 * which side's time passes.
 */
using System.Net;
using System.Net.Sockets;
using _Scripts.Logic;
using Kiva.Engine;
using Kiva.Servers.Battle.Bots;
using Message;
using Message.Frames;
using Message.Requests;
using Observers;
using static Kiva.Module.Tests.battle_link.link.LinkRig;

namespace Kiva.Module.Tests.battle_link.link;

public sealed class WebSocketManagerTests
{
    /// <summary>
    /// Names of the hub notifications to record. Next can only find a name that was observed, so a
    /// reply missing from these lists would end in a time-out.
    /// </summary>
    private static readonly string[] Lobby =
        ["UserReconnectMsgRes", "UserMatchMsgRes", "RoomMemberJoinNotify", "BattleInitCompleteBroadcast", "HeartBeatRes"];

    private static readonly string[] Fight =
    [
        "BattleDataQueryResponse", "PlayerReadyResponse", "BattleStartBroadcast", "PlayerOperationBroadcast",
        "BattleDataBroadcast", "BattleEndBroadcast", "CreatePlayAgainNotify", "BattleCreatingBroadcast",
    ];

    [Fact]
    public async Task It_connects_on_start_and_the_first_heartbeat_is_the_31_byte_frame()
    {
        await using var rig = await StartAsync();
        await rig.StartModuleAsync();
        rig.UntilConnected();
        // Any frame is accepted, so the heartbeat must be the very first thing sent on the new
        // connection.
        var (uid, frame) = rig.NextServerFrame(_ => true, "the first frame");
        Assert.Equal(Alice, uid);
        Assert.Equal(new BattleFrameHeader(31, 2, 31, 206, 3, 1, 0, -1), frame.Header);
        // With an empty body, the 31 bytes are all header.
        Assert.True(frame.Body.IsEmpty);
    }

    [Fact]
    public async Task After_the_server_closes_the_next_heartbeat_opens_one_new_connection()
    {
        // The rig's idle time of one hour is cut to 30 seconds, so that advancing the clock by 31
        // passes it.
        await using var rig = await StartAsync(o => o with { IdleTimeout = TimeSpan.FromSeconds(30) });
        await rig.StartModuleAsync();
        rig.UntilConnected();
        rig.NextServerFrame(f => f.Frame.Id == GumloBattleMessageId.HeartBeatReq, "the first heartbeat");
        // The server's clock runs on while the module's stands: no heartbeat comes, so the server closes.
        rig.ServerClock.Advance(TimeSpan.FromSeconds(31));
        // The two ends notice the close at different moments, so each is waited for on its own:
        // first the server dropping the user, then the client's flag.
        rig.Until(() => !rig.Server.World.IsOnline(Alice), "the server's close");
        rig.Until(() => !rig.Manager.isConnect, "the close");
        Assert.Equal(0, rig.Manager.reConnectTime);

        var frames = 0;
        // A heartbeat is due every 5 seconds, which is 150 frames at 30 a second; one more frame
        // is allowed before the loop gives up.
        while (!rig.Manager.isConnect && frames < 5 * 30 + 1)
        {
            rig.Module.Step();
            frames++;
            // Once an attempt has been counted, the test waits for it without stepping frames.
            // Stepping on could bring the next heartbeat while the connection is still opening and
            // spoil the count of one.
            if (rig.Manager.reConnectTime > 0) rig.UntilConnected();
        }
        Assert.True(rig.Manager.isConnect, "reconnected within a heartbeat");
        Assert.Equal(1, rig.Manager.reConnectTime);
        // Another second of frames must not start a second connection.
        rig.Module.Step(30);
        Assert.Equal(1, rig.Manager.reConnectTime);
        Assert.True(rig.Server.World.IsOnline(Alice));
    }

    [Fact]
    public async Task A_match_against_a_scripted_player_runs_from_matching_through_hits_and_the_end_to_play_again()
    {
        await using var rig = await StartAsync();
        // The observers are registered before the link is used, so that no broadcast of the match
        // can be missed.
        await rig.StartModuleAsync(observe: [.. Lobby, .. Fight]);
        rig.UntilConnected();
        var bob = await rig.BotAsync(Bob);
        var link = rig.Manager;

        // Both players queue with the server's clock standing still and a robot an hour away, so
        // they can only be matched with each other.
        await bob.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
        link.sendMessage("UserMatchMsgReq", LobbyRequests.Match());
        Assert.False(rig.Next<UserMatchMsgRes>("UserMatchMsgRes").IsRobot);
        var room = rig.Next<RoomMemberJoinNotify>("RoomMemberJoinNotify").Room.Room;
        var created = rig.Next<BattleInitCompleteBroadCast>("BattleInitCompleteBroadcast");
        Assert.Equal((room.BattleId, room.RoomId), (created.BattleId, created.RoomId));
        // The test stores the ids itself, playing the part of a page. The hit report's header is
        // later expected to carry this battle id, though no call is given it.
        FightDataManager.Instance.battleId = created.BattleId;
        FightDataManager.Instance.roomId = created.RoomId;
        bob.Hold(await bob.WaitForAsync<BattleInitCompleteBroadCast>(GumloBattleMessageId.BattleInitCompleteBroadcast));

        link.sendMessage("BattleDataQueryRequest", BattleRequests.DataQuery(Alice));
        Assert.False(rig.Next<BattleDataBroadcast>("BattleDataQueryResponse").IsRobotGame);
        // The battle starts only after both players have reported ready.
        link.sendMessage("PlayerReadyRequest", BattleRequests.DataQuery(Alice));
        await bob.SendAsync(GumloBattleMessageId.PlayerReadyRequest, BattleRequests.DataQuery(Bob));
        rig.Next<BattleStartBroadcast>("BattleStartBroadcast");

        // A uid in the body names nobody: the echo carries the link's user.
        link.sendMessage("PlayerAttackRequest", BattleRequests.Attack(Bob, 0, 1, 2.5f, new(0.6f, 0.8f)));
        // The echo supplies the prop's unique id, which both hit reports below must name.
        var thrown = rig.Next<PlayerOperationBroadcast>("PlayerOperationBroadcast").Operations.Single();
        Assert.Equal((Alice, 921L), (thrown.Uid, thrown.OperationType));

        // Both clients report the same hit on Bob, Alice as the thrower and Bob as the one hit.
        link.sendMessage("PlayerHitReportRequest", BattleRequests.HitReport(Alice, 1, HitZone.Head, thrown.PropUniqueId, Bob));
        await bob.SendAsync(GumloBattleMessageId.PlayerHitReportRequest, BattleRequests.HitReport(Bob, 0, HitZone.Head, thrown.PropUniqueId, Bob));
        // Broadcasts in which both players still have 400 are skipped. Bob then stands at 160, a
        // loss of 240 where the rig's head damage alone is 200. He may be either player, hence the
        // choice by uid.
        var hit = rig.Next<BattleDataBroadcast>("BattleDataBroadcast", b => b.Player1.Hp != 400 || b.Player2.Hp != 400);
        Assert.Equal(160, (hit.Player1.Uid == Bob ? hit.Player1 : hit.Player2).Hp);
        var report = rig.NextServerFrame(f => f.Uid == Alice && f.Frame.Id == GumloBattleMessageId.PlayerHitReportRequest, "the hit report");
        Assert.Equal(created.BattleId, report.Frame.Header.BattleId);

        await bob.SendAsync(GumloBattleMessageId.BattleEndReportRequest, BattleRequests.Quit(Bob));
        var end = rig.Next<BattleEndBroadcast>("BattleEndBroadcast");
        // Bob quits, so Alice wins with end reason 1.
        Assert.Equal((Alice, 1), (end.WinnerUid, end.EndReason));

        link.sendMessage("CreatePlayAgainRequest", LobbyRequests.PlayAgain(created.RoomId, Alice));
        // Bob answers only after he has been told of Alice's request, which fixes the order of the
        // two.
        await bob.WaitForFrameAsync(GumloBattleMessageId.CreatePlayAgainNotify);
        await bob.SendAsync(GumloBattleMessageId.CreatePlayAgainRequest, LobbyRequests.PlayAgain(bob.RoomId, Bob));
        Assert.Equal(Bob, rig.Next<CreatePlayAgainNotify>("CreatePlayAgainNotify").Initiator);
        rig.Next<BattleCreatingBroadCast>("BattleCreatingBroadcast");
        // The next battle is announced by a timer on the server's manual clock, so it would never
        // come without this advance.
        rig.ServerClock.Advance(TimeSpan.FromMilliseconds(500));
        var next = rig.Next<BattleInitCompleteBroadCast>("BattleInitCompleteBroadcast");
        Assert.Equal(created.RoomId, next.RoomId);
        Assert.NotEqual(created.BattleId, next.BattleId);
    }

    [Fact]
    public async Task A_robot_match_needs_only_the_link()
    {
        // With no waiting time, the first match request gets a robot at once and neither a second
        // player nor a clock advance is needed.
        await using var rig = await StartAsync(o => o with { RobotAfter = TimeSpan.Zero });
        await rig.StartModuleAsync(observe: [.. Lobby, .. Fight]);
        rig.UntilConnected();
        var link = rig.Manager;

        link.sendMessage("UserReconnectMsgReq", LobbyRequests.Reconnect());
        Assert.Equal("idle", rig.Next<UserReconnectMsgRes>("UserReconnectMsgRes").GameStatus);
        link.sendMessage("UserMatchMsgReq", LobbyRequests.Match());
        Assert.True(rig.Next<UserMatchMsgRes>("UserMatchMsgRes").IsRobot);
        var created = rig.Next<BattleInitCompleteBroadCast>("BattleInitCompleteBroadcast");
        FightDataManager.Instance.battleId = created.BattleId;
        link.sendMessage("BattleDataQueryRequest", BattleRequests.DataQuery(Alice));
        Assert.True(rig.Next<BattleDataBroadcast>("BattleDataQueryResponse").IsRobotGame);
        link.sendMessage("PlayerReadyRequest", BattleRequests.DataQuery(Alice));
        rig.Next<BattleStartBroadcast>("BattleStartBroadcast");

        // This client reports the robot's hits on its user as well as its own on the robot.
        link.sendMessage("PlayerHitReportRequest", BattleRequests.HitReport(Alice, 0, HitZone.LowerBody, "2_0", Alice));
        var hit = rig.Next<BattleDataBroadcast>("BattleDataBroadcast", b => b.Player1.Hp != 400 || b.Player2.Hp != 400);
        // 40 for the lower body, 10 % more for the robot's prop 2.
        Assert.Equal(356, (hit.Player1.Uid == Alice ? hit.Player1 : hit.Player2).Hp);
        link.sendMessage("BattleEndReportRequest", BattleRequests.Quit(Alice));
        Assert.Equal(1, rig.Next<BattleEndBroadcast>("BattleEndBroadcast").EndReason);
    }

    [Fact]
    public async Task A_token_of_another_user_is_refused_and_the_link_stays_closed()
    {
        await using var rig = await StartAsync();
        // Bob's token is valid in itself; what the server must refuse is its use with Alice's uid.
        var bobs = await rig.LoginAsync(Bob);
        await rig.StartModuleAsync(Alice, token: bobs);
        rig.Until(() => rig.Module.Logs.Messages(LogLevel.Info).Any(m => m.StartsWith("链接关闭了", StringComparison.Ordinal)), "the refusal");
        Assert.False(rig.Manager.isConnect);
        // The server saw no frame at all, so the refusal came before any heartbeat was accepted.
        Assert.Empty(rig.ServerFrames);
        // The token must not show up in the logs, even though the connection failed.
        Assert.DoesNotContain(rig.Module.Logs.Entries, e => e.Message.Contains(bobs, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_garbage_frame_from_another_client_closes_that_client_only()
    {
        await using var rig = await StartAsync();
        await rig.StartModuleAsync(observe: Lobby);
        rig.UntilConnected();
        var bob = await rig.BotAsync(Bob);
        // The bytes are multiples of 31 wrapped to 8 bits, so the tenth is 279 - 256 = 23. The
        // pattern is fixed, which makes the test repeatable.
        await bob.SendRawAsync(Enumerable.Range(0, 64).Select(i => (byte)(i * 31)).ToArray());
        Assert.Equal(System.Net.WebSockets.WebSocketCloseStatus.InvalidPayloadData, await bob.Closed.WaitAsync(BotClient.DefaultWait));
        // A full request and reply shows that the module's own connection still works, which the
        // connected flag alone would not.
        rig.Manager.sendMessage("UserReconnectMsgReq", LobbyRequests.Reconnect());
        rig.Next<UserReconnectMsgRes>("UserReconnectMsgRes");
        Assert.True(rig.Manager.isConnect);
    }

    [Fact]
    public async Task An_observer_that_throws_loses_its_frame_and_the_receive_thread_lives_on()
    {
        await using var rig = await StartAsync();
        await rig.StartModuleAsync(observe: ["HeartBeatRes"]);
        rig.UntilConnected();
        // The handler is kept in a variable because the same delegate has to be passed again to
        // remove it.
        Func<Observers.Interfaces.INotification, bool> broken = _ => throw new InvalidOperationException("broken page");
        Facade.Instance!.RegisterObserver("UserReconnectMsgRes", broken);
        try
        {
            rig.Manager.sendMessage("UserReconnectMsgReq", LobbyRequests.Reconnect());
            rig.Until(() => rig.Module.Logs.Messages(LogLevel.Error).Any(m => m.Contains("observer of UserReconnectMsgRes failed")), "the observer's failure");
            // Heartbeat replies kept so far are thrown away, so the one found next must have been
            // published after the failure.
            while (rig.Published.TryDequeue(out _)) { }
            rig.Manager.sendMessage("HeartBeatReq", BattleRequests.Heartbeat());
            rig.Next<BattleDataQueryRequest>("HeartBeatRes");
            Assert.True(rig.Manager.isConnect);
        }
        finally
        {
            // The rig removes only the observers it registered itself, so this one has to be taken
            // off here, even when an assertion fails.
            Facade.Instance!.RemoveObserver("UserReconnectMsgRes", broken);
        }
    }

    [Fact]
    public async Task Coming_back_from_the_background_replaces_the_connection_and_the_old_one_cannot_clear_the_state()
    {
        await using var rig = await StartAsync();
        await rig.StartModuleAsync(observe: Lobby);
        rig.UntilConnected();
        // Going to the background and back with no wait between makes the old connection's close
        // overlap with the opening of the new one.
        rig.Module.Engine.App.SetPaused(true);
        rig.Module.Engine.App.SetPaused(false);
        rig.Module.Settle();
        // The frames are counted, not dequeued, so the first connection's heartbeat still counts
        // and the second one marks the new connection.
        rig.Until(() => rig.ServerFrames.Count(f => f.Frame.Id == GumloBattleMessageId.HeartBeatReq) >= 2, "the second connection's heartbeat");
        rig.UntilConnected();
        // A few more frames give a late close of the old connection the chance to act; it must
        // leave the connected flag alone.
        rig.Module.Step(3);
        Assert.True(rig.Manager.isConnect);
        rig.Manager.sendMessage("UserReconnectMsgReq", LobbyRequests.Reconnect());
        rig.Next<UserReconnectMsgRes>("UserReconnectMsgRes");
        Assert.True(rig.Server.World.IsOnline(Alice));
    }

    [Fact]
    public async Task A_connect_that_gets_no_handshake_gives_up_after_its_time_out_without_holding_the_main_thread()
    {
        // The listener takes TCP connections on a free port but nothing ever answers on them, so
        // the WebSocket handshake stays open until the time-out.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        await using var rig = await StartAsync();
        // The gateway is replaced before the module starts, because the module learns the address
        // from the app server.
        rig.App.Services.BattleGateway = $"127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}";
        await rig.StartModuleAsync();
        rig.Module.Engine.Settings.SetInt(Network.BattleLinkSettings.ConnectTimeoutKey, 300);

        var started = DateTime.UtcNow;
        rig.Manager.sendMessage("HeartBeatReq", BattleRequests.Heartbeat());
        // The send must return well within a second, while the connect is still waiting in the
        // background for its 300 ms to run out.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(1), "the send waited for the handshake");
        rig.Until(() => rig.Module.Logs.Messages(LogLevel.Warning).Any(m => m.Contains("no handshake within 300 ms")), "the time-out");
        Assert.False(rig.Manager.isConnect);
    }

    [Fact]
    public async Task At_quit_the_link_closes_and_the_server_lets_the_user_go()
    {
        await using var rig = await StartAsync();
        await rig.StartModuleAsync();
        rig.UntilConnected();
        Assert.True(rig.Server.World.IsOnline(Alice));
        // StopModule also clears the rig's Module, so the rig's own disposal does not shut it down
        // a second time.
        rig.StopModule();
        // A plain wait is used instead of Until, because the module is gone and its main-thread
        // queue no longer needs running.
        Assert.True(SpinWait.SpinUntil(() => !rig.Server.World.IsOnline(Alice), TimeSpan.FromSeconds(10)));
    }
}

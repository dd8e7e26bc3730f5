/*
 * Drives the whole login and scene link through the test rig: connecting, heartbeats, dispatch of
 * server frames to named notifications, and the ways a link ends. Most tests begin with
 * StartConnected, then push server frames or skew the clock, and step the engine until the effect
 * is seen. Results are read from three places: the notifications heard, the log, and the frames
 * the scene server received. A notification is only recorded once its name is listened to, so
 * Listen comes before the event it should catch.
 */
using Kiva.Engine;
using Kiva.Module.Tests.Support;
using ProtoBuf;
using ProtoMessage;
using SceneLink.Framing;
using SceneLink.Login;
using SceneLink.Transport;
using _Scripts.Logic;

namespace Kiva.Module.Tests.SceneLink.Login;

public sealed class KCPManagerTests : IDisposable
{
    private readonly SceneLinkRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_link_against_the_real_servers_logs_in_once_with_only_its_uid()
    {
        var manager = rig.StartConnected();

        Assert.Equal(ConnectState.Connected, manager.CurrentState);
        Assert.Equal(SceneLinkRig.RoleId, PlayerDataManager.Instance.MineRoleId);
        Assert.True(rig.LoggedIn(SceneLinkRig.RoleId));
        var login = Assert.Single(rig.Servers.Scene.Frames, f => f.Opcode == (int)CmdID.LoginReq);
        // The login is the first frame of the session and so takes order 1; the heartbeats
        // continue from 2.
        Assert.Equal(1, login.Order);
        // 0a is field 1 and 06 its length, followed by the six characters of the uid. Nothing
        // comes after it, so no token or other field is sent to the scene server.
        Assert.Equal([0x0a, 0x06, .. "100001"u8.ToArray()], login.Body);
        Assert.Single(rig.Heard("KcpReconnectMsg"));
        Assert.Equal(1, rig.Logs.Messages(LogLevel.Info).Count(m => m == "连接成功"));
    }

    [Fact]
    public void Heartbeats_leave_at_the_connect_and_then_every_2_s_of_game_time()
    {
        rig.StartConnected();
        var session = rig.Pump.Session!;
        // The login used order 1 and the first heartbeat order 2, so the index stands at 2 once
        // connected.
        Assert.Equal(2, session.MsgOrderIndex);

        var sentAt = new List<int>();
        // 125 frames leave room for two waits of 60 or 61 frames, at most 122, but not for a
        // third.
        for (int frame = 1; frame <= 125; frame++)
        {
            rig.Test.Step();
            // Each heartbeat raises the index by one, so a value other than 2 plus the beats
            // already noted means that one left in this frame.
            if (session.MsgOrderIndex != 2 + sentAt.Count)
                sentAt.Add(frame);
        }

        // 2 s is 60 frames of 1/30 s; the engine's float clock may end a wait one frame late.
        Assert.Equal(2, sentAt.Count);
        Assert.InRange(sentAt[0], 60, 61);
        Assert.InRange(sentAt[1] - sentAt[0], 60, 61);
        // The loop above saw the frames leave; the server may not have received them yet, so the
        // check on its side waits for three.
        rig.StepUntil(() => rig.Servers.Scene.Frames.Count(f => f.Opcode == (int)CmdID.HeatBeatReq) >= 3);
        var beats = rig.Servers.Scene.Frames.Where(f => f.Opcode == (int)CmdID.HeatBeatReq).Take(3).ToArray();
        Assert.Equal([2, 3, 4], beats.Select(f => (int)f.Order));
        Assert.All(beats, f => Assert.Empty(f.Body));
    }

    /// <summary>
    /// Each row gives an opcode, its message, the expected notification name and a check of one
    /// field. Some names end in a role id, which lets a listener follow one role: -108 for role
    /// 1234 gives "SyncMoveCmdMsg1234". The balloon attack, -115, uses the id of the attacked role,
    /// so roleId 7 and enemyRoleId 9 give a name ending in 9.
    /// </summary>
    public static TheoryData<int, object, string, Func<object, bool>> DispatchedOpcodes => new()
    {
        { ReplyOpcode.EnterScene, new EnterSceneRes { Seq = 4, roomId = "r" }, "EnterSceneCmdMsg", m => ((EnterSceneRes)m).roomId == "r" },
        { -105, AddRoles(7), "SceneAddRolesResMsg", m => ((SceneAddRolesRes)m).Roles[0].roleId == 7 },
        { -106, new SceneRemoveRolesRes { roleIds = [7, 8] }, "SceneRemoveRolesResMsg", m => ((SceneRemoveRolesRes)m).roleIds!.SequenceEqual([7L, 8L]) },
        { -108, new SyncMoveCmdRes { roleId = 1234, moveCmd = new Vector3 { X = 1 } }, "SyncMoveCmdMsg1234", m => ((SyncMoveCmdRes)m).moveCmd!.X == 1 },
        { -111, new SyncAvatarIndexRes { roleId = 7, avatarIndex = 3 }, "UpdateAvatarMsg", m => ((SyncAvatarIndexRes)m).avatarIndex == 3 },
        { -113, new SyncBalloonAreaRes { roleId = 7, Area = 2, balloonType = 1 }, "SyncGetBalloonMsg7", m => ((SyncBalloonAreaRes)m).Area == 2 },
        { -115, new SyncBalloonAttackRes { roleId = 7, enemyRoleId = 9, balloonType = 2 }, "SyncAttackedBalloonRMsg9", m => ((SyncBalloonAttackRes)m).roleId == 7 },
        { -117, new SyncDestroyBalloonsRes { roleId = 7 }, "SyncDestroyBalloonsMsg7", m => ((SyncDestroyBalloonsRes)m).roleId == 7 },
        { -118, new SyncGoBackInitedPositionRes { roleId = 7, posIndex = 5 }, "SyncGoBackInitedPositionMsg7", m => ((SyncGoBackInitedPositionRes)m).posIndex == 5 },
    };

    [Theory]
    [MemberData(nameof(DispatchedOpcodes))]
    public void Each_dispatched_opcode_publishes_its_notification_with_its_body(int opcode, object message, string name, Func<object, bool> check)
    {
        rig.StartConnected();
        rig.Listen(name);

        rig.Push(opcode, Encode(message));
        rig.StepUntil(() => rig.Heard(name).Count > 0);

        var body = Assert.Single(rig.Heard(name));
        // The notification carries the decoded message object itself, not the bytes, and it is
        // published exactly once.
        Assert.IsType(message.GetType(), body);
        Assert.True(check(body!));
    }

    /// <summary>
    /// A null log means the opcode must pass without a trace; otherwise exactly one entry with the
    /// given level and text is expected. -999 shows that an unknown opcode counts as ignored, not
    /// as an error.
    /// </summary>
    [Theory]
    [InlineData(-104, null, LogLevel.Info)]
    [InlineData(-120, null, LogLevel.Info)]
    [InlineData(-103, "============>接收到退出场景", LogLevel.Info)]
    [InlineData(-109, "============>接收到创建角色指令", LogLevel.Info)]
    [InlineData(-110, "============>接收到更新角色指令", LogLevel.Info)]
    [InlineData(-4, "============>接收到断开链接请求", LogLevel.Warning)]
    [InlineData(-999, null, LogLevel.Info)]
    public void Ignored_and_logged_only_opcodes_publish_nothing(int opcode, string? log, LogLevel level)
    {
        var manager = rig.StartConnected();
        // Listens to every notification name in three forms, bare, with role 7 and with the own
        // role, because some names carry an id.
        foreach (var name in Enum.GetNames<Enums.NotifactionMessage>())
        {
            rig.Listen(name);
            rig.Listen(name + 7);
            rig.Listen(name + SceneLinkRig.RoleId);
        }
        // Connecting has already logged and published things, so only what comes after these two
        // marks is judged.
        var before = rig.Logs.Entries.Count;
        var heardBefore = rig.HeardTotal;

        // A body that would not parse as anything: these opcodes must not be parsed at all.
        rig.Push(opcode, [0xff, 0xff, 0xff]);
        // A frame with a known effect follows as a marker. Once it is heard, the frame before it
        // has been handled too, which allows checking that nothing happened without waiting for a
        // fixed time.
        rig.Push(-106, Encode(new SceneRemoveRolesRes { roleIds = [7] }));
        rig.StepUntil(() => rig.Heard("SceneRemoveRolesResMsg").Count > 0);

        // The one additional notification is the marker's, and its log line is filtered out below
        // for the same reason.
        Assert.Equal(heardBefore + 1, rig.HeardTotal);
        var logged = rig.Logs.Entries.Skip(before).Where(e => e.Message != "============>接受到移除角色").ToArray();
        if (log is null)
            Assert.Empty(logged);
        else
        {
            var entry = Assert.Single(logged);
            Assert.Equal((level, log), (entry.Level, entry.Message));
        }
        // This matters most for -4, the disconnect message: it is logged as a warning but doesn't
        // change the state by itself.
        Assert.Equal(ConnectState.Connected, manager.CurrentState);
    }

    [Fact]
    public void A_frame_with_another_status_is_logged_and_still_published()
    {
        rig.StartConnected();
        rig.Listen("UpdateAvatarMsg");

        // Frames normally carry status 1, as the session's own do. Another value is reported as an
        // error but doesn't hold the message back.
        rig.Push(-111, Encode(new SyncAvatarIndexRes { roleId = 7 }), status: 0);
        rig.StepUntil(() => rig.Heard("UpdateAvatarMsg").Count > 0);

        Assert.Contains("===================statueCode:0", rig.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_short_frame_and_a_body_that_does_not_parse_are_logged_and_the_next_frame_is_dispatched()
    {
        rig.StartConnected();
        rig.Listen("SceneRemoveRolesResMsg");

        rig.PushRaw([0, 0, 0, 5, 1]);
        // The body announces 5 bytes for field 1 but holds one, so parsing fails. Together with
        // the 5-byte frame above, shorter than a header, that makes the two failures counted
        // below.
        rig.Push(-106, [0x0a, 0x05, 0x01]);
        rig.Push(-106, Encode(new SceneRemoveRolesRes { roleIds = [3] }));
        rig.StepUntil(() => rig.Heard("SceneRemoveRolesResMsg").Count > 0);

        Assert.Equal(2, rig.Logs.Messages(LogLevel.Error).Count(m => m.StartsWith("dispatch failed", StringComparison.Ordinal)));
        // Role 3 comes from the third frame, which proves that the first notification heard is not
        // from the broken one.
        Assert.Equal([3L], ((SceneRemoveRolesRes)rig.Heard("SceneRemoveRolesResMsg")[0]!).roleIds!);
    }

    [Fact]
    public void A_login_with_another_user_s_conversation_id_is_refused_by_the_server()
    {
        // The manager alone: no request of its own, so the reply is the one handed to it here.
        var manager = new GameObject("link").AddComponent<KCPManager>();
        rig.Test.Step();
        // The id belongs to role 555, while the reply below claims it for the rig's own role. The
        // server has to notice the mismatch.
        var someoneElses = rig.Servers.Conversations.Issue(555);
        rig.Listen("KcpReconnectMsg");

        manager.GetConvMsgCallback(new Observers.Notification("GetConvMsg", $"{{\"code\":1,\"conv\":{someoneElses},\"roleId\":{SceneLinkRig.RoleId}}}"));
        // The refusal reaches the client as the disconnect warning, so the server's counters are
        // read only after it has arrived.
        rig.StepUntil(() => rig.Logs.Messages(LogLevel.Warning).Contains("============>接收到断开链接请求"));

        Assert.Equal(1, rig.Servers.Scene.RefusedLogins);
        Assert.False(rig.LoggedIn(SceneLinkRig.RoleId));
        // Neither the claimed role nor the real owner of the id may end up logged in.
        Assert.False(rig.LoggedIn(555));
    }

    [Fact]
    public void Silence_past_the_deadline_reports_102012_leaves_the_state_connecting_and_stops_the_heartbeat()
    {
        var manager = rig.StartConnected();
        // The listener is added after connecting and before the silence, so the single error heard
        // is the one caused by the deadline.
        rig.Listen("KcpErrorMsg");

        rig.OutlastTheSilenceDeadline();

        Assert.Equal([ErrorCode.ERR_Disconnect], rig.Heard("KcpErrorMsg").Cast<int>());
        // A link that was up goes back to Connecting, whereas one that never came up stays at
        // Disconnect, as the next test shows.
        Assert.Equal(ConnectState.Connecting, manager.CurrentState);
        Assert.Contains("================>>>kcp断开链接", rig.Logs.Messages(LogLevel.Error));
        Assert.Contains("网络错误：102012", rig.Logs.Messages(LogLevel.Error));
        Assert.Contains("session dispose: ErrorCode: 102012, please see ErrorCode!", rig.Logs.Messages(LogLevel.Error));
        var order = rig.Pump.Session!.MsgOrderIndex;
        // 120 frames are 4 s of game time, enough for two heartbeats, so an unchanged order index
        // shows that the timer has stopped.
        rig.Test.Step(120);
        Assert.Equal(order, rig.Pump.Session!.MsgOrderIndex);
    }

    [Fact]
    public void A_connect_that_hears_nothing_reports_102005_and_stays_disconnected()
    {
        // Set before the link is created, so the first login already goes unanswered.
        rig.Servers.Scene.IgnoreLogins = true;
        rig.SignIn();
        var manager = SceneLinkStart.Create().GetComponent<KCPManager>()!;
        rig.Listen("KcpErrorMsg");
        // The conversation request comes first, and the session appears only after its reply.
        // Skewing the clock earlier would not test the connect timeout.
        rig.StepUntil(() => rig.Pump.Session is not null);

        // Moves the clock just past the timeout instead of waiting for it; the next step then
        // notices the expiry.
        rig.ClockSkew = KChannel.Timeout + 1;
        rig.Test.Step();

        Assert.Equal([ErrorCode.ERR_KcpCantConnect], rig.Heard("KcpErrorMsg").Cast<int>());
        Assert.Equal(ConnectState.Disconnect, manager.CurrentState);
        Assert.Contains("================>>>kcp未链接成功", rig.Logs.Messages(LogLevel.Error));
        // KcpReconnectMsg belongs to a successful connect and must not be published here.
        Assert.Empty(rig.Heard("KcpReconnectMsg"));
    }

    [Fact]
    public void A_destroyed_manager_stops_listening_to_the_reply_and_to_the_session()
    {
        var manager = rig.StartConnected();
        rig.Listen("KcpErrorMsg");

        GameObject.Destroy(manager.GameObject);
        // A step is run so that the destruction takes effect before the deadline passes.
        rig.Test.Step();
        rig.OutlastTheSilenceDeadline();

        Assert.False(Observers.Facade.Instance!.HasObserver("GetConvMsg"));
        // The session still times out, but the destroyed manager no longer passes the error on,
        // and no handler runs into an exception.
        Assert.Empty(rig.Heard("KcpErrorMsg"));
        Assert.DoesNotContain(rig.Logs.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void The_disconnect_request_is_an_empty_frame_with_opcode_4()
    {
        var manager = rig.StartConnected();

        manager.DisconnectReq();
        rig.StepUntil(() => rig.Servers.Scene.Frames.Any(f => f.Opcode == (int)CmdID.DisconnectReq));

        // The opcode alone carries the request, so the server sees a frame without a body.
        Assert.Empty(rig.Servers.Scene.Frames.Single(f => f.Opcode == (int)CmdID.DisconnectReq).Body);
    }

    private static SceneAddRolesRes AddRoles(long roleId)
    {
        var message = new SceneAddRolesRes();
        message.Roles.Add(new Role { roleId = roleId });
        return message;
    }

    /// <summary>
    /// Gives the bare protobuf body; the rig's Push takes the opcode and status separately.
    /// </summary>
    private static byte[] Encode(object message)
    {
        using var stream = new MemoryStream();
        Serializer.NonGeneric.Serialize(stream, message);
        return stream.ToArray();
    }
}

/*
 * Checks what two logged-in clients see of each other in a shared scene: entering, leaving, moves,
 * avatars, balloons and state changes. InitializeAsync logs both in, BothEnter puts them in one
 * scene in a fixed order, and each test then sends requests from one client and inspects the
 * frames that the two have recorded. Since a missing frame cannot be waited for, tests that expect
 * none call Settle before they assert.
 */
using Kiva.Servers.Scene.Links;
using Kiva.Servers.Scene.Tests.Support;
using Kiva.Servers.Scene.World;
using ProtoBuf;
using ProtoMessage;
using SceneLink.Framing;

namespace Kiva.Servers.Scene.Tests.World;

public sealed class SharedSceneTests : IAsyncLifetime
{
    private readonly TestServers servers = new();
    private RecordingClient a = null!;
    private RecordingClient b = null!;

    /// <summary>
    /// The servers must be running before clients can be made, and both logins are answered before
    /// a test body starts, so no request goes out ahead of its login.
    /// </summary>
    public async Task InitializeAsync()
    {
        await servers.InitializeAsync();
        a = servers.Client(1001);
        b = servers.Client(1002);
        a.Wire.Login();
        b.Wire.Login();
        Wait.Until(() => a.Has(ClientLink.LoginReply) && b.Has(ClientLink.LoginReply), a, b);
    }

    public Task DisposeAsync() => servers.DisposeAsync();

    /// <summary>
    /// Role 1001 is in the scene before 1002 asks to enter, so a always sees b arrive. Afterwards a
    /// holds one enter reply and one add-roles frame, and later waits for a second of either count
    /// from there.
    /// </summary>
    private void BothEnter(int sceneId = 7)
    {
        a.Wire.EnterScene(sceneId);
        Wait.Until(() => a.Has(ReplyOpcode.EnterScene), a);
        b.Wire.EnterScene(sceneId);
        Wait.Until(() => b.Has(ReplyOpcode.EnterScene) && a.Has((int)CmdID.SceneAddRolesRes), a, b);
    }

    /// <summary>A heartbeat answered after everything sent before it: what was not received by then never will be.</summary>
    private static void Settle(params RecordingClient[] clients)
    {
        // Replies from earlier heartbeats are counted first, so only a new one ends the wait.
        var before = clients.Select(c => c.Count(ClientLink.HeartbeatReply)).ToArray();
        foreach (var client in clients)
            client.Wire.Heartbeat();
        Wait.Until(() => clients.Select((c, i) => c.Count(ClientLink.HeartbeatReply) > before[i]).All(x => x), clients);
    }

    [Fact]
    public void Entering_tells_the_newcomer_everyone_and_everyone_else_the_newcomer()
    {
        BothEnter();

        var reply = b.Last<EnterSceneRes>(ReplyOpcode.EnterScene);
        // The newcomer's reply lists the newcomer too. The ids are sorted, so the order in which
        // the server lists them does not matter.
        Assert.Equal([1001, 1002], reply.Roles.Select(r => r.roleId).Order());
        Assert.Equal("7", reply.roomId);
        Assert.Equal([1002], a.Last<SceneAddRolesRes>((int)CmdID.SceneAddRolesRes).Roles.Select(r => r.roleId));
        Settle(a, b);
        Assert.False(b.Has((int)CmdID.SceneAddRolesRes));
    }

    [Fact]
    public void A_move_reaches_the_others_in_the_scene_and_not_the_mover()
    {
        BothEnter();

        a.Wire.Move(3.5f, -1f, 1f, 0f);
        Wait.Until(() => b.Has((int)CmdID.SyncMoveCmdRes), a, b);

        var move = b.Last<SyncMoveCmdRes>((int)CmdID.SyncMoveCmdRes);
        Assert.Equal(1001, move.roleId);
        Assert.Equal(3.5f, move.Transform!.Position!.X);
        Assert.Equal(1f, move.moveCmd!.X);
        // The mover's heartbeat follows its move on the same link, so an echo of the move would
        // have arrived by the time the reply does.
        Settle(a);
        Assert.False(a.Has((int)CmdID.SyncMoveCmdRes));
    }

    [Fact]
    public void A_receiver_that_is_backed_up_gets_the_newest_move_instead_of_every_move()
    {
        BothEnter();

        // b reads nothing meanwhile, so the server's window to it fills and a's moves wait for room.
        for (int i = 1; i <= 300; i++)
        {
            a.Wire.Move(i, 0, 1, 0);
            // Only a is polled, which keeps its own traffic flowing while b's stays unread.
            a.Wire.Poll();
        }
        // Polling b here would drain its link, so it stays out until the server has replaced at
        // least one waiting move.
        Wait.Until(() => servers.Scene.SupersededMoves > 0, a);
        // Position 300 is the last move sent; it must arrive even though moves before it were
        // replaced.
        Wait.Until(() => b.With((int)CmdID.SyncMoveCmdRes).Any(f => SceneFrame.ReadBody<SyncMoveCmdRes>(f).Transform!.Position!.X == 300), a, b);

        var xs = b.With((int)CmdID.SyncMoveCmdRes).Select(f => SceneFrame.ReadBody<SyncMoveCmdRes>(f).Transform!.Position!.X).ToArray();
        Assert.True(xs.Length < 300);
        // Sorting changes nothing, so no older position arrived after a newer one.
        Assert.Equal(xs.Order(), xs);
    }

    [Fact]
    public void Other_scenes_hear_nothing()
    {
        a.Wire.EnterScene(1);
        b.Wire.EnterScene(2);
        Wait.Until(() => a.Has(ReplyOpcode.EnterScene) && b.Has(ReplyOpcode.EnterScene), a, b);

        a.Wire.Move(1, 1, 0, 1);
        Settle(a, b);

        Assert.False(b.Has((int)CmdID.SyncMoveCmdRes));
        Assert.False(a.Has((int)CmdID.SceneAddRolesRes));
    }

    [Fact]
    public async Task Leaving_by_exit_or_by_disconnect_removes_the_role_for_the_others()
    {
        BothEnter();

        b.Wire.ExitScene(7);
        Wait.Until(() => a.Has((int)CmdID.SceneRemoveRolesRes) && b.Has(ReplyOpcode.ExitScene), a, b);
        Assert.Equal([1002L], a.Last<SceneRemoveRolesRes>((int)CmdID.SceneRemoveRolesRes).roleIds!);

        b.Wire.EnterScene(7);
        // The first add-roles frame came from BothEnter, so the second one marks b's return.
        Wait.Until(() => a.Count((int)CmdID.SceneAddRolesRes) == 2, a, b);
        b.Wire.Send((int)CmdID.DisconnectReq, new DisconnectReq());
        // The first removal came from the exit request, so the second one is due to the
        // disconnect.
        Wait.Until(() => a.Count((int)CmdID.SceneRemoveRolesRes) == 2, a, b);

        Assert.Equal(new long[] { 1001 }, await servers.Scene.RolesIn(7));
        Assert.False(await servers.Scene.IsLoggedIn(1002));
    }

    [Fact]
    public void Avatar_changes_are_answered_and_shown_to_the_scene()
    {
        BothEnter();

        a.Wire.Send((int)CmdID.CreateAvatarCmdReq, new CreateAvatarCmdReq { Seq = 5, Index = 2 });
        a.Wire.Send((int)CmdID.UpdateAvatarCmdReq, new UpdateAvatarIndexReq { Seq = 6, avatarIndex = 3 });
        Wait.Until(() => b.Count((int)CmdID.SyncAvatarIndexRes) == 2 && a.Has(ReplyOpcode.UpdateAvatar), a, b);

        Assert.Equal(5, a.Last<CreateAvatarCmdRes>(ReplyOpcode.CreateAvatar).Seq);
        Assert.Equal(6, a.Last<UpdateAvatarIndexRes>(ReplyOpcode.UpdateAvatar).Seq);
        // The created avatar's index 2 comes before the updated index 3, so b sees the changes in
        // the order they were requested.
        Assert.Equal([2, 3], b.With((int)CmdID.SyncAvatarIndexRes).Select(f => SceneFrame.ReadBody<SyncAvatarIndexRes>(f).avatarIndex));
        // The sender gets both broadcasts as well, besides its two direct replies.
        Assert.Equal(2, a.Count((int)CmdID.SyncAvatarIndexRes));
    }

    [Fact]
    public void Balloons_are_given_in_areas_popped_by_attacks_and_the_last_pop_sends_the_role_back()
    {
        BothEnter();

        b.Wire.Send((int)CmdID.EnterAreaReq, new EnterAreaReq { Seq = 1, Area = 4 });
        Wait.Until(() => a.Has((int)CmdID.SyncBalloonAreaRes) && b.Has((int)CmdID.SyncBalloonAreaRes), a, b);
        var given = a.Last<SyncBalloonAreaRes>((int)CmdID.SyncBalloonAreaRes);
        Assert.Equal((1002L, 4), (given.roleId, given.Area));

        // Role 1002 entered one area and so holds one balloon; this single attack pops its last
        // and sends it back.
        a.Wire.Send((int)CmdID.BalloonAttackReq, new BalloonAttackReq { Seq = 2, enemyRoleId = 1002 });
        Wait.Until(() => b.Has((int)CmdID.SyncGoBackInitedPostionRes), a, b);

        var attack = b.Last<SyncBalloonAttackRes>((int)CmdID.SyncBalloonAttackRes);
        // The balloon popped must be of the type that was handed out on entering the area.
        Assert.Equal((1001L, 1002L, given.balloonType), (attack.roleId, attack.enemyRoleId, attack.balloonType));
        Assert.Equal(1002, b.Last<SyncGoBackInitedPositionRes>((int)CmdID.SyncGoBackInitedPostionRes).roleId);
    }

    [Fact]
    public async Task A_role_holds_at_most_the_most_balloons_however_many_areas_it_enters()
    {
        BothEnter();

        // Each request names a different area, so the last five are refused because of the limit
        // and not because an area repeats.
        for (int i = 0; i < SharedScene.MaxBalloons + 5; i++)
            b.Wire.Send((int)CmdID.EnterAreaReq, new EnterAreaReq { Seq = i, Area = i });
        // Every area request is handled before b's heartbeat, and every broadcast of them reaches a before a's.
        Settle(b);
        Settle(a);

        Assert.Equal(SharedScene.MaxBalloons, a.Count((int)CmdID.SyncBalloonAreaRes));
        // The role is read through Ask, so the read runs on the server's loop and not beside it on
        // the test's thread.
        Assert.Equal(SharedScene.MaxBalloons, await servers.Scene.Ask(() => servers.Scene.Scene.Find(1002)!.Role.balloonsTypes!.Length));
    }

    [Fact]
    public void Fields_a_client_adds_to_its_transform_or_move_reach_nobody_else()
    {
        BothEnter();
        static T Bloated<T>(T shape) where T : Extensible
        {
            // Field 99 is not part of the message type, so it travels as protobuf extension data:
            // 20,000 characters that a plain relay of the object would pass on.
            Extensible.AppendValue(shape, 99, new string('x', 20_000));
            return shape;
        }

        b.Wire.Send((int)CmdID.MoveCmdReq, new MoveCmdReq
        {
            Seq = 1,
            moveCmd = Bloated(new ProtoMessage.Vector3 { X = 1 }),
            Transform = Bloated(new Transform { Position = new ProtoMessage.Vector3 { X = 3, Z = 4 } }),
        });
        b.Wire.Send((int)CmdID.CreateAvatarCmdReq, new CreateAvatarCmdReq
        {
            Seq = 2,
            Index = 1,
            Transform = Bloated(new Transform { Position = new ProtoMessage.Vector3 { X = 5, Z = 6 } }),
        });
        Wait.Until(() => a.Has((int)CmdID.SyncMoveCmdRes) && a.Has((int)CmdID.SyncAvatarIndexRes), a, b);
        // Entering again makes the server send a fresh role list, which shows the transform it has
        // stored for b.
        a.Wire.EnterScene(7);
        Wait.Until(() => a.Count(ReplyOpcode.EnterScene) == 2, a, b);

        var move = a.Last<SyncMoveCmdRes>((int)CmdID.SyncMoveCmdRes);
        var seen = a.Last<EnterSceneRes>(ReplyOpcode.EnterScene).Roles.Single(r => r.roleId == 1002).Transform!;
        // The move broadcast carries position 3, 4 from the first request, while the role list
        // shows 5, 6, because the avatar request came later and updated the stored transform.
        Assert.Equal((1f, 3f, 4f, 5f, 6f), (move.moveCmd!.X, move.Transform!.Position!.X, move.Transform.Position.Z, seen.Position!.X, seen.Position.Z));
        // One copied extra field would make a frame longer than 20,000 bytes, so a bound of 1,000
        // on every frame shows that none came through.
        Assert.All(a.Frames, frame => Assert.True(frame.Length < 1000));
    }

    [Fact]
    public void An_attack_on_a_role_without_balloons_does_nothing()
    {
        BothEnter();

        // Role 1002 has entered no area in this test, so it has no balloon to lose.
        a.Wire.Send((int)CmdID.BalloonAttackReq, new BalloonAttackReq { Seq = 2, enemyRoleId = 1002 });
        Settle(a, b);

        Assert.False(b.Has((int)CmdID.SyncBalloonAttackRes));
    }

    [Fact]
    public void Destroying_balloons_and_switching_state_reach_the_whole_scene()
    {
        BothEnter();

        a.Wire.Send((int)CmdID.DestroyBalloonsReq, new DestroyBalloonsReq { Seq = 1 });
        a.Wire.Send((int)CmdID.SwithRoleStateReq, new SwithRoleStateReq { Seq = 2, State = RoleState.SpeedUp });
        // The wait names only the state change. It was requested second, so the broadcast about
        // the balloons has reached b by then and can be read below.
        Wait.Until(() => b.Has((int)CmdID.SyncSwithRoleStateRes) && a.Has((int)CmdID.SyncSwithRoleStateRes), a, b);

        Assert.Equal(1001, b.Last<SyncDestroyBalloonsRes>((int)CmdID.SyncDestroyBalloonsRes).roleId);
        Assert.Equal(RoleState.SpeedUp, b.Last<SyncSwithRoleStateRes>((int)CmdID.SyncSwithRoleStateRes).State);
    }
}

/*
 * Runs the module's own scene link and a second client against one scene server and checks that
 * each sees the other enter and move. The module's side is observed through published
 * notifications, the peer's side through the raw frames collected in peerFrames. The module enters
 * first, then the peer, and only then do both move, with a wait between the stages.
 */
using Kiva.Module.Tests.Support;
using Kiva.Servers.Scene.Peers;
using ProtoBuf;
using ProtoMessage;
using SceneLink.Framing;

namespace Kiva.Module.Tests.SceneLink;

/// <summary>The module's scene link and a second user's client against the same scene server.</summary>
public sealed class TwoUsersTests : IDisposable
{
    private const long PeerId = 100002;
    private const int SceneId = 1;

    private readonly SceneLinkRig rig = new();
    private readonly List<byte[]> peerFrames = new();

    public void Dispose() => rig.Dispose();

    private void Send(CmdID opcode, object message)
    {
        // The message is serialized without a header; the session behind the pump adds the frame
        // around it.
        using var body = new MemoryStream();
        Serializer.NonGeneric.Serialize(body, message);
        rig.Pump.Send((int)opcode, body);
    }

    /// <summary>
    /// Without a match function the opcode alone decides; with one, the frame must also satisfy it.
    /// </summary>
    private bool PeerHeard(CmdID opcode, Func<byte[], bool>? match = null) =>
        peerFrames.Any(f => SceneFrame.ReadOpcode(f) == (int)opcode && (match?.Invoke(f) ?? true));

    [Fact]
    public void Two_clients_see_each_other_enter_and_move()
    {
        rig.StartConnected();
        rig.Listen("EnterSceneCmdMsg");
        rig.Listen("SceneAddRolesResMsg");
        // Move notifications carry the moving role's id in their name, so this listens to the
        // peer's moves alone.
        rig.Listen("SyncMoveCmdMsg" + PeerId);
        Send(CmdID.EnterSceneReq, new EnterSceneReq { Seq = 1, sceneId = SceneId });
        rig.StepUntil(() => rig.Heard("EnterSceneCmdMsg").Count > 0);

        // The frame is copied because it is kept in the list after the callback returns.
        var peer = rig.Peer(PeerId, (_, frame) => peerFrames.Add(frame.ToArray()));
        peer.EnterScene(SceneId);
        rig.StepUntil(() => rig.Heard("SceneAddRolesResMsg").Count > 0 && PeerHeard((CmdID)ReplyOpcode.EnterScene), rig.PollPeers);

        peer.Move(4, 5, 0, 1);
        Send(CmdID.MoveCmdReq, new MoveCmdReq { Seq = 2, Transform = new Transform { Position = new Vector3 { X = -3 } } });
        // Both directions are awaited. The role check on the peer's side makes sure the awaited
        // move is the module's.
        rig.StepUntil(() => rig.Heard("SyncMoveCmdMsg" + PeerId).Count > 0
                            && PeerHeard(CmdID.SyncMoveCmdRes, f => SceneWireClient.Read<SyncMoveCmdRes>(f).roleId == SceneLinkRig.RoleId), rig.PollPeers);

        Assert.Equal(PeerId, ((SceneAddRolesRes)rig.Heard("SceneAddRolesResMsg")[0]!).Roles.Single().roleId);
        var seenByPeer = SceneWireClient.Read<EnterSceneRes>(peerFrames.First(f => SceneFrame.ReadOpcode(f) == ReplyOpcode.EnterScene));
        Assert.Equal([SceneLinkRig.RoleId, PeerId], seenByPeer.Roles.Select(r => r.roleId).Order());
        // The X values differ, 4 from the peer and -3 from the module, so a move echoed to its own
        // sender would not pass for the other one.
        Assert.Equal(4f, ((SyncMoveCmdRes)rig.Heard("SyncMoveCmdMsg" + PeerId)[0]!).Transform!.Position!.X);
        var moveSeenByPeer = SceneWireClient.Read<SyncMoveCmdRes>(peerFrames.Last(f => SceneFrame.ReadOpcode(f) == (int)CmdID.SyncMoveCmdRes));
        Assert.Equal(-3f, moveSeenByPeer.Transform!.Position!.X);
    }
}

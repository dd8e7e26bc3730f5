/*
 * Drives two clients of one scene from a single frame loop: the module's own link, heard through
 * Facade observers, and a wire-level peer, heard in OnPeerFrame. Run waits for the hub and calls
 * StartLink; the connected event asks for the scene, and the entered event lets Tick start the
 * peer. Once both are inside, Tick sends three moves for each side, waits until both have heard
 * three, and makes the peer leave. The link hearing that departure is what ends the check well.
 * Fail ends it early from either side.
 */
using System.Globalization;
using System.Net;
using _Scripts.Logic;
using Kiva.Engine;
using Kiva.Servers.Scene.Peers;
using Network;
using Observers;
using Observers.Interfaces;
using ProtoBuf;
using ProtoMessage;
using SceneLink.Framing;
using SceneLink.Login;
using Transform = ProtoMessage.Transform;
using Vector3 = ProtoMessage.Vector3;

namespace Kiva.Host.SelfTest;

/// <summary>
/// Starts the module's scene link against the in-process scene servers beside a second user's client, lets both
/// enter one scene and move, and prints every event each side hears. Run by "--selftest scene".
/// </summary>
public sealed class SceneLinkSelfTest(TextWriter output)
{
    public const int SceneId = 1;
    /// <summary>
    /// Moves sent by each side, and also the number each side must hear before the peer leaves.
    /// </summary>
    private const int Moves = 3;
    private const int FramesBetweenMoves = 10;

    private SceneWireClient? peer;
    private long roleId;
    private long peerId;
    /// <summary>
    /// linkMoves and peerMoves count what was sent, the two "seen" counters what was received.
    /// </summary>
    private int linkMoves;
    private int peerMoves;
    private int movesSeenByLink;
    private int movesSeenByPeer;
    private bool inScene;
    private bool peerInScene;
    private bool peerLeft;

    public bool Done { get; private set; }

    public bool Failed { get; private set; }

    /// <summary>Runs on a started engine with the host in place. Returns the process exit code.</summary>
    public int Run(GameEngine engine, DesktopHost host, SceneServerLink servers, int maxFrames = 3000)
    {
        // Keeps the config from being asked for again on later frames, which would start a second
        // link.
        var asked = false;
        for (var frame = 0; !Done && frame < maxFrames; frame++)
        {
            host.WaitForReplies(TimeSpan.FromSeconds(20));
            engine.Step();
            // The link needs the start-up scene's hub and pump, and the session config.
            if (!asked && Facade.Instance is not null && NetworkManager.Instance.Alive())
            {
                asked = true;
                CPManager.Instance.GetGameConfigFromApp(_ => StartLink());
            }
            // Called from the first frame on; it does nothing until the link is in the scene.
            Tick(servers, frame);
            // Frames at about the module's own rate, so that the link's timers see real time pass.
            Thread.Sleep(1000 / 30);
        }
        peer?.Dispose();
        if (!Done)
            Say("the scene link check did not finish");
        return Done && !Failed ? 0 : 1;
    }

    private void StartLink()
    {
        // The uid must be a whole number in text form; a missing or other value raises here. The
        // peer takes the next number, so user 41 gets peer 42.
        roleId = long.Parse(PlayerDataManager.Instance.PlayerGameConfig!.uid!, CultureInfo.InvariantCulture);
        peerId = roleId + 1;
        var hub = Facade.Instance!;
        hub.RegisterObserver("KcpReconnectMsg", OnConnected);
        hub.RegisterObserver("KcpErrorMsg", n => Fail($"link error {n.Body}"));
        hub.RegisterObserver("EnterSceneCmdMsg", OnEntered);
        hub.RegisterObserver("SceneAddRolesResMsg", n => Hear($"role(s) {Roles(((SceneAddRolesRes)n.Body!).Roles)} entered"));
        hub.RegisterObserver("SceneRemoveRolesResMsg", OnRemoved);
        // The peer's id is part of the message name, so this observer hears the peer's moves and
        // not the link's own.
        hub.RegisterObserver("SyncMoveCmdMsg" + peerId, OnPeerMoved);
        Say($"scene link: asking the entry service at {NetworkConfig.Address} for a conversation as user {roleId}");
        // Comes after the registrations, so that no event of the new link is missed.
        SceneLinkStart.Create();
    }

    private bool OnConnected(INotification _)
    {
        Hear($"connected to the scene server as role {PlayerDataManager.Instance.MineRoleId}");
        Send(CmdID.EnterSceneReq, new EnterSceneReq { Seq = 1, sceneId = SceneId });
        return true;
    }

    private bool OnEntered(INotification note)
    {
        inScene = true;
        Hear($"entered scene {SceneId}; there: {Roles(((EnterSceneRes)note.Body!).Roles)}");
        return true;
    }

    private bool OnRemoved(INotification note)
    {
        var gone = ((SceneRemoveRolesRes)note.Body!).roleIds ?? [];
        Hear($"role(s) [{string.Join(", ", gone)}] left");
        // Other roles leaving are only printed; the peer's departure is the last event the check
        // waits for.
        if (gone.Contains(peerId))
            Finish();
        return true;
    }

    private bool OnPeerMoved(INotification note)
    {
        var move = (SyncMoveCmdRes)note.Body!;
        movesSeenByLink++;
        Hear($"role {move.roleId} moved to {Position(move.Transform)}");
        return true;
    }

    private void Tick(SceneServerLink servers, int frame)
    {
        // The link has to be inside first, so that it can hear the peer enter as a newly added
        // role.
        if (inScene && peer is null)
            StartPeer(servers);
        // Stands before the return below, because peerInScene itself is only set by a frame the
        // peer receives.
        peer?.Poll();
        if (!inScene || !peerInScene || frame % FramesBetweenMoves != 0)
            return;
        if (linkMoves < Moves)
        {
            linkMoves++;
            // Seq continues after the entry request's 1, so the moves go out as 2, 3 and 4, with X
            // at 1, 2 and 3.
            Send(CmdID.MoveCmdReq, new MoveCmdReq
            {
                Seq = 1 + linkMoves,
                moveCmd = new Vector3 { X = 1 },
                Transform = new Transform { Position = new Vector3 { X = linkMoves, Z = 0 }, Rotation = new Vector3() },
            });
        }
        if (peerMoves < Moves)
        {
            peerMoves++;
            peer!.Move(-peerMoves, 2, -1, 0);
        }
        else if (movesSeenByLink >= Moves && movesSeenByPeer >= Moves && !peerLeft)
        {
            peerLeft = true;
            peer!.ExitScene(SceneId);
        }
    }

    private void StartPeer(SceneServerLink servers)
    {
        var endpoint = new IPEndPoint(IPAddress.Loopback, servers.Servers.Scene.KcpPort);
        // The conversation is issued directly by the in-process servers, while the link asks the
        // entry service for its own. FrameReceived is set before Login so that the first answer is
        // heard.
        peer = new SceneWireClient(endpoint, servers.Servers.Conversations.Issue(peerId), peerId) { FrameReceived = OnPeerFrame };
        Say($"peer {peerId}: logging in");
        peer.Login();
    }

    private void OnPeerFrame(SceneWireClient client, ReadOnlyMemory<byte> frame)
    {
        switch (SceneFrame.ReadOpcode(frame.Span))
        {
            case ReplyOpcode.ServerDisconnect:
                Fail($"peer {peerId}: the server closed the link");
                break;
            case ReplyOpcode.EnterScene:
                peerInScene = true;
                Say($"peer {peerId}: entered scene {SceneId}; there: {Roles(SceneWireClient.Read<EnterSceneRes>(frame).Roles)}");
                break;
            case (int)CmdID.SyncMoveCmdRes:
                var move = SceneWireClient.Read<SyncMoveCmdRes>(frame);
                movesSeenByPeer++;
                Say($"peer {peerId}: role {move.roleId} moved to {Position(move.Transform)}");
                break;
            case (int)CmdID.SceneAddRolesRes:
                Say($"peer {peerId}: role(s) {Roles(SceneWireClient.Read<SceneAddRolesRes>(frame).Roles)} entered");
                break;
            default:
                // Before entry, any negative opcode not handled above is taken as the login's
                // answer and leads to the entry request. Other frames are ignored.
                if (!peerInScene && SceneFrame.ReadOpcode(frame.Span) < 0)
                    client.EnterScene(SceneId);
                break;
        }
    }

    private void Finish()
    {
        Say($"done: users {roleId} and {peerId} saw each other enter, move {Moves} times and leave");
        Done = true;
    }

    /// <summary>
    /// Sets Done as well, so that the loop in Run stops. Failed is not reset, so a later Finish
    /// cannot turn the exit code back to 0. The result lets an observer lambda return it directly.
    /// </summary>
    private bool Fail(string what)
    {
        Say("failed: " + what);
        Failed = Done = true;
        return true;
    }

    private bool Hear(string what)
    {
        Say("scene link: " + what);
        return true;
    }

    private void Say(string line) => output.WriteLine(line);

    /// <summary>
    /// The opcode and the message's type must belong together; nothing here checks that.
    /// </summary>
    private static void Send(CmdID opcode, object message)
    {
        using var body = new MemoryStream();
        Serializer.NonGeneric.Serialize(body, message);
        NetworkManager.Instance!.Send((int)opcode, body);
    }

    /// <summary>
    /// Sorted, so the printed line does not depend on the order in which the roles arrive.
    /// </summary>
    private static string Roles(IEnumerable<Role> roles) => "[" + string.Join(", ", roles.Select(r => r.roleId).Order()) + "]";

    /// <summary>
    /// Shows X and Z only; a missing transform or position prints as (0, 0).
    /// </summary>
    private static string Position(Transform? transform) =>
        string.Create(CultureInfo.InvariantCulture, $"({transform?.Position?.X ?? 0:0.#}, {transform?.Position?.Z ?? 0:0.#})");
}

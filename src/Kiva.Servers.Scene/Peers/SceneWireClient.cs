using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using ProtoMessage;
using SceneLink.Framing;
using SceneLink.Transport.Kcp;

namespace Kiva.Servers.Scene.Peers;

/// <summary>
/// A bare scene-link client over KCP on a UDP socket of its own: what the load program runs by the hundred and
/// what scripts a second user beside the module. Not thread-safe: one thread drives it through <see cref="Poll"/>.
/// </summary>
public sealed class SceneWireClient : IDisposable
{
    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly KcpControlBlock kcp;
    private readonly IPEndPoint server;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly byte[] datagram = new byte[8192];
    private byte[] inbox = new byte[8192];
    private EndPoint source = new IPEndPoint(IPAddress.Any, 0);
    private byte order;
    private int seq;

    public SceneWireClient(IPEndPoint server, uint conv, long roleId)
    {
        this.server = server;
        RoleId = roleId;
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        kcp = new KcpControlBlock(conv, conv);
        kcp.SetOutput((bytes, count, _) => socket.SendTo(bytes, 0, count, SocketFlags.None, server));
        SceneLinkKcp.Apply(kcp);
    }

    public long RoleId { get; }

    /// <summary>Runs for every whole message received, with the frame from its header on.</summary>
    public Action<SceneWireClient, ReadOnlyMemory<byte>>? FrameReceived { get; set; }

    public void Send(int opcode, object message)
    {
        var frame = SceneFrame.Build(opcode, order = unchecked((byte)(order + 1)), message);
        kcp.Send(frame, 0, frame.Length);
    }

    /// <summary>Sends a frame around a body given as bytes, which need not read as any message.</summary>
    public void SendBody(int opcode, ReadOnlySpan<byte> body)
    {
        var frame = SceneFrame.Build(opcode, order = unchecked((byte)(order + 1)), body);
        kcp.Send(frame, 0, frame.Length);
    }

    public void Login() => Send((int)CmdID.LoginReq, new LoginReq { Uid = RoleId.ToString(CultureInfo.InvariantCulture) });

    public void Heartbeat() => Send((int)CmdID.HeatBeatReq, new HeartBeatReq());

    public void EnterScene(int sceneId) => Send((int)CmdID.EnterSceneReq, new EnterSceneReq { Seq = ++seq, sceneId = sceneId });

    public void ExitScene(int sceneId) => Send((int)CmdID.ExitSceneReq, new ExitSceneReq { Seq = ++seq, sceneId = sceneId });

    public void Move(float x, float z, float dirX, float dirZ) => Send((int)CmdID.MoveCmdReq, new MoveCmdReq
    {
        Seq = ++seq,
        moveCmd = new ProtoMessage.Vector3 { X = dirX, Z = dirZ },
        Transform = new Transform { Position = new ProtoMessage.Vector3 { X = x, Z = z }, Rotation = new ProtoMessage.Vector3() },
    });

    /// <summary>Takes what has arrived, reports each whole message and runs KCP's timers. Returns the number of
    /// messages reported.</summary>
    public int Poll()
    {
        int reported = 0;
        while (socket.Available > 0)
        {
            int length = socket.ReceiveFrom(datagram, ref source);
            if (source is IPEndPoint from && from.Equals(server))
                kcp.Input(datagram, 0, length);
        }
        for (int size = kcp.PeekSize(); size >= 0; size = kcp.PeekSize())
        {
            if (inbox.Length < size)
                inbox = new byte[size];
            int received = kcp.Recv(inbox, 0, size);
            if (received < 0)
                break;
            reported++;
            FrameReceived?.Invoke(this, inbox.AsMemory(0, received));
        }
        kcp.Update(unchecked((uint)clock.ElapsedMilliseconds));
        return reported;
    }

    /// <summary>Puts what is queued on the wire now instead of at the next timer.</summary>
    public void Flush()
    {
        kcp.Update(unchecked((uint)clock.ElapsedMilliseconds));
        kcp.Flush();
    }

    public static T Read<T>(ReadOnlyMemory<byte> frame) => SceneFrame.ReadBody<T>(frame.Span);

    public void Dispose()
    {
        kcp.Release();
        socket.Dispose();
    }
}

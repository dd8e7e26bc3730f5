using System.Net;
using ProtoMessage;
using SceneLink.Framing;
using SceneLink.Transport.Kcp;

namespace SceneLink.Transport;

/// <summary>
/// The KCP channel to the scene server. There is no handshake on the wire: the channel counts as connected at
/// the first whole message it receives, must see one within 10 s of its creation, and fails after 10 s without
/// one once connected.
/// </summary>
public sealed class KChannel : AChannel
{
    /// <summary>Deadline for the first message and longest silence allowed once connected, in ms.</summary>
    public const uint Timeout = 10000;

    /// <summary>More segments than this waiting to leave or to be acknowledged fail the channel.</summary>
    public const int MaxWaitSend = 512;

    private const int DisconnectFrames = 4;

    private readonly KService service;
    private readonly Queue<WaitSendBuffer> sendBuffer = new();
    private readonly MemoryStream memoryStream;
    private readonly MemoryStream recvStream;
    private IDatagramSocket? socket;
    private KcpControlBlock? kcp;
    private bool isConnected;
    private bool closed;
    private uint lastRecvTime;
    private readonly uint createTime;

    /// <summary>The token of the stand-alone test login (<see cref="Connect"/>): 16 decimal digits.</summary>
    public static string TestLoginToken { get; set; } = "0000000000000000";

    public KChannel(uint conv, IDatagramSocket socket, IPEndPoint remoteEndPoint, KService service)
        : base(service, ChannelType.Connect)
    {
        this.service = service;
        this.socket = socket;
        RemoteEndPoint = remoteEndPoint;
        LocalConn = conv;
        memoryStream = service.MemoryStreamManager.GetStream("message", ushort.MaxValue);
        // Received messages have a stream of their own: the connect report runs before the first message is read,
        // and the heartbeat it sends is staged in Stream, which would overwrite that message.
        recvStream = service.MemoryStreamManager.GetStream("message", ushort.MaxValue);
        lastRecvTime = createTime = service.TimeNow;
    }

    /// <summary>The scene server's endpoint; the only source whose datagrams the service hands to this channel.</summary>
    public IPEndPoint RemoteEndPoint { get; }

    public uint LocalConn { get; }

    public uint RemoteConn { get; private set; }

    public override MemoryStream Stream => memoryStream;

    /// <summary>Creates the KCP control block with the scene link's settings. Messages sent before this are
    /// handed to it now.</summary>
    public override void Start()
    {
        if (isConnected || closed || kcp != null)
            return;
        RemoteConn = LocalConn;
        kcp = new KcpControlBlock(LocalConn, LocalConn);
        // This channel's engine sends through this channel only: an earlier channel of the service flushing its
        // goodbye must not reach the new channel's peer.
        kcp.SetOutput((bytes, count, _) => Output(bytes, count));
        SceneLinkKcp.Apply(kcp);
        lastRecvTime = service.TimeNow;
        HandleSend();
    }

    /// <summary>The session's entry: sends the stream's bytes from 0 to its length as one message.</summary>
    public override void Send(MemoryStream stream)
    {
        if (closed)
            return;
        if (kcp != null && kcp.WaitSnd() > MaxWaitSend)
        {
            OnError(ErrorCode.ERR_KcpWaitSendSizeTooLarge);
            return;
        }
        Send(stream.GetBuffer(), 0, (int)stream.Length);
        HandleSend();
    }

    /// <summary>Sends <paramref name="length"/> bytes from <paramref name="index"/> as one message. KCP copies
    /// them at once, so the caller may reuse its buffer after the call.</summary>
    public void Send(byte[] bytes, int index, int length)
    {
        if (closed)
            return;
        if (isConnected && kcp != null)
        {
            SendToKcp(bytes, index, length);
            return;
        }
        // Copied: the caller reuses its buffer, and before Start nothing takes the bytes yet.
        sendBuffer.Enqueue(new WaitSendBuffer(bytes.AsSpan(index, length).ToArray(), length));
    }

    /// <summary>Hands queued messages to KCP in order, once it exists.</summary>
    public void HandleSend()
    {
        while (kcp != null && sendBuffer.TryDequeue(out var waiting))
            SendToKcp(waiting.Bytes, 0, waiting.Length);
    }

    /// <summary>Takes one datagram from the scene server and reports every whole message it completes.</summary>
    public void HandleRecv(byte[] bytes, int offset, int length)
    {
        if (kcp == null || Error != 0)
            return;
        kcp.Input(bytes, offset, length);
        // Callbacks may tear the channel down: look again before every message.
        while (kcp != null && Error == 0)
        {
            int size = kcp.PeekSize();
            if (size < 0)
                return;
            if (size == 0)
            {
                OnError(ErrorCode.SocketNetworkReset);
                return;
            }
            recvStream.SetLength(size);
            recvStream.Position = 0;
            int received = kcp.Recv(recvStream.GetBuffer(), 0, size);
            if (received != size || received < 1)
                return;
            lastRecvTime = service.TimeNow;
            if (!isConnected)
            {
                isConnected = true;
                OnConnect(0);
                if (closed)
                    return;
            }
            OnRead(recvStream);
        }
    }

    /// <summary>The per-frame step: the two deadlines, then the KCP timers.</summary>
    public void Update()
    {
        if (closed || Error != 0)
            return;
        uint now = service.TimeNow;
        if (isConnected && unchecked(now - lastRecvTime) > Timeout)
        {
            OnError(ErrorCode.ERR_Disconnect);
            return;
        }
        if (!isConnected && unchecked(now - createTime) > Timeout)
        {
            OnError(ErrorCode.ERR_KcpCantConnect);
            return;
        }
        try
        {
            kcp?.Update(now);
        }
        catch (Exception e)
        {
            Debugger.LogError("kcp update failed: {0}", e);
            OnError(ErrorCode.ERR_SocketError);
        }
    }

    /// <summary>Puts one datagram of KCP's on the wire to the scene server.</summary>
    public void Output(byte[] bytes, int count)
    {
        if (count == 0)
        {
            Debugger.LogError("output 0");
            return;
        }
        if (socket == null)
            return;
        try
        {
            socket.SendTo(bytes, count, RemoteEndPoint);
        }
        catch (Exception e)
        {
            Debugger.LogError("kcp output failed: {0}", e);
            OnError(ErrorCode.ERR_SocketCantSend);
        }
    }

    /// <summary>Tells the server that this client leaves: a disconnect request frame with an empty body.</summary>
    public void Disconnect()
    {
        if (socket == null)
            return;
        try
        {
            SendFrame(CmdID.DisconnectReq, new DisconnectReq());
        }
        catch (Exception e)
        {
            Debugger.LogError("kcp disconnect request failed: {0}", e);
            OnError(ErrorCode.ERR_SocketCantSend);
        }
    }

    public void Disconnect(int error) => OnError(error);

    /// <summary>A stand-alone test login as user "2" on platform "trell" with <see cref="TestLoginToken"/>.</summary>
    public void Connect()
    {
        lastRecvTime = service.TimeNow;
        try
        {
            SendFrame(CmdID.LoginReq, new LoginReq { Uid = "2", Plat = "trell", Token = TestLoginToken });
        }
        catch (Exception e)
        {
            Debugger.LogError("kcp test login failed: {0}", e);
            OnError(ErrorCode.ERR_SocketCantSend);
        }
    }

    /// <summary>Without an error, sends the disconnect request and flushes it to the wire before KCP is
    /// released, so the server hears of the leave instead of waiting out its own timeout.</summary>
    public override void Close()
    {
        if (closed)
            return;
        if (Error == 0 && kcp != null)
        {
            for (int i = 0; i < DisconnectFrames && Error == 0; i++)
                Disconnect();
            kcp?.Update(service.TimeNow);
            kcp?.Flush();
        }
        closed = true;
        kcp?.Release();
        kcp = null;
        socket = null;
        sendBuffer.Clear();
        memoryStream.Dispose();
        recvStream.Dispose();
    }

    private void SendToKcp(byte[] bytes, int index, int length)
    {
        int result = kcp!.Send(bytes, index, length);
        if (result < 0)
            throw new InvalidOperationException($"kcp refused a message of {length} bytes: {result}");
    }

    /// <summary>A frame of its own, outside the session: order 1, status 1.</summary>
    private void SendFrame(CmdID opcode, object message)
    {
        var frame = SceneFrame.Build((int)opcode, 1, message);
        Send(frame, 0, frame.Length);
        HandleSend();
    }

    private readonly record struct WaitSendBuffer(byte[] Bytes, int Length);
}

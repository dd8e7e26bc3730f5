/*
 * Carries session packets over one TCP socket without blocking the main thread. Start connects,
 * HandleConnected reports the link and calls Start again, and that second pass begins the receive
 * loop. Received bytes gather in recvBuffer, from which the parser cuts packets for OnRead. Send
 * only fills sendBuffer; TService.Update calls StartSend, which drains it. Connect, receive and
 * send each finish either at once, handled by the caller, or later through OnComplete and Handle.
 * Close clears the socket field, which the handlers test before going on.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Network;

namespace SceneLink.Transport;

/// <summary>
/// The TCP channel: each session frame travels as one packet behind a size prefix. Socket completions are handed
/// to the main thread through its queue; one that completes at once is handled on the spot.
/// </summary>
public sealed class TChannel : AChannel
{
    private readonly TService service;
    private readonly SocketAsyncEventArgs innArgs = new();
    /// <summary>
    /// Serves the connect first and the sends afterwards; the two do not overlap, because StartSend
    /// does nothing until isConnected is set.
    /// </summary>
    private readonly SocketAsyncEventArgs outArgs = new();
    private readonly CircularBuffer recvBuffer = new();
    private readonly CircularBuffer sendBuffer = new();
    private readonly MemoryStream memoryStream;
    private readonly byte[] packetSizeCache;
    private readonly PacketParser parser;
    private Socket? socket;
    /// <summary>
    /// True from the first chunk handed to the socket until the queue is found empty;
    /// TService.Update skips StartSend meanwhile, so outArgs is not reused under a pending send.
    /// </summary>
    private bool isSending;
    private bool isRecving;
    private bool isConnected;
    private bool isConnecting;

    public TChannel(IPEndPoint remoteAddress, TService service) : base(service, ChannelType.Connect)
    {
        this.service = service;
        RemoteAddress = remoteAddress;
        // NoDelay turns off Nagle's algorithm, so a small packet is not held back to be merged
        // with later ones.
        socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        innArgs.Completed += OnComplete;
        outArgs.Completed += OnComplete;
        memoryStream = service.MemoryStreamManager.GetStream("message", ushort.MaxValue);
        packetSizeCache = new byte[service.PacketSizeLength];
        parser = new PacketParser(service.PacketSizeLength, recvBuffer, memoryStream);
    }

    public bool IsSending => isSending;

    public override MemoryStream Stream => memoryStream;

    /// <summary>Connects first; once connected, starts receiving.</summary>
    public override void Start()
    {
        if (socket is null)
            return;
        if (!isConnected)
        {
            // A second Start during a pending connect must not reuse outArgs, which is still busy.
            if (!isConnecting)
                ConnectAsync();
            return;
        }
        if (isRecving)
            return;
        isRecving = true;
        StartRecv();
    }

    /// <summary>Queues the stream's bytes from its position to its end as one packet; they leave at the service's
    /// next update. A packet over the prefix's limit is refused with an exception.</summary>
    public override void Send(MemoryStream stream)
    {
        if (socket is null)
            return;
        long length = stream.Length - stream.Position;
        // The limit is tested before anything is queued, so a refused packet leaves no stray
        // prefix in sendBuffer. A 300-byte packet gets the prefix 2C 01 00 00 with 4 bytes, or 2C
        // 01 with 2.
        switch (service.PacketSizeLength)
        {
            case Packet.PacketSizeLength4:
                if (length > Packet.MaxPacketSize4)
                    throw new InvalidOperationException($"send packet too large: {length}");
                BinaryPrimitives.WriteInt32LittleEndian(packetSizeCache, (int)length);
                break;
            case Packet.PacketSizeLength2:
                if (length > Packet.MaxPacketSize2)
                    throw new InvalidOperationException($"send packet too large: {length}");
                BinaryPrimitives.WriteUInt16LittleEndian(packetSizeCache, (ushort)length);
                break;
            default:
                throw new InvalidOperationException("packet size must be 2 or 4!");
        }
        sendBuffer.Write(packetSizeCache, 0, packetSizeCache.Length);
        sendBuffer.Write(stream);
    }

    /// <summary>Sends what is queued, chunk by chunk, until nothing is left or a send is pending.</summary>
    public void StartSend()
    {
        while (socket is not null && isConnected)
        {
            if (sendBuffer.Length == 0)
            {
                isSending = false;
                return;
            }
            isSending = true;
            // One send covers one contiguous stretch of the first chunk. With 100 bytes left in
            // that chunk and 250 queued, count is 100, and later rounds take the rest.
            int count = (int)Math.Min(CircularBuffer.ChunkSize - sendBuffer.FirstIndex, sendBuffer.Length);
            SetBuffer(outArgs, sendBuffer.First, sendBuffer.FirstIndex, count);
            // True means pending: OnComplete will fire and Handle resumes this loop. False means
            // the send is already done and raises no event, so its result is handled right here.
            if (socket.SendAsync(outArgs))
                return;
            if (!HandleSent(outArgs.SocketError, outArgs.BytesTransferred))
                return;
        }
    }

    public override void Close()
    {
        if (socket is null)
            return;
        var closing = socket;
        // Cleared before closing, so that completions still queued for the main thread find null
        // and drop out, and a second Close returns early.
        socket = null;
        closing.Close();
        innArgs.Dispose();
        outArgs.Dispose();
        memoryStream.Dispose();
    }

    private void ConnectAsync()
    {
        isConnecting = true;
        outArgs.RemoteEndPoint = RemoteAddress;
        if (socket!.ConnectAsync(outArgs))
            return;
        HandleConnected(outArgs.SocketError);
    }

    private void StartRecv()
    {
        while (socket is not null)
        {
            // Offers the free tail of the last chunk. It is not empty, because HandleReceived
            // moves to a new chunk once one is full; a zero-length receive would look like a peer
            // that has gone.
            SetBuffer(innArgs, recvBuffer.Last, recvBuffer.LastIndex, CircularBuffer.ChunkSize - recvBuffer.LastIndex);
            if (socket.ReceiveAsync(innArgs))
                return;
            if (!HandleReceived(innArgs.SocketError, innArgs.BytesTransferred))
                return;
        }
    }

    // A completion on a socket thread: its result is read there and handled on the main thread.
    private void OnComplete(object? sender, SocketAsyncEventArgs e)
    {
        var operation = e.LastOperation;
        var error = e.SocketError;
        int bytes = e.BytesTransferred;
        // The results are copied into locals first because the posted handler runs later and
        // should not depend on the event object.
        OneThreadSynchronizationContext.Instance.Post(_ => Handle(operation, error, bytes), null);
    }

    private void Handle(SocketAsyncOperation operation, SocketError error, int bytes)
    {
        switch (operation)
        {
            case SocketAsyncOperation.Connect:
                HandleConnected(error);
                break;
            case SocketAsyncOperation.Receive:
                if (HandleReceived(error, bytes))
                    StartRecv();
                break;
            case SocketAsyncOperation.Send:
                if (HandleSent(error, bytes))
                    StartSend();
                break;
            case SocketAsyncOperation.Disconnect:
                if (socket is not null)
                    OnError((int)error);
                break;
        }
    }

    private void HandleConnected(SocketError error)
    {
        isConnecting = false;
        if (socket is null)
            return;
        if (error != SocketError.Success)
        {
            OnError((int)error);
            return;
        }
        isConnected = true;
        OnConnect(0);
        // With isConnected now set, this call goes on to receiving; if the connect report closed
        // the channel, Start sees the null socket and returns.
        Start();
    }

    /// <summary>Takes in received bytes and reports every whole packet; false when receiving has to stop.</summary>
    private bool HandleReceived(SocketError error, int bytes)
    {
        if (socket is null || Failed(error, bytes))
            return false;
        // Only LastIndex moves, as the socket has already written the bytes into the chunk.
        recvBuffer.LastIndex += bytes;
        if (recvBuffer.LastIndex == CircularBuffer.ChunkSize)
        {
            recvBuffer.AddLast();
            recvBuffer.LastIndex = 0;
        }
        while (true)
        {
            bool whole;
            try
            {
                // One receive may hold several packets or a part of one. If 6 bytes arrive with
                // the 2-byte prefix 0A 00, the parser remembers size 10, keeps the 4 body bytes
                // and returns false until 6 more come.
                whole = parser.Parse();
            }
            catch (Exception e)
            {
                Debugger.LogError("ip: {0} {1}", RemoteAddress, e);
                OnError(ErrorCode.ERR_SocketError);
                return false;
            }
            if (!whole)
                return socket is not null;
            var packet = parser.GetPacket();
            try
            {
                // The reader must finish with the packet before returning, since the next Parse
                // may refill the same stream. An exception from it is logged and the loop goes on
                // to the next packet.
                OnRead(packet);
            }
            catch (Exception e)
            {
                Debugger.LogError("tcp read report failed: {0}", e);
            }
            // The report may have torn the link down.
            if (socket is null)
                return false;
        }
    }

    private bool HandleSent(SocketError error, int bytes)
    {
        if (socket is null || Failed(error, bytes))
            return false;
        // Advances by what the socket really took, so a partial send resumes at the first unsent
        // byte.
        sendBuffer.FirstIndex += bytes;
        if (sendBuffer.FirstIndex == CircularBuffer.ChunkSize)
        {
            sendBuffer.FirstIndex = 0;
            sendBuffer.RemoveFirst();
        }
        return true;
    }

    /// <summary>Reports a failed transfer: the socket's own error number, or 102008 when nothing moved, which
    /// means the peer has gone.</summary>
    private bool Failed(SocketError error, int bytes)
    {
        if (error != SocketError.Success)
        {
            OnError((int)error);
            return true;
        }
        // Success with zero bytes on a receive is how TCP shows that the peer closed its side;
        // StartSend does not send an empty buffer.
        if (bytes > 0)
            return false;
        OnError(ErrorCode.ERR_PeerDisconnect);
        return true;
    }

    /// <summary>
    /// Rethrows with the buffer length, offset and count, so that a range error shows which value
    /// was off.
    /// </summary>
    private static void SetBuffer(SocketAsyncEventArgs args, byte[] buffer, int offset, int count)
    {
        try
        {
            args.SetBuffer(buffer, offset, count);
        }
        catch (Exception e)
        {
            throw new InvalidOperationException($"socket set buffer error: {buffer.Length}, {offset}, {count}", e);
        }
    }
}

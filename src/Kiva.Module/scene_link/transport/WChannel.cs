using System.Net.WebSockets;

namespace SceneLink.Transport;

/// <summary>
/// The WebSocket channel: each session frame is one binary message. Its routines start on the main thread and
/// resume through the main-thread queue after every wait, so every report reaches the session on the main thread.
/// </summary>
public sealed class WChannel : AChannel
{
    /// <summary>The first message size refused: a message of this many bytes or more closes the link.</summary>
    public const int MaxMessageSize = 65536;

    private readonly WebSocket webSocket;
    private readonly Queue<byte[]> queue = new();
    private readonly MemoryStream memoryStream;
    private readonly MemoryStream recvStream;
    private CancellationTokenSource? cancellationTokenSource = new();
    private bool isSending;
    private bool isConnected;

    public WChannel(WebSocket webSocket, WService service) : base(service, ChannelType.Connect)
    {
        this.webSocket = webSocket;
        memoryStream = service.MemoryStreamManager.GetStream("message", ushort.MaxValue);
        recvStream = service.MemoryStreamManager.GetStream("message", MaxMessageSize);
    }

    public override MemoryStream Stream => memoryStream;

    public void ConnectAsync(string url) => _ = Connect(url);

    /// <summary>Once connected, receiving and sending begin.</summary>
    public override void Start()
    {
        if (!isConnected || cancellationTokenSource is null)
            return;
        _ = Receive();
        _ = SendQueued();
    }

    /// <summary>Queues a copy of the stream's bytes from 0 to its length as one message.</summary>
    public override void Send(MemoryStream stream)
    {
        if (cancellationTokenSource is null)
            return;
        queue.Enqueue(stream.GetBuffer().AsSpan(0, (int)stream.Length).ToArray());
        if (isConnected)
            _ = SendQueued();
    }

    public override void Close()
    {
        if (cancellationTokenSource is null)
            return;
        cancellationTokenSource.Cancel();
        cancellationTokenSource.Dispose();
        cancellationTokenSource = null;
        webSocket.Dispose();
        memoryStream.Dispose();
        recvStream.Dispose();
    }

    private async Task Connect(string url)
    {
        try
        {
            await ((ClientWebSocket)webSocket).ConnectAsync(new Uri(url), cancellationTokenSource!.Token).OnMainThread();
        }
        catch (Exception e) when (cancellationTokenSource is not null)
        {
            Debugger.LogError("websocket connect failed: {0}", e.Message);
            OnError(ErrorCode.ERR_WebsocketConnectError);
            return;
        }
        catch (Exception)
        {
            return;
        }
        if (cancellationTokenSource is null)
            return;
        isConnected = true;
        // The link counts as connected here, as the other transports report theirs.
        OnConnect(0);
        Start();
    }

    private async Task SendQueued()
    {
        if (isSending)
            return;
        isSending = true;
        try
        {
            while (cancellationTokenSource is { } cancel && queue.TryDequeue(out var bytes))
                await webSocket.SendAsync(bytes, WebSocketMessageType.Binary, endOfMessage: true, cancel.Token).OnMainThread();
        }
        catch (Exception e) when (cancellationTokenSource is not null)
        {
            Debugger.LogError("websocket send failed: {0}", e.Message);
            OnError(ErrorCode.ERR_WebsocketSendError);
        }
        catch (Exception)
        {
            // Closed while sending: nothing to report.
        }
        finally
        {
            isSending = false;
        }
    }

    /// <summary>Receives messages until the link ends. The count is checked after every part, so a message of
    /// <see cref="MaxMessageSize"/> bytes or more is refused however it is cut.</summary>
    private async Task Receive()
    {
        int received = 0;
        try
        {
            while (cancellationTokenSource is { } cancel)
            {
                recvStream.SetLength(MaxMessageSize);
                var buffer = recvStream.GetBuffer();
                var result = await webSocket.ReceiveAsync(new ArraySegment<byte>(buffer, received, MaxMessageSize - received), cancel.Token).OnMainThread();
                if (cancellationTokenSource is null)
                    return;
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    OnError(ErrorCode.ERR_WebsocketPeerReset);
                    return;
                }
                received += result.Count;
                if (received >= MaxMessageSize)
                {
                    await webSocket.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, $"message too big: {received}", cancel.Token).OnMainThread();
                    OnError(ErrorCode.ERR_WebsocketMessageTooBig);
                    return;
                }
                if (!result.EndOfMessage)
                    continue;
                recvStream.SetLength(received);
                recvStream.Position = 0;
                received = 0;
                OnRead(recvStream);
            }
        }
        catch (Exception e) when (cancellationTokenSource is not null)
        {
            Debugger.LogError("websocket receive failed: {0}", e.Message);
            OnError(ErrorCode.ERR_WebsocketRecvError);
        }
        catch (Exception)
        {
            // Closed while receiving: nothing to report.
        }
    }
}

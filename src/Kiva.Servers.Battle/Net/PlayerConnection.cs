using System.Net.WebSockets;
using Kiva.Servers.Battle.Grains;
using Message;
using Message.Frames;

namespace Kiva.Servers.Battle.Net;

/// <summary>
/// One client's WebSocket. Frames are read one message at a time on the receive loop and each is handled before
/// the next is read, so they are handled in order. Frames to the client go out in order from any thread
/// (<see cref="OutgoingFrames"/>), also when queued before the socket is accepted. A frame that breaks the
/// protocol closes this connection only.
/// </summary>
public sealed class PlayerConnection
{
    public const WebSocketCloseStatus Replaced = (WebSocketCloseStatus)4000;
    public const WebSocketCloseStatus Idle = (WebSocketCloseStatus)4001;
    public const WebSocketCloseStatus TooSlow = (WebSocketCloseStatus)4002;

    private const int InitialBuffer = 4096;
    private static long nextId;

    private readonly BattleFrameReader _reader;
    private readonly int _maxFrameBytes;
    private readonly TimeProvider _clock;
    private readonly Action<string>? _log;
    private readonly OutgoingFrames _outgoing;
    private long _lastHeardTicks;

    public PlayerConnection(long uid, BattleServerOptions options)
    {
        Uid = uid;
        _clock = options.Clock;
        _log = options.Log;
        _maxFrameBytes = options.MaxFrameBytes;
        _outgoing = new OutgoingFrames(options.SendQueueLimit);
        _reader = new BattleFrameReader(BattleFrameDirection.ToServer, options.FrameLimits, options.Log);
        Touch();
    }

    public long Id { get; } = Interlocked.Increment(ref nextId);

    /// <summary>Tells this connection from every other one of the same user, in every process.</summary>
    public Guid Key { get; } = Guid.NewGuid();

    /// <summary>The user the token named: the sender of every frame on this connection.</summary>
    public long Uid { get; }

    /// <summary>When the client last sent a frame, by the server's clock.</summary>
    public DateTimeOffset LastHeard => new(Interlocked.Read(ref _lastHeardTicks), TimeSpan.Zero);

    public bool IsClosing => _outgoing.IsClosing;

    /// <summary>The close this side asked for, if any.</summary>
    public WebSocketCloseStatus? CloseStatus => _outgoing.CloseStatus;

    /// <summary>Queues frames to go out together and in order; a client whose queue would pass its limit is closed.</summary>
    public void Send(params ServerFrame[] frames)
    {
        if (!_outgoing.Send(frames)) Close(TooSlow, "too slow");
    }

    /// <summary>Sends what is queued, then the close; later sends are dropped.</summary>
    public void Close(WebSocketCloseStatus status, string reason) => _outgoing.Close(status, reason);

    /// <summary>
    /// Runs both loops on <paramref name="socket"/> until the connection ends: <paramref name="onFrame"/> gets every
    /// sound frame in order, and <paramref name="onEnd"/> runs once reading is over, before the close goes out, so
    /// a client that sees its close knows the server has let go of it.
    /// </summary>
    public async Task RunAsync(WebSocket socket, Func<BattleFrame, Task> onFrame, Func<Task> onEnd, CancellationToken cancel)
    {
        // A stop aborts the socket, which ends both loops: no frame's read or write waits on the server's own token,
        // which every connection would contend for.
        await using var stop = cancel.Register(socket.Abort);
        var writer = _outgoing.RunOn(socket);
        try
        {
            await ReceiveAsync(socket, onFrame);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            // The peer went away or the server stops; the writer ends below.
        }
        await onEnd();
        Close(WebSocketCloseStatus.NormalClosure, "bye");
        try
        {
            await writer.WaitAsync(TimeSpan.FromSeconds(5), CancellationToken.None);
        }
        catch (TimeoutException)
        {
            socket.Abort();
        }
    }

    private async Task ReceiveAsync(WebSocket socket, Func<BattleFrame, Task> onFrame)
    {
        // Frames are small: the buffer starts small and grows up to one byte more than the cap, which tells an
        // oversized message from one that fits exactly.
        var limit = _maxFrameBytes + 1;
        var buffer = new byte[Math.Min(InitialBuffer, limit)];
        while (!IsClosing)
        {
            var length = 0;
            ValueWebSocketReceiveResult result;
            while (true)
            {
                result = await socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                length += result.Count;
                if (result.EndOfMessage || result.MessageType == WebSocketMessageType.Close) break;
                if (length == buffer.Length)
                {
                    if (buffer.Length == limit) break;
                    Array.Resize(ref buffer, Math.Min(buffer.Length * 2, limit));
                }
            }

            if (result.MessageType == WebSocketMessageType.Close) return;
            if (length > _maxFrameBytes)
            {
                Refuse(WebSocketCloseStatus.MessageTooBig, $"a message above {_maxFrameBytes} bytes");
                return;
            }
            if (result.MessageType == WebSocketMessageType.Text)
            {
                Refuse(WebSocketCloseStatus.InvalidMessageType, "a text message");
                return;
            }

            Touch();
            // Each frame gets an array of its own: the frame's body is a view on it.
            var message = buffer.AsSpan(0, length).ToArray();
            var read = _reader.Read(message);
            if (read.Frame is not { } frame)
            {
                Refuse(WebSocketCloseStatus.InvalidPayloadData, $"a bad frame ({read.Error})");
                return;
            }
            if (FrameCheck.Refusal(frame, length) is { } why)
            {
                Refuse(WebSocketCloseStatus.InvalidPayloadData, $"a bad header ({why})");
                return;
            }
            await onFrame(frame);
        }
    }

    private void Refuse(WebSocketCloseStatus status, string what)
    {
        _log?.Invoke($"battle connection {Id} of user {Uid} closed: {what}");
        Close(status, "bad frame");
    }

    private void Touch() => Interlocked.Exchange(ref _lastHeardTicks, _clock.GetUtcNow().UtcTicks);
}

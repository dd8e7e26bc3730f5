using System.Net.WebSockets;
using System.Threading.Channels;
using Kiva.Servers.Battle.Grains;
using Message;
using Message.Frames;

namespace Kiva.Servers.Battle.Net;

/// <summary>
/// One client's WebSocket. Frames are read one message at a time on the receive loop and each is handled before
/// the next is read, so they are handled in order. Frames to the client wait in a queue that one writer drains,
/// putting each frame's header (with this connection's sequence numbers) around its body as it goes out, so any
/// thread may send. Frames may be queued before the socket is accepted; they go out once it runs. A frame that
/// breaks the protocol closes this connection only.
/// </summary>
public sealed class PlayerConnection
{
    public const WebSocketCloseStatus Replaced = (WebSocketCloseStatus)4000;
    public const WebSocketCloseStatus Idle = (WebSocketCloseStatus)4001;
    public const WebSocketCloseStatus TooSlow = (WebSocketCloseStatus)4002;

    private const int InitialBuffer = 4096;
    private static readonly TimeSpan CloseAnswerWait = TimeSpan.FromSeconds(5);
    private static long nextId;

    private readonly BattleFrameReader _reader;
    private readonly int _maxFrameBytes;
    private readonly int _queueLimit;
    private readonly TimeProvider _clock;
    private readonly Action<string>? _log;
    private readonly Channel<ServerFrame[]> _outgoing = Channel.CreateUnbounded<ServerFrame[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly object _closeGate = new();
    private (WebSocketCloseStatus Status, string Reason)? _close;
    private int _queued;
    private long _lastHeardTicks;

    public PlayerConnection(long uid, BattleServerOptions options)
    {
        Uid = uid;
        _clock = options.Clock;
        _log = options.Log;
        _maxFrameBytes = options.MaxFrameBytes;
        _queueLimit = options.SendQueueLimit;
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

    public bool IsClosing
    {
        get { lock (_closeGate) return _close is not null; }
    }

    /// <summary>The close this side asked for, if any.</summary>
    public WebSocketCloseStatus? CloseStatus
    {
        get { lock (_closeGate) return _close?.Status; }
    }

    /// <summary>Queues frames to go out together and in order; a client whose queue would pass its limit is closed.</summary>
    public void Send(params ServerFrame[] frames)
    {
        if (frames.Length == 0 || IsClosing) return;
        if (Interlocked.Add(ref _queued, frames.Length) > _queueLimit || !_outgoing.Writer.TryWrite(frames))
            Close(TooSlow, "too slow");
    }

    /// <summary>Sends what is queued, then the close; later sends are dropped.</summary>
    public void Close(WebSocketCloseStatus status, string reason)
    {
        lock (_closeGate)
        {
            if (_close is not null) return;
            _close = (status, reason);
        }
        _outgoing.Writer.TryComplete();
    }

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
        var writer = Task.Run(() => WriteAsync(socket), CancellationToken.None);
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

    private async Task WriteAsync(WebSocket socket)
    {
        var sequence = 0;
        // One buffer for every frame: each is sent before the next is written.
        var buffer = new byte[InitialBuffer];
        try
        {
            await foreach (var frames in _outgoing.Reader.ReadAllAsync())
            {
                foreach (var f in frames)
                {
                    var size = BattleFrameFormat.ReceiveHeaderSize + f.Body.Length;
                    if (size > buffer.Length) buffer = new byte[Math.Max(size, 2 * buffer.Length)];
                    var length = BattleFrameWriter.ToClient(buffer, f.MessageId, ++sequence, f.Code, f.Body);
                    await socket.SendAsync(buffer.AsMemory(0, length), WebSocketMessageType.Binary, endOfMessage: true, CancellationToken.None);
                }
                Interlocked.Add(ref _queued, -frames.Length);
            }
            var (status, reason) = _close ?? (WebSocketCloseStatus.NormalClosure, "bye");
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                await socket.CloseOutputAsync(status, reason, CancellationToken.None);
                // A client that never answers the close is cut off, which ends the receive loop.
                _ = Task.Delay(CloseAnswerWait, CancellationToken.None).ContinueWith(_ => socket.Abort(), TaskScheduler.Default);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            socket.Abort();
        }
    }

    private void Touch() => Interlocked.Exchange(ref _lastHeardTicks, _clock.GetUtcNow().UtcTicks);
}

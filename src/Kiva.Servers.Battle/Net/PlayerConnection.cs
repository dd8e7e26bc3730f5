using System.Net.WebSockets;
using System.Threading.Channels;
using Google.Protobuf;
using Message;
using Message.Frames;

namespace Kiva.Servers.Battle.Net;

/// <summary>
/// One client's WebSocket. Frames are read one message at a time on the receive loop and handed on in order;
/// frames to the client wait in a bounded queue that one writer drains, so any thread may send. A frame that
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

    private readonly WebSocket _socket;
    private readonly BattleFrameReader _reader;
    private readonly int _maxFrameBytes;
    private readonly TimeProvider _clock;
    private readonly Action<string>? _log;
    private readonly Channel<byte[]> _outgoing;
    private readonly object _closeGate = new();
    private (WebSocketCloseStatus Status, string Reason)? _close;
    private int _sequence;
    private long _lastHeardTicks;

    public PlayerConnection(WebSocket socket, long uid, BattleServerOptions options)
    {
        _socket = socket;
        Uid = uid;
        _clock = options.Clock;
        _log = options.Log;
        _maxFrameBytes = options.MaxFrameBytes;
        _reader = new BattleFrameReader(BattleFrameDirection.ToServer, options.FrameLimits, options.Log);
        _outgoing = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(options.SendQueueLimit)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        Touch();
    }

    public long Id { get; } = Interlocked.Increment(ref nextId);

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

    /// <summary>Queues one frame with the 23-byte header (<paramref name="code"/> in it, 0 unless a refusal
    /// says why); a client whose queue is full is closed.</summary>
    public void Send(GumloBattleMessageId id, IMessage body, int code = 0)
    {
        if (IsClosing) return;
        var frame = BattleFrameWriter.ToClient(id, Interlocked.Increment(ref _sequence), code, body);
        if (!_outgoing.Writer.TryWrite(frame)) Close(TooSlow, "too slow");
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
    /// Runs both loops until the connection ends: <paramref name="onFrame"/> gets every sound frame in order, and
    /// <paramref name="onEnd"/> runs once reading is over, before the close goes out, so a client that sees its
    /// close knows the server has let go of it.
    /// </summary>
    public async Task RunAsync(Action<PlayerConnection, BattleFrame> onFrame, Action<PlayerConnection> onEnd, CancellationToken cancel)
    {
        var writer = Task.Run(() => WriteAsync(cancel), CancellationToken.None);
        try
        {
            await ReceiveAsync(onFrame, cancel);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // The peer went away or the server stops; the writer ends below.
        }
        onEnd(this);
        Close(WebSocketCloseStatus.NormalClosure, "bye");
        try
        {
            await writer.WaitAsync(TimeSpan.FromSeconds(5), CancellationToken.None);
        }
        catch (TimeoutException)
        {
            _socket.Abort();
        }
    }

    private async Task ReceiveAsync(Action<PlayerConnection, BattleFrame> onFrame, CancellationToken cancel)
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
                result = await _socket.ReceiveAsync(buffer.AsMemory(length), cancel);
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
            onFrame(this, frame);
        }
    }

    private void Refuse(WebSocketCloseStatus status, string what)
    {
        _log?.Invoke($"battle connection {Id} of user {Uid} closed: {what}");
        Close(status, "bad frame");
    }

    private async Task WriteAsync(CancellationToken cancel)
    {
        try
        {
            await foreach (var frame in _outgoing.Reader.ReadAllAsync(cancel))
                await _socket.SendAsync(frame, WebSocketMessageType.Binary, endOfMessage: true, cancel);
            var (status, reason) = _close ?? (WebSocketCloseStatus.NormalClosure, "bye");
            if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                await _socket.CloseOutputAsync(status, reason, cancel);
                // A client that never answers the close is cut off, which ends the receive loop.
                _ = Task.Delay(CloseAnswerWait, CancellationToken.None).ContinueWith(_ => _socket.Abort(), TaskScheduler.Default);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            _socket.Abort();
        }
    }

    private void Touch() => Interlocked.Exchange(ref _lastHeardTicks, _clock.GetUtcNow().UtcTicks);
}

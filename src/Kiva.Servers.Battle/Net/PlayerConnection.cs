using System.Collections.Concurrent;
using System.Net.WebSockets;
using Kiva.Servers.Battle.Grains;
using Message;
using Message.Frames;

namespace Kiva.Servers.Battle.Net;

/// <summary>
/// One client's WebSocket. Frames are read one message at a time on the receive loop and each is handled before
/// the next is read, so they are handled in order. Frames to the client join a queue, and the sender that finds
/// nobody writing writes the queue out itself, putting each frame's header (with this connection's sequence
/// numbers) around its body, until it is empty: any thread may send, frames go out in the order they were queued,
/// and a frame reaches the socket without waiting for another thread to wake. A write that cannot finish at once
/// carries on asynchronously, off the sender's thread. Frames may be queued before the socket is accepted; they
/// go out once it runs. A frame that breaks the protocol closes this connection only.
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
    private readonly ConcurrentQueue<ServerFrame[]> _outgoing = new();
    private readonly TaskCompletionSource _written = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly object _closeGate = new();
    private (WebSocketCloseStatus Status, string Reason)? _close;
    private WebSocket? _socket;
    // 1 while a sender writes the queue out; it stays 1 once the close went out or the socket failed.
    private int _writing;
    // Only the sender that writes uses these.
    private byte[] _buffer = new byte[InitialBuffer];
    private int _sequence;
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
        if (Interlocked.Add(ref _queued, frames.Length) > _queueLimit)
        {
            Close(TooSlow, "too slow");
            return;
        }
        _outgoing.Enqueue(frames);
        Write();
    }

    /// <summary>Sends what is queued, then the close; later sends are dropped.</summary>
    public void Close(WebSocketCloseStatus status, string reason)
    {
        lock (_closeGate)
        {
            if (_close is not null) return;
            _close = (status, reason);
        }
        _ = CutOffIfCloseStuckAsync();
        Write();
    }

    /// <summary>A client that takes none of its frames holds the writing, and so its close, back for good: once
    /// the close has waited as long as its answer may, the socket is cut off, which ends both loops.</summary>
    private async Task CutOffIfCloseStuckAsync()
    {
        await Task.Delay(CloseAnswerWait, _clock).ConfigureAwait(false);
        if (!_written.Task.IsCompleted) Volatile.Read(ref _socket)?.Abort();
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
        Volatile.Write(ref _socket, socket);
        Write();
        try
        {
            await ReceiveAsync(socket, onFrame);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            // The peer went away or the server stops; the writing ends below.
        }
        await onEnd();
        Close(WebSocketCloseStatus.NormalClosure, "bye");
        try
        {
            await _written.Task.WaitAsync(TimeSpan.FromSeconds(5), CancellationToken.None);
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

    /// <summary>Writes the queue out on this thread unless another sender is at it, or the socket is not accepted yet.</summary>
    private void Write()
    {
        if (Volatile.Read(ref _socket) is { } socket && Interlocked.CompareExchange(ref _writing, 1, 0) == 0)
            _ = WriteQueuedAsync(socket);
    }

    private async Task WriteQueuedAsync(WebSocket socket)
    {
        try
        {
            do
            {
                while (_outgoing.TryDequeue(out var frames))
                {
                    foreach (var f in frames)
                    {
                        var size = BattleFrameFormat.ReceiveHeaderSize + f.Body.Length;
                        if (size > _buffer.Length) _buffer = new byte[Math.Max(size, 2 * _buffer.Length)];
                        var length = BattleFrameWriter.ToClient(_buffer, f.MessageId, ++_sequence, f.Code, f.Body);
                        // Never back on the sender's scheduler: a grain's turn must not wait for this write.
                        await socket.SendAsync(_buffer.AsMemory(0, length), WebSocketMessageType.Binary, endOfMessage: true, CancellationToken.None).ConfigureAwait(false);
                    }
                    Interlocked.Add(ref _queued, -frames.Length);
                }
                if (IsClosing)
                {
                    await CloseOutputAsync(socket).ConfigureAwait(false);
                    return;
                }
                Volatile.Write(ref _writing, 0);
                // A frame queued, or a close asked for, after the queue was last seen empty is this sender's to write
                // unless another sender took over meanwhile.
            }
            while ((!_outgoing.IsEmpty || IsClosing) && Interlocked.CompareExchange(ref _writing, 1, 0) == 0);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            socket.Abort();
            _written.TrySetResult();
        }
    }

    private async Task CloseOutputAsync(WebSocket socket)
    {
        var (status, reason) = _close ?? (WebSocketCloseStatus.NormalClosure, "bye");
        if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
        {
            await socket.CloseOutputAsync(status, reason, CancellationToken.None).ConfigureAwait(false);
            // A client that never answers the close is cut off, which ends the receive loop.
            _ = Task.Delay(CloseAnswerWait, CancellationToken.None).ContinueWith(_ => socket.Abort(), TaskScheduler.Default);
        }
        _written.TrySetResult();
    }

    private void Touch() => Interlocked.Exchange(ref _lastHeardTicks, _clock.GetUtcNow().UtcTicks);
}

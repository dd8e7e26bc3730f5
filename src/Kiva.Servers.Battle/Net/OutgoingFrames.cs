using System.Collections.Concurrent;
using System.Net.WebSockets;
using Kiva.Servers.Battle.Grains;
using Message.Frames;

namespace Kiva.Servers.Battle.Net;

/// <summary>
/// The frames on their way to one client, in order, and then the close. Whoever queues frames while nobody is
/// writing writes them at once, on its own thread (a room's turn, the receive loop): a send to a socket with room
/// in its buffer completes there, so a frame waits for no other thread to wake up. A send that must wait goes on
/// from the pool, and whatever is queued meanwhile goes out behind it. Each frame gets its header, with this
/// connection's sequence numbers, as it goes out. Frames queued before the socket is there go out once it is.
/// </summary>
internal sealed class OutgoingFrames(int limit)
{
    private const int InitialBuffer = 4096;
    private static readonly TimeSpan CloseAnswerWait = TimeSpan.FromSeconds(5);

    private readonly ConcurrentQueue<ServerFrame[]> _queue = new();
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly object _closeGate = new();
    private (WebSocketCloseStatus Status, string Reason)? _close;
    private volatile bool _closing;
    private WebSocket? _socket;
    private int _queued;
    private int _writing;
    private int _sequence;
    // One buffer for every frame: each is sent before the next is written.
    private byte[] _buffer = new byte[InitialBuffer];

    public bool IsClosing => _closing;

    /// <summary>The close asked for, if any.</summary>
    public WebSocketCloseStatus? CloseStatus
    {
        get { lock (_closeGate) return _close?.Status; }
    }

    /// <summary>Queues frames to go out together and in order; false, and nothing queued, when they would take
    /// the queue past its limit.</summary>
    public bool Send(ServerFrame[] frames)
    {
        if (frames.Length == 0 || _closing) return true;
        if (Interlocked.Add(ref _queued, frames.Length) > limit) return false;
        _queue.Enqueue(frames);
        Pump();
        return true;
    }

    /// <summary>The close goes out after what is queued; later frames are dropped.</summary>
    public void Close(WebSocketCloseStatus status, string reason)
    {
        lock (_closeGate)
        {
            if (_close is not null) return;
            _close = (status, reason);
        }
        _closing = true;
        Pump();
    }

    /// <summary>Starts writing to <paramref name="socket"/>; ends once the close went out or the socket failed.</summary>
    public Task RunOn(WebSocket socket)
    {
        Volatile.Write(ref _socket, socket);
        Pump();
        return _done.Task;
    }

    private void Pump()
    {
        if (Volatile.Read(ref _socket) is { } socket && Interlocked.CompareExchange(ref _writing, 1, 0) == 0)
            _ = DrainAsync(socket);
    }

    private async Task DrainAsync(WebSocket socket)
    {
        try
        {
            do
            {
                while (_queue.TryDequeue(out var frames))
                {
                    foreach (var f in frames)
                    {
                        var size = BattleFrameFormat.ReceiveHeaderSize + f.Body.Length;
                        if (size > _buffer.Length) _buffer = new byte[Math.Max(size, 2 * _buffer.Length)];
                        var length = BattleFrameWriter.ToClient(_buffer, f.MessageId, ++_sequence, f.Code, f.Body);
                        // Off the thread that queued: a send that waits resumes on the pool, never in a grain's turn.
                        await socket.SendAsync(_buffer.AsMemory(0, length), WebSocketMessageType.Binary, endOfMessage: true, CancellationToken.None)
                            .ConfigureAwait(false);
                    }
                    Interlocked.Add(ref _queued, -frames.Length);
                }
                if (_closing)
                {
                    // Nothing goes out after the close: the writer's place stays taken.
                    await SendCloseAsync(socket).ConfigureAwait(false);
                    return;
                }
                Volatile.Write(ref _writing, 0);
                // Frames queued while the place was being given up are written now, by whoever takes it first.
            } while ((!_queue.IsEmpty || _closing) && Interlocked.CompareExchange(ref _writing, 1, 0) == 0);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            socket.Abort();
            _done.TrySetResult();
        }
    }

    private async Task SendCloseAsync(WebSocket socket)
    {
        var (status, reason) = _close ?? (WebSocketCloseStatus.NormalClosure, "bye");
        if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
        {
            await socket.CloseOutputAsync(status, reason, CancellationToken.None).ConfigureAwait(false);
            // A client that never answers the close is cut off, which ends the receive loop.
            _ = Task.Delay(CloseAnswerWait, CancellationToken.None).ContinueWith(_ => socket.Abort(), TaskScheduler.Default);
        }
        _done.TrySetResult();
    }
}

/*
 * Tests PlayerConnection without a server: RunAsync gets a fake socket directly, and the tests
 * play both the sending threads and the client at the other end. Frames go in through Send, come
 * out as bytes in the socket's list, and are parsed back to check order, numbering and close
 * status. The socket can hold a send to act as a slow client, and its reading side ends when the
 * test calls PeerCloses or the connection aborts it. RunAsync is started without being awaited,
 * and its task ending shows that the connection has shut down.
 */
using System.Net.WebSockets;
using Kiva.Servers.Battle.Grains;
using Kiva.Servers.Battle.Net;
using Message;
using Message.Frames;
using Microsoft.Extensions.Time.Testing;

namespace Kiva.Servers.Battle.Tests.Net;

public sealed class PlayerConnectionTests
{
    /// <summary>
    /// The tests vary only the queue limit and the clock. The default limit of 4096 is above the
    /// 1,600 frames of the threaded test, so that test cannot run into the too-slow close.
    /// </summary>
    private static PlayerConnection Connection(int queueLimit = 4096, TimeProvider? clock = null) =>
        new(7, new BattleServerOptions { AppServer = null!, SendQueueLimit = queueLimit, Clock = clock ?? TimeProvider.System });

    /// <summary>
    /// The sender travels as the battle id and its count as the frame number, so both can be read
    /// back from the sent bytes.
    /// </summary>
    private static ServerFrame Numbered(int sender, int n) =>
        ServerFrame.Of(GumloBattleMessageId.PlayerOperationBroadcast, new PlayerOperationBroadcast { BattleId = sender, FrameNum = n });

    [Fact]
    public async Task Frames_sent_from_many_threads_at_once_go_out_once_each_in_each_senders_order_numbered_as_they_went()
    {
        var socket = new RecordingSocket();
        var connection = Connection();
        var run = connection.RunAsync(socket, _ => Task.CompletedTask, () => Task.CompletedTask, CancellationToken.None);
        const int Senders = 8, Each = 200;
        // Holds the threads back until all eight are running, so that their sends really overlap.
        using var start = new Barrier(Senders);
        var threads = Enumerable.Range(0, Senders).Select(s => new Thread(() =>
        {
            start.SignalAndWait();
            for (var n = 0; n < Each; n++) connection.Send(Numbered(s, n));
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        // Only after every thread is joined: the client's close ends the run, and frames sent
        // after it might not go out.
        socket.PeerCloses();
        await run.WaitAsync(TimeSpan.FromSeconds(10));

        var frames = socket.Frames();
        // Numbers 1 to 1,600 in the order sent show that a frame gets its number when it is
        // written, not when a thread queues it.
        Assert.Equal(Enumerable.Range(1, Senders * Each), frames.Select(f => f.Header.Sequence));
        foreach (var bySender in frames.Select(f => (PlayerOperationBroadcast)f.Message!).GroupBy(m => m.BattleId))
            Assert.Equal(Enumerable.Range(0, Each).Select(n => (long)n), bySender.Select(m => m.FrameNum));
        Assert.Equal(WebSocketCloseStatus.NormalClosure, socket.ClosedWith);
    }

    [Fact]
    public async Task A_slow_socket_never_holds_a_sender_and_a_queue_past_its_limit_closes_as_too_slow_after_what_was_queued()
    {
        var socket = new RecordingSocket { Held = true };
        var connection = Connection(queueLimit: 10);
        // Queued before the socket runs: they go out first, once it does.
        connection.Send(Numbered(0, 0), Numbered(0, 1));
        var run = connection.RunAsync(socket, _ => Task.CompletedTask, () => Task.CompletedTask, CancellationToken.None);
        // The socket takes the first frame and holds it: every later send only queues, on this very thread.
        for (var n = 2; n < 11; n++) connection.Send(Numbered(0, n));
        // Numbers 0 to 10 are eleven frames against a limit of ten, so number 10 is one too many.
        // The status is already set when Send returns, while the socket still holds the first
        // frame.
        Assert.Equal(PlayerConnection.TooSlow, connection.CloseStatus);

        socket.Release();
        // Waits for the connection's own close before the client's, so that the status recorded is
        // the one for being too slow and not an answer to the client.
        await socket.Closed.WaitAsync(TimeSpan.FromSeconds(10));
        socket.PeerCloses();
        await run.WaitAsync(TimeSpan.FromSeconds(10));
        var frames = socket.Frames();
        // The ten frames within the limit, 0 to 9, still go out before the close; number 10 is
        // dropped.
        Assert.Equal(Enumerable.Range(0, 10).Select(n => (long)n), frames.Select(f => ((PlayerOperationBroadcast)f.Message!).FrameNum));
        Assert.Equal(Enumerable.Range(1, 10), frames.Select(f => f.Header.Sequence));
        Assert.Equal(PlayerConnection.TooSlow, socket.ClosedWith);
    }

    [Fact]
    public async Task A_client_that_takes_no_frames_is_cut_off_once_its_close_has_waited_its_time()
    {
        var clock = new FakeTimeProvider();
        // Held and not released in this test, so only an abort can end the send.
        var socket = new RecordingSocket { Held = true };
        var connection = Connection(clock: clock);
        var run = connection.RunAsync(socket, _ => Task.CompletedTask, () => Task.CompletedTask, CancellationToken.None);
        // The socket takes this frame and never finishes it: the close cannot go out behind it.
        connection.Send(Numbered(0, 0));
        connection.Close(PlayerConnection.Idle, "idle");
        clock.Advance(TimeSpan.FromSeconds(4));
        // Four seconds after the close the connection still waits; the fifth makes it abort the
        // socket. The abort fails the held send, and that lets the run end.
        Assert.False(run.IsCompleted);

        clock.Advance(TimeSpan.FromSeconds(1));
        await run.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(WebSocketState.Aborted, socket.State);
    }

    /// <summary>A socket that records what is sent on it, can hold its first send, and ends reading when told;
    /// an abort fails what is under way, as on a real socket.</summary>
    private sealed class RecordingSocket : WebSocket
    {
        /// <summary>
        /// Guarded by locking the list itself, as the connection adds to it while the test may be
        /// reading.
        /// </summary>
        private readonly List<byte[]> _sent = [];
        /// <summary>
        /// Continuations run asynchronously on all four sources, so that a test calling Release or
        /// PeerCloses does not run the connection's code on its own thread.
        /// </summary>
        private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly TaskCompletionSource _peerClosed = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly TaskCompletionSource _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly TaskCompletionSource _aborted = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private WebSocketState _state = WebSocketState.Open;

        public bool Held { get; init; }

        public WebSocketCloseStatus? ClosedWith { get; private set; }

        public Task Closed => _closed.Task;

        /// <summary>
        /// Opens the socket for good: the task stays completed, so later sends no longer wait
        /// either.
        /// </summary>
        public void Release() => _release.TrySetResult();

        public void PeerCloses() => _peerClosed.TrySetResult();

        public List<BattleFrame> Frames()
        {
            var reader = new BattleFrameReader(BattleFrameDirection.ToClient);
            lock (_sent) return _sent.Select(m => reader.Read(m).Frame!).ToList();
        }

        public override async ValueTask SendAsync(ReadOnlyMemory<byte> buffer, WebSocketMessageType messageType, bool endOfMessage, CancellationToken cancellationToken)
        {
            // Recorded before the wait, so a held frame already counts as sent. The bytes are
            // copied because the caller may reuse its buffer.
            lock (_sent) _sent.Add(buffer.ToArray());
            if (Held) await Until(_release.Task);
        }

        /// <summary>
        /// Ends when the given task does, or throws as a broken connection would if the abort comes
        /// first. The cancellation tokens of the callers are not looked at.
        /// </summary>
        private async Task Until(Task done)
        {
            if (await Task.WhenAny(done, _aborted.Task) == _aborted.Task) throw new WebSocketException(WebSocketError.ConnectionClosedPrematurely);
        }

        public override async ValueTask<ValueWebSocketReceiveResult> ReceiveAsync(Memory<byte> buffer, CancellationToken cancellationToken)
        {
            // Delivers no data: a read waits until the client closes, then returns an empty close
            // message with the state already changed.
            await Until(_peerClosed.Task);
            _state = WebSocketState.CloseReceived;
            return new ValueWebSocketReceiveResult(0, WebSocketMessageType.Close, true);
        }

        public override Task CloseOutputAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken)
        {
            ClosedWith = closeStatus;
            // If the client closed first, this completes the handshake; otherwise the client's
            // half is still to come.
            _state = _state == WebSocketState.CloseReceived ? WebSocketState.Closed : WebSocketState.CloseSent;
            _closed.TrySetResult();
            return Task.CompletedTask;
        }

        public override WebSocketCloseStatus? CloseStatus => ClosedWith;
        public override string? CloseStatusDescription => null;
        public override WebSocketState State => _state;
        public override string? SubProtocol => null;
        public override void Abort()
        {
            _state = WebSocketState.Aborted;
            _aborted.TrySetResult();
        }
        public override Task CloseAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) =>
            CloseOutputAsync(closeStatus, statusDescription, cancellationToken);
        public override Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer, CancellationToken cancellationToken) =>
            throw new NotSupportedException();
        /// <summary>
        /// Passes on to the memory overload, so that either way of sending is recorded and held
        /// alike.
        /// </summary>
        public override Task SendAsync(ArraySegment<byte> buffer, WebSocketMessageType messageType, bool endOfMessage, CancellationToken cancellationToken) =>
            SendAsync(buffer.AsMemory(), messageType, endOfMessage, cancellationToken).AsTask();
        public override void Dispose()
        {
        }
    }
}

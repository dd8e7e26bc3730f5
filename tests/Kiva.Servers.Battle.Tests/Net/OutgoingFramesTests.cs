/*
 * Tests the OutgoingFrames queue by itself, with a recording socket in place of a network. Send
 * and Close put work into the queue from any thread, and the one task returned by RunOn writes it
 * to the socket and ends after the close. The tests then parse the recorded bytes back into frames
 * and compare order, sequence numbers and close status. Frame and Body carry a sender and a number
 * through that round trip.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using Kiva.Servers.Battle.Grains;
using Kiva.Servers.Battle.Net;
using Message;
using Message.Frames;

namespace Kiva.Servers.Battle.Tests.Net;

public sealed class OutgoingFramesTests
{
    /// <summary>
    /// Real time, only there to make a hung writer fail the test instead of blocking the run.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task Frames_queued_from_many_threads_go_out_whole_in_each_senders_order_with_consecutive_sequence_numbers()
    {
        var socket = new RecordingSocket();
        // Far above the 8,000 frames sent here (8 senders, 500 calls, 2 frames each), so that the
        // limit refuses none of them.
        var outgoing = new OutgoingFrames(limit: 100_000);
        var writing = outgoing.RunOn(socket);
        const int Senders = 8, Each = 500;
        await Task.WhenAll(Enumerable.Range(0, Senders).Select(s => Task.Run(() =>
        {
            for (var i = 0; i < Each; i++) outgoing.Send([Frame(s, i), Frame(s, i)]);
        })));
        // Called once all senders are done: what is queued by then still goes out ahead of the
        // close, and the writing task can end.
        outgoing.Close(WebSocketCloseStatus.NormalClosure, "bye");
        await writing.WaitAsync(Wait);

        var sent = socket.Frames();
        // Sequence numbers must run from 1 to 8,000 in the order of sending, whichever thread
        // queued the frame. Within one sender the numbers read 0, 0, 1, 1 and so on up to 499,
        // 499, as each call sends its number twice.
        Assert.Equal(Enumerable.Range(1, Senders * Each * 2), sent.Select(f => f.Header.Sequence));
        foreach (var sender in sent.GroupBy(f => Body(f).BattleId))
            Assert.Equal(Enumerable.Range(0, Each).SelectMany(i => new long[] { i, i }), sender.Select(f => Body(f).FrameNum));
        Assert.Equal(WebSocketCloseStatus.NormalClosure, socket.ClosedWith);
    }

    [Fact]
    public async Task Frames_queued_before_the_socket_go_out_once_it_is_there_then_the_close_and_nothing_after()
    {
        var outgoing = new OutgoingFrames(limit: 10);
        // The order of these calls is the test: frame 1 comes before the close and must go out,
        // frame 2 comes after it and must not, though no socket is there yet for either.
        outgoing.Send([Frame(0, 1)]);
        outgoing.Close(PlayerConnection.Idle, "idle");
        outgoing.Send([Frame(0, 2)]);
        var socket = new RecordingSocket();
        await outgoing.RunOn(socket).WaitAsync(Wait);

        Assert.Equal([1L], socket.Frames().Select(f => Body(f).FrameNum));
        Assert.Equal(PlayerConnection.Idle, socket.ClosedWith);
        Assert.Equal(PlayerConnection.Idle, outgoing.CloseStatus);
    }

    [Fact]
    public void Frames_that_would_pass_the_limit_are_refused()
    {
        // No socket runs, so nothing leaves the queue: two frames fit into three places, and two
        // more would make four.
        var outgoing = new OutgoingFrames(limit: 3);
        Assert.True(outgoing.Send([Frame(0, 1), Frame(0, 2)]));
        Assert.False(outgoing.Send([Frame(0, 3), Frame(0, 4)]));
    }

    /// <summary>A frame whose body names its sender (as the battle) and its number (as the frame).</summary>
    private static ServerFrame Frame(int sender, int number) => ServerFrame.Of(GumloBattleMessageId.PlayerOperationBroadcast,
        new PlayerOperationBroadcast { BattleId = sender, FrameNum = number });

    private static PlayerOperationBroadcast Body(BattleFrame frame) => (PlayerOperationBroadcast)frame.Message!;

    /// <summary>A socket that keeps what is sent; every third send completes later, on the pool, as a full
    /// socket buffer would.</summary>
    private sealed class RecordingSocket : WebSocket
    {
        private readonly ConcurrentQueue<byte[]> _sent = new();
        private int _sends;
        private WebSocketState _state = WebSocketState.Open;

        public WebSocketCloseStatus? ClosedWith { get; private set; }

        public List<BattleFrame> Frames()
        {
            // Reads as a client would, since the recorded bytes are frames from the server.
            var reader = new BattleFrameReader(BattleFrameDirection.ToClient);
            return _sent.Select(m => reader.Read(m).Frame!).ToList();
        }

        public override async Task SendAsync(ArraySegment<byte> buffer, WebSocketMessageType messageType, bool endOfMessage, CancellationToken cancellationToken)
        {
            // Sends 3, 6, 9 and so on give up the thread before the buffer is copied. A writer
            // that did not wait for each send to finish could get its frames recorded out of
            // order, or overwrite a buffer still in use.
            if (Interlocked.Increment(ref _sends) % 3 == 0) await Task.Yield();
            _sent.Enqueue(buffer.ToArray());
        }

        public override Task CloseOutputAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken)
        {
            // Keeps the status for the tests and moves the state on, as a close sent on a real
            // socket does.
            ClosedWith = closeStatus;
            _state = WebSocketState.CloseSent;
            return Task.CompletedTask;
        }

        public override WebSocketCloseStatus? CloseStatus => ClosedWith;
        public override string? CloseStatusDescription => null;
        public override WebSocketState State => _state;
        public override string? SubProtocol => null;
        public override void Abort() => _state = WebSocketState.Aborted;
        public override Task CloseAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) =>
            CloseOutputAsync(closeStatus, statusDescription, cancellationToken);
        public override Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer, CancellationToken cancellationToken) =>
            throw new NotSupportedException();
        public override void Dispose() { }
    }
}

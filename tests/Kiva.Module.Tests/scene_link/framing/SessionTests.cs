/*
 * Tests the session between a recording channel and a recording host: how outgoing bodies are
 * framed and numbered, how errors and connects travel up, and how incoming frames reach the
 * dispatcher. The constructor joins the three, and log capture starts before the session exists.
 * Tests act on the session or on the channel, then look at the bytes sent, the host's events and
 * the captured errors.
 */
using Kiva.Engine;
using Kiva.Module.Tests.Support;
using ProtoBuf;
using ProtoMessage;
using SceneLink.Framing;

namespace Kiva.Module.Tests.SceneLink.Framing;

public sealed class SessionTests : IDisposable
{
    private readonly LogCapture logs = new();
    private readonly RecordingChannel channel = new();
    private readonly RecordingHost host = new();
    private readonly Session session;

    public SessionTests()
    {
        session = new Session(channel, host);
    }

    public void Dispose() => logs.Dispose();

    private static MemoryStream Body(object message)
    {
        var stream = new MemoryStream();
        Serializer.NonGeneric.Serialize(stream, message);
        return stream;
    }

    [Fact]
    public void A_login_for_role_42_is_framed_with_its_length_opcode_101_order_1_and_status_1()
    {
        session.Send(101, Body(new LoginReq { Uid = "42" }));

        // The length 0x0F is 15 and counts the whole frame: 4 bytes of length, 4 of opcode (0x65
        // is 101), 1 of order, 2 of status and 4 of body.
        Assert.Equal(Convert.FromHexString("0000000F" + "00000065" + "01" + "0001" + "0A023432"), Assert.Single(channel.Sent));
    }

    [Fact]
    public void The_order_byte_counts_from_1_and_the_256th_frame_carries_0()
    {
        var empty = Body(new HeartBeatReq());

        // 257 sends carry the one-byte order past its wrap: index 254 holds 255, index 255 holds 0
        // and index 256 starts again at 1.
        for (int i = 0; i < 257; i++)
            session.Send(3, empty);

        Assert.Equal(1, SceneFrame.ReadOrder(channel.Sent[0]));
        Assert.Equal(255, SceneFrame.ReadOrder(channel.Sent[254]));
        Assert.Equal(0, SceneFrame.ReadOrder(channel.Sent[255]));
        Assert.Equal(1, SceneFrame.ReadOrder(channel.Sent[256]));
        // An empty body leaves only the 11-byte header.
        Assert.All(channel.Sent, f => Assert.Equal((11, 1), (f.Length, (int)SceneFrame.ReadStatus(f))));
    }

    [Fact]
    public void The_body_stream_is_left_as_it_was_so_it_can_be_sent_again()
    {
        var body = Body(new LoginReq { Uid = "7" });
        // The position is moved into the middle of the 3-byte body so that a send which rewinds or
        // advances the caller's stream would show.
        body.Position = 2;

        session.Send(101, body);
        session.Send(101, body);

        Assert.Equal((2, 3), (body.Position, body.Length));
        // The headers are cut off before comparing because the order byte differs between the two
        // sends.
        Assert.Equal(channel.Sent[0][SceneFrame.HeaderSize..], channel.Sent[1][SceneFrame.HeaderSize..]);
        Assert.Equal(0, session.Stream.Position);
    }

    [Fact]
    public void An_error_report_reaches_the_host_once_is_logged_disposes_the_channel_and_silences_later_sends()
    {
        // Only the first error counts. The second report leaves no event and no log entry, and
        // both Send overloads are then ignored without throwing.
        channel.OnError(102012);
        channel.OnError(102005);
        session.Send(3, Body(new HeartBeatReq()));
        session.Send(new MemoryStream([1, 2, 3]));

        Assert.Equal(["error 102012"], host.Events);
        Assert.Empty(channel.Sent);
        Assert.True(channel.Closed);
        Assert.Equal(["OnError:102012", "session dispose: ErrorCode: 102012, please see ErrorCode!"], logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_connect_report_reaches_the_host_with_0_whatever_the_channel_s_code()
    {
        // The 7 is arbitrary; the host hears 0 all the same, so it can't learn the channel's code
        // from this callback.
        channel.ReportConnect(7);

        Assert.Equal(["connect 0"], host.Events);
    }

    [Fact]
    public void Disposing_without_an_error_logs_nothing_and_closes_the_channel()
    {
        session.Dispose();

        Assert.True(channel.Closed);
        Assert.Empty(logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_frame_the_dispatcher_fails_on_is_logged_and_the_next_one_is_dispatched()
    {
        var dispatched = new List<int>();
        host.MessageDispatcher = new FailingFirst(dispatched);

        // The first frame makes the dispatcher throw. The exception must stop at the session, or
        // the second frame would not be reached.
        channel.ReportRead(SceneFrame.Build(-106, 1, ReadOnlySpan<byte>.Empty));
        channel.ReportRead(SceneFrame.Build(-105, 2, ReadOnlySpan<byte>.Empty));

        Assert.Equal([-105], dispatched);
        Assert.Single(logs.Messages(LogLevel.Error), m => m.StartsWith("dispatch failed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_dispatcher_refuses_a_frame_shorter_than_its_header()
    {
        var stream = new MemoryStream();
        // Five bytes are fewer than the 11 of a header, so the order and status can't be read and
        // the dispatcher throws. Here it is called directly; inside a session the exception would
        // be logged instead.
        stream.Write([0, 0, 0, 5, 1]);

        Assert.Throws<InvalidDataException>(() => new OuterMessageDispatcher().Dispatch(session, stream));
    }

    private sealed class FailingFirst(List<int> dispatched) : IMessageDispatcher
    {
        /// <summary>
        /// Set before the throw, so that exactly one call fails and later frames are recorded by
        /// opcode.
        /// </summary>
        private bool failed;

        public void Dispatch(Session session, MemoryStream stream)
        {
            if (!failed)
            {
                failed = true;
                throw new InvalidDataException("bad frame");
            }
            dispatched.Add(SceneFrame.ReadOpcode(stream.GetBuffer()));
        }
    }
}

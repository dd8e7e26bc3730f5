/*
 * Pins the segment layout and the engine's direct replies to input, without a simulated link.
 * Recording builds a configured control block whose datagrams are collected in a list, and tests
 * carry them by hand from one block to another. Parse decodes them with offsets written out here,
 * so a changed header cannot go unnoticed through shared code. Sending only queues, so each test
 * calls Update before it looks at the datagrams.
 */
using System.Buffers.Binary;
using SceneLink.Transport.Kcp;

namespace Kiva.Module.SceneWire.Tests.Transport.Kcp;

public class KcpWireFormatTests
{
    private sealed record Segment(uint Conv, byte Cmd, byte Frg, ushort Wnd, uint Ts, uint Sn, uint Una, byte[] Data);

    private static List<Segment> Parse(byte[] datagram)
    {
        var segments = new List<Segment>();
        var rest = datagram.AsSpan();
        while (rest.Length > 0)
        {
            // The data length sits at offset 20 and leads to the next segment, since a datagram
            // can carry several. A length beyond the remaining bytes makes Slice throw and fails
            // the test.
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(rest[20..]);
            segments.Add(new Segment(
                BinaryPrimitives.ReadUInt32LittleEndian(rest), rest[4], rest[5],
                BinaryPrimitives.ReadUInt16LittleEndian(rest[6..]), BinaryPrimitives.ReadUInt32LittleEndian(rest[8..]),
                BinaryPrimitives.ReadUInt32LittleEndian(rest[12..]), BinaryPrimitives.ReadUInt32LittleEndian(rest[16..]),
                rest.Slice(24, length).ToArray()));
            rest = rest[(24 + length)..];
        }
        return segments;
    }

    private static (KcpControlBlock Kcp, List<byte[]> Datagrams) Recording(uint conv = 7)
    {
        var datagrams = new List<byte[]>();
        var kcp = new KcpControlBlock(conv, "user");
        kcp.SetOutput((bytes, count, user) =>
        {
            // The object given to the constructor must be handed back with each output call.
            Assert.Equal("user", user);
            datagrams.Add(bytes.AsSpan(0, count).ToArray());
        });
        SceneLinkKcp.Apply(kcp);
        return (kcp, datagrams);
    }

    [Fact]
    public void A_push_segment_has_the_little_endian_24_byte_header()
    {
        var (kcp, datagrams) = Recording(conv: 0x0A0B0C0D);
        kcp.Send("abc"u8.ToArray(), 0, 3);
        kcp.Update(5000);

        var datagram = Assert.Single(datagrams);
        // In order: conversation, command, fragment, window, timestamp, serial, next expected
        // serial, length, data. Low bytes come first, so the window of 128 reads 8000 and the time
        // 5000, or 0x1388, reads 88130000.
        Assert.Equal(
            "0D0C0B0A" + "51" + "00" + "8000" + "88130000" + "00000000" + "00000000" + "03000000" + "616263",
            Convert.ToHexString(datagram));
    }

    [Fact]
    public void A_long_message_is_cut_into_fragments_counting_down_in_datagrams_of_at_most_the_mtu()
    {
        var (kcp, datagrams) = Recording();
        // The byte values repeat every 256, which does not divide 446, so swapped fragments would
        // show.
        var message = Enumerable.Range(0, 1000).Select(i => (byte)i).ToArray();
        kcp.Send(message, 0, message.Length);
        kcp.Update(0);

        Assert.All(datagrams, d => Assert.True(d.Length <= 470));
        var segments = datagrams.SelectMany(Parse).ToList();
        // The fragment number counts those still to come, so 0 marks the end of a message: 1000 =
        // 446 + 446 + 108.
        Assert.Equal(new byte[] { 2, 1, 0 }, segments.Select(s => s.Frg));
        Assert.Equal(new uint[] { 0, 1, 2 }, segments.Select(s => s.Sn));
        Assert.Equal(new[] { 446, 446, 108 }, segments.Select(s => s.Data.Length));
        Assert.Equal(message, segments.SelectMany(s => s.Data));
    }

    [Fact]
    public void Send_honours_the_index_of_the_bytes_it_is_given()
    {
        var (kcp, datagrams) = Recording();
        kcp.Send("xxhello"u8.ToArray(), 2, 5);
        kcp.Update(0);

        Assert.Equal("hello"u8.ToArray(), Parse(Assert.Single(datagrams)).Single().Data);
    }

    [Fact]
    public void A_received_push_is_acknowledged_with_its_serial_number_and_timestamp()
    {
        var (sender, sent) = Recording();
        sender.Send([1, 2, 3], 0, 3);
        sender.Update(1234);
        var (receiver, replies) = Recording();

        Assert.Equal(0, receiver.Input(sent[0], 0, sent[0].Length));
        receiver.Update(1300);

        var ack = Parse(Assert.Single(replies)).Single();
        Assert.Equal((byte)KcpProtocol.CmdAck, ack.Cmd);
        // The timestamp is the sender's 1234 echoed back, not the receiver's 1300, which lets the
        // sender measure the round trip. The 1 is the next serial the receiver expects.
        Assert.Equal((0u, 1234u, 1u), (ack.Sn, ack.Ts, ack.Una));
        Assert.Equal(127, ack.Wnd); // one message waits unread in a window of 128
    }

    [Fact]
    public void Segments_of_another_conversation_are_refused()
    {
        var (stranger, sent) = Recording(conv: 8);
        stranger.Send([1], 0, 1);
        stranger.Update(0);
        var (kcp, _) = Recording(conv: 7);

        // Only the sign is pinned, not the exact code. The peek then shows that nothing was queued
        // for reading.
        Assert.True(kcp.Input(sent[0], 0, sent[0].Length) < 0);
        Assert.Equal(-1, kcp.PeekSize());
    }

    [Fact]
    public void A_repeated_datagram_yields_the_message_once()
    {
        var (sender, sent) = Recording();
        sender.Send([9, 9], 0, 2);
        sender.Update(0);
        var (receiver, _) = Recording();

        receiver.Input(sent[0], 0, sent[0].Length);
        // A sender whose acknowledgement got lost repeats a segment like this, and the serial
        // number must expose the copy.
        receiver.Input(sent[0], 0, sent[0].Length);

        Assert.Single(KcpPair.Drain(receiver));
    }

    [Theory]
    [InlineData(23)]      // shorter than one header
    [InlineData(0)]
    public void A_datagram_shorter_than_a_header_is_refused(int length)
    {
        var (kcp, _) = Recording();
        // The range lies within the 64-byte array, so it is the length itself that is refused.
        Assert.Equal(-1, kcp.Input(new byte[64], 0, length));
    }

    [Fact]
    public void Release_stops_every_operation()
    {
        var (kcp, datagrams) = Recording();
        kcp.Send([1], 0, 1);
        // Released before the first Update, so the queued segment must never leave, and WaitSnd
        // drops to 0.
        kcp.Release();
        kcp.Update(100);

        Assert.Empty(datagrams);
        Assert.Equal(-1, kcp.Send([1], 0, 1));
        Assert.Equal(-1, kcp.Input(new byte[24], 0, 24));
        Assert.Equal(-1, kcp.PeekSize());
        Assert.Equal(0, kcp.WaitSnd());
    }
}

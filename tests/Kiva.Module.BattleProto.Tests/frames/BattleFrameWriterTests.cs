/*
 * Compares the frame writer's output with bytes worked out by hand, without going through the
 * reader, so an error shared by both sides can't hide. Frames towards the server have a 31-byte
 * header ending in the battle id; frames towards the client have 23 bytes and take their sequence
 * and code from the caller. The last two tests cover who owns the buffer: one overload fills the
 * caller's, the others return a new array.
 */
using System.Buffers.Binary;
using Google.Protobuf;
using Message.Frames;
using Message.Requests;
using Message.Tests.Support;

namespace Message.Tests.Frames;

public class BattleFrameWriterTests
{
    [Theory]
    // The heartbeat sent while no battle is held.
    [InlineData("HeartBeatReq", "00 00 00 1f, 02, 00 1f, 00 00 00 ce, 00 00 00 03, 00 00 00 01, 00 00 00 00, ff ff ff ff ff ff ff ff")]
    // The user-state request: an empty body behind the header.
    [InlineData("UserReconnectMsgReq", "00 00 00 1f, 02, 00 1f, 00 00 00 ce, 00 00 27 d8, 00 00 00 01, 00 00 00 00, ff ff ff ff ff ff ff ff")]
    public void Empty_body_frame_is_the_31_byte_header_alone(string name, string hex)
    {
        var id = BattleMessageIds.Find(name)!.Id;
        var body = name == "HeartBeatReq" ? (Google.Protobuf.IMessage)BattleRequests.Heartbeat() : LobbyRequests.Reconnect();

        // Holding no battle is sent as -1, hence the eight ff bytes at the end of both expected
        // headers.
        var frame = BattleFrameWriter.ToServer(id, BattleFrameFormat.NoBattle, body);

        Assert.Equal(Hex.Parse(hex), frame);
    }

    /// <summary>
    /// A total of 34 is the 31-byte header plus three body bytes. In the body, 08 is the key of
    /// field 1 and B9 60 is 12345 as a varint: 0x39 + 0x60 * 128 = 57 + 12288.
    /// </summary>
    [Theory]
    [InlineData(-1L, "FFFFFFFFFFFFFFFF")]
    [InlineData(0x0123456789ABCDEFL, "0123456789ABCDEF")]
    [InlineData(long.MaxValue, "7FFFFFFFFFFFFFFF")]
    public void Header_fields_stand_at_their_offsets(long battleId, string battleIdHex)
    {
        var body = BattleRequests.DataQuery(12345);

        var frame = BattleFrameWriter.ToServer(GumloBattleMessageId.BattleInitCompleteBroadcast, battleId, body);

        Assert.Equal(34, frame.Length);
        Assert.Equal(34, BinaryPrimitives.ReadInt32BigEndian(frame));
        Assert.Equal(2, frame[4]);
        Assert.Equal(31, BinaryPrimitives.ReadInt16BigEndian(frame.AsSpan(5)));
        Assert.Equal(206, BinaryPrimitives.ReadInt32BigEndian(frame.AsSpan(7)));
        Assert.Equal("FFFFFC59", Hex.Of(frame.AsSpan(11, 4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt32BigEndian(frame.AsSpan(15)));
        Assert.Equal(0, BinaryPrimitives.ReadInt32BigEndian(frame.AsSpan(19)));
        Assert.Equal(battleIdHex, Hex.Of(frame.AsSpan(23, 8)));
        Assert.Equal("08B960", Hex.Of(frame.AsSpan(31)));
    }

    [Fact]
    public void Server_frame_has_the_23_byte_header_with_its_own_sequence_and_code()
    {
        var frame = BattleFrameWriter.ToClient(GumloBattleMessageId.RoomMemberJoinNotify, sequence: 42, code: 7, new RoomMemberJoinNotify());

        // 2a is sequence 42 and 07 the code; the empty message adds nothing, so the total stays at
        // 0x17, which is 23.
        Assert.Equal(Hex.Parse("00 00 00 17, 02, 00 17, 00 00 00 ce, ff ff 8a 55, 00 00 00 2a, 00 00 00 07"), frame);
    }

    [Fact]
    public void A_body_encoded_beforehand_makes_the_same_frame_as_its_message_at_the_start_of_the_buffer()
    {
        var body = new BattleStartBroadcast { BattleId = 1234567 };
        // The EE filler makes any write past the returned length visible. The frame takes 27
        // bytes, 23 of header and 4 of body, so the other 37 must keep the filler.
        var buffer = Enumerable.Repeat((byte)0xEE, 64).ToArray();

        var length = BattleFrameWriter.ToClient(buffer, GumloBattleMessageId.BattleStartBroadcast, 9, 4003, body.ToByteArray());

        Assert.Equal(BattleFrameWriter.ToClient(GumloBattleMessageId.BattleStartBroadcast, 9, 4003, body), buffer[..length]);
        Assert.All(buffer[length..], b => Assert.Equal(0xEE, b));
    }

    /// <summary>
    /// A caller may keep or change one frame while the next is written, which a shared buffer would
    /// break.
    /// </summary>
    [Fact]
    public void Each_frame_gets_a_buffer_of_its_own()
    {
        var body = BattleRequests.Heartbeat();

        Assert.NotSame(
            BattleFrameWriter.ToServer(GumloBattleMessageId.HeartBeatReq, 1, body),
            BattleFrameWriter.ToServer(GumloBattleMessageId.HeartBeatReq, 1, body));
    }
}

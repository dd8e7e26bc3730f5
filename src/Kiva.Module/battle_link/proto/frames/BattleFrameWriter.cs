using System.Buffers.Binary;
using Google.Protobuf;

namespace Message.Frames;

/// <summary>Builds frames: the header, then the serialised message. Each frame gets a buffer of its own.</summary>
public static class BattleFrameWriter
{
    /// <summary>A frame from the client: 31-byte header, sequence 1, code 0 and the battle id.</summary>
    public static byte[] ToServer(GumloBattleMessageId id, long battleId, IMessage body)
    {
        var frame = Allocate(BattleFrameFormat.SendHeaderSize, body);
        var span = frame.AsSpan();
        WriteCommon(span, BattleFrameFormat.SendHeaderSize, id, BattleFrameFormat.ClientSequence, BattleFrameFormat.ClientCode);
        BinaryPrimitives.WriteInt64BigEndian(span[23..], battleId);
        body.WriteTo(span[BattleFrameFormat.SendHeaderSize..]);
        return frame;
    }

    /// <summary>A frame from the server: 23-byte header with the server's own sequence number and code.</summary>
    public static byte[] ToClient(GumloBattleMessageId id, int sequence, int code, IMessage body)
    {
        var frame = Allocate(BattleFrameFormat.ReceiveHeaderSize, body);
        var span = frame.AsSpan();
        WriteCommon(span, BattleFrameFormat.ReceiveHeaderSize, id, sequence, code);
        body.WriteTo(span[BattleFrameFormat.ReceiveHeaderSize..]);
        return frame;
    }

    /// <summary>
    /// A frame from the server around a body already encoded (one encoding serves every receiver), written to the
    /// start of <paramref name="destination"/>, which must hold the header and the body; gives the frame's length.
    /// </summary>
    public static int ToClient(Span<byte> destination, GumloBattleMessageId id, int sequence, int code, ReadOnlySpan<byte> body)
    {
        var frame = destination[..checked(BattleFrameFormat.ReceiveHeaderSize + body.Length)];
        WriteCommon(frame, BattleFrameFormat.ReceiveHeaderSize, id, sequence, code);
        body.CopyTo(frame[BattleFrameFormat.ReceiveHeaderSize..]);
        return frame.Length;
    }

    private static byte[] Allocate(int headerSize, IMessage body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return new byte[checked(headerSize + body.CalculateSize())];
    }

    private static void WriteCommon(Span<byte> frame, int headerSize, GumloBattleMessageId id, int sequence, int code)
    {
        BinaryPrimitives.WriteInt32BigEndian(frame, frame.Length);
        frame[4] = BattleFrameFormat.Flag;
        BinaryPrimitives.WriteInt16BigEndian(frame[5..], (short)headerSize);
        BinaryPrimitives.WriteInt32BigEndian(frame[7..], BattleFrameFormat.GameId);
        BinaryPrimitives.WriteInt32BigEndian(frame[11..], (int)id);
        BinaryPrimitives.WriteInt32BigEndian(frame[15..], sequence);
        BinaryPrimitives.WriteInt32BigEndian(frame[19..], code);
    }
}

using System.Buffers.Binary;
using ProtoBuf;

namespace SceneLink.Framing;

/// <summary>
/// The frame of every scene-link message, both ways: total length (11 + body) and opcode as int32 big-endian,
/// the sender's order byte, the status as int16 big-endian (1 when sending), then the protobuf body. One frame
/// is one transport message, so nothing else delimits frames.
/// </summary>
public static class SceneFrame
{
    public const int HeaderSize = 11;
    public const short StatusOk = 1;

    private const int OpcodeOffset = 4;
    private const int OrderOffset = 8;
    private const int StatusOffset = 9;

    public static void WriteHeader(Span<byte> header, int bodyLength, int opcode, byte order, short status = StatusOk)
    {
        BinaryPrimitives.WriteInt32BigEndian(header, HeaderSize + bodyLength);
        BinaryPrimitives.WriteInt32BigEndian(header[OpcodeOffset..], opcode);
        header[OrderOffset] = order;
        BinaryPrimitives.WriteInt16BigEndian(header[StatusOffset..], status);
    }

    public static int ReadLength(ReadOnlySpan<byte> frame) => BinaryPrimitives.ReadInt32BigEndian(frame);

    public static int ReadOpcode(ReadOnlySpan<byte> frame) => BinaryPrimitives.ReadInt32BigEndian(frame[OpcodeOffset..]);

    public static byte ReadOrder(ReadOnlySpan<byte> frame) => frame[OrderOffset];

    public static short ReadStatus(ReadOnlySpan<byte> frame) => BinaryPrimitives.ReadInt16BigEndian(frame[StatusOffset..]);

    /// <summary>A whole frame around <paramref name="body"/>.</summary>
    public static byte[] Build(int opcode, byte order, ReadOnlySpan<byte> body, short status = StatusOk)
    {
        var frame = new byte[HeaderSize + body.Length];
        WriteHeader(frame, body.Length, opcode, order, status);
        body.CopyTo(frame.AsSpan(HeaderSize));
        return frame;
    }

    /// <summary>A whole frame around the protobuf encoding of <paramref name="message"/>.</summary>
    public static byte[] Build(int opcode, byte order, object message, short status = StatusOk)
    {
        using var body = new MemoryStream();
        Serializer.NonGeneric.Serialize(body, message);
        return Build(opcode, order, body.GetBuffer().AsSpan(0, (int)body.Length), status);
    }

    /// <summary>Reads the body of a whole frame as a message of type <typeparamref name="T"/>.</summary>
    public static T ReadBody<T>(ReadOnlySpan<byte> frame) => Serializer.Deserialize<T>(frame[HeaderSize..]);
}

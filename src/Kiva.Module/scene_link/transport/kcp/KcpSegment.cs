using System.Buffers.Binary;

namespace SceneLink.Transport.Kcp;

/// <summary>One data segment: its header fields, its payload and, while it waits for an acknowledgement, its
/// retransmission state.</summary>
internal sealed class KcpSegment
{
    public byte Fragment;
    public uint Timestamp;
    public uint SerialNumber;
    public readonly byte[] Data;

    public uint ResendAt;
    public uint Rto;
    public uint FastAckCount;
    public uint Transmissions;

    public KcpSegment(ReadOnlySpan<byte> payload)
    {
        Data = payload.ToArray();
    }

    public int Length => Data.Length;

    /// <summary>Writes a segment header at <paramref name="offset"/> and returns the offset after it.</summary>
    public static int WriteHeader(byte[] buffer, int offset, uint conv, byte cmd, byte fragment, ushort window,
        uint timestamp, uint serialNumber, uint una, int length)
    {
        var span = buffer.AsSpan(offset, KcpProtocol.HeaderSize);
        BinaryPrimitives.WriteUInt32LittleEndian(span, conv);
        span[4] = cmd;
        span[5] = fragment;
        BinaryPrimitives.WriteUInt16LittleEndian(span[6..], window);
        BinaryPrimitives.WriteUInt32LittleEndian(span[8..], timestamp);
        BinaryPrimitives.WriteUInt32LittleEndian(span[12..], serialNumber);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], una);
        BinaryPrimitives.WriteUInt32LittleEndian(span[20..], (uint)length);
        return offset + KcpProtocol.HeaderSize;
    }
}

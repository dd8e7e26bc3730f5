namespace SceneLink.Transport;

/// <summary>The TCP packet's size prefix: 2 bytes (unsigned) or 4 bytes (signed), little-endian.</summary>
public static class Packet
{
    public const int PacketSizeLength2 = 2;
    public const int PacketSizeLength4 = 4;

    /// <summary>The smallest size accepted on receipt.</summary>
    public const int MinPacketSize = 2;

    /// <summary>The largest packet with a 4-byte prefix, both ways.</summary>
    public const int MaxPacketSize4 = 0xffff0;

    /// <summary>The largest packet with a 2-byte prefix, both ways.</summary>
    public const int MaxPacketSize2 = ushort.MaxValue;
}

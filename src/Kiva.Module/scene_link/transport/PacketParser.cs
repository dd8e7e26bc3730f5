using System.Buffers.Binary;

namespace SceneLink.Transport;

/// <summary>Cuts the received TCP byte stream into packets: a size prefix, then that many bytes.</summary>
public sealed class PacketParser
{
    private readonly CircularBuffer buffer;
    private readonly int packetSizeLength;
    private readonly MemoryStream memoryStream;
    private readonly byte[] sizeCache = new byte[Packet.PacketSizeLength4];
    private int packetSize;
    private ParserState state = ParserState.PacketSize;
    private bool isOK;

    public PacketParser(int packetSizeLength, CircularBuffer buffer, MemoryStream memoryStream)
    {
        this.packetSizeLength = packetSizeLength;
        this.buffer = buffer;
        this.memoryStream = memoryStream;
    }

    /// <summary>True when a whole packet waits in the stream; a size out of bounds throws, since what follows
    /// cannot be trusted to be framed.</summary>
    public bool Parse()
    {
        if (isOK)
            return true;
        if (state == ParserState.PacketSize)
        {
            if (buffer.Length < packetSizeLength)
                return false;
            packetSize = ReadSize();
            state = ParserState.PacketBody;
        }
        if (buffer.Length < packetSize)
            return false;
        memoryStream.Position = 0;
        memoryStream.SetLength(packetSize);
        buffer.Read(memoryStream.GetBuffer(), 0, packetSize);
        isOK = true;
        state = ParserState.PacketSize;
        return true;
    }

    /// <summary>The packet just parsed; the next <see cref="Parse"/> may reuse its stream.</summary>
    public MemoryStream GetPacket()
    {
        isOK = false;
        return memoryStream;
    }

    private int ReadSize()
    {
        switch (packetSizeLength)
        {
            case Packet.PacketSizeLength4:
            {
                buffer.Read(sizeCache, 0, 4);
                int size = BinaryPrimitives.ReadInt32LittleEndian(sizeCache);
                if (size < Packet.MinPacketSize || size > Packet.MaxPacketSize4)
                    throw new InvalidDataException($"recv packet size error, 可能是外网探测端口: {size}");
                return size;
            }
            case Packet.PacketSizeLength2:
            {
                buffer.Read(sizeCache, 0, 2);
                int size = BinaryPrimitives.ReadUInt16LittleEndian(sizeCache);
                if (size < Packet.MinPacketSize)
                    throw new InvalidDataException($"recv packet size error:, 可能是外网探测端口: {size}");
                return size;
            }
            default:
                throw new InvalidOperationException("packet size byte count must be 2 or 4!");
        }
    }
}
